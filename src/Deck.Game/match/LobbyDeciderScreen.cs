using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The "LobbyDecider" screen.</summary>
public sealed class LobbyDeciderScreen : ScreenDefinition
{
    public override string Name => ScreenNames.LobbyDecider;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
