/*
 * Assembles a binary save record byte by byte, so that tests can alter a name, type, value or
 * array and hand the result to the reader. For fills a builder from a PlayerData, callers then
 * change Members, ClassName or Trailing, and Build writes it all out. Values are stored as actions
 * on a BinaryWriter, so they are written only when Build runs. The static record helpers can also
 * be used on their own, and DeepNesting uses Header to make a separate kind of stream.
 */
using System.Text;
using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

/// <summary>
/// Writes MS-NRBF streams of the save record's shape with parts changed at will, to feed the reader
/// records it must refuse. Independent of the game's writer on purpose.
/// </summary>
public sealed class NrbfBuilder
{
    /// <summary>
    /// Codes for the kind of a member, followed by codes for the primitive type; Build writes them
    /// as single bytes.
    /// </summary>
    public const byte Primitive = 0, StringType = 1, ObjectType = 2, StringArray = 6;
    public const byte PrimBoolean = 1, PrimByte = 2, PrimDouble = 6, PrimInt32 = 8, PrimInt64 = 9, PrimSingle = 11;

    public string ClassName { get; set; } = "PlayerData";

    /// <summary>
    /// The order here is the order in the stream: names, types and values are matched by position,
    /// not by name.
    /// </summary>
    public List<Member> Members { get; } = [];

    /// <summary>Records written after the class record (the arrays), in order.</summary>
    public List<Action<BinaryWriter>> Trailing { get; } = [];

    /// <summary>
    /// PrimitiveType is null for kinds that carry no extra type code, such as strings and string
    /// arrays. Value must write what the two codes announce, unless the mismatch is what a test
    /// wants.
    /// </summary>
    public sealed record Member(string Name, byte BinaryType, byte? PrimitiveType, Action<BinaryWriter> Value);

    /// <summary>The builder for a well-formed record of the given data, ids as the game's writer uses them.</summary>
    public static NrbfBuilder For(PlayerData data)
    {
        var builder = new NrbfBuilder();
        builder.Int("Coin", data.Coin).Int("Star", data.Star).Int("Gem", data.Gem)
            .Int("CarsBackPackSize", data.CarsBackPackSize).Int("BikesBackPackSize", data.BikesBackPackSize)
            .Int("FootballBackPackSize", data.FootballBackPackSize).Int("PlanesBackPackSize", data.PlanesBackPackSize)
            .Bool("FirstTime", data.FirstTime).Bool("FirstWin", data.FirstWin).Bool("FirstLose", data.FirstLose)
            .Bool("FirstDraw", data.FirstDraw).Bool("FirstCard", data.FirstCard).Bool("PlaneActive", data.PlaneActive);
        builder.Members.Add(new("NextClacketTime", Primitive, PrimSingle, w => w.Write(data.NextClacketTime)));
        builder.Members.Add(new("username", StringType, null, w => StringRecord(w, 3, data.username)));
        // Id 1 is the class record, 2 the library and 3 the username. Arrays count from 4 and
        // their strings from 12, which leaves ids 4 to 11 for arrays.
        var nextId = 12;
        var arrayId = 4;
        foreach (var (member, _) in PlayerData.SlotCounts)
        {
            // A local copy per round: the actions run later, and capturing arrayId itself would
            // give them all its final value.
            var id = arrayId++;
            var slots = data.Slots(member);
            builder.Members.Add(new(member, StringArray, null, w => Reference(w, id)));
            // The counter is shared by the arrays, so string ids run on from one array to the next
            // as the actions are run.
            builder.Trailing.Add(w => StringArrayRecord(w, id, slots, ref nextId));
        }

        return builder;
    }

    public NrbfBuilder Int(string name, int value)
    {
        Members.Add(new(name, Primitive, PrimInt32, w => w.Write(value)));
        return this;
    }

    public NrbfBuilder Bool(string name, bool value)
    {
        Members.Add(new(name, Primitive, PrimBoolean, w => w.Write(value)));
        return this;
    }

    /// <summary>
    /// Keeps the member's position. A name that isn't there gives index -1, so Replace and Remove
    /// throw instead of leaving a test with an unchanged record.
    /// </summary>
    public void Replace(string name, Member member) => Members[Members.FindIndex(m => m.Name == name)] = member;

    /// <summary>
    /// Takes out only the member; for an array, its record stays in Trailing.
    /// </summary>
    public void Remove(string name) => Members.RemoveAt(Members.FindIndex(m => m.Name == name));

    public byte[] Build()
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer, Encoding.UTF8);
        Header(w);
        // Library record with id 2, which the class record refers to after its type codes.
        w.Write((byte)12);
        w.Write(2);
        w.Write("Deck.Game");
        // Class record with object id 1, the root id named in the header.
        w.Write((byte)5);
        w.Write(1);
        w.Write(ClassName);
        w.Write(Members.Count);
        // Three separate passes, because the format groups all names, then all kinds, then the
        // extra type codes, instead of keeping each member together.
        foreach (var m in Members)
            w.Write(m.Name);
        foreach (var m in Members)
            w.Write(m.BinaryType);
        foreach (var m in Members)
        {
            if (m.PrimitiveType is { } code)
                w.Write(code);
        }

        w.Write(2);
        foreach (var m in Members)
            m.Value(w);
        foreach (var record in Trailing)
            record(w);
        w.Write((byte)11);
        // Pushes out anything the writer still holds before the bytes are copied.
        w.Flush();
        return buffer.ToArray();
    }

    /// <summary>
    /// Takes 17 bytes: one for the record type and four integers of four bytes, which are root id
    /// 1, header id -1 and version 1.0.
    /// </summary>
    public static void Header(BinaryWriter w)
    {
        w.Write((byte)0);
        w.Write(1);
        w.Write(-1);
        w.Write(1);
        w.Write(0);
    }

    /// <summary>
    /// A null string becomes a null record and uses no id. Otherwise the writer puts the byte
    /// length of the UTF-8 text before it, the form the format expects.
    /// </summary>
    public static void StringRecord(BinaryWriter w, int id, string? value)
    {
        if (value is null)
        {
            w.Write((byte)10);
            return;
        }

        w.Write((byte)6);
        w.Write(id);
        w.Write(value);
    }

    /// <summary>
    /// May point forward: class members refer to arrays that are written only after the class
    /// record.
    /// </summary>
    public static void Reference(BinaryWriter w, int id)
    {
        w.Write((byte)9);
        w.Write(id);
    }

    /// <summary>An ArraySingleString record; null slots one ObjectNull each, to differ from the game's writer.</summary>
    public static void StringArrayRecord(BinaryWriter w, int id, string?[] slots, ref int nextId)
    {
        w.Write((byte)17);
        w.Write(id);
        w.Write(slots.Length);
        // Only slots with text use up an id, so an array of nulls leaves nextId as it was.
        foreach (var slot in slots)
        {
            if (slot is null)
                w.Write((byte)10);
            else
                StringRecord(w, nextId++, slot);
        }
    }

    /// <summary>A chain of <paramref name="depth"/> class records, each held inline by the one before.</summary>
    public static byte[] DeepNesting(int depth)
    {
        using var buffer = new MemoryStream();
        using var w = new BinaryWriter(buffer, Encoding.UTF8);
        Header(w);
        w.Write((byte)12);
        w.Write(2);
        w.Write("Deck.Game");
        w.Write((byte)5);
        w.Write(1);
        w.Write("PlayerData");
        w.Write(1);
        w.Write("next");
        w.Write(ObjectType);
        w.Write(2);
        // The first record counts towards the depth, so the loop adds depth - 1 more. Ids start at
        // 3 because 1 and 2 are taken: depth 3 gives objects 1, 3 and 4.
        for (var i = 1; i < depth; i++)
        {
            // ClassWithId: a new object sharing the first record's metadata.
            w.Write((byte)1);
            w.Write(i + 2);
            w.Write(1);
        }

        // The innermost record still needs a value for its one member; a null ends the chain.
        w.Write((byte)10);
        w.Write((byte)11);
        w.Flush();
        return buffer.ToArray();
    }
}
