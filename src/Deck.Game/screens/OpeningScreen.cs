using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>The first screen of every run: the game's title, its emblem and the begin button.</summary>
public sealed class OpeningScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Opening;

    public override void Build(SceneNode root, World world)
    {
        var canvas = root.Child("Canvas").WithTag("MainCanvas");
        canvas.AddFill(Theme.Night);
        canvas.Child("Background").AddImage(world.Resources.Picture("ImageResources/UI/BackgroundHub"));
        var emblem = canvas.Child("Emblem", l => l.Anchored(0.5f, 0.33f, 760, 760));
        emblem.AddImage(world.Resources.Picture("ImageResources/UI/CategoryCars"));
        canvas.Child("Title", l => l.Anchored(0.5f, 0.12f, 1000, 200))
            .AddLabel("ﺕﺭﺎﮐ ﮓﻨﺟ", Theme.TitleSize, Theme.Gold, bold: true).Shadow = Theme.Shadow;
        var begin = canvas.Child("BeginButton", l => l.Anchored(0.5f, 0.72f, 620, 190));
        begin.AddFill(Theme.Green, Theme.Corner);
        begin.Child("Caption").AddLabel("ﻉﻭﺮﺷ", Theme.HeadingSize, Theme.Text, bold: true).Shadow = Theme.Shadow;
        begin.AddButton("FirstTimeOpening.firstBegin", () => world.LoadScreen(ScreenNames.CategorySelection));
    }
}
