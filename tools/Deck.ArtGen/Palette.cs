/*
 * Holds the game's shared colours as read-only fields parsed from hex strings by Gfx.Hex, and
 * picks a four-step metal ramp by tier name. Metal compares the tier exactly, case included, and
 * gives a blue ramp to any name other than Bronze, Silver or Gold, so an unknown tier yields
 * colours rather than an error. It builds a new array on each call, so a caller that changes the
 * result does not affect later calls.
 */
using SkiaSharp;
using static Deck.ArtGen.Gfx;

namespace Deck.ArtGen;

/// <summary>The one palette of the game's look: deep blues with warm gold, bright glossy accents.</summary>
public static class Palette
{
    public static readonly SKColor NavyDeep = Hex("#070F2B");
    public static readonly SKColor Navy = Hex("#0E1E4F");
    public static readonly SKColor Royal = Hex("#1C3F94");
    public static readonly SKColor Azure = Hex("#2F7BEA");
    public static readonly SKColor Sky = Hex("#5FD3FF");
    public static readonly SKColor Ink = Hex("#0A1230");
    public static readonly SKColor Gold = Hex("#FFC83D");
    public static readonly SKColor GoldDeep = Hex("#D98A00");
    public static readonly SKColor Cream = Hex("#FFF4D0");
    public static readonly SKColor Green = Hex("#3CC35A");
    public static readonly SKColor Orange = Hex("#FF8A1F");
    public static readonly SKColor Red = Hex("#E8434B");
    public static readonly SKColor Grey = Hex("#8A94A6");
    public static readonly SKColor Purple = Hex("#8E5CF0");

    /// <summary>Metal colours of a tier: highlight, base, shade, deep edge.</summary>
    public static SKColor[] Metal(string tier) => tier switch
    {
        "Bronze" => [Hex("#FFD3A6"), Hex("#D98C4A"), Hex("#9A5424"), Hex("#5A2C10")],
        "Silver" => [Hex("#FFFFFF"), Hex("#C9D3E0"), Hex("#8491A6"), Hex("#434D60")],
        "Gold" => [Hex("#FFF6C2"), Hex("#FFC83D"), Hex("#C98A0C"), Hex("#6E4300")],
        _ => [Hex("#E6F0FF"), Hex("#6FA8F5"), Hex("#2F5FB8"), Hex("#142E66")],
    };
}
