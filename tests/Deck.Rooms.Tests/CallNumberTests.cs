using Deck.Rooms.Protocol;

namespace Deck.Rooms.Tests;

/// <summary>Numbered calls on one server: a number out of turn is refused, games of the version before numbers
/// play with those that use them, and each game hears the others confirm its calls.</summary>
public class CallNumberTests
{
    private static byte[] Call(string name, int round, long? number)
    {
        var w = new PacketWriter().Byte((byte)ClientMessage.Call).Int(1).Byte((byte)CallTarget.Others).Text(name);
        Codec.WriteArguments(w, [round]);
        if (number is { } n) w.Long(n);
        return w.Span.ToArray();
    }

    private static RawPeer JoinRaw(TestServer server, Probe host, byte version, string room)
    {
        var raw = new RawPeer(server.Port, new PacketWriter().UInt(Wire.Magic).Byte(version).Text(TestServer.App).Text(TestServer.Version)
            .Text("raw").Long(Random.Shared.NextInt64()).Span);
        RawPeer.Until(() => raw.Received.Count > 0, [raw], [host], "welcome");
        raw.Send(new PacketWriter().Byte((byte)ClientMessage.JoinRoom).Text(room).Span);
        RawPeer.Until(() => host.Saw("member+ raw"), [raw], [host], "join");
        return raw;
    }

    [Theory]
    [InlineData(new long[] { 1, 2, 2 }, "a number used twice")]
    [InlineData(new long[] { 1, 3 }, "a number skipped")]
    [InlineData(new long[] { 0 }, "no number at all")]
    public void A_call_whose_number_does_not_follow_the_last_disconnects_its_sender_and_reaches_no_one(long[] numbers, string what)
    {
        using var server = new TestServer();
        using var host = server.Connect("host");
        host.Client.CreateRoom("5550300", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "create");
        using var raw = JoinRaw(server, host, Wire.Version, "5550300");

        for (int i = 0; i < numbers.Length; i++) raw.Send(Call("N", i + 1, numbers[i]));
        RawPeer.Until(() => raw.Cause != null && Blackouts.Numbers(host, "N").Count == numbers.Length - 1, [raw], [host], what);
        Pump.For(0.3, [host]);

        Assert.Equal(DisconnectCause.MalformedMessage, raw.Cause);
        // The calls before the refused one were relayed as the refusal went out: the host may hear them after it.
        Pump.Until(() => Blackouts.Numbers(host, "N").Count >= numbers.Length - 1, [host], "the calls before it");
        Pump.For(0.2, [host]);
        Assert.Equal(Enumerable.Range(1, numbers.Length - 1), Blackouts.Numbers(host, "N"));
    }

    [Fact]
    public void A_game_before_numbers_and_one_with_them_hear_each_other_and_only_the_newer_one_confirms()
    {
        using var server = new TestServer();
        using var host = server.Connect("host");
        host.Client.CreateRoom("5550301", Setups.Friend());
        Pump.Until(() => host.Client.InRoom, [host], "create");
        using var older = JoinRaw(server, host, Wire.SurviveVersion - 1, "5550301");

        older.Send(Call("Old", 1, null));
        older.Send(Call("Old", 2, null));
        host.Client.SendCall(1, "New", CallTarget.Others, 7);
        RawPeer.Until(() => Blackouts.Numbers(host, "Old").Count == 2 && older.Received.Any(m => m[0] == (byte)ServerMessage.CallDelivered),
            [older], [host], "calls both ways");

        // The older game's calls came unnumbered, so none is taken for another; the newer one's went without its
        // number to the older game, which would refuse bytes left over.
        Assert.Equal([1, 2], Blackouts.Numbers(host, "Old"));
        var delivered = older.Received.Single(m => m[0] == (byte)ServerMessage.CallDelivered);
        var r = new PacketReader(delivered.AsSpan(1));
        Assert.Equal((host.Client.ClientId, 1, "New"), (r.Int(), r.Int(), r.Text(Codec.AnyText)));
        Assert.Equal(7, Codec.ReadArguments(ref r)[0].AsInt);
        r.End();
        // Nobody of the version that confirms is there to confirm the newer game's call, and the older game hears
        // of no confirmation.
        Pump.For(0.5, [host]);
        Assert.Equal(1, host.Client.UnconfirmedCalls);
        Assert.DoesNotContain(older.Received, m => m[0] == (byte)ServerMessage.CallsConfirmed);
    }

    [Fact]
    public void Games_of_one_version_confirm_each_other_s_calls_within_a_moment()
    {
        using var server = new TestServer();
        using var a = server.Connect("a");
        using var b = server.Connect("b");
        a.Client.CreateRoom("5550302", Setups.Friend());
        Pump.Until(() => a.Client.InRoom, [a, b], "create");
        b.Client.JoinRoom("5550302");
        Pump.Until(() => b.Client.InRoom && a.Saw("member+ b"), [a, b], "join");

        for (int round = 1; round <= 5; round++) Blackouts.Exchange(a, b, round);
        Assert.Equal((5, 5), (a.Client.UnconfirmedCalls, b.Client.UnconfirmedCalls));
        Pump.Until(() => a.Client.UnconfirmedCalls == 0 && b.Client.UnconfirmedCalls == 0, [a, b], "every call confirmed", 5);
        Assert.Equal(Enumerable.Range(1, 5), Blackouts.Numbers(a, "B"));
        Assert.Equal(Enumerable.Range(1, 5), Blackouts.Numbers(b, "A"));
    }
}
