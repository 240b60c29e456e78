using System.Text;

namespace Deck.Game.Profile;

/// <summary>
/// Writes a <see cref="PlayerData"/> as an MS-NRBF stream of exactly one shape: the header, one
/// library record, one class record with member types, the eight string arrays, the end record.
/// </summary>
/// <remarks>
/// The layout and record ids follow what a general object-graph serializer writes for this class,
/// so files stay readable by any MS-NRBF reader (docs/save-file.md has the byte layout).
/// </remarks>
public static class PlayerDataWriter
{
    /// <summary>Library (assembly) name recorded with the class record.</summary>
    public const string LibraryName = PlayerDataLayout.LibraryName;

    private const int RootId = 1;
    private const int LibraryId = 2;

    // Ids are handed out in the order the objects are met, as the reference serializer does: the
    // username (when there is one), then the eight arrays, then the strings in their slots.
    private const int FirstObjectId = 3;

    public static byte[] Write(PlayerData data)
    {
        using var buffer = new MemoryStream();
        Write(data, buffer);
        return buffer.ToArray();
    }

    public static void Write(PlayerData data, Stream output)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(output);
        // Length-prefixed UTF-8 strings, as the format wants; a lone surrogate in a name becomes U+FFFD
        // instead of failing the save.
        using var writer = new BinaryWriter(output, new UTF8Encoding(false), leaveOpen: true);

        // SerializedStreamHeader: root id, header id, version 1.0.
        writer.Write((byte)RecordType.SerializedStreamHeader);
        writer.Write(RootId);
        writer.Write(-1);
        writer.Write(1);
        writer.Write(0);

        writer.Write((byte)RecordType.BinaryLibrary);
        writer.Write(LibraryId);
        writer.Write(PlayerDataLayout.LibraryName);

        WriteClassHeader(writer);
        var firstArrayId = data.username is null ? FirstObjectId : FirstObjectId + 1;
        WriteMemberValues(writer, data, firstArrayId);

        var nextId = firstArrayId + PlayerData.SlotCounts.Count;
        for (var i = 0; i < PlayerData.SlotCounts.Count; i++)
            WriteStringArray(writer, firstArrayId + i, data.Slots(PlayerData.SlotCounts[i].Member), ref nextId);

        writer.Write((byte)RecordType.MessageEnd);
    }

    private static void WriteClassHeader(BinaryWriter writer)
    {
        writer.Write((byte)RecordType.ClassWithMembersAndTypes);
        writer.Write(RootId);
        writer.Write(PlayerData.RecordName);
        writer.Write(PlayerDataLayout.Members.Count);
        foreach (var (name, _) in PlayerDataLayout.Members)
            writer.Write(name);

        foreach (var (_, type) in PlayerDataLayout.Members)
        {
            writer.Write((byte)(type switch
            {
                MemberType.String => BinaryType.String,
                MemberType.StringArray => BinaryType.StringArray,
                _ => BinaryType.Primitive,
            }));
        }

        // Additional type info: a primitive type code for each primitive member, nothing for the others.
        foreach (var (_, type) in PlayerDataLayout.Members)
        {
            if (type is MemberType.Int32)
                writer.Write((byte)PrimitiveType.Int32);
            else if (type is MemberType.Boolean)
                writer.Write((byte)PrimitiveType.Boolean);
            else if (type is MemberType.Single)
                writer.Write((byte)PrimitiveType.Single);
        }

        writer.Write(LibraryId);
    }

    private static void WriteMemberValues(BinaryWriter writer, PlayerData data, int firstArrayId)
    {
        writer.Write(data.Coin);
        writer.Write(data.Star);
        writer.Write(data.Gem);
        writer.Write(data.CarsBackPackSize);
        writer.Write(data.BikesBackPackSize);
        writer.Write(data.FootballBackPackSize);
        writer.Write(data.PlanesBackPackSize);
        writer.Write(data.FirstTime);
        writer.Write(data.FirstWin);
        writer.Write(data.FirstLose);
        writer.Write(data.FirstDraw);
        writer.Write(data.FirstCard);
        writer.Write(data.PlaneActive);
        writer.Write(data.NextClacketTime);
        if (data.username is null)
        {
            writer.Write((byte)RecordType.ObjectNull);
        }
        else
        {
            writer.Write((byte)RecordType.BinaryObjectString);
            writer.Write(FirstObjectId);
            writer.Write(data.username);
        }

        // The arrays follow the class record; here each member refers to its array by id.
        for (var i = 0; i < PlayerData.SlotCounts.Count; i++)
        {
            writer.Write((byte)RecordType.MemberReference);
            writer.Write(firstArrayId + i);
        }
    }

    private static void WriteStringArray(BinaryWriter writer, int id, string?[] slots, ref int nextId)
    {
        writer.Write((byte)RecordType.ArraySingleString);
        writer.Write(id);
        writer.Write(slots.Length);

        var nulls = 0;
        foreach (var slot in slots)
        {
            if (slot is null)
            {
                nulls++;
                continue;
            }

            WriteNulls(writer, nulls);
            nulls = 0;
            writer.Write((byte)RecordType.BinaryObjectString);
            writer.Write(nextId++);
            writer.Write(slot);
        }

        WriteNulls(writer, nulls);
    }

    /// <summary>A run of empty slots: one null record, or one counted record for a longer run.</summary>
    private static void WriteNulls(BinaryWriter writer, int count)
    {
        if (count == 0)
            return;
        if (count == 1)
        {
            writer.Write((byte)RecordType.ObjectNull);
        }
        else if (count < 256)
        {
            writer.Write((byte)RecordType.ObjectNullMultiple256);
            writer.Write((byte)count);
        }
        else
        {
            writer.Write((byte)RecordType.ObjectNullMultiple);
            writer.Write(count);
        }
    }

    // Codes of the MS-NRBF record, binary type and primitive type enumerations used here.
    private enum RecordType : byte
    {
        SerializedStreamHeader = 0,
        ClassWithMembersAndTypes = 5,
        BinaryObjectString = 6,
        MemberReference = 9,
        ObjectNull = 10,
        MessageEnd = 11,
        BinaryLibrary = 12,
        ObjectNullMultiple256 = 13,
        ObjectNullMultiple = 14,
        ArraySingleString = 17,
    }

    private enum BinaryType : byte
    {
        Primitive = 0,
        String = 1,
        StringArray = 6,
    }

    private enum PrimitiveType : byte
    {
        Boolean = 1,
        Int32 = 8,
        Single = 11,
    }
}
