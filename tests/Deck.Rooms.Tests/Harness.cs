/*
 * Gives the tests a real server and recorded clients inside one process. TestServer starts a
 * ServerCore as it is built and disposes it at the end; its Connect returns a Probe, a RoomClient
 * whose events become short texts in a list. Pump polls the probes on the test's own thread until
 * a condition holds, so a test sends, pumps and then compares the recorded texts. Setups builds
 * the room descriptions the tests share.
 */
using System.Diagnostics;
using Deck.RoomServer;
using Microsoft.Extensions.Logging.Abstractions;

namespace Deck.Rooms.Tests;

/// <summary>A real server on 127.0.0.1 and a free port, for one test.</summary>
public sealed class TestServer : IDisposable
{
    public const string App = "deck-test";
    public const string Version = "7";

    /// <param name="time">The server's clock (a fake one moves only when the test says); null: the system's.</param>
    public TestServer(Action<ServerSettings>? tune = null, Deck.RoomServer.Cluster.IRoomDirectory? directory = null, TimeProvider? time = null)
    {
        Settings = new ServerSettings
        {
            Address = "127.0.0.1",
            Port = 0,
            AppId = App,
            AppVersion = Version,
            SummaryIntervalSeconds = 0,
            // Every test client comes from 127.0.0.1: the limits per address are for the tests of them.
            MaxConnectionsPerAddress = 100_000,
            MaxRoomsPerAddress = 100_000,
            MaxRoomRequestsPerAddressPerMinute = 1_000_000,
            MaxFailedJoinsPerAddressPerMinute = 1_000_000,
        };
        // tune runs after the defaults above and before the server is made, so it can override
        // each of them.
        tune?.Invoke(Settings);
        Server = new ServerCore(Settings, NullLogger.Instance, directory, time);
        Server.Start();
    }

    public ServerSettings Settings { get; }
    public ServerCore Server { get; }
    public int Port => Server.Port;

    /// <summary>
    /// The defaults are the constants, not Settings, so a test that tunes AppId or AppVersion must
    /// pass its own values here.
    /// </summary>
    public ClientSettings ClientSettings(string app = App, string version = Version) => new()
    {
        ServerAddress = "127.0.0.1",
        Port = Port,
        AppId = app,
        AppVersion = version,
        ConnectTimeout = TimeSpan.FromSeconds(3),
    };

    /// <summary>A client that records its events, connected and welcomed.</summary>
    public Probe Connect(string nickname = "", bool follow = false, bool pollThread = false)
    {
        // The nested braces set a property on the client the probe already made, so the handlers
        // from its constructor stay attached.
        var probe = new Probe(nickname) { Client = { FollowHostScreens = follow } };
        // True does not yet mean connected; the pump below waits for that state.
        Assert.True(probe.Client.Connect(ClientSettings() with { TransportOnPollThread = pollThread }));
        Pump.Until(() => probe.Client.State == ConnectionState.Connected, [probe], "connect");
        return probe;
    }

    public void Dispose() => Server.Dispose();
}

/// <summary>A client and the log of every event it raised, in order, as short texts.</summary>
public sealed class Probe : IDisposable
{
    public readonly RoomClient Client = new();
    public readonly List<string> Events = [];
    public readonly List<RemoteCall> Calls = [];
    public readonly List<NetworkObject> Objects = [];

    public Probe(string nickname = "")
    {
        Client.Nickname = nickname;
        // Handlers are attached here, before a test can connect the client, so the log starts with
        // the first event. Tests compare these texts whole, so a change of wording breaks them.
        var c = Client;
        c.Connected += () => Events.Add("connected");
        c.Disconnected += (cause, text) => Events.Add($"disconnected {cause}");
        c.CreatedRoom += r => Events.Add($"created {r.Name}");
        c.JoinedRoom += r => Events.Add($"joined {r.Name}");
        c.LeftRoom += () => Events.Add("left");
        c.MemberJoined += m => Events.Add($"member+ {m.Nickname}");
        c.MemberLeft += m => Events.Add($"member- {m.Nickname}");
        c.MemberRenamed += m => Events.Add($"renamed {m.Nickname}");
        c.HostChanged += m => Events.Add($"host {m.Nickname}");
        c.RoomChanged += r => Events.Add($"room open={r.Open}");
        c.CreateRoomFailed += (e, _) => Events.Add($"create-failed {e}");
        c.JoinRoomFailed += (e, _) => Events.Add($"join-failed {e}");
        c.JoinRandomFailed += (e, _) => Events.Add($"random-failed {e}");
        c.ScreenLoadRequested += i => Events.Add($"screen {i}");
        c.ObjectCreated += o =>
        {
            Objects.Add(o);
            Events.Add($"object+ {o.TemplatePath}");
        };
        c.ObjectRemoved += o => Events.Add($"object- {o.TemplatePath}");
        c.MemberAway += (m, _) => Events.Add($"away {m.Nickname}");
        c.MemberBack += m => Events.Add($"back {m.Nickname}");
        c.ConnectionInterrupted += () => Events.Add("interrupted");
        c.Reconnected += () => Events.Add("reconnected");
        c.TurnClockChanged += t => Events.Add($"clock {t.Holder.Nickname} {t.Moves} {t.Phase}");
        // The winner is looked up among the room's members at this moment; with no room or no such
        // member the text ends in "none".
        c.MatchEnded += e => Events.Add($"over {e.Reason} {c.Room?.FindMember(e.WinnerId)?.Nickname ?? "none"}");
        c.CallReceived += call =>
        {
            Calls.Add(call);
            // Arguments are joined by commas: A with 4 gives "call A(4)", and Marker without
            // arguments gives "call Marker()".
            Events.Add($"call {call.Name}({string.Join(",", call.Arguments)})");
        };
    }

    /// <summary>
    /// Matches a whole entry, not a part of one.
    /// </summary>
    public bool Saw(string text) => Events.Contains(text);

    public int Count(string text) => Events.Count(e => e == text);

    public void Dispose() => Client.Dispose();
}

/// <summary>Polls clients the way a frame loop would, until a condition holds or a deadline passes.</summary>
public static class Pump
{
    public static void Until(Func<bool> done, IReadOnlyList<Probe> probes, string what, double seconds = 10)
    {
        var deadline = Stopwatch.StartNew();
        while (true)
        {
            // Polling comes before the check and the check before the deadline, so done sees the
            // latest events and is asked at least once even with a limit of zero. A probe left out
            // of the list is not polled, which some tests use on purpose.
            foreach (var p in probes) p.Client.Poll();
            if (done()) return;
            if (deadline.Elapsed.TotalSeconds > seconds)
            {
                var states = string.Join("; ", probes.Select((p, i) => $"#{i} {p.Client.State}: {string.Join(", ", p.Events.TakeLast(6))}"));
                Assert.Fail($"timed out waiting for {what}: {states}");
            }
            Thread.Sleep(1);
        }
    }

    /// <summary>Keeps polling for a while so that anything still on its way arrives (used before
    /// checking that something did NOT happen, after a marker has shown that later traffic arrived).</summary>
    public static void For(double seconds, IReadOnlyList<Probe> probes)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed.TotalSeconds < seconds)
        {
            foreach (var p in probes) p.Client.Poll();
            Thread.Sleep(1);
        }
    }
}

public static class Setups
{
    /// <summary>
    /// MatchKeys names entries of Properties, and Match below builds the same two keys, so a
    /// renamed key must change in all three places.
    /// </summary>
    public static RoomSetup Random(string cat, string type, int max = 2) => new()
    {
        Listed = true,
        Open = true,
        MaxPlayers = max,
        Properties = new Dictionary<string, string> { ["Cat"] = cat, ["Type"] = type },
        MatchKeys = ["Cat", "Type"],
    };

    /// <summary>
    /// Differs from Random in Listed and its default arguments, so a change to Random reaches these
    /// rooms as well.
    /// </summary>
    public static RoomSetup Friend(string cat = "Cars", string type = "7Cards", int max = 2) =>
        Random(cat, type, max) with { Listed = false };

    public static Dictionary<string, string> Match(string cat, string type) => new() { ["Cat"] = cat, ["Type"] = type };
}
