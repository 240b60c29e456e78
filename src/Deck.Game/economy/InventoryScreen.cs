using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Economy;

/// <summary>The "Inventory" screen.</summary>
public sealed class InventoryScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Inventory;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
