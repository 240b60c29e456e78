/*
 * Builds a simple panel for whichever screen name it is given, with a single button that fades out
 * and loads the category selection.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>A screen still to be built: it opens and closes with the fader and leads back to the hub.</summary>
public sealed class PlaceholderScreen : ScreenDefinition
{
    /// <summary>
    /// The name identifies the screen and is also shown unchanged as the panel's second label.
    /// </summary>
    public PlaceholderScreen(string name)
    {
        Name = name;
    }

    public override string Name { get; }

    public override void Build(SceneNode root, World world)
    {
        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        HubLook.Background(canvas, world);
        var safe = canvas.Child("SafeArea");
        var card = safe.Child("Panel", l => l.Anchored(0.5f, 0.45f, 860, 760));
        HubLook.Panel(card, 48, world);
        card.Child("Soon", l => l.At(0, 120, 860, 160)).AddLabel("ﯼﺩﻭﺯ ﻪﺑ", Theme.TitleSize, Theme.Gold, bold: true); // "coming soon"
        card.Child("Title", l => l.At(0, 300, 860, 100)).AddLabel(Name, Theme.BodySize, Theme.TextDim);

        // Declared before the button because its lambda captures the variable, not its present
        // null; a tap after Build finds the fader assigned below. The fader itself is created last
        // so it covers the panel.
        SceneFader? fader = null;
        var back = card.Child("BackButton", l => l.At(170, 500, 520, 170));
        HubLook.Button(back, world, "ButtonBlue", Theme.Sky, Rgba.FromHex("#2A78B8"));
        back.Child("Caption", l => l.Stretch(0, 0, 0, 12)).AddLabel("ﺖﺸﮔﺯﺎﺑ", Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow; // "back"
        back.AddButton("PlaceholderScreen.goHub", () => fader?.FadeTo(ScreenNames.CategorySelection));
        fader = SceneFader.AddTo(canvas);
    }
}
