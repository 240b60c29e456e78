/*
 * Checks what the hub does on arrival and when the aeroplanes are bought: coins, cards, banners
 * and a leftover room controller. The tests pass HubGame.Start a callback that sets up the
 * profile, the session's run flags or the services, then step time by frames or seconds and look
 * nodes up by name. Run flags and a banner node together stand for a match that has just ended.
 * SlowSession replaces the room session where disconnecting is counted. Several timed checks come
 * in pairs, one shortly before the change and one shortly after, so a changed delay in the hub
 * breaks them.
 */
using System.Globalization;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Hub;

public class HubArrivalTests
{
    [Fact]
    public void BuyingTheAeroplanesWith700CoinsUnlocksThemAndGivesTenBronzePlanes()
    {
        // 700 is the exact price, so the purchase must leave 0; the next test starts one coin
        // short.
        using var game = HubGame.Start(profile => profile.Coin = 700);
        game.Tap("BeforePlane");
        game.Press("ConfirmPanel.yes");
        var profile = game.Profile!;

        Assert.Equal(0, profile.Coin);
        Assert.Equal("0", game.Viewer().Coins!.Text);
        Assert.True(profile.PlaneActive);
        Assert.Contains("Bought", game.Require("BeforePlane").Require<AnimationController>().FiredTriggers);
        // Owned planes are stored as listing names, so the library's cards go through
        // CardNames.ListingName before the two can be compared.
        var bronze = game.Services.Get<CardLibrary>().CardsInFolder("Cards/AirPlanes/Bronze/Resources/").Select(CardNames.ListingName).ToHashSet();
        var planes = profile.OwenedAirPlanes.Select(e => e.Text).ToList();
        // Counting distinct names proves that the ten cards given hold no duplicate.
        Assert.Equal(10, planes.Distinct().Count());
        Assert.All(planes, p => Assert.Contains(p, bronze));
        var saved = game.Saved()!;
        Assert.True(saved.PlaneActive);
        Assert.Equal(0, saved.Coin);
        Assert.Equal(planes, saved.OwenedAirPlanes.Take(10));
        Assert.NotNull(game.Find("CoinReduction(Clone)"));

        // Both show while the lock plays its animation, then only the unlocked button stays.
        Assert.NotNull(game.Find("AirPlanes"));
        Assert.NotNull(game.Find("BeforePlane"));
        game.Seconds(1.05f);
        Assert.Null(game.Find("BeforePlane"));
        Assert.NotNull(game.Find("AirPlanes"));

        // Loading the hub again shows that the unlocked state comes from the profile and not from
        // the finished animation.
        game.World.LoadScreen(ScreenNames.CategorySelection);
        game.Frames(1);
        Assert.Null(game.Find("BeforePlane"));
    }

    [Fact]
    public void With699CoinsNothingChanges()
    {
        using var game = HubGame.Start(profile => profile.Coin = 699);
        game.Tap("BeforePlane");
        // One coin short, the tap does not even open the question, so there is nothing to confirm.
        Assert.False(ConfirmPanel.Of(game.World)!.IsOpen);

        Assert.Equal(699, game.Profile!.Coin);
        Assert.False(game.Profile.PlaneActive);
        Assert.Empty(game.Profile.OwenedAirPlanes);
        Assert.Empty(game.Require("BeforePlane").Require<AnimationController>().FiredTriggers);
        Assert.Null(game.Saved());
        // Waits longer than the 1.05 s in which a real purchase swaps the buttons, so a late swap
        // would be caught.
        game.Seconds(1.5f);
        Assert.NotNull(game.Find("BeforePlane"));
        Assert.Null(game.Find("AirPlanes"));
    }

    /// <summary>
    /// Owning any plane beforehand is enough to hold back the ten cards. The price still applies:
    /// 1000 - 700 = 300, and the one gold plane stays the only entry.
    /// </summary>
    [Fact]
    public void BuyingWithPlanesAlreadyOwnedCostsTheSameButGivesNoCards()
    {
        using var game = HubGame.Start(profile =>
        {
            profile.Coin = 1000;
            profile.OwenedAirPlanes.Add("Plane_Gold_00 (Card)");
        });
        game.Tap("BeforePlane");
        game.Press("ConfirmPanel.yes");

        Assert.Equal(300, game.Profile!.Coin);
        Assert.Single(game.Profile.OwenedAirPlanes);
        Assert.Null(game.Find("CoinReduction(Clone)"));
        Assert.True(game.Saved()!.PlaneActive);
    }

    [Theory]
    [InlineData("7Cards", 5)]
    [InlineData("10Cards", 10)]
    public void AWonMatchsCoinsFlyIntoTheCounterWithoutBeingPaidAgain(string type, int bonus)
    {
        // The match paid the win as it was won: the hub only shows its coins arriving.
        using var game = HubGame.Start(profile =>
        {
            // The balance already includes the bonus, so the counter has to start below it and
            // climb back: from 50 to 55 or to 60.
            profile.Coin = 50 + bonus;
            GameSession.Of(profile.Node.World!).Run.JustWon = true;
            GameSession.Of(profile.Node.World!).Run.SelectedType = type;
            AddBanner(profile, "Winner(Clone)");
        });

        // Keeps a text only when it differs from the last one, which turns 200 frames into the
        // list of steps the counter showed.
        var shown = new List<string>();
        var coinsSeen = 0;
        for (var frame = 0; frame < 200; frame++)
        {
            game.Frames(1);
            // The bag is empty again at the end, so the peak is kept to prove that coins were in
            // it on the way.
            coinsSeen = Math.Max(coinsSeen, game.Require(CategoryViewer.CoinBagName).ChildCount);
            var text = game.Require("CoinText").Get<Label>()!.Text;
            if (shown.Count == 0 || shown[^1] != text)
            {
                shown.Add(text);
            }
        }

        // Five equal steps after the starting value: a bonus of 10 reads 50, 52, 54, 56, 58, 60,
        // and a bonus of 5 goes up by one.
        Assert.Equal(Enumerable.Range(0, 6).Select(i => (50 + i * bonus / 5).ToString(CultureInfo.InvariantCulture)), shown);
        Assert.Equal(50 + bonus, game.Profile!.Coin);
        // No save was written, as showing the coins changes nothing in the profile.
        Assert.Null(game.Saved());
        Assert.True(coinsSeen >= 1);
        Assert.Equal(0, game.Require(CategoryViewer.CoinBagName).ChildCount);
        Assert.False(game.Session.Run.JustWon);
        Assert.Null(game.Find("Winner(Clone)"));
    }

    /// <summary>
    /// The stays are all shorter than the 2.4 to 2.6 s at which the friend match's banner goes, so
    /// the player leaves early. The banner must not follow to the store, and coming back must leave
    /// the balance at 60 with no coin in the bag.
    /// </summary>
    [Theory]
    [InlineData(0.5f)]
    [InlineData(1f)]
    [InlineData(2.2f)]
    public void AWinShowsItsCoinsOnceHoweverSoonThePlayerLeavesAndItsBannerStaysBehind(float stay)
    {
        using var game = HubGame.Start(profile =>
        {
            profile.Coin = 60;
            GameSession.Of(profile.Node.World!).Run.JustWon = true;
            GameSession.Of(profile.Node.World!).Run.SelectedType = "10Cards";
            AddBanner(profile, "Winner(Clone)");
        });
        game.Seconds(stay);
        game.Press("CategoryViewer.goStore");
        game.RunUntilScreen(ScreenNames.Store);

        Assert.Null(game.Find("Winner(Clone)"));
        Assert.Equal(60, game.Profile!.Coin);

        game.World.LoadScreen(ScreenNames.CategorySelection);
        game.Seconds(4);
        Assert.Equal(60, game.Profile.Coin);
        Assert.Equal("60", game.Require("CoinText").Get<Label>()!.Text);
        Assert.Equal(0, game.Require(CategoryViewer.CoinBagName).ChildCount);
    }

    [Fact]
    public void AFriendMatchPaysNothingButTheBannerStillGoes()
    {
        using var game = HubGame.Start(profile =>
        {
            profile.Coin = 50;
            GameSession.Of(profile.Node.World!).Run.JustWon = true;
            GameSession.Of(profile.Node.World!).Run.WithFriend = true;
            GameSession.Of(profile.Node.World!).Run.SelectedType = "10Cards";
            AddBanner(profile, "Winner(Clone)");
        });
        // Banner and JustWon are both still there at 2.4 s and both gone at 2.6 s, so the flag is
        // cleared late here, unlike JustLost, which is already false when the hub has started.
        game.Seconds(2.4f);
        Assert.NotNull(game.Find("Winner(Clone)"));
        Assert.True(game.Session.Run.JustWon);
        game.Seconds(0.2f);

        Assert.Null(game.Find("Winner(Clone)"));
        Assert.False(game.Session.Run.JustWon);
        Assert.Equal(50, game.Profile!.Coin);
        Assert.Null(game.Saved());
    }

    [Fact]
    public void ALostMatchIsClearedAtOnceAndItsBannerGoesAfter2_8Seconds()
    {
        using var game = HubGame.Start(profile =>
        {
            GameSession.Of(profile.Node.World!).Run.JustLost = true;
            AddBanner(profile, "Loser(Clone)");
        });
        Assert.False(game.Session.Run.JustLost);
        game.Seconds(2.7f);
        Assert.NotNull(game.Find("Loser(Clone)"));
        game.Seconds(0.2f);
        Assert.Null(game.Find("Loser(Clone)"));
    }

    [Fact]
    public void ALeftoverRoomControllerIsDisconnectedAfterItsTimerAnd51FramesAndRemovedOnceOffline()
    {
        var session = new SlowSession();
        using var game = HubGame.Start(profile =>
        {
            var world = profile.Node.World!;
            // Set inside the start callback, together with the controller node that the hub is to
            // find.
            world.Services.Set<IRoomSession>(session);
            var controller = world.CreateNode("RoomController");
            world.KeepAcrossScreens(controller);
        });

        var frames = 0;
        // DisconnectFrame turns from -1 to 1 on the request; the 300 frames only stop the loop if
        // no request comes.
        while (session.DisconnectFrame < 0 && frames < 300)
        {
            game.Frames(1);
            frames++;
        }

        // About 1 s of timer (61 frames at 1/60 s), then the counter's 51 frames.
        Assert.InRange(frames, 61 + 50, 61 + 53);
        Assert.NotNull(game.Find("RoomController"));
        // The controller has to outlive the request while the session still reports itself
        // connected, and goes only after that.
        game.Frames(SlowSession.FramesToLetGo - 1);
        Assert.NotNull(game.Find("RoomController"));
        game.Frames(2);
        Assert.Null(game.Find("RoomController"));
        Assert.Equal(1, session.DisconnectRequests);
    }

    [Fact]
    public void WithoutARoomControllerNothingIsDisconnected()
    {
        var session = new SlowSession();
        using var game = HubGame.Start(profile => profile.Node.World!.Services.Set<IRoomSession>(session));
        // Three seconds are about 180 frames, well past the 112 or so after which a controller
        // would have led to a request.
        game.Seconds(3);
        Assert.Equal(0, session.DisconnectRequests);
    }

    /// <summary>
    /// KeepAcrossScreens lets the banner survive a screen load, as one left over from a match has
    /// to.
    /// </summary>
    private static void AddBanner(GlobalControl profile, string name)
    {
        var world = profile.Node.World!;
        world.KeepAcrossScreens(world.CreateNode(name));
    }

    /// <summary>A connection that takes a few frames to let go after being asked to.</summary>
    private sealed class SlowSession : IRoomSession
    {
        public const int FramesToLetGo = 3;
        /// <summary>
        /// Negative until Disconnect is called; from then on the number of reads that still answer
        /// connected.
        /// </summary>
        private int _framesLeft = -1;

        public int DisconnectRequests { get; private set; }

        /// <summary>
        /// Only its sign matters to the test: -1 before the request, 1 after it, not a frame
        /// number.
        /// </summary>
        public int DisconnectFrame { get; private set; } = -1;

        public bool IsConnected
        {
            get
            {
                if (_framesLeft < 0)
                {
                    return true;
                }

                // Reading the property moves the countdown on. After Disconnect sets 3, three
                // reads answer true and the fourth false, so the test's frame counts rest on how
                // often the session is polled.
                return _framesLeft-- > 0;
            }
        }

        public bool InRoom => false;

        public event Action? Disconnected;

        public void LeaveRoom()
        {
        }

        public void Disconnect()
        {
            DisconnectRequests++;
            DisconnectFrame = 1;
            _framesLeft = FramesToLetGo;
            // Raised at once, while IsConnected still answers true for the next reads.
            Disconnected?.Invoke();
        }
    }
}
