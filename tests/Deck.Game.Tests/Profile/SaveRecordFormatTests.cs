/*
 * Checks the byte form of a saved profile in both directions. PlayerDataWriter turns a PlayerData
 * into bytes, which are compared with NrbfDecoder's view, with literal bytes and with what
 * PlayerDataReader gives back. For input the game's writer would not produce, NrbfBuilder starts
 * from the same Sample() data, a test alters one thing, and the reader must either still load it
 * or return null. LongArray builds the oversized arrays used by both the refused and the partly
 * read cases.
 */
using System.Formats.Nrbf;
using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

/// <summary>The save record's MS-NRBF form, as written by the game and as refused by its reader.</summary>
public class SaveRecordFormatTests
{
    /// <summary>
    /// The flags alternate and the numbers differ, so two members swapped in writing or reading
    /// would mostly show up. Gem is negative because the format itself carries any Int32; range
    /// checks are not part of reading a record. Slots 0, 1 and 21 of the 22 car slots are filled,
    /// which leaves a run of 19 empty slots between strings, and the aeroplane cart is completely
    /// full.
    /// </summary>
    internal static PlayerData Sample()
    {
        var data = new PlayerData
        {
            Coin = 1234,
            Star = 7,
            Gem = -5,
            CarsBackPackSize = 13,
            BikesBackPackSize = 10,
            FootballBackPackSize = 11,
            PlanesBackPackSize = 22,
            FirstTime = false,
            FirstWin = true,
            FirstLose = false,
            FirstDraw = true,
            FirstCard = false,
            PlaneActive = true,
            NextClacketTime = 45296.5f,
            username = "ﺎﺿﺭ",
        };
        data.OwenedCars[0] = "Car_A (Card)";
        data.OwenedCars[1] = "Car_B (Card)";
        data.OwenedCars[21] = "Car_Last (Card)";
        for (var i = 0; i < data.cartAirPlanes.Length; i++)
            data.cartAirPlanes[i] = $"Plane_{i} (Card)";
        return data;
    }

    /// <summary>
    /// The order is part of the format and is compared as a sequence. The first 15 names are single
    /// values and the last 8 are string arrays, so MemberOrder[15 + i] below picks the array with
    /// index i; a new single value before the arrays would shift that 15.
    /// </summary>
    private static readonly string[] MemberOrder =
    [
        "Coin", "Star", "Gem", "CarsBackPackSize", "BikesBackPackSize", "FootballBackPackSize", "PlanesBackPackSize",
        "FirstTime", "FirstWin", "FirstLose", "FirstDraw", "FirstCard", "PlaneActive", "NextClacketTime", "username",
        "OwenedCars", "OwenedBikes", "OwenedFootballs", "OwenedAirPlanes", "cartCars", "cartBikes", "cartFootballs", "cartAirPlanes",
    ];

    [Fact]
    public void The_file_is_one_PlayerData_class_record_with_23_typed_members_and_eight_string_array_records()
    {
        var bytes = PlayerDataWriter.Write(Sample());
        var root = NrbfDecoder.Decode(new MemoryStream(bytes), out var records);

        var record = Assert.IsAssignableFrom<ClassRecord>(root);
        Assert.Equal(SerializationRecordType.ClassWithMembersAndTypes, record.RecordType);
        Assert.Equal("PlayerData", record.TypeName.FullName);
        Assert.Equal("Deck.Game", record.TypeName.AssemblyName?.FullName);
        Assert.Equal(MemberOrder, record.MemberNames);
        Assert.Equal(1234, record.GetInt32("Coin"));
        Assert.False(record.GetBoolean("FirstTime"));
        Assert.Equal(45296.5f, record.GetSingle("NextClacketTime"));
        Assert.Equal("ﺎﺿﺭ", record.GetString("username"));

        // Slot counts in the order of the last eight names: owned cars, bikes, footballers and
        // aeroplanes, then the four carts. Categories with 0 slots are still written as arrays of
        // length 0, not as null.
        var lengths = new[] { 22, 0, 0, 22, 20, 0, 0, 20 };
        for (var i = 0; i < lengths.Length; i++)
        {
            var array = record.GetArrayRecord(MemberOrder[15 + i])!;
            Assert.Equal(SerializationRecordType.ArraySingleString, array.RecordType);
            Assert.Equal(lengths[i], array.Lengths[0]);
        }

        // Root, library, username, 8 arrays, 2 + 1 + 20 element strings.
        Assert.Equal(1 + 1 + 1 + 8 + 23, records.Count);
    }

    [Fact]
    public void The_stream_starts_with_the_header_and_the_library_record()
    {
        var bytes = PlayerDataWriter.Write(new PlayerData());

        // Read in order: record type 0 with root id 1, header id -1 and version 1.0; record type
        // 12, the library, with id 2 and a 9-byte name; then record type 5, the class, with id 1
        // and a 10-byte name. The integers are little-endian and take four bytes each, while the
        // names have a one-byte length here.
        byte[] expected = [0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0, 0, 0, 9, .. "Deck.Game"u8, 5, 1, 0, 0, 0, 10, .. "PlayerData"u8];
        Assert.Equal(expected, bytes[..expected.Length]);
        // Record type 11 ends the message, so nothing may follow it.
        Assert.Equal(11, bytes[^1]);
    }

    [Fact]
    public void Empty_slots_are_written_as_one_null_record_or_one_counted_run()
    {
        var empty = PlayerDataWriter.Write(new PlayerData());
        // One empty slot, one string and 20 empty slots make up the 22, so both ways of writing
        // empties occur in one array.
        var gaps = PlayerDataWriter.Write(new PlayerData { OwenedCars = [null, "A", .. new string?[20]] });

        // Without a username OwenedCars is record 3 with 22 slots: all empty is one ObjectNullMultiple256
        // of 22 ...
        Assert.True(Contains(empty, [17, 3, 0, 0, 0, 22, 0, 0, 0, 13, 22, 17]));
        // ... one empty slot is a single ObjectNull, then the string (the first after the eight
        // arrays, so record 11), then a run of 20.
        Assert.True(Contains(gaps, [17, 3, 0, 0, 0, 22, 0, 0, 0, 10, 6, 11, 0, 0, 0, 1, (byte)'A', 13, 20, 17]));
    }

    private static bool Contains(byte[] bytes, byte[] part) => bytes.AsSpan().IndexOf(part) >= 0;

    [Fact]
    public void The_reader_gives_back_every_member()
    {
        var data = Sample();

        var read = PlayerDataReader.Read(PlayerDataWriter.Write(data));

        Assert.NotNull(read);
        // Strict comparison also fails on members found on one side only, so a member added to
        // PlayerData but forgotten in the writer or reader is noticed once Sample() gives it a
        // value other than its default.
        Assert.Equivalent(data, read, strict: true);
    }

    [Fact]
    public void The_reader_takes_records_of_another_writer_with_references_and_extra_members()
    {
        var data = Sample();
        var builder = NrbfBuilder.For(data);
        // An unknown member is skipped rather than refused, so a record with more members than
        // PlayerData still loads.
        builder.Int("AddedLater", 99);

        var read = PlayerDataReader.Read(builder.Build());

        Assert.Equivalent(data, read, strict: true);
    }

    /// <summary>
    /// Each case takes a builder filled from Sample() and spoils one thing. Types must match
    /// exactly and are not converted: an Int64 coin of 5 would fit an Int32 and is still refused.
    /// The class name must be the bare PlayerData, without a namespace. The case with int.MaxValue
    /// slots takes only a few bytes, because the empties are one counted run, so the claimed length
    /// has to be refused before memory is reserved for it.
    /// </summary>
    public static TheoryData<string, Func<NrbfBuilder, byte[]>> ForeignRecords => new()
    {
        { "another class", b => { b.ClassName = "GameSettings"; return b.Build(); } },
        { "namespaced name", b => { b.ClassName = "Deck.Game.Profile.PlayerData"; return b.Build(); } },
        { "member missing", b => { b.Remove("Gem"); return b.Build(); } },
        { "Int64 coin", b => { b.Replace("Coin", new("Coin", NrbfBuilder.Primitive, NrbfBuilder.PrimInt64, w => w.Write(5L))); return b.Build(); } },
        { "text coin", b => { b.Replace("Coin", new("Coin", NrbfBuilder.StringType, null, w => NrbfBuilder.StringRecord(w, 90, "5"))); return b.Build(); } },
        { "byte flag", b => { b.Replace("FirstTime", new("FirstTime", NrbfBuilder.Primitive, NrbfBuilder.PrimByte, w => w.Write((byte)1))); return b.Build(); } },
        { "double time", b => { b.Replace("NextClacketTime", new("NextClacketTime", NrbfBuilder.Primitive, NrbfBuilder.PrimDouble, w => w.Write(1.0))); return b.Build(); } },
        { "int username", b => { b.Replace("username", new("username", NrbfBuilder.Primitive, NrbfBuilder.PrimInt32, w => w.Write(3))); return b.Build(); } },
        { "null array", b => { b.Replace("cartCars", new("cartCars", NrbfBuilder.StringArray, null, w => w.Write((byte)10))); return b.Build(); } },
        { "more slots than any list could have", b => LongArray(b, "OwenedCars", PlayerDataReader.MaxArrayLength + 1) },
        { "two billion null slots", b => LongArray(b, "OwenedCars", int.MaxValue) },
    };

    /// <summary>
    /// In each row only slot 0 holds text. With 23 car slots the text fits and the one slot too
    /// many is empty, so nothing is reported; with 0 bike slots the text itself has no place and is
    /// named as OwenedBikes[0].
    /// </summary>
    [Theory]
    [InlineData("OwenedCars", 23, 22, false)]
    [InlineData("cartAirPlanes", 21, 20, false)]
    [InlineData("OwenedBikes", 1, 0, true)]
    [InlineData("cartFootballs", 3, 0, true)]
    public void Arrays_longer_than_their_slots_read_what_fits_and_name_what_was_left_out(
        string member, int length, int slots, bool entryLeftOut)
    {
        var bytes = LongArray(NrbfBuilder.For(Sample()), member, length);

        var read = PlayerDataReader.Read(bytes, out var leftOut);

        Assert.NotNull(read);
        Assert.Equal(slots, read.Slots(member).Length);
        Assert.Equal(slots > 0 ? "Car_A (Card)" : null, read.Slots(member).FirstOrDefault());
        Assert.Equal(entryLeftOut ? [$"{member}[0] \"Car_A (Card)\""] : Array.Empty<string>(), leftOut);
        Assert.Equal(Sample().Coin, read.Coin);
    }

    [Theory]
    [MemberData(nameof(ForeignRecords))]
    public void Records_of_another_shape_read_as_no_record(string what, Func<NrbfBuilder, byte[]> build)
    {
        var bytes = build(NrbfBuilder.For(Sample()));

        // The case name is passed as the message, so a failure says which record was accepted.
        Assert.True(PlayerDataReader.Read(bytes) is null, what);
    }

    [Fact]
    public void A_root_that_is_not_a_class_reads_as_no_record()
    {
        using var buffer = new MemoryStream();
        using (var w = new BinaryWriter(buffer))
        {
            NrbfBuilder.Header(w);
            // The text equals the expected class name, but the root is a string record, so the
            // kind of root decides and not its content.
            NrbfBuilder.StringRecord(w, 1, "PlayerData");
            w.Write((byte)11);
        }

        Assert.Null(PlayerDataReader.Read(buffer.ToArray()));
    }

    /// <summary>Replaces an array member by one of <paramref name="length"/> slots, all null but the first.</summary>
    private static byte[] LongArray(NrbfBuilder builder, string member, int length)
    {
        // The member holds only a reference to id 500, and the array with that id comes later in
        // the stream, so the reader has to resolve a forward reference. Ids 500 and 501 must stay
        // clear of those already used in the record, since ids have to be unique.
        builder.Replace(member, new(member, NrbfBuilder.StringArray, null, w => NrbfBuilder.Reference(w, 500)));
        builder.Trailing.Add(w =>
        {
            w.Write((byte)17);
            w.Write(500);
            w.Write(length);
            NrbfBuilder.StringRecord(w, 501, "Car_A (Card)");
            // Slot 0 takes the string and the run covers the rest: length 23 gives a run of 22.
            // With length 1 the array is already full, so no run is written.
            if (length > 1)
            {
                // Type 14 has a four-byte count, unlike type 13 with its single byte, so even
                // int.MaxValue - 1 empties can be stated.
                w.Write((byte)14);
                w.Write(length - 1);
            }
        });
        // The array the member referred to before is still written; nothing refers to it any more.
        return builder.Build();
    }
}
