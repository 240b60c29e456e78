using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The "Offline" screen.</summary>
public sealed class OfflineScreen : ScreenDefinition
{
    public override string Name => ScreenNames.Offline;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
