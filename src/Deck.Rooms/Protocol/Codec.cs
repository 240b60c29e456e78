/*
 * Converts connection requests, disconnect reasons, room setups, string maps, call arguments and
 * limits to and from message fields, with static methods that keep no state. Where a write method
 * has a reader here, both go through the same fields in the same order and widths, so a change to
 * one needs the same change in the other. Room setups nest the map methods between their own
 * fields. Most readers advance the caller's PacketReader by reference, leaving it at the field
 * that follows. Malformed input surfaces as ProtocolException, which ReadReason alone turns into a
 * result.
 */
namespace Deck.Rooms.Protocol;

/// <summary>Encoding of the parts that both sides share: connection request, room setup,
/// property maps and call arguments. The reader side only checks the protocol's bounds; the server
/// checks its own limits on what it read (and refuses cleanly).</summary>
public static class Codec
{
    /// <summary>Bound for any text inside a message: a message never exceeds this many bytes.</summary>
    public const int AnyText = ushort.MaxValue / 4;

    /// <summary>A connection request; <paramref name="nonce"/> is drawn at random when not given, new for
    /// every connection, so that the server can tell a copy of a request from a new one.</summary>
    public static void WriteConnectRequest(PacketWriter w, string appId, string appVersion, string nickname, long? nonce = null) =>
        w.UInt(Wire.Magic).Byte(Wire.Version).Text(appId).Text(appVersion).Text(nickname)
            .Long(nonce ?? BitConverter.ToInt64(System.Security.Cryptography.RandomNumberGenerator.GetBytes(8)));

    public static void WriteReason(PacketWriter w, DisconnectCause cause, string text) =>
        w.Byte((byte)cause).Text(text);

    /// <summary>Reads a refusal or disconnect reason; tolerates an empty payload.</summary>
    public static (DisconnectCause Cause, string Text) ReadReason(ReadOnlySpan<byte> data)
    {
        if (data.IsEmpty) return (DisconnectCause.Unknown, "");
        try
        {
            var r = new PacketReader(data);
            var cause = (DisconnectCause)r.Byte();
            // The cast accepts any byte, so undefined numbers become Unknown here; so does
            // anything below 10, even a defined value. The text is still read and returned.
            if (!System.Enum.IsDefined(cause) || (byte)cause < 10) cause = DisconnectCause.Unknown;
            var text = r.Text(1024);
            return (cause, text);
        }
        catch (ProtocolException)
        {
            // A cause already read is dropped too when the text after it is malformed.
            return (DisconnectCause.Unknown, "");
        }
    }

    public static void WriteSetup(PacketWriter w, RoomSetup setup)
    {
        // Bit 0 is Listed and bit 1 is Open: an open, unlisted room gives 2, one with both gives
        // 3.
        byte flags = (byte)((setup.Listed ? 1 : 0) | (setup.Open ? 2 : 0));
        // The checked cast throws OverflowException on a MaxPlayers of 300 instead of sending it
        // as 44.
        w.Byte(flags).Byte(checked((byte)setup.MaxPlayers));
        WriteMap(w, setup.Properties);
        w.Byte(checked((byte)setup.MatchKeys.Count));
        foreach (var key in setup.MatchKeys) w.Text(key);
    }

    public static RoomSetup ReadSetup(ref PacketReader r)
    {
        var flags = r.Byte();
        // Only the two low bits have a meaning, so 4 and above are refused.
        if (flags > 3) throw new ProtocolException($"bad room flags {flags}");
        int max = r.Byte();
        var properties = ReadMap(ref r);
        // A one-byte count caps the list's initial capacity at 255, whatever the sender claims.
        int keyCount = r.Byte();
        var keys = new List<string>(keyCount);
        for (int i = 0; i < keyCount; i++) keys.Add(r.Text(AnyText));
        return new RoomSetup
        {
            Listed = (flags & 1) != 0,
            Open = (flags & 2) != 0,
            MaxPlayers = max,
            Properties = properties,
            MatchKeys = keys,
        };
    }

    public static void WriteMap(PacketWriter w, IReadOnlyDictionary<string, string> map)
    {
        // More than 255 entries throw before any part of the map is written.
        w.Byte(checked((byte)map.Count));
        foreach (var (key, value) in map) w.Text(key).Text(value);
    }

    public static Dictionary<string, string> ReadMap(ref PacketReader r)
    {
        int count = r.Byte();
        var map = new Dictionary<string, string>(count, StringComparer.Ordinal);
        for (int i = 0; i < count; i++)
        {
            var key = r.Text(AnyText);
            var value = r.Text(AnyText);
            // Keys compare ordinally, so "Mode" and "mode" are two properties; an exact repeat is
            // refused rather than overwriting the earlier value.
            if (!map.TryAdd(key, value)) throw new ProtocolException($"property \"{key}\" twice");
        }
        return map;
    }

    public static void WriteArguments(PacketWriter w, ReadOnlySpan<CallArgument> args)
    {
        // Checked before anything is written. The plain cast below relies on this limit fitting in
        // a byte.
        if (args.Length > Wire.MaxCallArguments) throw new ArgumentException($"at most {Wire.MaxCallArguments} arguments");
        w.Byte((byte)args.Length);
        foreach (var a in args)
        {
            w.Byte((byte)a.Kind);
            switch (a.Kind)
            {
                case ArgumentKind.Int: w.Int(a.AsInt); break;
                case ArgumentKind.Text: w.Text(a.AsText); break;
                case ArgumentKind.Float: w.Float(a.AsFloat); break;
                case ArgumentKind.Bool: w.Bool(a.AsBool); break;
                // The tag and any earlier arguments are already in the writer by now, so the
                // message is left incomplete.
                default: throw new ArgumentException("argument without a value");
            }
        }
    }

    public static CallArgument[] ReadArguments(ref PacketReader r)
    {
        int count = r.Byte();
        // Refused before the array is allocated.
        if (count > Wire.MaxCallArguments) throw new ProtocolException($"{count} arguments, at most {Wire.MaxCallArguments}");
        if (count == 0) return [];
        var args = new CallArgument[count];
        for (int i = 0; i < count; i++)
        {
            // The tag decides how the following bytes are read, so an unknown one cannot be
            // skipped and ends the read.
            args[i] = (ArgumentKind)r.Byte() switch
            {
                ArgumentKind.Int => CallArgument.Of(r.Int()),
                ArgumentKind.Text => CallArgument.Of(r.Text(AnyText)),
                ArgumentKind.Float => CallArgument.Of(r.Float()),
                ArgumentKind.Bool => CallArgument.Of(r.Bool()),
                var tag => throw new ProtocolException($"bad argument tag {(byte)tag}"),
            };
        }
        return args;
    }

    /// <summary>Checks call arguments as <see cref="ReadArguments"/> does, making nothing: for arguments
    /// that are only passed on.</summary>
    public static void CheckArguments(ref PacketReader r)
    {
        int count = r.Byte();
        if (count > Wire.MaxCallArguments) throw new ProtocolException($"{count} arguments, at most {Wire.MaxCallArguments}");
        for (int i = 0; i < count; i++)
        {
            // These cases must match those of ReadArguments, so that both accept the same kinds
            // and consume the same fields.
            switch ((ArgumentKind)r.Byte())
            {
                case ArgumentKind.Int: r.Int(); break;
                // Moves past the text without creating a string.
                case ArgumentKind.Text: r.TextBytes(AnyText, out _); break;
                case ArgumentKind.Float: r.Float(); break;
                case ArgumentKind.Bool: r.Bool(); break;
                case var tag: throw new ProtocolException($"bad argument tag {(byte)tag}");
            }
        }
    }

    /// <summary>
    /// The narrowing casts would wrap silently; the ranges in ServerSettings.Validate, such as 255
    /// for MaxProperties and 10000 for MaxObjectsPerMember, keep configured values within their
    /// widths.
    /// </summary>
    public static void WriteLimits(PacketWriter w, ServerLimits l) =>
        w.Int(l.MaxMessageBytes).UShort((ushort)l.MaxRoomNameLength).UShort((ushort)l.MaxNicknameLength)
            .Byte((byte)l.MaxProperties).UShort((ushort)l.MaxPropertyKeyLength).UShort((ushort)l.MaxPropertyValueLength)
            .Byte((byte)l.MaxPlayersPerRoom).UShort((ushort)l.MaxObjectsPerMember).Int(l.MaxMessagesPerSecond);

    /// <summary>
    /// Initializers run in the order written, so these lines must stay in the order of WriteLimits.
    /// </summary>
    public static ServerLimits ReadLimits(ref PacketReader r) => new()
    {
        MaxMessageBytes = r.Int(),
        MaxRoomNameLength = r.UShort(),
        MaxNicknameLength = r.UShort(),
        MaxProperties = r.Byte(),
        MaxPropertyKeyLength = r.UShort(),
        MaxPropertyValueLength = r.UShort(),
        MaxPlayersPerRoom = r.Byte(),
        MaxObjectsPerMember = r.UShort(),
        MaxMessagesPerSecond = r.Int(),
    };

    /// <summary>True when the text is a usable name: 1 to <paramref name="max"/> characters, no
    /// control characters, no leading or trailing white space.</summary>
    public static bool IsValidName(string name, int max)
    {
        // The empty check must come first, because name[0] below would throw. Length counts UTF-16
        // units, so an emoji outside the basic plane uses two of max.
        if (name.Length == 0 || name.Length > max) return false;
        if (char.IsWhiteSpace(name[0]) || char.IsWhiteSpace(name[^1])) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        return true;
    }

    /// <summary>A nickname may be empty.</summary>
    public static bool IsValidNickname(string name, int max)
    {
        // Unlike IsValidName, this also lets white space stand at either end.
        if (name.Length > max) return false;
        foreach (var c in name)
            if (char.IsControl(c)) return false;
        return true;
    }
}
