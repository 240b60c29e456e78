using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>The "Store" screen.</summary>
public sealed class StoreScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Store;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
