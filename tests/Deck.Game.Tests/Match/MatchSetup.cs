using Deck.Engine.Platform;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Match;

/// <summary>
/// Starts the offline match directly: the fixture library plus the given hands, the hand lists filled as
/// the hand panel leaves them, and the profile's first-time flags as the test wants them.
/// </summary>
internal static class MatchSetup
{
    /// <summary>A car that beats <see cref="Weak"/> on every row, whichever direction the row has.</summary>
    public static Card Strong(string name) => FixtureCards.Make("Car", name, 8, 4000, 1000, 320, 3);

    /// <summary>A car on which the computer accepts only row 4.</summary>
    public static Card Weak(string name) => FixtureCards.Make("Car", name, 3, 1000, 1800, 160, 20);

    public static Card[] Hand(string prefix, int count, Func<string, Card> make) =>
        Enumerable.Range(0, count).Select(i => make($"{prefix}_{i:00}")).ToArray();

    /// <summary>The match screen after its first frame; <paramref name="returning"/> clears every first-time flag.</summary>
    public static GameHarness Start(Card[] player, Card[] enemy, bool returning = true, IRandomSource? random = null)
    {
        var library = CardLibrary.FromRecords(FixtureCards.Records()
            .Concat(player.Concat(enemy).DistinctBy(c => c.assetName).Select(c => (CardTier.Bronze, c))));
        var game = GameHarness.Start(library: library, random: random);
        var profile = game.Profile!;
        if (returning)
        {
            profile.FirstTime = profile.FirstWin = profile.FirstLose = profile.FirstDraw = profile.FirstCard = false;
        }

        game.Session.Run.HandCards.AddRange(player.Select(c => c.assetName));
        game.Session.Run.TempHandCards.AddRange(player.Select(c => c.assetName));
        game.Session.Run.AIHandCards.AddRange(enemy.Select(CardNames.ListingName));
        game.World.LoadScreen("Offline");
        game.Frames(1);
        return game;
    }

    public static SceneNode Tagged(this GameHarness game, string tag) =>
        game.World.FindWithTag(tag) ?? throw new Xunit.Sdk.XunitException($"no object tagged {tag}");

    public static SceneNode PlayerPile(this GameHarness game) => game.Tagged(CardDisplay.PlayerHandTag);

    public static SceneNode EnemyPile(this GameHarness game) => game.Tagged(CardDisplay.EnemyHandTag);

    public static SceneNode PlayerSlot(this GameHarness game) => game.Tagged(CardDisplay.ActivePlayerTag);

    public static SceneNode EnemySlot(this GameHarness game) => game.Tagged(CardDisplay.ActiveEnemyTag);

    public static CardDisplay PlayerCard(this GameHarness game) => game.PlayerSlot().FirstChild!.Require<CardDisplay>();

    public static CardDisplay EnemyCard(this GameHarness game) => game.EnemySlot().FirstChild!.Require<CardDisplay>();

    public static OfflineCompare Manager(this GameHarness game) => game.Require(OfflineCompare.ObjectName).Require<OfflineCompare>();

    /// <summary>Runs past the deal (the first pair is in play at 2 s).</summary>
    public static void Dealt(this GameHarness game) =>
        game.RunUntil(() => game.World.FindWithTag(CardDisplay.ActivePlayerTag)?.ChildCount > 0, 200, "the first pair");

    /// <summary>Taps a stat row of the player's card in play, as a finger would.</summary>
    public static void TapRow(this GameHarness game, int row) => game.Tap(game.PlayerSlot().FirstChild!.FindChild("Row" + row)!);

    /// <summary>Runs until the round in progress is resolved.</summary>
    public static void Resolved(this GameHarness game)
    {
        var manager = game.Manager();
        var rounds = manager.Rounds;
        game.RunUntil(() => manager.Rounds > rounds || manager.Leaving, 1200, "the round's resolution");
    }

    /// <summary>Runs until the result panel is up, checks what it says, and goes to the hub through it.</summary>
    public static ResultPanel ResultPanel(this GameHarness game, int maxFrames = 600)
    {
        game.RunUntil(() => game.Find(Deck.Game.Match.ResultPanel.ObjectName + "(Clone)") != null || game.Find("HubButton") != null, maxFrames, "the result panel");
        return game.Require("HubButton").Parent!.Parent!.Require<ResultPanel>();
    }

    /// <summary>Goes to the hub through the result panel.</summary>
    public static void ToHubThroughResult(this GameHarness game)
    {
        game.ResultPanel();
        game.Tap("HubButton");
        game.RunUntilScreen("CategorySelection", 60);
    }

    public static string[] Names(this SceneNode pile) =>
        pile.Children.Select(c => c.Require<CardDisplay>().card!.assetName).ToArray();
}

/// <summary>The session's matches of a running game.</summary>
internal static class SessionAccess
{
    public static GameSession Session(this GameHarness game) => GameSession.Of(game.World);

    public static MatchState Offline(this GameHarness game) => game.Session.Match.OfflineMatch;

    public static MatchState Online(this GameHarness game) => game.Session.Match.OnlineMatch;
}
