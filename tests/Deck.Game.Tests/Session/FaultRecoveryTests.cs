/*
 * Puts one deliberate exception into a running game and watches what the game does with it. The
 * nested Faulty behaviour throws from a frame step, a delayed step or a tapped button, and the
 * room test throws from a JoinedRoom handler instead. With Faults.Strict off, the tests step
 * frames until the hub is open and then look at the notice, the save, the log or the crash record.
 * The last test leaves the harness at its default and expects the exception to come out of the
 * frame step.
 */
using System.Text.Json.Nodes;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Screens;
using Deck.Game.Screens.Analytics;
using Deck.Game.Tests.Match;
using Deck.Game.Tests.Online;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Session;

/// <summary>
/// An exception in a player's game (a screen's code, a tapped control, a room event) never ends it: it is
/// logged (and reported where analytics reports crashes), the profile is saved, and the hub opens with a
/// notice. Tests keep the strict way, where the same exception fails them.
/// </summary>
public sealed class FaultRecoveryTests
{
    private const string AnalyticsKey = "AB12CD34EF56GH78WXYZ";

    private sealed class Fault : Exception
    {
        public Fault()
            : base("a fault the test put in")
        {
        }
    }

    /// <summary>Throws once, from the step it is told to.</summary>
    private sealed class Faulty : Behaviour
    {
        /// <summary>
        /// Names the one place that may throw. The other places call Throw too, but their name does
        /// not match and they pass through.
        /// </summary>
        public string Site = "";
        private bool _thrown;

        protected override void OnStart()
        {
            if (Site == "delayed step")
            {
                RunLater("Later", 0.5f, () => Throw("delayed step"));
            }
        }

        protected override void OnFrame(float deltaTime) => Throw("frame step");

        public void Throw(string site)
        {
            if (Site == site && !_thrown)
            {
                // Set before the throw, as nothing after it runs. A frame step would otherwise
                // throw again on the next frame, and the check for a single caught fault could
                // fail.
                _thrown = true;
                throw new Fault();
            }
        }
    }

    [Theory]
    [InlineData("frame step")]
    [InlineData("delayed step")]
    [InlineData("tapped control")]
    public void A_fault_in_a_match_saves_the_profile_and_opens_the_hub_with_a_notice(string site)
    {
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 3, MatchSetup.Strong), MatchSetup.Hand("E", 3, MatchSetup.Weak));
        // Must come before the fault: while strict, the exception would leave the frame step and
        // fail the test.
        game.World.Faults.Strict = false;
        game.Dealt();
        // Raised by 123 from the current value, so a save written before this point cannot match
        // the amount checked below.
        var coins = game.Profile!.Coin + 123;
        game.Profile.Coin = coins;

        var canvas = game.World.FindWithTag("MainCanvas")!;
        var faulty = canvas.Child("Faulty", l => l.Anchored(0.5f, 0.5f, 200, 200)).Add(new Faulty { Site = site });
        faulty.Node.AddFill(Rgba.Clear, catchesTaps: true);
        faulty.Node.AddButton("Faulty.press", () => faulty.Throw("tapped control"));
        game.Frames(2);
        if (site == "tapped control")
        {
            game.Press("Faulty.press");
        }

        // Reaching the hub is the sign of recovery, since nothing here asks to leave the match.
        game.RunUntilScreen(ScreenNames.CategorySelection, 120);
        game.Frames(2);

        Assert.Equal(FaultRecovery.Notice, LobbyNotice.Current(game.World));
        Assert.Equal(coins, game.Saved()!.Coin);
        Assert.Contains(game.LogLines, l => l.StartsWith("warning: fault in ", StringComparison.Ordinal) && l.Contains(nameof(Fault), StringComparison.Ordinal));
        Assert.IsType<Fault>(Assert.Single(game.World.Faults.Caught).Exception);

        // The hub works as before: the hand panel opens.
        game.Tap("Cars");
        game.Frames(25);
        Assert.True(game.Session.Hub.CategoryOpen);
    }

    [Fact]
    public void A_fault_in_a_room_event_leaves_online_play_and_opens_the_hub()
    {
        using var server = new LocalRoomServer();
        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        game.World.Faults.Strict = false;
        var session = OnlinePump.Session(game);
        var thrown = false;
        // Throws on the first join only, so a later join would go through undisturbed.
        session.Client.JoinedRoom += _ =>
        {
            if (!thrown)
            {
                thrown = true;
                throw new Fault();
            }
        };

        OnlinePump.Until(game, () => game.Screen == ScreenNames.CategorySelection && !game.World.IsLoadPending, "the hub");
        OnlinePump.Until(game, () => !session.IsConnected, "disconnected");
        OnlinePump.Frames(game, 2);

        // Shows the hub was reached after the handler really threw, not for some other reason.
        Assert.True(thrown);
        Assert.Null(game.World.Find(RoomControl.ObjectName));
        Assert.Null(game.Session.Lobby.RandomRoom);
        Assert.Equal(FaultRecovery.Notice, LobbyNotice.Current(game.World));
        Assert.NotNull(game.Find(Deck.Game.Profile.GlobalControl.CarrierName));
    }

    [Fact]
    public void With_analytics_on_the_fault_goes_to_the_crash_report_as_one_the_game_lived_through()
    {
        using var game = GameHarness.Start(settings: new GameSettings { AnalyticsApiKey = AnalyticsKey }, screen: ScreenNames.CategorySelection, strict: false);
        game.World.CreateNode("Analytics").Add(new AnalyticsStart());
        game.World.CreateNode("Faulty").Add(new Faulty { Site = "frame step" });
        game.Frames(3);

        var records = File.ReadAllLines(Path.Combine(game.DataFolder, UsageAnalytics.FileName)).Select(l => JsonNode.Parse(l)!).ToList();
        var crash = Assert.Single(records, r => (string?)r["event"] == "crash");
        // The runtime writes a nested type as Outer+Inner, so the recorded name ends in "+Fault".
        Assert.EndsWith("+" + nameof(Fault), (string?)crash["type"]);
        // A missing value reads as null, which fails this check as well, so the record must say
        // false outright.
        Assert.False((bool?)crash["terminating"]);
        Assert.Equal(ScreenNames.CategorySelection, game.Screen);
    }

    [Fact]
    public void In_a_test_the_same_fault_comes_out_of_the_frame_step()
    {
        using var game = GameHarness.Start(screen: ScreenNames.CategorySelection);
        game.World.CreateNode("Faulty").Add(new Faulty { Site = "frame step" });

        // Two frames are enough: the frame step throws the first time it runs.
        Assert.Throws<Fault>(() => game.Frames(2));
        Assert.Empty(game.World.Faults.Caught);
    }
}
