using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Deck.Rooms.Tests;

/// <summary>What an operator relies on: the figures a scraper reads, and a stop that lets running
/// matches end.</summary>
public partial class OperationsTests
{
    /// <summary>
    /// Asks the system for a free port by binding to port 0, reads the number while the listener is
    /// open, and releases it on return. The test needs the number beforehand, because it goes both
    /// into the settings and into the scrape URL.
    /// </summary>
    private static int FreeTcpPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    [Fact]
    public void The_figures_count_clients_rooms_joins_matches_and_rejects_by_reason_in_the_prometheus_text_format()
    {
        int port = FreeTcpPort();
        using var server = new TestServer(s =>
        {
            s.MetricsPort = port;
            s.MetricsHost = "127.0.0.1";
        });
        using var a = server.Connect("a");
        using var b = server.Connect("b");
        using var c = server.Connect("c");
        // Made directly instead of through Connect, which would wait for a Connected state that
        // this client does not reach.
        using var wrong = new Probe();
        wrong.Client.Connect(server.ClientSettings(version: "0"));
        a.Client.JoinOrOpenRoom("1234567", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a], "room");
        b.Client.JoinRoom("1234567");
        c.Client.JoinRoom("7654321");
        // For c, a second event after "connected" is the refusal of its join, since no room
        // 7654321 exists.
        Pump.Until(() => b.Client.InRoom && c.Events.Count > 1 && wrong.Client.State == ConnectionState.Disconnected, [a, b, c, wrong], "answers");
        a.Client.SendCall(1, "RPCHello", CallTarget.Others);
        Pump.Until(() => b.Saw("call RPCHello()"), [a, b], "a call");

        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        string text = "";
        // The gauges lag behind the events, so the page is fetched again in each round. The text
        // that finally satisfies the condition is the one the assertions below examine.
        Pump.Until(() =>
        {
            text = http.GetStringAsync($"http://127.0.0.1:{port}/metrics").Result;
            // Three clients are a, b and c; the one turned away for its version is not counted.
            return text.Contains("deck_rooms_clients 3") && text.Contains("deck_rooms_rooms 1");
        }, [a, b, c], "the gauges of the last second", 5);
        // The two joins are a, who opened the room, and b, who entered it. The failed attempt by c
        // shows up under rejects with stage "request", while the wrong version has stage
        // "connection".
        Assert.Contains("deck_rooms_joins_total 2", text);
        Assert.Contains("deck_rooms_matches_total 1", text);
        Assert.Contains("deck_rooms_rejects_total{stage=\"request\",reason=\"NotFound\"} 1", text);
        Assert.Contains("deck_rooms_rejects_total{stage=\"connection\",reason=\"WrongVersion\"} 1", text);
        Assert.Contains("deck_rooms_call_handling_seconds_count 1", text);
        Assert.Contains("# TYPE deck_rooms_gc_pause_seconds_total counter", text);
        Assert.Contains("deck_rooms_rejoins_total 0", text);
        Assert.Contains("dotnet_collection_count_total", text);
    }

    [Fact]
    public void A_node_asked_to_stop_opens_no_room_and_waits_for_its_running_match()
    {
        using var server = new TestServer();
        using var a = server.Connect("a");
        using var b = server.Connect("b");
        using var alone = server.Connect("alone");
        using var idle = server.Connect("idle");
        a.Client.JoinOrOpenRoom("1111111", Setups.Friend());
        alone.Client.JoinOrOpenRoom("2222222", Setups.Friend());
        Pump.Until(() => a.Client.InRoom && alone.Client.InRoom, [a, alone], "rooms");
        b.Client.JoinRoom("1111111");
        Pump.Until(() => b.Client.InRoom, [a, b], "a match");

        // Runs on another thread because Drain returns only at its end, and the clients must be
        // polled here meanwhile.
        var drain = Task.Run(() => server.Server.Drain(TimeSpan.FromSeconds(20)));
        // Without this wait the requests below could reach the server before it refuses new rooms.
        Pump.Until(() => server.Server.Draining, [a, b], "draining");
        // Connections are still taken (a dropped player comes back to its seat); rooms are not opened.
        using var late = server.Connect("late");
        idle.Client.CreateRoom("", Setups.Random("Cars", "7Cards"));
        late.Client.JoinOrOpenRoom("3333333", Setups.Friend());
        Pump.Until(() => idle.Events.Count > 1 && late.Events.Count > 1, [late, idle, a, b], "refusals");
        Assert.Equal("create-failed ServerRoomLimit", idle.Events[^1]);
        // JoinOrOpenRoom on a name that does not exist tries to open the room, so the refusal
        // arrives as a create failure and not as a join failure.
        Assert.Equal("create-failed ServerRoomLimit", late.Events[^1]);

        // The match goes on while draining; the player waiting alone does not hold the stop.
        a.Client.SendCall(1, "RPCWon", CallTarget.Others, 3);
        Pump.Until(() => b.Saw("call RPCWon(3)"), [a, b, alone], "the match plays on");
        Assert.False(drain.IsCompleted);
        // Leaves b alone in the room, so no match is running any more and the drain can finish
        // long before its 20 seconds.
        a.Client.LeaveRoom();
        Pump.Until(() => drain.IsCompleted, [a, b, alone], "the drain ends with the match", 5);
        // True means the matches ended in time; the next test gets false when the limit of half a
        // second passes first.
        Assert.True(drain.Result);
    }

    [Fact]
    public void A_drain_waits_for_a_random_match_as_for_a_friends_one()
    {
        using var server = new TestServer();
        using var a = server.Connect("a");
        using var b = server.Connect("b");
        a.Client.CreateRoom("", Setups.Random("Cars", "7Cards"));
        Pump.Until(() => a.Client.InRoom, [a], "a random room");
        b.Client.JoinMatchingRoom(Setups.Match("Cars", "7Cards"), 2);
        Pump.Until(() => b.Client.InRoom, [a, b], "a random match");

        var drain = Task.Run(() => server.Server.Drain(TimeSpan.FromSeconds(20)));
        Pump.Until(() => server.Server.Draining, [a, b], "draining");
        a.Client.SendCall(1, "RPCWon", CallTarget.Others, 3);
        Pump.Until(() => b.Saw("call RPCWon(3)"), [a, b], "the match plays on");
        Pump.For(0.5, [a, b]);
        Assert.False(drain.IsCompleted);
        Assert.Equal(ConnectionState.InRoom, b.Client.State);
        a.Client.LeaveRoom();
        Pump.Until(() => drain.IsCompleted, [a, b], "the drain ends with the match", 5);
        Assert.True(drain.Result);
    }

    [Fact]
    public void A_drain_ends_at_its_time_limit_when_a_match_does_not()
    {
        using var server = new TestServer();
        using var a = server.Connect("a");
        using var b = server.Connect("b");
        a.Client.JoinOrOpenRoom("1111111", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a], "room");
        b.Client.JoinRoom("1111111");
        Pump.Until(() => b.Client.InRoom, [a, b], "a match");
        var drain = Task.Run(() => server.Server.Drain(TimeSpan.FromSeconds(0.5)));
        Pump.Until(() => drain.IsCompleted, [a, b], "the limit", 5);
        Assert.False(drain.Result);
        // The match is still on after the failed drain, and Stop ends it. Both clients are polled
        // so that a can learn the cause.
        server.Server.Stop();
        Pump.Until(() => a.Client.State == ConnectionState.Disconnected, [a, b], "told");
        Assert.Equal(DisconnectCause.ServerShutdown, a.Client.LastDisconnectCause);
    }

    /// <summary>The executable with a room of two in a running match, its log (standard error) collected.</summary>
    private sealed class RunningMatch : IDisposable
    {
        public readonly Process Process;
        public readonly Probe A = new("a"), B = new("b");
        private readonly List<string> _log = [];

        public RunningMatch(double drainSeconds)
        {
            var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "deck-rooms.dll"), "--address", "127.0.0.1", "--port", "0",
                         "--app-id", TestServer.App, "--app-version", TestServer.Version, "--summary-interval", "0",
                         "--setting", "DrainSeconds=" + drainSeconds.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                info.ArgumentList.Add(a);
            Process = Process.Start(info)!;
            var ready = new TaskCompletionSource<int>();
            Process.OutputDataReceived += (_, e) =>
            {
                if (e.Data != null && ReadyLine().Match(e.Data) is { Success: true } m) ready.TrySetResult(int.Parse(m.Groups[1].Value));
            };
            Process.ErrorDataReceived += (_, e) =>
            {
                if (e.Data != null) lock (_log) _log.Add(e.Data);
            };
            Process.BeginOutputReadLine();
            Process.BeginErrorReadLine();
            try
            {
                Open(ready.Task);
            }
            catch
            {
                Dispose();
                throw;
            }
        }

        private void Open(Task<int> ready)
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "no ready line");
            var settings = new ClientSettings { ServerAddress = "127.0.0.1", Port = ready.Result, AppId = TestServer.App, AppVersion = TestServer.Version };
            A.Client.Connect(settings);
            B.Client.Connect(settings);
            Pump.Until(() => A.Client.IsConnected && B.Client.IsConnected, [A, B], "connections");
            A.Client.JoinOrOpenRoom("4444444", Setups.Friend());
            Pump.Until(() => A.Client.InRoom, [A], "room");
            B.Client.JoinRoom("4444444");
            Pump.Until(() => B.Client.InRoom, [A, B], "a match");
        }

        public bool Logged(string text)
        {
            lock (_log) return _log.Any(l => l.Contains(text));
        }

        public void Signal() => System.Diagnostics.Process.Start("kill", ["-TERM", Process.Id.ToString()])!.WaitForExit();

        public void Dispose()
        {
            if (!Process.HasExited) Process.Kill();
            Process.Dispose();
            A.Dispose();
            B.Dispose();
        }
    }

    [Fact]
    public void The_executable_on_sigterm_lets_its_running_match_finish_then_stops_with_exit_code_0()
    {
        using var run = new RunningMatch(drainSeconds: 20);
        var (a, b) = (run.A, run.B);
        run.Signal();
        Pump.Until(() => run.Logged("Draining"), [a, b], "the drain begins");
        a.Client.SendCall(1, "RPCWon", CallTarget.Others, 2);
        Pump.Until(() => b.Saw("call RPCWon(2)"), [a, b], "the match plays on after the signal");
        Assert.False(run.Process.HasExited);

        a.Client.LeaveRoom();
        Pump.Until(() => b.Client.State == ConnectionState.Disconnected, [a, b], "stopped once the match ended", 10);
        Assert.Equal(DisconnectCause.ServerShutdown, b.Client.LastDisconnectCause);
        Assert.True(run.Process.WaitForExit(10_000));
        Assert.Equal(0, run.Process.ExitCode);
    }

    // The drain may last far longer than the host's own stop timeout would allow: a second signal is the way to cut it.
    [Fact]
    public void A_second_sigterm_during_the_drain_stops_the_executable_at_once_telling_the_players()
    {
        using var run = new RunningMatch(drainSeconds: 600);
        var (a, b) = (run.A, run.B);
        run.Signal();
        Pump.Until(() => run.Logged("Draining"), [a, b], "the drain begins");
        Assert.False(run.Process.HasExited);

        run.Signal();
        Pump.Until(() => a.Client.State == ConnectionState.Disconnected && b.Client.State == ConnectionState.Disconnected,
            [a, b], "stopped on the second signal", 10);
        Assert.Equal(DisconnectCause.ServerShutdown, a.Client.LastDisconnectCause);
        Assert.True(run.Process.WaitForExit(10_000));
        Assert.Equal(0, run.Process.ExitCode);
    }

    /// <summary>
    /// Captures the digits after the prefix at the start of a line: "ready port=40123" yields
    /// 40123.
    /// </summary>
    [GeneratedRegex(@"^ready port=(\d+)")]
    private static partial Regex ReadyLine();
}
