namespace Deck.Rooms.Tests;

/// <summary>A room whose players asked the server to hold their turns: an opening call from the host,
/// then moves only from the member whose turn it is.</summary>
public class TurnTests
{
    private static readonly string Rules = TurnRules.Text(
        ("Open", TurnRole.FirstToOthers), ("OpenSelf", TurnRole.FirstToSender), ("Again", TurnRole.Keep), ("Next", TurnRole.Pass));

    private static RoomSetup Setup(string rules) => Setups.Friend() with
    {
        Properties = new Dictionary<string, string> { ["Cat"] = "Cars", ["Type"] = "7Cards", [TurnRules.Key] = rules },
    };

    /// <summary>Host a and guest b in a room that takes turns.</summary>
    private static (Probe A, Probe B) Pair(TestServer server)
    {
        var a = server.Connect("a");
        var b = server.Connect("b");
        a.Client.CreateRoom("turns", Setup(Rules));
        Pump.Until(() => a.Client.InRoom, [a, b], "create");
        b.Client.JoinRoom("turns");
        Pump.Until(() => b.Client.InRoom && a.Saw("member+ b"), [a, b], "join");
        return (a, b);
    }

    private static Probe Side(string who, Probe a, Probe b) => who == "a" ? a : b;

    [Fact]
    public void Honest_turns_are_all_delivered_and_a_new_screen_opens_a_new_match()
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        using var _a = a;
        using var _b = b;
        // b goes first, wins a round (keeps the turn), loses the next (passes), then a moves.
        var moves = new (Probe From, Probe To, string Call)[] { (a, b, "Open"), (b, a, "Again"), (b, a, "Next"), (a, b, "Next") };
        for (int i = 0; i < moves.Length; i++)
        {
            var (from, to, call) = moves[i];
            Assert.True(from.Client.SendCall(1, call, CallTarget.Others, i));
            Pump.Until(() => to.Saw($"call {call}({i})"), [a, b], call);
        }
        // The match ends by its cards (both games say so; a screen load during it would be a leave).
        b.Client.ReportTurnShown(3, over: true);
        Assert.True(b.Client.SendCall(1, "Marker", CallTarget.Others));
        Pump.Until(() => a.Saw("call Marker()"), [a, b], "b said the match is over");
        a.Client.ReportTurnShown(3, over: true);
        Assert.True(a.Client.LoadScreen(3));
        Assert.True(a.Client.SendCall(1, "OpenSelf", CallTarget.Others, 9));
        Assert.True(a.Client.SendCall(1, "Again", CallTarget.Others, 10));
        Pump.Until(() => b.Saw("call Again(10)"), [a, b], "second match");
        Assert.True(a.Client.InRoom && b.Client.InRoom);
    }

    [Theory]
    [InlineData("", "b", "Open")] // only the host opens
    [InlineData("a:Open", "a", "Open")] // once
    [InlineData("", "a", "Again")] // no move before the opening
    [InlineData("a:Open", "a", "Next")] // b has the first turn
    [InlineData("a:Open b:Next", "b", "Again")] // b passed the turn on
    [InlineData("a:OpenSelf a:Again", "b", "Next")] // a kept it
    public void A_call_against_the_turns_disconnects_its_sender_and_reaches_no_one(string before, string offender, string call)
    {
        using var server = new TestServer();
        var (a, b) = Pair(server);
        using var _a = a;
        using var _b = b;
        foreach (var step in before.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var from = Side(step[..1], a, b);
            var to = from == a ? b : a;
            var name = step[2..];
            from.Client.SendCall(1, name, CallTarget.Others);
            Pump.Until(() => to.Saw($"call {name}()"), [a, b], step);
        }
        var bad = Side(offender, a, b);
        var honest = bad == a ? b : a;
        bad.Client.SendCall(1, call, CallTarget.Others, 99);
        Pump.Until(() => bad.Client.State == ConnectionState.Disconnected && honest.Count($"member- {offender}") == 1, [a, b], "disconnect");
        Assert.Equal(DisconnectCause.OutOfTurn, bad.Client.LastDisconnectCause);
        Assert.False(honest.Saw($"call {call}(99)"));
    }

    /// <summary>The server reads a call's name from its bytes on the wire without making a string of it:
    /// names outside ASCII (two-byte letters, a character outside the basic plane) are held like the others,
    /// and a name that only shares its first bytes with a rule is no move.</summary>
    [Fact]
    public void Turn_calls_named_outside_ascii_are_held_too()
    {
        const string open = "Er\u00f6ffnen", move = "Zug\U0001F0A1";
        using var server = new TestServer();
        var a = server.Connect("a");
        var b = server.Connect("b");
        using var _a = a;
        using var _b = b;
        a.Client.CreateRoom("turns", Setup(TurnRules.Text((open, TurnRole.FirstToOthers), (move, TurnRole.Pass))));
        Pump.Until(() => a.Client.InRoom, [a, b], "create");
        b.Client.JoinRoom("turns");
        Pump.Until(() => b.Client.InRoom && a.Saw("member+ b"), [a, b], "join");

        a.Client.SendCall(1, open, CallTarget.Others, "\u00e9t\u00e9");
        Pump.Until(() => b.Saw($"call {open}(\"\u00e9t\u00e9\")"), [a, b], "opening");
        b.Client.SendCall(1, move, CallTarget.Others, 1);
        Pump.Until(() => a.Saw($"call {move}(1)"), [a, b], "b's move");
        // Not a rule's name (a prefix of one): passes as a plain call, whoever sends it.
        b.Client.SendCall(1, "Zug", CallTarget.Others, 2);
        Pump.Until(() => a.Saw("call Zug(2)"), [a, b], "plain call");
        // The turn is a's now: b's second move is out of turn.
        b.Client.SendCall(1, move, CallTarget.Others, 3);
        Pump.Until(() => b.Client.State == ConnectionState.Disconnected, [a, b], "disconnect");
        Assert.Equal(DisconnectCause.OutOfTurn, b.Client.LastDisconnectCause);
        Assert.False(a.Saw($"call {move}(3)"));
    }

    [Theory]
    [InlineData("Open=O")] // no move
    [InlineData("Move=K")] // no opening
    [InlineData("Open=O;Move=X")] // unknown role
    [InlineData("Open=O;Open=K")] // a call twice
    [InlineData("Open=O;=K")]
    [InlineData("Open=OK;Move=P")]
    public void Rules_that_do_not_make_a_set_are_refused(string rules)
    {
        using var server = new TestServer();
        using var a = server.Connect();
        a.Client.CreateRoom("turns", Setup(rules));
        Pump.Until(() => a.Events.Count > 1, [a], "refusal");
        Assert.Equal("create-failed InvalidSetup", a.Events[^1]);
    }
}
