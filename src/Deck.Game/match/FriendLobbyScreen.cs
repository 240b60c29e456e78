using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The "FriendLobby" screen.</summary>
public sealed class FriendLobbyScreen : ScreenDefinition
{
    public override string Name => ScreenNames.FriendLobby;

    public override void Build(SceneNode root, World world) => new PlaceholderScreen(Name).Build(root, world);
}
