using System.Net;
using System.Net.Sockets;
using Deck.RoomServer.Cluster;

namespace Deck.Rooms.Tests;

/// <summary>A game sent to another node when that node is not there or its seat has lapsed: the
/// request ends as the game knows it, never half in a room.</summary>
public class RedirectTests
{
    /// <summary>
    /// Port 0 lets the system choose a free port. The socket is closed on return, so this method
    /// leaves nothing listening on the number it gives back.
    /// </summary>
    private static int UnusedUdpPort()
    {
        using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        s.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)s.LocalEndPoint!).Port;
    }

    /// <summary>A node that has just died is still in the directory for a moment, and searches are
    /// handed its rooms: the game sent there comes back to its own node quickly and hears its request
    /// failed, so the lobby goes on as after any failed search.</summary>
    [Fact]
    public void A_game_sent_to_a_node_that_does_not_answer_comes_back_within_two_seconds_and_hears_its_request_failed()
    {
        var store = new InMemoryRoomDirectory(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30));
        // A node that is in the directory but does not answer on its address.
        var ghost = store.ForNode("ghost");
        ghost.Beat($"127.0.0.1:{UnusedUdpPort()}", false).Wait();
        Assert.Equal(SeatOutcome.Opened, ghost.Open(new DirectoryRoom("6666666", "", 2, true)).Result.Outcome);
        Assert.Equal(SeatOutcome.Opened, ghost.Open(new DirectoryRoom("Room1-ghost", "2|3:Cat4:Cars4:Type6:7Cards", 2, true)).Result.Outcome);

        using var node = new TestServer(null, store.ForNode("real"));
        using var friend = node.Connect("friend");
        using var searcher = node.Connect("searcher");
        var sw = System.Diagnostics.Stopwatch.StartNew();
        Assert.True(friend.Client.JoinRoom("6666666"));
        Assert.True(searcher.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2));
        Pump.Until(() => friend.Client.State == ConnectionState.Connected && searcher.Client.State == ConnectionState.Connected,
            [friend, searcher], "both back at their node", 10);
        Assert.True(sw.Elapsed < TimeSpan.FromSeconds(2.5), $"back after {sw.Elapsed.TotalSeconds:F1} s");
        Assert.Equal(["connected", "join-failed NotFound"], friend.Events);
        Assert.Equal(["connected", "random-failed NoMatch"], searcher.Events);
        Assert.Equal(node.Port, ClusterCases.PortOf(friend));
        Assert.Equal(node.Port, ClusterCases.PortOf(searcher));

        // The lobby's next step: it opens a room of its own, here.
        Assert.True(searcher.Client.OpenMatchingRoom(Setups.Random("Cars", "7Cards")));
        Pump.Until(() => searcher.Client.InRoom, [searcher], "a room of its own");
    }

    [Fact]
    public void A_game_whose_held_seat_lapsed_on_the_way_is_refused_there_and_stays_connected_to_that_node()
    {
        // Seats held for redirected games lapse at once here.
        var store = new InMemoryRoomDirectory(TimeSpan.Zero, TimeSpan.FromSeconds(30));
        // One store serves both nodes. The host's room lives on node a while the friend starts on
        // b, so the join has to cross over.
        using var a = new TestServer(null, store.ForNode("a"));
        using var b = new TestServer(null, store.ForNode("b"));
        using var host = a.Connect("host");
        using var friend = b.Connect("friend");
        host.Client.JoinOrOpenRoom("7777777", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "code opened");

        Assert.True(friend.Client.JoinRoom("7777777"));
        // The join takes the client out of Connected, and it returns there only once the other
        // node has answered.
        Pump.Until(() => friend.Client.State == ConnectionState.Connected, [host, friend], "the answer at the other node");
        // The exact list shows that the hop is hidden from the game: two connections were made,
        // yet there is one "connected" and no "disconnected".
        Assert.Equal(["connected", "join-failed NotFound"], friend.Events);
        // The refusal does not send the friend back to b; it now sits on the port of a.
        Assert.Equal(a.Port, ClusterCases.PortOf(friend));
        Assert.Equal(1, host.Client.Room!.MemberCount);
    }

    /// <summary>Sends a join with a ticket of the test's making, through the client's own sending path.</summary>
    private static void SendTicket(RoomClient client, string room, string ticket)
    {
        // Begin and SendRequest are not public, so they are found by name. Renaming either still
        // compiles, but GetMethod then gives null and the call throws when the test runs.
        var flags = System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance;
        var w = (Deck.Rooms.Protocol.PacketWriter)typeof(RoomClient).GetMethod("Begin", flags)!
            .Invoke(client, [Deck.Rooms.Protocol.ClientMessage.JoinWithTicket])!;
        // The order is part of the message: the kind of request, the room, then the ticket, after
        // the message type given to Begin.
        w.Byte((byte)Deck.Rooms.Protocol.RequestKind.Join).Text(room).Text(ticket);
        Assert.True((bool)typeof(RoomClient).GetMethod("SendRequest", flags)!.Invoke(client, [])!);
    }

    [Fact]
    public void Made_up_tickets_tell_nothing_of_which_codes_exist_and_count_as_failed_joins()
    {
        var store = new InMemoryRoomDirectory(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(30));
        // With a limit of three, the first three forged joins get the ordinary refusal and the
        // fourth gets TooManyAttempts.
        using var node = new TestServer(s => s.MaxFailedJoinsPerMinute = 3, store.ForNode("a"));
        using var host = node.Connect("host");
        using var guesser = node.Connect("guesser");
        host.Client.JoinOrOpenRoom("8888888", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "code opened");
        var answers = new List<string>();
        // The text is kept along with the error, so a difference in wording alone between an
        // existing and a missing code would fail the test.
        guesser.Client.JoinRoomFailed += (e, text) => answers.Add($"{e}: {text}");

        // Codes that exist (8888888) and codes that do not take turns. Each answer is awaited
        // before the next join, so answers[i] belongs to the i-th code.
        foreach (var code in new[] { "8888888", "1000000", "8888888", "1000001" })
        {
            SendTicket(guesser.Client, code, "forged-ticket");
            int before = answers.Count;
            Pump.Until(() => answers.Count > before, [host, guesser], "an answer");
        }
        Assert.Equal(answers[0], answers[1]);
        Assert.Equal(answers[1], answers[2]);
        Assert.StartsWith("TooManyAttempts", answers[3]);
        Assert.Equal(1, host.Client.Room!.MemberCount);
        // Running into the limit costs the guesser its joins, not its connection.
        Assert.True(guesser.Client.IsConnected);
    }
}
