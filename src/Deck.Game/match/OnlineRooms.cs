using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>What the lobbies and room controllers share: the session, the room properties and the room set-up.</summary>
public static class OnlineRooms
{
    public const string CategoryKey = "Cat";
    public const string TypeKey = "Type";

    /// <summary>
    /// The room property that says the match's clock is the room server's (its referee): games that leave time,
    /// stalls and leave wins to the server are matched only with each other, never with an older game that
    /// still times the match itself.
    /// </summary>
    public const string ClockKey = "Clock";

    public const string ServerClock = "server";

    /// <summary>The game's room session, or null in a world that has none (a bare test world).</summary>
    public static RoomServiceSession? Session(World world) => world.Services.Find<RoomServiceSession>();

    /// <summary>
    /// The match's turns as the room server holds them: the host's opening call says who picks first, and
    /// the picker's result call keeps the turn (it won: the other game is told it lost) or passes it.
    /// </summary>
    public static readonly string TurnRulesText = TurnRules.Text(
        (OnlineCompare.TurnOnCall, TurnRole.FirstToOthers),
        (OnlineCompare.TurnOffCall, TurnRole.FirstToSender),
        (OnlineCompare.LostCall, TurnRole.Keep),
        (OnlineCompare.WonCall, TurnRole.Pass),
        (OnlineCompare.DrawCall, TurnRole.Pass));

    /// <summary>The room properties: category and hand size from the player's choice, the turn rules and the
    /// server's clock (matched too, so a random search finds only rooms whose server holds the turns and the
    /// clock).</summary>
    public static Dictionary<string, string> Properties(RunPart run) => new(StringComparer.Ordinal)
    {
        [CategoryKey] = run.SelectedCategory,
        [TypeKey] = run.SelectedType,
        [TurnRules.Key] = TurnRulesText,
        [ClockKey] = ServerClock,
    };

    public static RoomSetup Setup(GameSession session, bool listed) => new()
    {
        Listed = listed,
        Open = true,
        MaxPlayers = MultiplayerSettings.Current(session).maxPlayers,
        Properties = Properties(session.Run),
        MatchKeys = [CategoryKey, TypeKey, TurnRules.Key, ClockKey],
    };

    /// <summary>
    /// The digits of a typed code as ASCII 0-9, and nothing else: Persian (۰–۹) and Arabic-Indic (٠–٩) digits,
    /// which a Persian keyboard types, are read as the same digits; a friend code is exactly seven of them.
    /// </summary>
    public static string DigitsOnly(string typed)
    {
        var kept = new System.Text.StringBuilder(typed.Length);
        foreach (var c in typed)
        {
            if (c is >= '0' and <= '9')
            {
                kept.Append(c);
            }
            else if (c is >= '\u06F0' and <= '\u06F9')
            {
                kept.Append((char)('0' + (c - '\u06F0')));
            }
            else if (c is >= '\u0660' and <= '\u0669')
            {
                kept.Append((char)('0' + (c - '\u0660')));
            }
        }

        return kept.ToString();
    }

    /// <summary>The coins of the profile carried by "GlobalWatcher", as shown on the lobby screens.</summary>
    public static string CoinText(World world, SceneNode? globalWatcher) =>
        (globalWatcher?.Get<GlobalControl>() ?? GameSession.Of(world).Profile)?.Coin.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "0";

    /// <summary>
    /// What both lobbies do as they open: find the profile carrier, show the coins, and connect. Tells whether
    /// the connection was already up and free (back from a room), in which case no new "connected" will come.
    /// </summary>
    public static (SceneNode? GlobalWatcher, bool AlreadyUp) EnterLobby(World world, RoomServiceSession? session, Label? coins)
    {
        var globalWatcher = world.Find(GlobalControl.CarrierName);
        if (coins != null)
        {
            coins.Text = CoinText(world, globalWatcher);
        }

        // The last match's room may still be held (the hub lets go of it a moment after it opens): out of it
        // first. The lobby goes on once the connection is free of it, as from a connection already up.
        if (session is { InRoom: true })
        {
            session.LeaveRoom();
        }

        var alreadyUp = session?.Client.State == ConnectionState.Connected;
        session?.Connect();
        return (globalWatcher, alreadyUp);
    }
}
