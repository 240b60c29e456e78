/*
 * Runs the profile's own save and load through a real file, with BinaryFormatter on the other
 * side. One test saves a GlobalControl and deserializes the file, another serializes a
 * ReferencePlayerData to SavePath and loads it, and the last puts an unrelated type there. Each
 * test works in its own temporary folder, which Dispose removes.
 */
using System.Runtime.Serialization.Formatters.Binary;
using Deck.Engine.Platform;
using Deck.Game.Profile;

namespace Deck.SaveFormat.Tests;

/// <summary>The save file itself, written and read by the profile, against the reference serializer.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SaveFileOracleCollection
{
    /// <summary>
    /// Shared by the definition and the test class, so the two cannot drift apart. A mismatch would
    /// leave the class outside the collection that turns parallel running off.
    /// </summary>
    public const string Name = "Save file statics";
}

[Collection(SaveFileOracleCollection.Name)]
public sealed class SaveFileOracleTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so the Guid gives each one a
    /// separate folder.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "deck-oracle-" + Guid.NewGuid().ToString("N"));
    private readonly SaveSystem _saves;

    public SaveFileOracleTests() => _saves = new SaveSystem(_folder, new GameLog(echoToConsole: false));

    public void Dispose()
    {
        // The folder may not exist if a test failed before writing, and Directory.Delete would
        // then throw and add a second error.
        if (Directory.Exists(_folder))
            Directory.Delete(_folder, recursive: true);
    }

    private static BinaryFormatter Formatter() => new() { Binder = new SaveBinder() };

    [Fact]
    public void A_profile_holding_card_records_is_saved_as_listing_names_the_reference_serializer_reads()
    {
        // The lists take both Card records and plain strings. The record "Car_Kept" must be saved
        // as "Car_Kept (Card)", while the string is expected unchanged.
        var profile = new GlobalControl { Coin = 40, username = null };
        profile.OwenedCars.Add(new Card { assetName = "Car_Kept", type = "Car" });
        profile.OwenedCars.Add("Car_Starter (Card)");
        profile.cartAirPlanes.Add(new Card { assetName = "Plane_New", type = "Plane" });

        Assert.True(profile.SavePlayer(_saves));
        using var file = File.OpenRead(_saves.SavePath);
        var read = (ReferencePlayerData)Formatter().Deserialize(file);

        Assert.Equal(40, read.Coin);
        Assert.Null(read.username);
        // Two names and twenty nulls make the 22 car slots; one name and nineteen nulls make the
        // 20 plane cart slots. The array length is thus checked along with the names.
        string?[] cars = ["Car_Kept (Card)", "Car_Starter (Card)", .. new string?[20]];
        string?[] planes = ["Plane_New (Card)", .. new string?[19]];
        Assert.Equal(cars.AsEnumerable(), read.OwenedCars.AsEnumerable());
        Assert.Equal(planes.AsEnumerable(), read.cartAirPlanes.AsEnumerable());
        // An empty cart is still saved as twenty null slots, whereas the owned bikes array has no
        // slots at all.
        Assert.Equal(new string?[20], read.cartCars);
        Assert.Empty(read.OwenedBikes);
    }

    [Fact]
    public void A_file_the_reference_serializer_wrote_loads_into_the_profile()
    {
        var data = new ReferencePlayerData { Coin = 77, Star = 3, PlaneActive = true, username = null, NextClacketTime = 3600f };
        data.OwenedCars[0] = "Car_A (Card)";
        data.OwenedCars[1] = "Car_B (Card)";
        data.OwenedAirPlanes[1] = "Plane_Skipped (Card)";
        data.cartCars[0] = "Car_C (Card)";
        // The test writes the file itself, so the folder has to be created first.
        Directory.CreateDirectory(_folder);
        // The block closes the file before LoadPlayer opens it; a stream still open could hold
        // unflushed data or block the read.
        using (var file = File.Create(_saves.SavePath))
            Formatter().Serialize(file, data);

        var profile = new GlobalControl();
        profile.LoadPlayer(_saves);

        Assert.Equal((77, 3, true, 3600f), (profile.Coin, profile.star, profile.PlaneActive, profile.NextClacketTime));
        Assert.Null(profile.username);
        Assert.Equal(["Car_A (Card)", "Car_B (Card)"], profile.OwenedCars.Select(e => e.Text));
        // Slot 1 holds a name but slot 0 is null, and the name behind that gap is not loaded.
        Assert.Empty(profile.OwenedAirPlanes);
        Assert.Equal(["Car_C (Card)"], profile.cartCars.Select(e => e.Text));
    }

    [Fact]
    public void Another_serialized_type_in_the_file_loads_as_missing()
    {
        Directory.CreateDirectory(_folder);
        // This formatter has no binder, so the file is a well-formed stream with a foreign root
        // type, not a damaged one.
        using (var file = File.Create(_saves.SavePath))
            new BinaryFormatter().Serialize(file, new Dictionary<string, int> { ["Coin"] = 5 });

        var profile = new GlobalControl();
        profile.LoadPlayer(_saves);

        Assert.Equal(0, profile.Coin);
        // Loading reports the foreign type as null without throwing, and the profile keeps 0 coins
        // instead of picking up the 5 stored under "Coin".
        Assert.Null(_saves.LoadPlayer());
    }
}
