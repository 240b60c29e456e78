using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Deck.Rooms.Tests;

/// <summary>The node's HTTP side as operators and abusers meet it: probes that tell the truth, an
/// address of its own choosing, and a room service that a flood of slow HTTP clients cannot touch.</summary>
public sealed class OperatorEndpointTests
{
    private static int FreeTcpPort(IPAddress on)
    {
        using var l = new TcpListener(on, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    private static (HttpStatusCode Status, string Body) Get(string url)
    {
        using var http = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
        using var response = http.GetAsync(url).Result;
        return (response.StatusCode, response.Content.ReadAsStringAsync().Result);
    }

    [Fact]
    public void Liveness_stays_up_while_readiness_says_why_a_stopping_node_takes_no_new_players()
    {
        int port = FreeTcpPort(IPAddress.Loopback);
        using var server = new TestServer(s => s.MetricsPort = port);
        var root = $"http://127.0.0.1:{port}";
        foreach (var path in new[] { "/health/live", "/healthz", "/health/ready", "/ready" })
        {
            Assert.Equal((HttpStatusCode.OK, "ok\n"), Get(root + path));
        }


        using var a = server.Connect("a");
        using var b = server.Connect("b");
        a.Client.JoinOrOpenRoom("1111111", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a], "room");
        b.Client.JoinRoom("1111111");
        Pump.Until(() => b.Client.InRoom, [a, b], "a match");
        var drain = Task.Run(() => server.Server.Drain(TimeSpan.FromSeconds(20)));
        Pump.Until(() => server.Server.Draining, [a, b], "draining");

        var ready = Get(root + "/health/ready");
        Assert.Equal(HttpStatusCode.ServiceUnavailable, ready.Status);
        Assert.Contains("stopping", ready.Body);
        Assert.Equal(HttpStatusCode.OK, Get(root + "/health/live").Status);
        a.Client.LeaveRoom();
        Pump.Until(() => drain.IsCompleted, [a, b], "the drain ends with the match", 5);
    }

    [Fact]
    public void The_endpoint_binds_the_nodes_own_address_unless_told_otherwise()
    {
        // The whole of 127/8 is this machine: a node on 127.0.0.2 is not reachable on 127.0.0.1.
        var own = IPAddress.Parse("127.0.0.2");
        int port = FreeTcpPort(own);
        using var server = new TestServer(s =>
        {
            s.Address = "127.0.0.2";
            s.MetricsPort = port;
        });
        Assert.Equal(HttpStatusCode.OK, Get($"http://127.0.0.2:{port}/metrics").Status);
        using var other = new TcpClient();
        var refused = Assert.ThrowsAny<Exception>(() => other.Connect(IPAddress.Loopback, port));
        Assert.IsAssignableFrom<SocketException>(refused is AggregateException ag ? ag.InnerException : refused);
    }

    [Fact]
    public void A_flood_of_half_sent_requests_is_cut_off_and_never_touches_the_room_service()
    {
        int port = FreeTcpPort(IPAddress.Loopback);
        using var server = new TestServer(s =>
        {
            s.MetricsPort = port;
            s.MetricsMaxConnections = 8;
            s.MetricsTimeoutSeconds = 1;
        });
        using var a = server.Connect("a");
        using var b = server.Connect("b");
        a.Client.JoinOrOpenRoom("2222222", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a], "room");
        b.Client.JoinRoom("2222222");
        Pump.Until(() => b.Client.InRoom, [a, b], "a match");

        // Far more slow clients than the cap: each sends the start of a request and then a byte now and then.
        var slow = new List<Socket>();
        try
        {
            for (var i = 0; i < 300; i++)
            {
                var s = new Socket(AddressFamily.InterNetwork, SocketType.Stream, ProtocolType.Tcp);
                s.Connect(IPAddress.Loopback, port);
                s.Send(Encoding.ASCII.GetBytes("GET /metrics HTTP/1.1\r\nHost: x\r\n"));
                slow.Add(s);
            }

            // The room service answers at its usual pace all through the flood.
            for (var i = 0; i < 20; i++)
            {
                a.Client.SendCall(1, "RPCPing", CallTarget.Others, i);
                var n = i;
                Pump.Until(() => b.Saw($"call RPCPing({n})"), [a, b], "a call through the flood", 2);
                foreach (var s in slow)
                {
                    TrySend(s, "X-Slow: 1\r\n");
                }
            }

            // Every slow client is cut off within a few header timeouts, however it trickles.
            var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(15);
            while (slow.Exists(s => !ClosedByPeer(s)) && DateTime.UtcNow < deadline)
            {
                foreach (var s in slow)
                {
                    TrySend(s, "X-Slow: 1\r\n");
                }

                Thread.Sleep(200);
            }

            Assert.Equal(0, slow.Count(s => !ClosedByPeer(s)));
            var scrape = Get($"http://127.0.0.1:{port}/metrics");
            Assert.Equal(HttpStatusCode.OK, scrape.Status);
            Assert.Contains("deck_rooms_clients", scrape.Body);
        }
        finally
        {
            foreach (var s in slow)
            {
                s.Dispose();
            }
        }
    }

    private static void TrySend(Socket socket, string text)
    {
        try
        {
            socket.Send(Encoding.ASCII.GetBytes(text), SocketFlags.None, out _);
        }
        catch (ObjectDisposedException)
        {
        }
    }

    /// <summary>The other end closed or reset the connection: a read would not block and gives nothing.</summary>
    private static bool ClosedByPeer(Socket socket)
    {
        try
        {
            // Readable with nothing to read means the other end closed; read what it sent before closing.
            var buffer = new byte[4096];
            while (socket.Poll(0, SelectMode.SelectRead))
            {
                if (socket.Available == 0)
                {
                    return true;
                }

                socket.Receive(buffer);
            }

            return false;
        }
        catch (SocketException)
        {
            return true;
        }
    }
}

/// <summary>The executable's own probe, which a container's health check runs.</summary>
public sealed class HealthCheckCommandTests
{
    private static (int Code, string Output, string Errors) Run(params string[] args)
    {
        var info = new System.Diagnostics.ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deck-rooms.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        using var process = System.Diagnostics.Process.Start(info)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(30_000), "the probe did not end");
        return (process.ExitCode, output.Result, errors.Result);
    }

    [Fact]
    public void The_probe_answers_with_its_exit_code_and_says_in_one_line_why_not()
    {
        int port;
        using (var l = new TcpListener(IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
        }

        var setting = $"MetricsPort={port}";
        using (var server = new TestServer(s => s.MetricsPort = port))
        {
            Assert.Equal((0, "", ""), Run("--address", "127.0.0.1", "--setting", setting, "--check-health", "live"));
            Assert.Equal(0, Run("--address", "127.0.0.1", "--setting", setting, "--check-health", "ready").Code);
        }

        var down = Run("--address", "127.0.0.1", "--setting", setting, "--check-health", "live");
        Assert.Equal(1, down.Code);
        Assert.Equal("", down.Output);
        Assert.StartsWith("not live: no answer from", down.Errors);
        Assert.Single(down.Errors.TrimEnd('\n').Split('\n'));
        Assert.Equal(1, Run("--setting", "MetricsPort=0", "--check-health", "ready").Code);
    }
}
