using System.Buffers.Binary;
using System.Text;

namespace Deck.Rooms.Protocol;

/// <summary>Constants of the room protocol (version 7; servers also take clients of versions 1 to 6). Every message is one LiteNetLib message on the
/// single reliable ordered channel: one kind byte, then the fields of that kind, little-endian.</summary>
public static class Wire
{
    /// <summary>"DKRM": first four bytes of every connection request.</summary>
    public const uint Magic = 0x4D524B44;

    /// <summary>The protocol version this library speaks. Version 2 added a nonce to the connection
    /// request; version 3 the redirect to the node that holds a room (<see cref="ServerMessage.Redirect"/>,
    /// <see cref="ClientMessage.JoinWithTicket"/>); version 4 the held seat after a drop
    /// (<see cref="ServerMessage.SeatToken"/>, <see cref="ClientMessage.Rejoin"/>); version 5 the rejoin that
    /// reached another node than the seat's and is sent there (<see cref="ServerMessage.SeatElsewhere"/>); version 6
    /// the referee of a room that takes turns (<see cref="ServerMessage.TurnClock"/>, <see cref="ServerMessage.MatchOver"/>,
    /// <see cref="ClientMessage.TurnShown"/>); version 7 calls numbered by their sender and confirmed by the
    /// receivers' libraries (<see cref="ClientMessage.CallsHad"/>, <see cref="ServerMessage.CallsConfirmed"/>), the
    /// other live nodes' addresses (<see cref="ServerMessage.OtherNodes"/>) and a room re-created on another node
    /// after its own died (<see cref="ServerMessage.SeatRestored"/>).</summary>
    public const byte Version = 7;

    /// <summary>The oldest version a server still takes.</summary>
    public const byte OldestVersion = 1;

    /// <summary>The first version whose clients follow a redirect; older ones are never redirected.</summary>
    public const byte RedirectVersion = 3;

    /// <summary>The first version whose clients get a seat token and come back after a drop.</summary>
    public const byte SeatVersion = 4;

    /// <summary>The first version whose clients follow a rejoin to the node that holds their seat.</summary>
    public const byte SeatElsewhereVersion = 5;

    /// <summary>The first version whose clients follow the server's turn clock and its word on a match's end.</summary>
    public const byte RefereeVersion = 6;

    /// <summary>The first version whose clients number their calls (a trailing i64 on every call, sent and
    /// delivered), confirm what they had of each sender, and take back a seat in a room re-created on another
    /// node: only rooms whose members all speak it outlive their node.</summary>
    public const byte SurviveVersion = 7;

    /// <summary>Object ids below this are fixed ids of objects that every client's screen has
    /// (for example the room controller); ids from here on are handed out by the server.</summary>
    public const int FirstCreatedObjectId = 1000;

    /// <summary>Largest object id a client may name for a fixed (screen) object.</summary>
    public const int LastFixedObjectId = FirstCreatedObjectId - 1;

    public const int MaxCallArguments = 16;
}

/// <summary>Messages a client sends.</summary>
public enum ClientMessage : byte
{
    SetNickname = 1,
    CreateRoom = 2,
    JoinRoom = 3,
    JoinOrOpenRoom = 4,
    JoinMatchingRoom = 5,
    JoinMatchingOrOpenRoom = 6,
    LeaveRoom = 7,
    CloseRoom = 8,
    LoadScreen = 9,
    CreateObject = 10,
    RemoveObject = 11,
    Call = 12,
    /// <summary>Version 4: takes a held seat back on a new connection (token, messages received so far).</summary>
    Rejoin = 13,
    /// <summary>Version 6: this game has shown the reveal of the match's last move (moves so far, whether they ended the match).</summary>
    TurnShown = 14,
    /// <summary>Version 7: this game has every numbered call of a member up to a number (member id, number).</summary>
    CallsHad = 15,
    /// <summary>Version 3: takes the seat a redirect reserved (room name, ticket).</summary>
    JoinWithTicket = 40,
}

/// <summary>Messages the server sends.</summary>
public enum ServerMessage : byte
{
    Welcome = 64,
    RoomJoined = 65,
    RequestFailed = 66,
    LeftRoom = 67,
    MemberJoined = 68,
    MemberLeft = 69,
    MemberRenamed = 70,
    RoomChanged = 71,
    ScreenLoad = 72,
    ObjectCreated = 73,
    ObjectRemoved = 74,
    CallDelivered = 75,
    IdBlock = 76,
    /// <summary>Version 4: the token that takes this member's seat back after a drop, and how long a seat is held.</summary>
    SeatToken = 77,
    /// <summary>Version 4: the seat is back on this connection (its client id, messages the server had from it).</summary>
    Rejoined = 78,
    /// <summary>Version 4: a member's connection dropped; its seat is held for some seconds.</summary>
    MemberAway = 79,
    /// <summary>Version 4: a member whose seat was held is back.</summary>
    MemberBack = 80,
    /// <summary>Version 5: the answer to a rejoin on a node that does not hold the seat: the node that does.</summary>
    SeatElsewhere = 81,
    /// <summary>Version 6: the turn clock of a match the server referees: whose turn, moves so far, the phase and its seconds.</summary>
    TurnClock = 82,
    /// <summary>Version 6: the server ended the match (a stall, a leave): why, the winner (0: none), seconds together.</summary>
    MatchOver = 83,
    /// <summary>Version 7: a member's game has this client's numbered calls up to a number (member id, number).</summary>
    CallsConfirmed = 84,
    /// <summary>Version 7: the other live nodes, for a rejoin when this one does not answer (count, then host and port each).</summary>
    OtherNodes = 85,
    /// <summary>Version 7: the seat is back in a room this node re-created after the room's node died (the seat's client id);
    /// both sides count a new session from here.</summary>
    SeatRestored = 86,
    /// <summary>Version 3: the room lives on another node; connect there and join with the ticket.</summary>
    Redirect = 100,
}

/// <summary>Which room request a <see cref="ServerMessage.RequestFailed"/> answers.</summary>
public enum RequestKind : byte
{
    Create = 1,
    Join = 2,
    JoinRandom = 3,
}

/// <summary>Tags of call arguments on the wire.</summary>
internal enum ArgumentTag : byte
{
    Int = 1,
    Text = 2,
    Float = 3,
    Bool = 4,
}

/// <summary>A malformed message: the reader found something that breaks the protocol.</summary>
public sealed class ProtocolException(string message) : Exception(message);

/// <summary>Strict reader over one message: every read checks the bounds, texts must be valid UTF-8
/// within a given length, and <see cref="End"/> refuses trailing bytes.</summary>
public ref struct PacketReader
{
    private static readonly UTF8Encoding StrictUtf8 = new(false, true);
    private readonly ReadOnlySpan<byte> _data;
    private int _pos;

    public PacketReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _pos = 0;
    }

    public readonly int Remaining => _data.Length - _pos;

    private ReadOnlySpan<byte> Take(int count)
    {
        if (count < 0 || count > Remaining)
            throw new ProtocolException($"message ends early (wanted {count} bytes, {Remaining} left)");
        var span = _data.Slice(_pos, count);
        _pos += count;
        return span;
    }

    public byte Byte() => Take(1)[0];

    public bool Bool() => Byte() switch
    {
        0 => false,
        1 => true,
        var b => throw new ProtocolException($"bad boolean {b}"),
    };

    public ushort UShort() => BinaryPrimitives.ReadUInt16LittleEndian(Take(2));

    public int Int() => BinaryPrimitives.ReadInt32LittleEndian(Take(4));

    public uint UInt() => BinaryPrimitives.ReadUInt32LittleEndian(Take(4));
    public long Long() => BinaryPrimitives.ReadInt64LittleEndian(Take(8));

    public float Float()
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(Take(4));
        if (!float.IsFinite(value)) throw new ProtocolException("number is not finite");
        return value;
    }

    /// <summary>A text of at most <paramref name="maxChars"/> characters (and at most 4 bytes each).</summary>
    public string Text(int maxChars)
    {
        int length = UShort();
        if (length > maxChars * 4L) throw new ProtocolException($"text of {length} bytes is too long");
        string text;
        try { text = StrictUtf8.GetString(Take(length)); }
        catch (DecoderFallbackException) { throw new ProtocolException("text is not valid UTF-8"); }
        if (text.Length > maxChars) throw new ProtocolException($"text of {text.Length} characters is too long");
        return text;
    }

    /// <summary>The bytes of a text, checked as <see cref="Text"/> checks them, without making a string
    /// (for a text that is only passed on); <paramref name="chars"/> is its length in characters.</summary>
    public ReadOnlySpan<byte> TextBytes(int maxChars, out int chars)
    {
        int length = UShort();
        if (length > maxChars * 4L) throw new ProtocolException($"text of {length} bytes is too long");
        var bytes = Take(length);
        if (!System.Text.Unicode.Utf8.IsValid(bytes)) throw new ProtocolException("text is not valid UTF-8");
        chars = Encoding.UTF8.GetCharCount(bytes);
        if (chars > maxChars) throw new ProtocolException($"text of {chars} characters is too long");
        return bytes;
    }

    /// <summary>Bytes read so far.</summary>
    public readonly int Position => _pos;

    /// <summary>The bytes read from <paramref name="position"/> on, as they came.</summary>
    public readonly ReadOnlySpan<byte> Since(int position) => _data[position.._pos];

    public E Enum<E>(byte count) where E : struct, System.Enum
    {
        var b = Byte();
        if (b >= count) throw new ProtocolException($"bad {typeof(E).Name} {b}");
        return (E)(object)b;
    }

    public readonly void End()
    {
        if (Remaining != 0) throw new ProtocolException($"{Remaining} unexpected bytes at the end");
    }
}

/// <summary>Growable writer of one message; reused between messages.</summary>
public sealed class PacketWriter
{
    private byte[] _buffer = new byte[256];

    public int Length { get; private set; }

    public ReadOnlySpan<byte> Span => _buffer.AsSpan(0, Length);

    public PacketWriter Reset()
    {
        Length = 0;
        return this;
    }

    /// <summary>Takes the last <paramref name="count"/> bytes written back off the message.</summary>
    public PacketWriter Cut(int count)
    {
        if (count < 0 || count > Length) throw new ArgumentOutOfRangeException(nameof(count));
        Length -= count;
        return this;
    }

    private Span<byte> Grow(int count)
    {
        if (Length + count > _buffer.Length)
            Array.Resize(ref _buffer, Math.Max(_buffer.Length * 2, Length + count));
        var span = _buffer.AsSpan(Length, count);
        Length += count;
        return span;
    }

    public PacketWriter Byte(byte value)
    {
        Grow(1)[0] = value;
        return this;
    }

    public PacketWriter Bool(bool value) => Byte(value ? (byte)1 : (byte)0);

    public PacketWriter UShort(ushort value)
    {
        BinaryPrimitives.WriteUInt16LittleEndian(Grow(2), value);
        return this;
    }

    public PacketWriter Int(int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Long(long value)
    {
        BinaryPrimitives.WriteInt64LittleEndian(Grow(8), value);
        return this;
    }

    public PacketWriter UInt(uint value)
    {
        BinaryPrimitives.WriteUInt32LittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Float(float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(Grow(4), value);
        return this;
    }

    public PacketWriter Bytes(ReadOnlySpan<byte> value)
    {
        value.CopyTo(Grow(value.Length));
        return this;
    }

    public PacketWriter Text(string value)
    {
        int count = Encoding.UTF8.GetByteCount(value);
        if (count > ushort.MaxValue) throw new ArgumentException("text too long for the protocol", nameof(value));
        UShort((ushort)count);
        Encoding.UTF8.GetBytes(value, Grow(count));
        return this;
    }
}
