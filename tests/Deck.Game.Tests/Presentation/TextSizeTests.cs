/*
 * Opens screens and drives them into particular states, then measures the visible labels and fails
 * if one is drawn smaller than the theme's smallest size. One theory walks the plain screens and
 * their pop-ups; the other takes state names from States and lets Reach play the game up to that
 * moment. Both end in AssertReadable, which uses the size after scaling and not the font size, so
 * a shrunken parent counts as well. The timing in Reach matters, because several states exist only
 * briefly during an animation.
 */
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Game.Economy;
using Deck.Game.Screens;
using Deck.Game.Match;
using Deck.Game.Tests.Economy;
using Deck.Game.Tests.Match;
using Deck.Game.Tests.Online;
using Deck.Rooms;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

/// <summary>No screen draws text below the game's smallest size (what a player can still read in the default window).</summary>
public class TextSizeTests
{
    [Theory]
    [InlineData(ScreenNames.Opening)]
    [InlineData(ScreenNames.CategorySelection)]
    [InlineData(ScreenNames.Store)]
    [InlineData(ScreenNames.Inventory)]
    [InlineData(ScreenNames.Gallery)]
    [InlineData(ScreenNames.Offline)]
    [InlineData(ScreenNames.LobbyDecider)]
    [InlineData(ScreenNames.RandomLobby)]
    [InlineData(ScreenNames.FriendLobby)]
    [InlineData(ScreenNames.Opening, "SettingsButton")]
    [InlineData(ScreenNames.Opening, "SettingsButton", "CoinCodeButton")]
    [InlineData(ScreenNames.Store, "Clacket")]
    public void No_text_on_the_screen_is_drawn_below_the_smallest_size(string screen, string? open = null, string? then = null)
    {
        using var game = EconomyGame.Open(screen, p => p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", 10));
        if (screen == ScreenNames.CategorySelection)
        {
            // The tap opens the hand panel over the hub, so its labels are measured too.
            game.Tap("Cars");
        }

        // A pop-up of the screen: the coin pad, the rewarded video.
        if (open != null)
        {
            game.RunUntil(() => game.Find(open) != null, 600, open);
            game.Tap(open);
        }

        // A panel opened from that pop-up: the coin pad from the settings.
        if (then != null)
        {
            // Gives the first panel time to open before the button inside it is tapped.
            game.Seconds(0.3f);
            game.Tap(then);
        }

        game.Seconds(1.5f);
        AssertReadable(game, screen);
    }

    /// <summary>The states a screen goes through that the walk above does not reach: cards dealt, turned and moved, and the panels.</summary>
    public static TheoryData<string> States() =>
    [
        "match dealt", "match revealed", "match round moved", "match exit panel", "match result", "online match dealt",
        "first match tutorial", "first round won tutorial",
        "pack revealing", "pack revealed", "cart full", "prices unaffordable",
        "confirm panel", "sale flying", "too few to sell", "backpack full",
    ];

    [Theory]
    [MemberData(nameof(States))]
    public void No_text_is_drawn_below_the_smallest_size_in_any_state(string state)
    {
        // Only the online state needs a server. It is declared before the game so that it is
        // disposed after it, and the game never outlives its server.
        using var server = state.StartsWith("online", StringComparison.Ordinal) ? new LocalRoomServer() : null;
        using var game = Reach(state, server);
        AssertReadable(game, state);
    }

    /// <summary>
    /// Returns a running game for the caller to dispose. A name without a case of its own falls
    /// through to the store, so a new state outside the store needs its own case here as well as
    /// its entry in States.
    /// </summary>
    private static GameHarness Reach(string state, LocalRoomServer? server)
    {
        switch (state)
        {
            case "first match tutorial" or "first round won tutorial":
            {
                // With returning set to false the player counts as new, which is what brings up
                // the tutorial overlays waited for below.
                var game = MatchSetup.Start(MatchSetup.Hand("Strong", 3, MatchSetup.Strong), MatchSetup.Hand("Weak", 3, MatchSetup.Weak), returning: false);
                game.Dealt();
                game.RunUntil(() => game.Find("OfflineTutorial(Clone)") != null, 900, "the first match's overlay");
                game.Seconds(1f);
                if (state == "first round won tutorial")
                {
                    game.TapRow(1);
                    game.Resolved();
                    game.RunUntil(() => game.Find("WinTutorial(Clone)") != null, 600, "the won round's overlay");
                    game.Seconds(1f);
                }

                return game;
            }

            case "match dealt" or "match revealed" or "match round moved" or "match exit panel" or "match result":
            {
                // One card each makes the first round the last, so the result panel follows
                // directly. Three cards leave a match still in play after a round.
                var cards = state == "match result" ? 1 : 3;
                var game = MatchSetup.Start(MatchSetup.Hand("Strong", cards, MatchSetup.Strong), MatchSetup.Hand("Weak", cards, MatchSetup.Weak));
                game.Dealt();
                game.Seconds(1f);
                if (state == "match exit panel")
                {
                    game.Press("OfflineCompare.WantToExit");
                    game.Seconds(0.5f);
                }
                else if (state != "match dealt")
                {
                    game.TapRow(1);
                    // At this point the round is revealed, which is already the wanted state for
                    // "match revealed"; the other two states go on from here.
                    game.Seconds(1.5f);
                    if (state == "match round moved")
                    {
                        game.Resolved();
                        // A short wait after the round resolves, to catch the cards just after
                        // they begin to move.
                        game.Seconds(0.2f);
                    }
                    else if (state == "match result")
                    {
                        game.RunUntil(() => game.Find("HubButton") != null, 900, "the result panel");
                        game.Seconds(1f);
                    }
                }

                return game;
            }

            case "online match dealt":
            {
                // The scripted 0 makes the game's own player pick first, so the deal does not
                // depend on chance.
                var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby, random: new ScriptedRandom(0));
                OnlinePump.Until(game, () => game.Session.Lobby.RandomRoom?.playersInRoom == 1, "room open");
                var peer = new Peer(server!);
                OnlinePump.Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
                // These properties must match those of the room the game has opened, or the peer
                // would not join it: category, hand size, turn rules and clock.
                peer.Client.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [Deck.Rooms.TurnRules.Key] = OnlineRooms.TurnRulesText, [OnlineRooms.ClockKey] = OnlineRooms.ServerClock }, 2);
                OnlinePump.Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "match started", [peer]);
                // The peer has no game behind it, so the test sends the seven spawn calls for its
                // hand itself.
                for (var i = 0; i < 7; i++)
                {
                    peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, $"Car_Bronze_{i:00}");
                }

                OnlinePump.Until(game, () => game.World.FindWithTag("ActiveEnemyHand")!.FirstChild != null, "first pair", [peer]);
                OnlinePump.Frames(game, 60, [peer]);
                return game;
            }

            case "backpack full":
            {
                // A card waiting in the cart, kept with every place of the backpack taken: the notice says why not.
                var game = EconomyGame.Open(ScreenNames.Inventory, p =>
                {
                    p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", 10);
                    p.cartCars.Add("Car_Gold_02 (Card)");
                });
                game.Seconds(1f);
                game.Press("PurchasedOptions.collectPurchased");
                game.Seconds(0.4f);
                return game;
            }

            case "confirm panel" or "sale flying" or "too few to sell":
            {
                var game = EconomyGame.Open(ScreenNames.Inventory, p =>
                {
                    p.CarsBackPackSize = 13;
                    // With the gold card added below, the player owns 9 + 1 = 10 cards for "too
                    // few to sell" and 10 + 1 = 11 otherwise. That one card decides between the
                    // refusal and the confirm panel.
                    p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", state == "too few to sell" ? 9 : 10);
                    // Put at the front so that the panel's first child, which is sold below, is
                    // the gold card.
                    p.OwenedCars.Insert(0, "Car_Gold_01 (Card)");
                    p.cartCars.Add("Car_Gold_02 (Card)");
                });
                game.Seconds(1f);
                var first = game.Behaviour<InventoryViewer>().CarInventoryPanel!.Children[0];
                game.Press(first, "InventoryOptions.sell");
                if (state == "sale flying")
                {
                    game.Press("ConfirmPanel.yes");
                    // Stops at four fifths of the flight, while the sale is still moving and its
                    // text is on screen.
                    game.Seconds(FlyTo.Seconds * 0.8f);
                }
                else
                {
                    game.Seconds(0.5f);
                }

                return game;
            }

            // The store states: both pack states, "cart full" and "prices unaffordable".
            default:
            {
                var game = EconomyGame.Open(ScreenNames.Store, p =>
                {
                    p.Own(FixtureCards.Standard(), "Cards/Cars/Bronze/Resources/", 10);
                    // The state with 100 coins shows the prices as out of reach; 900 leaves enough
                    // to buy the packs used below.
                    p.Coin = state == "prices unaffordable" ? 100 : 900;
                });
                if (state == "cart full")
                {
                    // Keeps buying until the notice has faded in fully. The limit of 20 purchases
                    // ends the loop if it does not, and a missing notice ends it at once.
                    for (var i = 0; i < 20 && game.Find("CartFullNotice") is { } notice && EconomyGame.GroupAlpha(notice) < 0.99f; i++)
                    {
                        game.Press("StoreHandler.CarThreeBronzes");
                        game.Seconds(0.1f);
                    }

                    game.Seconds(1f);
                }
                else if (state.StartsWith("pack", StringComparison.Ordinal))
                {
                    game.Press("StoreHandler.CarTwoBronzesOneGold");
                    // After 0.6 seconds the reveal is still running; after 6 it has finished. The
                    // label sizes are measured in both.
                    game.Seconds(state == "pack revealing" ? 0.6f : 6f);
                }
                else
                {
                    game.Seconds(1f);
                }

                return game;
            }
        }
    }

    private static void AssertReadable(GameHarness game, string what)
    {
        // Leaves out labels that a player cannot see: inactive, blank, or nearly transparent by
        // their own colour or through their parents. The half unit of tolerance keeps rounding in
        // the layout from failing a label that sits right at the limit.
        var small = game.World.FindAll<Label>()
            .Where(l => l.Node.ActiveInTree && l.Text.Trim().Length > 0 && l.Color.A > 0.01f && l.Node.Geometry.Alpha > 0.01f && !OnASideCard(l.Node))
            .Select(l => (Label: l, Size: DrawnSize(l)))
            .Where(x => x.Size < Theme.MinTextSize - 0.5f)
            .Select(x => $"{Path(x.Label.Node)} '{x.Label.Text}' at {x.Size:0.0}")
            .ToList();

        // Lists the small labels together with path, text and size, so one run shows the whole
        // extent of a failure.
        Assert.True(small.Count == 0, $"{what}: {small.Count} texts too small:\n" + string.Join("\n", small));
    }

    // The gallery's neighbours of the centred card are previews at the list's side scale, not for reading.
    private static bool OnASideCard(Deck.Engine.Scene.SceneNode node)
    {
        // Climbs to the nearest node with a list box and judges by that node's scale: the centred
        // card stands at about 1, its neighbours below 0.99. A label outside such a list reaches
        // the root and is measured.
        for (var n = node; n != null; n = n.Parent)
        {
            if (n.Get<Deck.Engine.Interface.CircularListBox>() != null)
            {
                return n.Scale.X < 0.99f;
            }
        }

        return false;
    }

    private static float DrawnSize(Label label)
    {
        var geometry = label.Node.Geometry;
        // The ratio of drawn height to layout height is the total scale from the parents. A font
        // size of 40 in a box 50 high that is drawn 25 high counts as 20. A box without height has
        // no ratio, so the font size is used as it is.
        return geometry.LayoutRect.Height > 0 ? label.FontSize * geometry.Quad.Bounds.Height / geometry.LayoutRect.Height : label.FontSize;
    }

    private static string Path(Deck.Engine.Scene.SceneNode node)
    {
        var names = new List<string>();
        // Collects at most four names from the label upwards, enough to find it without printing
        // the whole tree; the reversal below puts the outermost first.
        for (var n = node; n != null && names.Count < 4; n = n.Parent)
        {
            names.Add(n.Name);
        }

        names.Reverse();
        return string.Join("/", names);
    }
}
