using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.Serialization;
using System.Text;

namespace Deck.Game.Profile;

/// <summary>
/// Reads a save record from an MS-NRBF stream with the safe decoder, which builds records, never
/// objects of arbitrary types. Anything that is not a well-formed <see cref="PlayerData"/> record gives
/// null, the same outcome as a missing file.
/// </summary>
public static class PlayerDataReader
{
    // A save record names one plain class; longer type names are refused before they cost anything.
    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 4 },
        UndoTruncatedTypeNames = false,
    };

    /// <summary>
    /// Longest array read at all. A list may be a little longer than its slots (another writer, a hand edit):
    /// what fits loads and the rest is reported; a far longer one is not a save. The length is checked before
    /// the elements are materialised, so a tiny file that claims millions of null slots costs nothing.
    /// </summary>
    public const int MaxArrayLength = 1024;

    /// <summary>The record the stream holds, or null when it holds anything else or is damaged.</summary>
    public static PlayerData? Read(Stream input) => Read(input, out _);

    /// <summary>
    /// The record the stream holds, or null when it holds anything else or is damaged. Array entries the
    /// record cannot keep (past a list's slots, or in the bike and football lists, which have none) are left
    /// out and named in <paramref name="leftOut"/> as <c>member[index]</c>.
    /// </summary>
    public static PlayerData? Read(Stream input, out IReadOnlyList<string> leftOut)
    {
        ArgumentNullException.ThrowIfNull(input);
        var dropped = new List<string>();
        leftOut = dropped;
        try
        {
            var root = NrbfDecoder.Decode(input, Options, leaveOpen: true);
            var data = root is ClassRecord record ? FromRecord(record, dropped) : null;
            if (data is null)
                dropped.Clear();
            return data;
        }
        catch (Exception ex) when (IsDecodingFailure(ex))
        {
            dropped.Clear();
            return null;
        }
    }

    public static PlayerData? Read(byte[] content) => Read(content, out _);

    public static PlayerData? Read(byte[] content, out IReadOnlyList<string> leftOut)
    {
        ArgumentNullException.ThrowIfNull(content);
        using var stream = new MemoryStream(content, writable: false);
        return Read(stream, out leftOut);
    }

    // What the decoder and the record accessors throw for damaged or foreign input.
    private static bool IsDecodingFailure(Exception ex) =>
        ex is SerializationException or NotSupportedException or EndOfStreamException or DecoderFallbackException
            or InvalidOperationException or InvalidCastException or KeyNotFoundException or FormatException
            or OverflowException or ArgumentException or IOException;

    private static PlayerData? FromRecord(ClassRecord record, List<string> leftOut)
    {
        if (record.TypeName.FullName != PlayerData.RecordName)
            return null;

        var values = new Dictionary<string, object?>(StringComparer.Ordinal);
        foreach (var (name, type) in PlayerDataLayout.Members)
        {
            if (!record.HasMember(name))
                return null;
            var raw = record.GetRawValue(name);
            var slots = PlayerData.SlotCounts.FirstOrDefault(entry => entry.Member == name).Slots;
            if (!TryConvert(raw, type, out var value))
                return null;
            if (value is string?[] array && array.Length > slots)
                value = Fit(name, array, slots, leftOut);
            values[name] = value;
        }

        var data = new PlayerData
        {
            Coin = (int)values[nameof(PlayerData.Coin)]!,
            Star = (int)values[nameof(PlayerData.Star)]!,
            Gem = (int)values[nameof(PlayerData.Gem)]!,
            CarsBackPackSize = (int)values[nameof(PlayerData.CarsBackPackSize)]!,
            BikesBackPackSize = (int)values[nameof(PlayerData.BikesBackPackSize)]!,
            FootballBackPackSize = (int)values[nameof(PlayerData.FootballBackPackSize)]!,
            PlanesBackPackSize = (int)values[nameof(PlayerData.PlanesBackPackSize)]!,
            FirstTime = (bool)values[nameof(PlayerData.FirstTime)]!,
            FirstWin = (bool)values[nameof(PlayerData.FirstWin)]!,
            FirstLose = (bool)values[nameof(PlayerData.FirstLose)]!,
            FirstDraw = (bool)values[nameof(PlayerData.FirstDraw)]!,
            FirstCard = (bool)values[nameof(PlayerData.FirstCard)]!,
            PlaneActive = (bool)values[nameof(PlayerData.PlaneActive)]!,
            NextClacketTime = (float)values[nameof(PlayerData.NextClacketTime)]!,
            username = (string?)values[nameof(PlayerData.username)],
            OwenedCars = (string?[])values[nameof(PlayerData.OwenedCars)]!,
            OwenedBikes = (string?[])values[nameof(PlayerData.OwenedBikes)]!,
            OwenedFootballs = (string?[])values[nameof(PlayerData.OwenedFootballs)]!,
            OwenedAirPlanes = (string?[])values[nameof(PlayerData.OwenedAirPlanes)]!,
            cartCars = (string?[])values[nameof(PlayerData.cartCars)]!,
            cartBikes = (string?[])values[nameof(PlayerData.cartBikes)]!,
            cartFootballs = (string?[])values[nameof(PlayerData.cartFootballs)]!,
            cartAirPlanes = (string?[])values[nameof(PlayerData.cartAirPlanes)]!,
        };
        return data;
    }

    /// <summary>The first <paramref name="slots"/> entries; the non-empty ones after them are named in <paramref name="leftOut"/>.</summary>
    private static string?[] Fit(string member, string?[] array, int slots, List<string> leftOut)
    {
        for (var i = slots; i < array.Length; i++)
        {
            if (!string.IsNullOrEmpty(array[i]))
                leftOut.Add($"{member}[{i}] \"{array[i]}\"");
        }

        return array[..slots];
    }

    /// <summary>Checks a member's value against its declared type; an array may be no longer than <see cref="MaxArrayLength"/>.</summary>
    private static bool TryConvert(object? raw, MemberType type, out object? value)
    {
        value = raw;
        switch (type)
        {
            case MemberType.Int32:
                return raw is int;
            case MemberType.Boolean:
                return raw is bool;
            case MemberType.Single:
                return raw is float;
            case MemberType.String:
                return raw is null or string;
            case MemberType.StringArray:
                if (raw is not SZArrayRecord<string> array || array.Length > MaxArrayLength)
                    return false;
                value = array.GetArray(allowNulls: true);
                return true;
            default:
                return false;
        }
    }
}
