namespace Deck.Game;

public sealed partial class GameSession
{
    // ---- the lobbies ----

    /// <summary>A line for the next lobby screen to show as it opens (why the player is back there), or null.</summary>
    public string? LobbyNotice { get; set; }

    /// <summary>The code of the friend's room this player left to pick another hand; the friend lobby offers to join it again.</summary>
    public string? FriendRoomCode { get; set; }
}
