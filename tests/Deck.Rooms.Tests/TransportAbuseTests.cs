using System.Diagnostics;
using Deck.Rooms.Protocol;

namespace Deck.Rooms.Tests;

/// <summary>Attacks below our protocol, on the transport's own packets, sent by hand over 127.0.0.1.</summary>
public class TransportAbuseTests
{
    private static void WaitUntil(Func<bool> done, string what, double seconds)
    {
        var sw = Stopwatch.StartNew();
        while (!done())
        {
            if (sw.Elapsed.TotalSeconds > seconds) Assert.Fail($"timed out waiting for {what}");
            Thread.Sleep(20);
        }
    }

    [Fact]
    public void Duplicated_connection_requests_leave_no_client_once_their_connections_end()
    {
        // Each socket sends its one request twenty times back to back and then says nothing more, so
        // every connection the server accepted goes silent and must end, and with it its client.
        using var server = new TestServer(s => s.SilenceTimeoutMs = 1000);
        var sockets = Enumerable.Range(0, 300).Select(_ => new RawUdp(server.Port)).ToList();
        try
        {
            long stamp = DateTime.UtcNow.Ticks;
            for (int i = 0; i < sockets.Count; i++)
            {
                var request = RawUdp.Request(stamp + i, i + 1);
                for (int copy = 0; copy < 20; copy++) sockets[i].Send(request);
            }
            WaitUntil(() => server.Server.Status.Clients > 0, "the server to take the requests", 5);
            WaitUntil(() => server.Server.Status.Clients == 0, "every silent client to end", 8);
        }
        finally
        {
            foreach (var s in sockets) s.Dispose();
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a client of the first protocol version, whose request carries no nonce
    public void A_copy_of_an_accepted_request_from_another_port_is_refused(bool firstVersion)
    {
        using var server = new TestServer();
        using var first = new RawUdp(server.Port);
        using var copier = new RawUdp(server.Port);
        var request = RawUdp.Request(DateTime.UtcNow.Ticks, 42, firstVersion: firstVersion);
        first.Send(request);
        first.WaitFor(RawUdp.ConnectAccept, "accept of the first");
        copier.Send(request);
        var refusal = copier.WaitFor(RawUdp.Disconnect, "refusal of the copy");
        Assert.Equal(DisconnectCause.WrongProtocol, RawUdp.CauseOf(refusal));
        Assert.DoesNotContain(copier.Drain(), p => p.Kind == RawUdp.ConnectAccept);
        // The same request again from its own socket is only a resend, still welcome.
        first.Send(request);
        first.WaitFor(RawUdp.ConnectAccept, "accept resent to the first");
    }

    [Fact]
    public void Two_clients_whose_transports_began_in_the_same_instant_are_both_taken()
    {
        // The transport's stamp has a 100 ns grain and each transport's first peer id is 0: two games can
        // share it. Their own nonces tell them apart.
        using var server = new TestServer();
        using var a = new RawUdp(server.Port);
        using var b = new RawUdp(server.Port);
        long stamp = DateTime.UtcNow.Ticks;
        a.Connect(stamp, 0);
        b.Connect(stamp, 0);
    }

    [Theory]
    [InlineData(0)] // reliable unordered
    [InlineData(1)] // sequenced
    [InlineData(3)] // reliable sequenced
    [InlineData(6)] // reliable ordered, but on channel number 1
    public void A_message_on_any_other_channel_disconnects_its_sender(byte channel)
    {
        using var server = new TestServer();
        using var raw = new RawUdp(server.Port);
        raw.Connect(DateTime.UtcNow.Ticks, 1);
        var nick = new PacketWriter().Byte((byte)ClientMessage.SetNickname).Text("x");
        raw.SendChanneled(channel, nick.Span);
        var disconnect = raw.WaitFor(RawUdp.Disconnect, "disconnect");
        Assert.Equal(DisconnectCause.MalformedMessage, RawUdp.CauseOf(disconnect));
    }

    [Fact]
    public void A_message_in_more_parts_than_the_size_limit_needs_is_refused_at_its_first_part()
    {
        using var server = new TestServer();
        using var raw = new RawUdp(server.Port);
        raw.Connect(DateTime.UtcNow.Ticks, 1);
        // The first of 16,384 parts (a 16 MiB message): nothing more needs to come to know it is too large.
        raw.SendChanneled(2, new byte[1000], messageId: 1, part: 0, parts: 16384);
        var disconnect = raw.WaitFor(RawUdp.Disconnect, "disconnect");
        Assert.Equal(DisconnectCause.MessageTooLarge, RawUdp.CauseOf(disconnect));
    }

    [Fact]
    public void Unfinished_messages_past_the_client_budget_disconnect_and_the_total_stays_bounded()
    {
        const int perClient = 8 * 1024, total = 12 * 1024;
        using var server = new TestServer(s =>
        {
            s.MaxMessageBytes = 4000; // so that an honest message can come in parts
            s.MaxReassemblyBytesPerClient = perClient;
            s.MaxReassemblyBytesTotal = total;
        });
        // One client opens more than its own budget; then two keep half-sent messages open just under
        // theirs; together they would pass the total, so the server holds no more than the total.
        var holders = Enumerable.Range(0, 2).Select(_ => new RawUdp(server.Port)).ToList();
        using var greedy = new RawUdp(server.Port);
        try
        {
            // One client that opens more than its budget is disconnected.
            long stamp = DateTime.UtcNow.Ticks;
            greedy.Connect(stamp + 10, 10);
            for (ushort id = 1; id <= 12; id++) greedy.SendChanneled(2, new byte[1000], id, part: 0, parts: 2);
            var disconnect = greedy.WaitFor(RawUdp.Disconnect, "disconnect of the greedy client");
            Assert.Equal(DisconnectCause.MessageTooLarge, RawUdp.CauseOf(disconnect));
            for (int h = 0; h < holders.Count; h++)
            {
                holders[h].Connect(stamp + h, h + 1);
                for (ushort id = 1; id <= 7; id++) holders[h].SendChanneled(2, new byte[1000], id, part: 0, parts: 2);
            }
            Thread.Sleep(200);
            Assert.InRange(server.Server.PeakReassemblyBytes, 1, total);

            // An honest message in parts still goes through: finished messages free their bytes.
            using var a = server.Connect("a");
            using var b = server.Connect("b");
            a.Client.CreateRoom("big", Setups.Friend());
            Pump.Until(() => a.Client.InRoom, [a, b], "create");
            b.Client.JoinRoom("big");
            Pump.Until(() => b.Client.InRoom, [a, b], "join");
            var text = new string('x', 3000);
            Assert.True(a.Client.SendCall(1, "Big", CallTarget.Others, text));
            Pump.Until(() => b.Calls.Any(c => c.Name == "Big" && c.TextAt(0) == text), [a, b], "the call in parts");
        }
        finally
        {
            foreach (var h in holders) h.Dispose();
        }
    }
}
