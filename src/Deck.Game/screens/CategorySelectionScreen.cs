using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>The "CategorySelection" screen.</summary>
public sealed class CategorySelectionScreen : ScreenDefinition
{
    public override string Name => ScreenNames.CategorySelection;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
