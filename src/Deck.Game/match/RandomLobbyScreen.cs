using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The "RandomLobby" screen.</summary>
public sealed class RandomLobbyScreen : ScreenDefinition
{
    public override string Name => ScreenNames.RandomLobby;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
