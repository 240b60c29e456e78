using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>The "Gallery" screen.</summary>
public sealed class GalleryScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Gallery;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
