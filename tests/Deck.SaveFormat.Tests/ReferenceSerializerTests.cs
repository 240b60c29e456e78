/*
 * Checks the save format in both directions against BinaryFormatter, which serves as the
 * reference. Records supplies three profiles, and three theories run over each: the reference
 * reads our bytes, our reader reads the reference's bytes, and the two byte arrays are equal.
 * ToReference copies a PlayerData into the type the formatter serializes, and Same compares the
 * two types member by member. A separate fact covers a string instance shared by several slots,
 * which those records do not set up.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Deck.Game.Profile;

namespace Deck.SaveFormat.Tests;

/// <summary>
/// Our writer and reader against the reference MS-NRBF serializer: files we write deserialize into
/// an equal object, and files it serializes load through our reader.
/// </summary>
public class ReferenceSerializerTests
{
    /// <summary>
    /// Builds a new formatter per call, so no state passes between reads and writes. The binder
    /// takes part in resolving type names, so both directions must use it.
    /// </summary>
    private static BinaryFormatter Formatter() => new() { Binder = new SaveBinder() };

    /// <summary>
    /// The cast is a check too: a stream whose root object is another type throws here, before
    /// anything is compared.
    /// </summary>
    private static ReferencePlayerData ReadWithReference(byte[] bytes) =>
        (ReferencePlayerData)Formatter().Deserialize(new MemoryStream(bytes));

    private static byte[] WriteWithReference(ReferencePlayerData data)
    {
        using var buffer = new MemoryStream();
        Formatter().Serialize(buffer, data);
        return buffer.ToArray();
    }

    /// <summary>
    /// The string in each row only labels a failure. The records differ in what they stress: mostly
    /// defaults, filled slots with extreme values, and arrays with gaps.
    /// </summary>
    public static TheoryData<string, PlayerData> Records()
    {
        // The two int limits exercise all four bytes and the sign. The username mixes shaped
        // letters, a ZWNJ and an emoji that takes two chars, so its length in chars differs from
        // its length in UTF-8 bytes, and a writer that confused the two would fail.
        var full = new PlayerData
        {
            Coin = int.MaxValue,
            Star = 9,
            Gem = int.MinValue,
            CarsBackPackSize = 22,
            BikesBackPackSize = 10,
            FootballBackPackSize = 10,
            PlanesBackPackSize = 19,
            FirstTime = false,
            FirstWin = true,
            FirstLose = false,
            FirstDraw = true,
            FirstCard = true,
            PlaneActive = true,
            NextClacketTime = 86399.99f,
            username = "ﻥﺎﮑﯿﭘ \u200C 😀",
        };
        // Each interpolation makes a new string, so no instance repeats and every name has to be
        // written out in full.
        for (var i = 0; i < 22; i++)
        {
            full.OwenedCars[i] = $"Car_{i} (Card)";
            full.OwenedAirPlanes[i] = $"Plane_{i} (Card)";
        }

        for (var i = 0; i < 20; i++)
        {
            full.cartCars[i] = $"Car_Cart_{i} (Card)";
            full.cartAirPlanes[i] = $"Plane_Cart_{i} (Card)";
        }

        // NaN is unequal to itself under ==, which is why Same compares bits. The empty username
        // must stay distinct from a null one.
        var gaps = new PlayerData { NextClacketTime = float.NaN, username = "" };
        gaps.OwenedCars[0] = "Car_A (Card)";
        // Filling slots 0 and 5 leaves four nulls between them, and filling only slot 19 below
        // leaves nineteen in front of it. A reader that miscounts a run of nulls puts the later
        // name in the wrong slot.
        gaps.OwenedCars[5] = "Car_B (Card)";
        gaps.cartAirPlanes[19] = "Plane_Z (Card)";

        return new TheoryData<string, PlayerData>
        {
            { "new profile, no name", new PlayerData { FirstTime = true, FirstCard = true } },
            { "every slot full", full },
            { "single empty slots and runs", gaps },
        };
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void The_reference_serializer_reads_what_we_write(string what, PlayerData data)
    {
        // Malformed bytes throw inside the formatter, so the assertion below is reached only when
        // the stream is at least readable.
        var read = ReadWithReference(PlayerDataWriter.Write(data));

        Assert.True(Same(data, read), what);
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void We_read_what_the_reference_serializer_writes(string what, PlayerData data)
    {
        // The data goes through ToReference first because the formatter has to serialize
        // ReferencePlayerData, not PlayerData.
        var read = PlayerDataReader.Read(WriteWithReference(ToReference(data)));

        // The reader can return null, and checking that first separates a refused file from one
        // read with wrong values.
        Assert.NotNull(read);
        Assert.True(Same(read, ToReference(data)), what);
    }

    [Theory]
    [MemberData(nameof(Records))]
    public void Our_bytes_are_the_reference_serializers_bytes(string what, PlayerData data)
    {
        // The strictest of the three checks: SequenceEqual also compares lengths, so record order,
        // object ids and the encoding of null runs must all match. The other two theories would
        // accept a different but equivalent encoding.
        Assert.True(PlayerDataWriter.Write(data).AsSpan().SequenceEqual(WriteWithReference(ToReference(data))), what);
    }

    [Fact]
    public void Repeated_strings_the_reference_serializer_writes_once_are_read_in_every_slot()
    {
        // One string instance in several slots is written once and referenced from the others.
        var name = string.Concat("Car_", "Same (Card)");
        // The formatter tracks strings by instance, not by value. The assignments copy only the
        // reference, so all four places hold the same object.
        var data = new ReferencePlayerData { username = name };
        data.OwenedCars[0] = name;
        data.OwenedCars[1] = name;
        data.cartCars[0] = name;

        // The reader has to resolve each reference through the id of the string record it points
        // to; one that handled only inline strings would lose three of the four names.
        var read = PlayerDataReader.Read(WriteWithReference(data));

        Assert.NotNull(read);
        Assert.Equal(new[] { "Car_Same (Card)", "Car_Same (Card)" }, read.OwenedCars[..2].AsEnumerable());
        Assert.Equal("Car_Same (Card)", read.cartCars[0]);
        Assert.Equal("Car_Same (Card)", read.username);
    }

    /// <summary>
    /// The arrays are cloned so the two objects share none, but the clone is shallow: the strings
    /// remain the same instances, and so does any repetition among them. A member added to the save
    /// must be copied here and compared in Same.
    /// </summary>
    private static ReferencePlayerData ToReference(PlayerData data) => new()
    {
        Coin = data.Coin,
        Star = data.Star,
        Gem = data.Gem,
        CarsBackPackSize = data.CarsBackPackSize,
        BikesBackPackSize = data.BikesBackPackSize,
        FootballBackPackSize = data.FootballBackPackSize,
        PlanesBackPackSize = data.PlanesBackPackSize,
        FirstTime = data.FirstTime,
        FirstWin = data.FirstWin,
        FirstLose = data.FirstLose,
        FirstDraw = data.FirstDraw,
        FirstCard = data.FirstCard,
        PlaneActive = data.PlaneActive,
        NextClacketTime = data.NextClacketTime,
        username = data.username,
        OwenedCars = (string?[])data.OwenedCars.Clone(),
        OwenedBikes = (string?[])data.OwenedBikes.Clone(),
        OwenedFootballs = (string?[])data.OwenedFootballs.Clone(),
        OwenedAirPlanes = (string?[])data.OwenedAirPlanes.Clone(),
        cartCars = (string?[])data.cartCars.Clone(),
        cartBikes = (string?[])data.cartBikes.Clone(),
        cartFootballs = (string?[])data.cartFootballs.Clone(),
        cartAirPlanes = (string?[])data.cartAirPlanes.Clone(),
    };

    /// <summary>
    /// The float is compared by its bits, so NaN equals the same NaN while 0 and -0 differ.
    /// SequenceEqual requires equal length and the same null slots, and == on the username tells
    /// null from empty. A member left out of this chain can differ without any test that relies on
    /// it failing.
    /// </summary>
    internal static bool Same(PlayerData ours, ReferencePlayerData theirs) =>
        ours.Coin == theirs.Coin && ours.Star == theirs.Star && ours.Gem == theirs.Gem
        && ours.CarsBackPackSize == theirs.CarsBackPackSize && ours.BikesBackPackSize == theirs.BikesBackPackSize
        && ours.FootballBackPackSize == theirs.FootballBackPackSize && ours.PlanesBackPackSize == theirs.PlanesBackPackSize
        && ours.FirstTime == theirs.FirstTime && ours.FirstWin == theirs.FirstWin && ours.FirstLose == theirs.FirstLose
        && ours.FirstDraw == theirs.FirstDraw && ours.FirstCard == theirs.FirstCard && ours.PlaneActive == theirs.PlaneActive
        && BitConverter.SingleToInt32Bits(ours.NextClacketTime) == BitConverter.SingleToInt32Bits(theirs.NextClacketTime)
        && ours.username == theirs.username
        && ours.OwenedCars.SequenceEqual(theirs.OwenedCars) && ours.OwenedBikes.SequenceEqual(theirs.OwenedBikes)
        && ours.OwenedFootballs.SequenceEqual(theirs.OwenedFootballs) && ours.OwenedAirPlanes.SequenceEqual(theirs.OwenedAirPlanes)
        && ours.cartCars.SequenceEqual(theirs.cartCars) && ours.cartBikes.SequenceEqual(theirs.cartBikes)
        && ours.cartFootballs.SequenceEqual(theirs.cartFootballs) && ours.cartAirPlanes.SequenceEqual(theirs.cartAirPlanes);
}
