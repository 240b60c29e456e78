using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>The network configuration of the lobbies and rooms; one instance lives for the whole run.</summary>
public sealed class MultiplayerSettings : Behaviour
{
    public const string ObjectName = "MultiplayerSettings";

    /// <summary>The room controller starts the match by countdown; matches only start with it set.</summary>
    public bool delayStart = true;

    public int maxPlayers = 2;

    /// <summary>Build index of the menu; kept for the set-up, nothing reads it.</summary>
    public int MenuScene = 1;

    /// <summary>Build index of the match screen "Online".</summary>
    public int OnlineScene = 9;

    /// <summary>The live settings, or the set-up values when no lobby has been opened yet.</summary>
    public static MultiplayerSettings Current(GameSession session) => session.Lobby.NetworkSettings ?? new MultiplayerSettings();

    // The live instance is the session's; the first to become active wins.
    protected override void OnActivating()
    {
        var session = GameSession.Of(World);
        if (session.Lobby.NetworkSettings == null)
        {
            session.Lobby.NetworkSettings = this;
        }
        else if (session.Lobby.NetworkSettings != this)
        {
            Node.SetActive(false);
            Node.Destroy();
            return;
        }

        World.KeepAcrossScreens(Node);
    }

    protected override void OnDestroyed()
    {
        if (Node.World?.Services.Find<GameSession>() is { } session && session.Lobby.NetworkSettings == this)
        {
            session.Lobby.NetworkSettings = null;
        }
    }
}
