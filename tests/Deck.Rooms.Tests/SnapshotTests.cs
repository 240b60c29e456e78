using Deck.RoomServer.Cluster;
using Microsoft.Extensions.Time.Testing;

namespace Deck.Rooms.Tests;

/// <summary>A room's snapshot as the directory keeps it, and the step that hands it to one node only.</summary>
public class SnapshotTests
{
    internal static RoomSnapshot Sample() => new()
    {
        Name = "5550100",
        Listed = false,
        Open = false,
        MaxPlayers = 2,
        Properties = new() { ["Cat"] = "Cars", ["Type"] = "7Cards", ["turns"] = "RPCTurnOn=O;RPCWon=P" },
        MatchKeys = ["Cat", "Type"],
        ScreenIndex = 3,
        NextObjectId = 1128,
        TurnOpened = true,
        TurnHolder = 1_048_578,
        Members =
        [
            new SnapshotMember(1_048_577, "host", "A1B2", 12, [(1001, 63)]),
            new SnapshotMember(1_048_578, "guest", "C3D4", 9, [(1065, 63), (1129, 64)]),
        ],
        Objects = [new SnapshotObject(1000, 1_048_577, "NetworkTemplates/Player", 0, 1.5f, -2), new SnapshotObject(1064, 1_048_578, "NetworkTemplates/Player", 0, 0, 0)],
        Refereed = true,
        MatchEnded = false,
        Moves = 7,
        ClockPhase = 2,
        Together = 41.5,
        SaidOver = [1_048_577],
    };

    [Fact]
    public void A_snapshot_reads_back_as_written_and_bytes_that_are_none_read_as_nothing()
    {
        var bytes = Sample().ToBytes();
        var back = RoomSnapshot.FromBytes(bytes)!;

        Assert.Equal(Sample().Properties, back.Properties);
        Assert.Equal(Sample().MatchKeys, back.MatchKeys);
        Assert.Equal(Sample().Members.Select(m => (m.Id, m.Nickname, m.SeatKey, m.LastCall, string.Join(",", m.Ids))),
            back.Members.Select(m => (m.Id, m.Nickname, m.SeatKey, m.LastCall, string.Join(",", m.Ids))));
        Assert.Equal(Sample().Objects, back.Objects);
        Assert.Equal(Sample().SaidOver, back.SaidOver);
        Assert.Equal(Sample() with { Properties = back.Properties, MatchKeys = back.MatchKeys, Members = back.Members, Objects = back.Objects, SaidOver = back.SaidOver }, back);
        // Small: two players, their objects and the referee in a few hundred bytes.
        Assert.InRange(bytes.Length, 1, 400);

        byte[][] none = [[], [(byte)(RoomSnapshot.Layout + 1), .. bytes[1..]], bytes[..^1], [.. bytes, 0], [.. bytes[..^10], .. new byte[10]]];
        Assert.All(none, b => Assert.Null(RoomSnapshot.FromBytes(b)));
    }

    [Fact]
    public void In_memory_the_room_of_a_dead_node_is_handed_to_one_node_and_its_snapshot_lapses_unclaimed()
    {
        var time = new FakeTimeProvider();
        var store = new InMemoryRoomDirectory(TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(1), time);
        DeadNodesRoomGoesToOneNode(store.ForNode, t => time.Advance(t));

        // A snapshot nobody comes for lapses a minute after its node died.
        var dead = store.ForNode("dead2");
        var live = store.ForNode("live");
        LeaveSnapshot(dead, "5550200", "k9");
        time.Advance(TimeSpan.FromSeconds(1.5));
        live.Beat("127.0.0.1:2", false).Wait();
        time.Advance(TimeSpan.FromSeconds(61));
        live.Beat("127.0.0.1:2", false).Wait();
        Assert.Equal(SeatOutcome.NotFound, live.AdoptSeat("k9").Result.Seat.Outcome);
    }

    /// <summary>A dead node's room with a snapshot and two seats: before its entry expires the seat is found
    /// there; afterwards two nodes asked at once for its two seats, one re-creates it and the other is sent to
    /// that one; once the room ends there, nothing is left to adopt.</summary>
    internal static void DeadNodesRoomGoesToOneNode(Func<string, IRoomDirectory> nodeFor, Action<TimeSpan> wait)
    {
        var dead = nodeFor("dead");
        var b = nodeFor("b");
        var c = nodeFor("c");
        b.Beat("127.0.0.1:2", false).Wait();
        c.Beat("127.0.0.1:3", false).Wait();
        var bytes = LeaveSnapshot(dead, "5550100", "k1", "k2");

        var before = b.AdoptSeat("k1").Result;
        Assert.Equal((SeatOutcome.Found, "dead", "5550100"), (before.Seat.Outcome, before.Seat.Node, before.Seat.Room));
        Assert.Null(before.Snapshot);

        wait(TimeSpan.FromSeconds(1.5));
        b.Beat("127.0.0.1:2", false).Wait();
        c.Beat("127.0.0.1:3", false).Wait();
        var answers = Task.WhenAll(Task.Run(() => b.AdoptSeat("k1")), Task.Run(() => c.AdoptSeat("k2"))).Result;

        var won = Assert.Single(answers, a => a.Seat.Outcome == SeatOutcome.Opened);
        var sent = Assert.Single(answers, a => a.Seat.Outcome == SeatOutcome.Found);
        Assert.Equal(bytes, won.Snapshot);
        var winner = won == answers[0] ? b : c;
        Assert.Equal((winner.NodeId, "5550100"), (sent.Seat.Node, sent.Seat.Room));
        Assert.Equal(SeatOutcome.NotFound, b.AdoptSeat("unknown").Result.Seat.Outcome);
        // The re-created room is the winner's as any room: the other seat is found there, and both go with it.
        Assert.Equal(winner.NodeId, b.FindSeat("k2").Result.Node);
        winner.Remove("5550100");
        // The removal is sent without waiting; one that waits, on the same node, comes after it.
        winner.FindSeat("k1").Wait();
        Assert.Equal(SeatOutcome.NotFound, c.AdoptSeat("k1").Result.Seat.Outcome);
        Assert.Equal(SeatOutcome.NotFound, c.AdoptSeat("k2").Result.Seat.Outcome);
    }

    private static byte[] LeaveSnapshot(IRoomDirectory node, string room, params string[] seats)
    {
        node.Beat("127.0.0.1:1", false).Wait();
        Assert.Equal(SeatOutcome.Opened, node.Open(new DirectoryRoom(room, "", 2, true)).Result.Outcome);
        foreach (var seat in seats) node.HoldSeat(room, seat);
        var bytes = (Sample() with { Name = room }).ToBytes();
        node.SaveRoom(new DirectoryRoom(room, "", 2, false), 2, bytes);
        // The steps above are sent without waiting; one that waits comes after them.
        node.FindSeat(seats[0]).Wait();
        return bytes;
    }
}

public class RedisSnapshotTests(RedisServer redis) : IClassFixture<RedisServer>
{
    [RedisFact]
    public void In_Redis_the_room_of_a_dead_node_is_handed_to_one_node_in_one_step_and_leaves_no_key_behind()
    {
        var prefix = "test-" + Guid.NewGuid().ToString("N")[..12];
        var opened = new List<RedisRoomDirectory>();
        try
        {
            SnapshotTests.DeadNodesRoomGoesToOneNode(id =>
            {
                var node = RedisRoomDirectory.Connect(redis.Connection, prefix, id, TimeSpan.FromSeconds(10), TimeSpan.FromSeconds(1));
                opened.Add(node);
                return node;
            }, Thread.Sleep);
            using var look = StackExchange.Redis.ConnectionMultiplexer.Connect(redis.Connection);
            var server = look.GetServer(look.GetEndPoints()[0]);
            var left = server.Keys(pattern: prefix + ":seat*").Concat(server.Keys(pattern: prefix + ":snap*")).Select(k => k.ToString()).ToList();
            Assert.Empty(left);
        }
        finally
        {
            foreach (var node in opened) node.Dispose();
        }
    }
}
