/*
 * Sends key presses through the world's input and checks which panel or screen the game shows
 * afterwards. The Key helper presses a key and runs one frame; tests then run more frames where a
 * panel or a screen change needs time. Matches are set up with MatchSetup, or with a local room
 * server and a peer for the online one. The last theory needs no game: it calls the digit filter
 * for typed codes directly.
 */
using Deck.Engine.Input;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Match;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Keys;

/// <summary>The keyboard does what a finger does: Escape closes or goes back, digits and Enter work the coin pad.</summary>
public sealed class KeyboardTests
{
    [Theory]
    [InlineData(ScreenNames.Store)]
    [InlineData(ScreenNames.Inventory)]
    [InlineData(ScreenNames.Gallery)]
    [InlineData(ScreenNames.LobbyDecider)]
    public void Escape_goes_back_to_the_hub(string screen)
    {
        using var game = GameHarness.Start(screen: screen);

        Key(game, Engine.Input.Key.Escape);

        game.RunUntilScreen(ScreenNames.CategorySelection, maxFrames: 300);
    }

    [Fact]
    public void Escape_closes_the_open_coin_pad_first_and_then_finds_no_way_back_from_the_opening_screen()
    {
        using var game = GameHarness.Start();
        game.Press("SettingsPanel.open");
        game.Press("CoinPad.open");
        Assert.NotNull(game.Find(CoinPad.ObjectName));

        Key(game, Engine.Input.Key.Escape);
        Assert.Null(game.Find(CoinPad.ObjectName));

        Key(game, Engine.Input.Key.Escape);
        // Sixty frames give a screen change time to happen, so staying on the opening screen means
        // that none was started.
        game.Frames(60);
        Assert.Equal(ScreenNames.Opening, game.Screen);
    }

    [Fact]
    public void On_the_hub_Escape_closes_the_open_hand_panel()
    {
        using var game = Hub.HubGame.Start();
        game.Tap("Cars");
        game.Frames(25);
        // Makes sure the panel really is open, as otherwise the check after Escape would pass
        // without testing anything.
        Assert.True(game.Session.Hub.CategoryOpen);

        Key(game, Engine.Input.Key.Escape);
        game.Frames(25);

        Assert.False(game.Session.Hub.CategoryOpen);
        Assert.Equal(ScreenNames.CategorySelection, game.Screen);
    }

    [Fact]
    public void In_a_match_Escape_asks_to_leave_and_a_second_Escape_closes_the_question()
    {
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 2, MatchSetup.Strong), MatchSetup.Hand("E", 2, MatchSetup.Weak));
        game.Dealt();

        Key(game, Engine.Input.Key.Escape);
        game.Frames(2);
        Assert.NotNull(game.Find(Disconnecting.PanelName));

        Key(game, Engine.Input.Key.Escape);
        game.Frames(2);
        Assert.Null(game.Find(Disconnecting.PanelName));
        // Closing the question must leave the match on screen, not count as agreeing to leave.
        Assert.Equal(ScreenNames.Offline, game.Screen);
    }

    // A new player (every first-time flag set), one who has only won a round so far, and a returning one.
    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(false, false, true, true)]
    [InlineData(false, false, false, false)]
    public void In_every_offline_match_the_back_button_and_Escape_open_the_exit_panel_which_says_leaving_is_a_loss(bool firstTime, bool firstWin, bool firstLose, bool firstDraw)
    {
        using var game = MatchSetup.Start(MatchSetup.Hand("P", 2, MatchSetup.Strong), MatchSetup.Hand("E", 2, MatchSetup.Weak), returning: false);
        var profile = game.Profile!;
        (profile.FirstTime, profile.FirstWin, profile.FirstLose, profile.FirstDraw) = (firstTime, firstWin, firstLose, firstDraw);
        // MatchSetup.Start has already loaded the match once, before these flags were set, so the
        // screen is loaded again to start with them.
        game.World.LoadScreen(ScreenNames.Offline);
        game.Frames(1);
        game.Dealt();

        game.Tap("BackButton");
        ExitPanelShown(game);
        // Puts the exit panel away again, so that the Escape at the end has to open it by itself.
        Key(game, Engine.Input.Key.Escape);
        game.Frames(2);
        Assert.Null(game.Find(Disconnecting.PanelName));

        // A new player's first card has its tutorial bubble up: Escape closes that first, as any open panel.
        if (firstTime)
        {
            Assert.Contains(game.World.FindAll<Deck.Engine.Interface.Button>(), b => b.Operation == "TutorialClose.EndTutorial");
            Key(game, Engine.Input.Key.Escape);
            game.Frames(2);
            Assert.DoesNotContain(game.World.FindAll<Deck.Engine.Interface.Button>(), b => b.Operation == "TutorialClose.EndTutorial");
        }

        Key(game, Engine.Input.Key.Escape);
        game.Frames(2);
        ExitPanelShown(game);
        Assert.Equal(ScreenNames.Offline, game.Screen);
    }

    [Fact]
    public void In_an_online_match_Escape_opens_the_exit_panel()
    {
        using var server = new Online.LocalRoomServer();
        using var game = Online.OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        using var peer = new Online.Peer(server);
        Online.LateRooms.IntoMatch(game, peer, friend: false);

        // Does not use the Key helper, because its frames would run the game alone;
        // OnlinePump.Frames is given the peer as well.
        game.World.Input.KeyDown(Engine.Input.Key.Escape);
        Online.OnlinePump.Frames(game, 2, [peer]);

        ExitPanelShown(game);
        Assert.Equal(ScreenNames.Online, game.Screen);
    }

    /// <summary>
    /// Finding the panel is not enough: one of the labels below it must carry the warning. A
    /// missing panel fails with the name of the current screen, which tells a wrong screen from a
    /// panel that did not open.
    /// </summary>
    private static void ExitPanelShown(GameHarness game)
    {
        var panel = game.Find(Disconnecting.PanelName) ?? throw new Xunit.Sdk.XunitException("no exit panel on " + game.Screen);
        Assert.Contains(MatchTexts.LeavingIsALoss, panel.GetAllInSubtree<Deck.Engine.Interface.Label>().Select(l => l.Text));
    }

    [Fact]
    public void Digit_keys_type_on_the_open_coin_pad_and_Enter_confirms_the_code()
    {
        using var game = GameHarness.Start();
        var coins = game.Profile!.Coin;

        // With the pad closed the digits type nothing.
        Key(game, Engine.Input.Key.D5);
        Assert.Equal("", Opening(game).cheat);

        game.Press("SettingsPanel.open");
        game.Press("CoinPad.open");
        foreach (var digit in "570861")
        {
            // Works because the digit keys follow one another in the enum: '7' - '0' is 7, so D0 +
            // 7 is D7.
            Key(game, Engine.Input.Key.D0 + (digit - '0'));
        }

        Assert.Equal("570861", Opening(game).cheat);
        Key(game, Engine.Input.Key.Enter);
        // Comparing with the balance taken at the start keeps the check independent of how many
        // coins a new profile has.
        Assert.Equal(coins + Deck.Game.Economy.EconomyRules.CoinCodeReward, game.Profile.Coin);
    }

    /// <summary>
    /// Spaces, hyphens and letters are dropped, and digits of all three scripts may be mixed, with
    /// their order kept. Input without a digit gives an empty string.
    /// </summary>
    [Theory]
    [InlineData("1234567", "1234567")]
    [InlineData("12 34 567", "1234567")]
    [InlineData("۱۲۳ ۴۵۶۷", "1234567")]
    [InlineData("٧٦٥-٤٣٢١", "7654321")]
    [InlineData("۱2۳4۵6۷", "1234567")]
    [InlineData("abc", "")]
    public void Persian_and_Arabic_digits_of_a_typed_code_read_as_the_same_digits(string typed, string digits)
    {
        Assert.Equal(digits, OnlineRooms.DigitsOnly(typed));
    }

    /// <summary>
    /// This method hides the Key type in expressions inside the class, which is why callers write
    /// Engine.Input.Key.Escape; as a parameter type the short name still works.
    /// </summary>
    private static void Key(GameHarness game, Key key)
    {
        game.World.Input.KeyDown(key);
        game.Frames(1);
    }

    private static FirstTimeOpening Opening(GameHarness game) => game.Require(FirstTimeOpening.ManagerName).Get<FirstTimeOpening>()!;
}
