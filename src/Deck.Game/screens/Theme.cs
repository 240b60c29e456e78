using Deck.Engine.Interface;

namespace Deck.Game.Screens;

/// <summary>The game's palette and type sizes, so every screen looks like part of one game.</summary>
public static class Theme
{
    public static readonly Rgba Night = Rgba.FromHex("#0B1026");
    public static readonly Rgba Deep = Rgba.FromHex("#16224A");
    public static readonly Rgba Panel = Rgba.FromHex("#1F2F63");
    public static readonly Rgba PanelLight = Rgba.FromHex("#2C4387");
    public static readonly Rgba Gold = Rgba.FromHex("#FFC940");
    public static readonly Rgba GoldLight = Rgba.FromHex("#FFE79A");
    public static readonly Rgba GoldDark = Rgba.FromHex("#C98A12");
    public static readonly Rgba Orange = Rgba.FromHex("#FF8A2A");
    public static readonly Rgba Green = Rgba.FromHex("#35C46A");
    public static readonly Rgba Red = Rgba.FromHex("#E5484D");
    public static readonly Rgba Sky = Rgba.FromHex("#4FB3FF");
    public static readonly Rgba SkyLight = Rgba.FromHex("#B8E2FF");
    public static readonly Rgba GreenDark = Rgba.FromHex("#1F8A48");
    public static readonly Rgba Purple = Rgba.FromHex("#7B5CFF");
    public static readonly Rgba White = Rgba.White;
    public static readonly Rgba Dim = new(0, 0, 0, 0.6f);
    public static readonly Rgba Text = Rgba.FromHex("#F4F6FF");
    public static readonly Rgba TextDim = Rgba.FromHex("#AEB8DA");
    public static readonly Rgba Shadow = new(0, 0, 0, 0.45f);

    public const float TitleSize = 92;
    public const float HeadingSize = 64;
    public const float BodySize = 48;
    public const float SmallSize = 38;

    /// <summary>
    /// The smallest text the game draws, in canvas units as drawn (after every scale): 11.7 pixels in the
    /// default 420 × 910 window.
    /// </summary>
    public const float MinTextSize = 30;
    public const float Corner = 36;
}
