/*
 * Tests the wire format without a server: what PacketWriter and Codec write must read back the
 * same, and malformed input must raise ProtocolException. Two parts behave differently: an
 * unreadable disconnect reason becomes Unknown instead of an exception, and IdBlocks, which hands
 * out granted object ids, answers 0 when it has none left.
 */
using Deck.Rooms.Protocol;

namespace Deck.Rooms.Tests;

public class ProtocolTests
{
    [Fact]
    public void Setups_maps_and_arguments_read_back_as_written()
    {
        // Listed and Open differ, so reading the two flags in the wrong order would show.
        var setup = Setups.Random("\u200cBikes", "10Cards", 2) with { Open = false };
        var w = new PacketWriter();
        Codec.WriteSetup(w, setup);
        // Written straight after the setup in the same buffer: if reading the setup consumed a
        // byte too many or too few, the arguments would come out wrong.
        Codec.WriteArguments(w, [int.MinValue, "", "ﺭﻭﺮﺳ", -0.5f, false]);
        var r = new PacketReader(w.Span);
        var read = Codec.ReadSetup(ref r);
        var args = Codec.ReadArguments(ref r);
        // Fails if bytes are left over.
        r.End();
        Assert.Equal(setup.Properties, read.Properties);
        Assert.Equal(setup.MatchKeys, read.MatchKeys);
        Assert.Equal((true, false, 2), (read.Listed, read.Open, read.MaxPlayers));
        Assert.Equal(new CallArgument[] { int.MinValue, "", "ﺭﻭﺮﺳ", -0.5f, false }, args);
    }

    /// <summary>
    /// A text is a two-byte length, low byte first, followed by its UTF-8 bytes. The last row reads
    /// as "a" and leaves the 9 for End to refuse. In the third, 0xC3 needs a continuation byte,
    /// which 0x28 is not.
    /// </summary>
    public static TheoryData<byte[], string> Malformed() => new()
    {
        { [], "ends early" },
        { [5, 0], "ends early" },                       // text length says 5, one byte follows
        { [2, 0, 0xC3, 0x28], "UTF-8" },                // invalid UTF-8
        { [1, 0, (byte)'a', 9], "unexpected bytes" },   // trailing byte
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void The_reader_refuses_short_invalid_or_padded_input(byte[] data, string message)
    {
        var e = Assert.Throws<ProtocolException>(() =>
        {
            var r = new PacketReader(data);
            r.Text(100);
            r.End();
        });
        Assert.Contains(message, e.Message);
    }

    [Fact]
    public void Reader_refuses_too_long_texts_bad_booleans_infinite_numbers_and_too_many_arguments()
    {
        // Eleven characters against a limit of ten.
        var w = new PacketWriter().Text(new string('x', 11));
        Assert.Throws<ProtocolException>(() => new PacketReader(w.Span).Text(10));
        Assert.Throws<ProtocolException>(() => new PacketReader([2]).Bool());
        Assert.Throws<ProtocolException>(() => new PacketReader(new PacketWriter().Float(float.NaN).Span).Float());
        var args = new PacketWriter().Byte(Wire.MaxCallArguments + 1);
        Assert.Throws<ProtocolException>(() =>
        {
            var r = new PacketReader(args.Span);
            Codec.ReadArguments(ref r);
        });
        // A map of two entries with the same key is refused; the second value does not replace the
        // first.
        var dup = new PacketWriter().Byte(2).Text("k").Text("v").Text("k").Text("w");
        Assert.Throws<ProtocolException>(() =>
        {
            var r = new PacketReader(dup.Span);
            Codec.ReadMap(ref r);
        });
    }

    [Fact]
    public void A_reason_that_cannot_be_read_is_reported_as_unknown()
    {
        Assert.Equal(DisconnectCause.Unknown, Codec.ReadReason([]).Cause);
        // 200 is not accepted as a cause. The next line shows that ClientRequest, though a defined
        // cause, is not accepted from the wire either.
        Assert.Equal(DisconnectCause.Unknown, Codec.ReadReason([200, 0, 0]).Cause);
        Assert.Equal(DisconnectCause.Unknown, Codec.ReadReason([(byte)DisconnectCause.ClientRequest, 0, 0]).Cause);
        var w = new PacketWriter();
        Codec.WriteReason(w, DisconnectCause.Flooding, "slow down");
        Assert.Equal((DisconnectCause.Flooding, "slow down"), Codec.ReadReason(w.Span));
    }

    [Fact]
    public void Object_ids_are_used_in_the_order_granted_across_blocks()
    {
        var ids = new IdBlocks();
        // With nothing granted the result is 0, so 0 can signal failure and is not a usable id.
        Assert.Equal(0, ids.Take());
        // Takes the first id and the count: this block holds 1000 and 1001.
        ids.Add(1000, 2);
        ids.Add(2000, 1);
        Assert.Equal(3, ids.Left);
        // Array elements are evaluated from left to right, so this is the order of the takes; the
        // fourth finds both blocks used up.
        Assert.Equal([1000, 1001, 2000, 0], new[] { ids.Take(), ids.Take(), ids.Take(), ids.Take() });
        Assert.Equal(0, ids.Left);
    }
}
