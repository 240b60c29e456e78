using Deck.Engine.Scene;
using Deck.Game.Match;

namespace Deck.Game;

/// <summary>The session's part for online play before the match: the lobbies' hand-over and the live lobby and room objects.</summary>
public sealed class LobbyPart
{
    /// <summary>The lobbies' part of the world a behaviour lives in.</summary>
    public static LobbyPart Of(World world) => GameSession.Of(world).Lobby;

    /// <summary>A line for the next lobby screen to show as it opens (why the player is back there), or null.</summary>
    public string? LobbyNotice { get; set; }

    /// <summary>The code of the friend's room this player left to pick another hand; the friend lobby offers to join it again.</summary>
    public string? FriendRoomCode { get; set; }

    public MultiplayerSettings? NetworkSettings { get; set; }

    public RandomLobby? RandomLobby { get; set; }

    public FriendLobby? FriendLobby { get; set; }

    public RandomRoom? RandomRoom { get; set; }

    public FriendRoom? FriendRoom { get; set; }
}
