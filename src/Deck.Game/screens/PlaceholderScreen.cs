using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>A screen still to be built: its name and a way back to the hub.</summary>
public sealed class PlaceholderScreen : ScreenDefinition
{
    public PlaceholderScreen(string name)
    {
        Name = name;
    }

    public override string Name { get; }

    public override void Build(SceneNode root, World world)
    {
        var canvas = root.Child("Canvas");
        canvas.AddFill(Theme.Night);
        canvas.Child("Title", l => l.Anchored(0.5f, 0.4f, 900, 160)).AddLabel(Name, Theme.HeadingSize, Theme.Text, bold: true);
        var back = canvas.Child("BackButton", l => l.Anchored(0.5f, 0.6f, 520, 150));
        back.AddFill(Theme.PanelLight, Theme.Corner);
        back.Child("Caption").AddLabel("CategorySelection", Theme.SmallSize, Theme.Text);
        back.AddButton("PlaceholderScreen.goHub", () => world.LoadScreen(ScreenNames.CategorySelection));
    }
}
