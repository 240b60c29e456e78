using System.Text.Json.Nodes;
using Deck.Engine.Interface;
using Deck.Game.Screens;

namespace Deck.Bot;

/// <summary>Which way the bot goes from the lobby choice.</summary>
public enum BotRoad
{
    /// <summary>A random opponent if one comes, else the computer (the offline road).</summary>
    Offline,

    /// <summary>The random lobby, and the match with whoever it pairs the bot with.</summary>
    Random,

    /// <summary>The friend lobby: opens a room under its generated code, or joins <see cref="MatchBot.Room"/>.</summary>
    Friend,
}

/// <summary>The online roads: through the random or the friend lobby into the online match, by taps and typing only.</summary>
public sealed partial class MatchBot
{
    /// <summary>The way from the lobby choice; set before the first frame.</summary>
    public BotRoad Road { get; set; } = BotRoad.Offline;

    /// <summary>The friend's room code to type; without one the bot opens a room and prints its code.</summary>
    public string? Room { get; set; }

    /// <summary>Seconds of the wall clock the bot waits for the other game to meet it: however fast this game
    /// runs, the other one may still be starting.</summary>
    private const float MatchFoundTimeout = 120f;

    private IEnumerable<object?> OnlineLobby()
    {
        yield return Seconds(0.6f);
        if (Road == BotRoad.Random)
        {
            yield return TapNamed("RandomButton");
            yield return Until(() => Screen(ScreenNames.RandomLobby), "the random lobby", StepTimeout);

            // The lobby searches by itself; with nobody to pair with it sends the bot to the computer.
            yield return BotWait.UntilWallClock(() => Screen(ScreenNames.Online) || Screen(ScreenNames.Offline), "an opponent", MatchFoundTimeout);
            yield break;
        }

        yield return TapNamed("FriendButton");
        yield return Until(() => Screen(ScreenNames.FriendLobby), "the friend lobby", StepTimeout);
        if (Room == null)
        {
            // The page comes once the room server answered: a wait on the network, by the wall clock.
            yield return BotWait.UntilWallClock(() => World.Find("CreateButton") is { } b && Tappable(b), "the room code page", StepTimeout);
            var code = World.Find("GeneratedRoom")?.Get<Label>()?.Text ?? "";
            _output.WriteLine(new JsonObject { ["room"] = code }.ToJsonString());
            _output.Flush();
            yield return TapNamed("CreateButton");
        }
        else
        {
            yield return BotWait.UntilWallClock(() => World.Find("JoinTab") is { } b && Tappable(b), "the join tab", StepTimeout);
            yield return TapNamed("JoinTab");
            yield return Until(() => World.Find("Input") is { } b && Tappable(b), "the code input", StepTimeout);
            yield return TapNamed("Input");
            yield return Seconds(0.3f);
            World.Input.TextTyped(Room);
            yield return Seconds(0.4f);
            yield return TapNamed("JoinButton");
        }

        yield return BotWait.UntilWallClock(() => Screen(ScreenNames.Online), "the friend's match", MatchFoundTimeout);
    }

    /// <summary>
    /// A new player's first match is against the computer unless the tutorial is ended; an online road ends it
    /// with its skip button, as a player who wants to play online at once would.
    /// </summary>
    private IEnumerable<object?> SkipTutorialForOnline()
    {
        if (Road == BotRoad.Offline || Game.GameSession.Of(World).Profile is not { FirstTime: true })
        {
            yield break;
        }

        yield return Until(() => World.Find("SkipButton") is { } b && Tappable(b), "the tutorial's skip button", 10);
        yield return TapNamed("SkipButton");
        yield return Seconds(0.5f);
    }

    private int MatchRounds(Deck.Game.Match.OfflineCompare? manager, int rounds) =>
        manager?.Rounds ?? (Deck.Game.MatchPart.Of(World).OnlineMatch.Rounds is > 0 and var online ? online : rounds);
}
