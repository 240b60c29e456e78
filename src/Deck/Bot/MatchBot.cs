using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;
using Deck.Engine.Hosting;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Bot;

/// <summary>
/// Plays the offline road by itself, as a person would and through taps only: begin on a new profile,
/// open the cars, tick seven cards, start a 7-card match, pick a stat on each of its turns, and come back
/// to the hub. It acts on the frame thread in the host's before-frame hook; every tap goes through the
/// real hit testing, and it taps only what is visible and not covered. After each match it prints one
/// JSON line (<c>result</c>, <c>rounds</c>, <c>seconds</c> of game time); after the last it quits.
/// </summary>
public sealed partial class MatchBot
{
    private const float StepTimeout = 60f;
    private const float MatchTimeout = 4 * 60 * 60f;

    private readonly GameHost _host;
    private readonly TextWriter _output;
    private readonly Random _random;
    private readonly IEnumerator _steps;
    private BotWait? _waiting;
    private double _deadline;
    private long _waitStarted;

    public MatchBot(GameHost host, int matches, int? seed, TextWriter output)
    {
        _host = host;
        _output = output;
        Matches = Math.Max(1, matches);
        _random = seed.HasValue ? new Random(seed.Value) : new Random();
        _steps = Run();
        host.BeforeFrame += Tick;
    }

    public int Matches { get; }

    public int MatchesPlayed { get; private set; }

    /// <summary>Set when the bot could not go on; the host has been asked to quit with exit code 2.</summary>
    public string? Failure { get; private set; }

    /// <summary>The result lines printed so far.</summary>
    public List<JsonObject> Results { get; } = new();

    /// <summary>Called after each match with its result line (screenshots, tests).</summary>
    public event Action<JsonObject>? MatchFinished;

    /// <summary>Called with the match number at moments worth a picture: "deal", "reveal", "won-round", "logo".</summary>
    public event Action<int, string>? Moment;

    private World World => _host.World;

    private void Tick()
    {
        if (Failure != null || _host.QuitRequested)
        {
            return;
        }

        if (_waiting != null)
        {
            if (_waiting.Done())
            {
                _waiting = null;
            }
            else if (_waiting.WallClock ? Stopwatch.GetElapsedTime(_waitStarted).TotalSeconds >= _waiting.TimeoutSeconds : World.Clock.Time >= _deadline)
            {
                Fail("timed out waiting for " + _waiting.What + " on " + World.CurrentScreenName);
                return;
            }
            else
            {
                return;
            }
        }

        while (_waiting == null && Failure == null)
        {
            if (!_steps.MoveNext())
            {
                _host.Quit(0);
                return;
            }

            switch (_steps.Current)
            {
                case BotWait wait:
                    _waiting = wait;
                    _deadline = World.Clock.Time + wait.TimeoutSeconds;
                    _waitStarted = Stopwatch.GetTimestamp();
                    break;
                case string failure:
                    Fail(failure);
                    return;
                default:
                    return; // one frame
            }
        }
    }

    private IEnumerator Run()
    {
        yield return Until(() => Screen(ScreenNames.Opening), "the opening screen");
        yield return Seconds(0.6f);
        yield return TapOperation("FirstTimeOpening.firstBegin");
        for (var match = 1; match <= Matches; match++)
        {
            yield return Until(() => Screen(ScreenNames.CategorySelection), "the hub", StepTimeout);
            yield return Seconds(0.8f);
            foreach (var step in BuildHand())
            {
                yield return step;
            }

            foreach (var step in ReachMatch())
            {
                yield return step;
            }

            foreach (var step in PlayMatch(match))
            {
                yield return step;
            }
        }
    }

    private IEnumerable<object?> BuildHand()
    {
        yield return TapOperation("CategoryViewer.CarsSelected");
        SceneNode? container = null;
        yield return Until(() => (container = World.FindWithTag(HandSelectorHandler.SelectingCanvasTag)) is { ChildCount: >= 7 }, "the hand panel's cards");

        foreach (var step in SkipTutorialForOnline())
        {
            yield return step;
        }

        // A new player's hand panel ticks two cards by itself a few seconds after it opens; wait for it as a person would.
        yield return Seconds(6.5f);
        for (var attempt = 0; attempt < 40 && Ticked(container!) < 7; attempt++)
        {
            var entry = container!.Children.FirstOrDefault(e => e.FindChild("Checked") is { ActiveSelf: false } && Tappable(e));
            if (entry == null)
            {
                yield return "no visible unticked card to tick";
                yield break;
            }

            World.Input.TapAt(entry);
            yield return Seconds(0.25f + (float)_random.NextDouble() * 0.3f);
        }

        if (Ticked(container!) != 7)
        {
            yield return $"could not tick 7 cards ({Ticked(container!)} ticked)";
        }
    }

    private IEnumerable<object?> ReachMatch()
    {
        yield return Until(() => OperationButton("HandSelectorHandler.play7") is { IsInteractableInTree: true } b && Tappable(b.Node), "the 7-card button");
        yield return TapOperation("HandSelectorHandler.play7");
        yield return Until(() => Screen(ScreenNames.Offline) || Screen(ScreenNames.LobbyDecider), "the match or the lobby choice", StepTimeout);
        if (Screen(ScreenNames.LobbyDecider) && Road != BotRoad.Offline)
        {
            foreach (var step in OnlineLobby())
            {
                yield return step;
            }
        }
        else if (Screen(ScreenNames.LobbyDecider))
        {
            // A returning player goes through the lobby; the computer stands in when no opponent is found.
            yield return Seconds(0.6f);
            yield return TapNamed("RandomButton");
            yield return Until(() => Screen(ScreenNames.Offline) || World.Find("OfflineButton") is { } b && Tappable(b), "an opponent or the offline choice", 120);
            if (!Screen(ScreenNames.Offline))
            {
                yield return TapNamed("OfflineButton");
                yield return Until(() => Screen(ScreenNames.Offline), "the offline match", StepTimeout);
            }
        }
    }

    private IEnumerable<object?> PlayMatch(int match)
    {
        var started = World.Clock.Time;
        yield return Until(() => World.FindWithTag(CardDisplay.ActivePlayerTag)?.ChildCount > 0, "the deal");
        Moment?.Invoke(match, "deal");
        var manager = World.Find(OfflineCompare.ObjectName)?.Get<OfflineCompare>();
        var chooser = new StatChooser(World.Services.Get<CardLibrary>());
        var rounds = 0;
        var sawWonRound = false;
        string? result = null;
        while (result == null)
        {
            if (World.Clock.Time - started > MatchTimeout)
            {
                yield return "the match did not end";
                yield break;
            }

            if (World.Find("Winner(Clone)") != null)
            {
                result = "won";
                Moment?.Invoke(match, "logo");
                break;
            }

            if (World.Find("Loser(Clone)") != null)
            {
                result = "lost";
                Moment?.Invoke(match, "logo");
                break;
            }

            // A match ended by its length with equal cards is drawn: no logo, only the result panel.
            if ((manager?.Match ?? Game.MatchPart.Of(World).OnlineMatch).Result == RoundOutcome.Draw)
            {
                result = "draw";
                Moment?.Invoke(match, "logo");
                break;
            }

            if (!Screen(ScreenNames.Offline) && !Screen(ScreenNames.Online))
            {
                yield return "left the match without a result";
                yield break;
            }

            rounds = MatchRounds(manager, rounds);
            if (!sawWonRound && BannerText() == MatchTexts.RoundWon)
            {
                sawWonRound = true;
                Moment?.Invoke(match, "won-round");
            }

            if (BannerText() != MatchTexts.YourTurn)
            {
                yield return null;
                continue;
            }

            // Look at the own card for a moment, then tap the best row.
            yield return Seconds(0.5f + (float)_random.NextDouble() * 1.2f);
            var card = World.FindWithTag(CardDisplay.ActivePlayerTag)?.FirstChild?.Get<CardDisplay>();
            if (card == null || BannerText() != MatchTexts.YourTurn)
            {
                continue;
            }

            var values = Enumerable.Range(1, 5).Select(r => card.Row(r)?.Value?.Text ?? "").ToArray();
            var row = card.Node.FindChild("Row" + chooser.Choose(card.type, values));
            if (row == null || !Tappable(row))
            {
                yield return null;
                continue;
            }

            World.Input.TapAt(row);
            yield return Until(() => BannerText() != MatchTexts.YourTurn, "the pick to take", 5);
            yield return Seconds(0.15f);
            Moment?.Invoke(match, "reveal");
        }

        rounds = MatchRounds(manager, rounds);
        var matchSeconds = World.Clock.Time - started;

        // The result panel waits for a choice: back to the hub.
        yield return Until(() => World.Find("HubButton") is { } hub && Tappable(hub), "the result panel", StepTimeout);
        yield return Seconds(0.4f);
        Moment?.Invoke(match, "result");
        yield return Seconds(0.3f);
        yield return TapNamed("HubButton");
        yield return Until(() => Screen(ScreenNames.CategorySelection), "the hub after the match", StepTimeout);

        // The hub pays a win and saves; the banners go a few seconds after arrival.
        yield return Until(() => !Game.RunPart.Of(World).JustWon && World.Find("Winner(Clone)") == null && World.Find("Loser(Clone)") == null, "the hub to settle the result", StepTimeout);
        var line = new JsonObject
        {
            ["match"] = match,
            ["result"] = result,
            ["rounds"] = rounds,
            ["seconds"] = Math.Round(matchSeconds, 2),
            ["coins"] = Game.GameSession.Of(World).Profile?.Coin ?? 0,
            ["stars"] = Game.GameSession.Of(World).Profile?.star ?? 0,
        };
        Results.Add(line);
        MatchesPlayed++;
        _output.WriteLine(line.ToJsonString());
        _output.Flush();
        MatchFinished?.Invoke(line);
    }

    private string BannerText() => World.Find("TurnBanner")?.FindChild("Caption")?.Get<Label>()?.Text ?? "";

    private static int Ticked(SceneNode container) => container.Children.Count(e => e.FindChild("Checked") is { ActiveSelf: true });

    private bool Screen(string name) => World.CurrentScreenName == name && !World.IsLoadPending;

    private Button? OperationButton(string operation) => World.FindAll<Button>().FirstOrDefault(b => b.Operation == operation);

    /// <summary>True when a tap at the node's centre would reach the node (nothing covers it).</summary>
    private bool Tappable(SceneNode node)
    {
        if (!node.ActiveInTree)
        {
            return false;
        }

        var hit = World.Input.HitTest(node.Geometry.Quad.Bounds.Center);
        return hit != null && (hit == node || hit.IsDescendantOf(node));
    }

    private object TapOperation(string operation) =>
        Until(() =>
        {
            var button = OperationButton(operation);
            if (button == null || !button.IsInteractableInTree || !Tappable(button.Node))
            {
                return false;
            }

            World.Input.TapAt(button.Node);
            return true;
        }, "a tappable " + operation);

    private object TapNamed(string name) =>
        Until(() =>
        {
            var node = World.Find(name);
            if (node == null || !Tappable(node))
            {
                return false;
            }

            World.Input.TapAt(node);
            return true;
        }, "a tappable " + name);

    private static BotWait Until(Func<bool> done, string what, float timeout = 30f) => BotWait.Until(done, what, timeout);

    private BotWait Seconds(float seconds)
    {
        var until = World.Clock.Time + seconds;
        return BotWait.Until(() => World.Clock.Time >= until - 1e-9, $"{seconds.ToString(CultureInfo.InvariantCulture)} s", seconds + 1);
    }

    private void Fail(string reason)
    {
        Failure = reason;
        _host.Quit(2, "bot: " + reason);
    }
}
