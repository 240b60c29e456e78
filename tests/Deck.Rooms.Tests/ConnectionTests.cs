using System.Net;
using System.Net.Sockets;

namespace Deck.Rooms.Tests;

public class ConnectionTests
{
    [Fact]
    public void Connect_is_welcomed_with_an_id_and_the_servers_limits()
    {
        using var server = new TestServer(s => s.MaxRoomNameLength = 20);
        using var a = server.Connect("ann");
        Assert.Equal(["connected"], a.Events);
        Assert.True(a.Client.IsConnected);
        Assert.True(a.Client.ClientId > 0);
        Assert.Equal(20, a.Client.Limits.MaxRoomNameLength);
        Assert.Null(a.Client.Room);
        Assert.False(a.Client.Connect(server.ClientSettings())); // already connected
    }

    [Theory]
    [InlineData("other-game", TestServer.Version, DisconnectCause.WrongApp)]
    [InlineData(TestServer.App, "6", DisconnectCause.WrongVersion)]
    [InlineData("", "", DisconnectCause.WrongApp)]
    public void A_wrong_identity_or_version_is_refused_with_a_reason(string app, string version, DisconnectCause expected)
    {
        using var server = new TestServer();
        using var p = new Probe();
        Assert.True(p.Client.Connect(server.ClientSettings(app, version)));
        Pump.Until(() => p.Client.State == ConnectionState.Disconnected, [p], "refusal");
        Assert.Equal([$"disconnected {expected}"], p.Events);
        Assert.Equal(expected, p.Client.LastDisconnectCause);
        Assert.NotEmpty(p.Client.LastDisconnectReason);
    }

    [Fact]
    public void A_nickname_over_the_limit_is_refused_at_connection()
    {
        using var server = new TestServer(s => s.MaxNicknameLength = 4);
        using var p = new Probe("much too long");
        Assert.True(p.Client.Connect(server.ClientSettings()));
        Pump.Until(() => p.Client.State == ConnectionState.Disconnected, [p], "refusal");
        Assert.Equal(DisconnectCause.LimitExceeded, p.Client.LastDisconnectCause);
    }

    [Fact]
    public void A_full_server_refuses_the_next_client()
    {
        using var server = new TestServer(s => s.MaxClients = 2);
        using var a = server.Connect();
        using var b = server.Connect();
        using var c = new Probe();
        c.Client.Connect(server.ClientSettings());
        Pump.Until(() => c.Client.State == ConnectionState.Disconnected, [a, b, c], "refusal");
        Assert.Equal(DisconnectCause.ServerFull, c.Client.LastDisconnectCause);

        // A seat frees when someone leaves.
        a.Client.Disconnect();
        Pump.Until(() => server.Server.Status.Clients == 1, [a, b], "server to count the leave", 5);
        using var d = server.Connect();
        Assert.True(d.Client.IsConnected);
    }

    [Fact]
    public void No_server_at_the_address_ends_in_server_unreachable()
    {
        int port;
        using (var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp))
        {
            socket.Bind(new IPEndPoint(IPAddress.Loopback, 0));
            port = ((IPEndPoint)socket.LocalEndPoint!).Port;
        }
        using var p = new Probe();
        Assert.True(p.Client.Connect(new ClientSettings
        {
            ServerAddress = "127.0.0.1", Port = port, AppId = "x", AppVersion = "1",
            ConnectTimeout = TimeSpan.FromSeconds(1),
        }));
        Assert.Equal(ConnectionState.Connecting, p.Client.State);
        Pump.Until(() => p.Client.State == ConnectionState.Disconnected, [p], "give up", 8);
        Assert.Equal(["disconnected ServerUnreachable"], p.Events);
    }

    [Fact]
    public void A_local_address_the_transport_cannot_bind_fails_the_connect_and_its_complaint_goes_where_the_program_said()
    {
        // Left alone the transport prints its complaint on standard output, which a program keeps for what it promises.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        TransportMessages.WriteTo(said.Enqueue);
        try
        {
            using var p = new Probe();
            Assert.False(p.Client.Connect(new ClientSettings
            {
                // A documentation-only address: no interface of this machine has it.
                ServerAddress = "127.0.0.1", Port = 9, AppId = "x", AppVersion = "1", LocalAddress = IPAddress.Parse("203.0.113.9"),
            }));
            Assert.Equal(ConnectionState.Disconnected, p.Client.State);
            Assert.Contains(said, line => line.Contains("Bind", StringComparison.OrdinalIgnoreCase));
        }
        finally
        {
            TransportMessages.WriteTo(null);
        }
    }

    [Fact]
    public void Disconnect_is_reported_on_the_next_poll_and_the_room_sees_the_member_leave()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect("bob");
        a.Client.CreateRoom("r", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a], "create");
        b.Client.JoinRoom("r");
        Pump.Until(() => b.Client.InRoom, [a, b], "join");

        b.Client.Disconnect();
        Assert.Equal(ConnectionState.Disconnecting, b.Client.State);
        Assert.DoesNotContain(b.Events, e => e.StartsWith("disconnected"));
        b.Client.Poll();
        Assert.Equal(ConnectionState.Disconnected, b.Client.State);
        Assert.Equal("disconnected ClientRequest", b.Events[^1]);
        Assert.Null(b.Client.Room);
        Pump.Until(() => a.Saw("member- bob"), [a], "leave seen");
        Assert.Single(a.Client.Room!.Members);

        // The same client object can connect again.
        Assert.True(b.Client.Connect(server.ClientSettings()));
        Pump.Until(() => b.Client.IsConnected, [b], "reconnect");
    }

    [Fact]
    public void Stopping_the_server_tells_its_clients()
    {
        var server = new TestServer();
        using var a = server.Connect();
        using var b = server.Connect();
        server.Dispose();
        Pump.Until(() => a.Client.State == ConnectionState.Disconnected && b.Client.State == ConnectionState.Disconnected,
            [a, b], "shutdown notice", 5);
        Assert.Equal(DisconnectCause.ServerShutdown, a.Client.LastDisconnectCause);
        Assert.Equal(DisconnectCause.ServerShutdown, b.Client.LastDisconnectCause);
    }

    [Fact]
    public void Nicknames_travel_with_the_connection_and_on_change()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann");
        using var b = server.Connect();
        b.Client.Nickname = "bob"; // after connecting
        a.Client.CreateRoom("r", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a], "create");
        b.Client.JoinRoom("r");
        Pump.Until(() => b.Client.InRoom, [a, b], "join");
        Assert.Equal(["ann", "bob"], b.Client.Room!.Members.Select(m => m.Nickname));

        b.Client.Nickname = "2";
        // Each side learns of the rename from the server in its own time.
        Pump.Until(() => a.Saw("renamed 2") && b.Client.LocalMember?.Nickname == "2", [a, b], "rename");
        Assert.Equal("2", a.Client.Room!.Members[1].Nickname);
        Assert.Equal("2", b.Client.LocalMember!.Nickname);
    }

    [Fact]
    public void Clients_run_without_threads_of_their_own_when_asked()
    {
        using var server = new TestServer();
        using var a = server.Connect("ann", pollThread: true);
        using var b = server.Connect("bob", pollThread: true);
        a.Client.CreateRoom("r", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a, b], "create");
        b.Client.JoinRoom("r");
        Pump.Until(() => a.Saw("member+ bob"), [a, b], "join");
        b.Client.SendCall(1, "Ping", CallTarget.Others, 5);
        Pump.Until(() => a.Saw("call Ping(5)"), [a, b], "call");
    }
}
