using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

[Collection(ProfileStateCollection.Name)]
public sealed class SaveSystemTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly List<string> _log = [];

    public SaveSystemTests()
    {
        SaveSystem.DataFolder = _folder.Path;
        SaveSystem.Log = _log.Add;
    }

    public void Dispose()
    {
        SaveSystem.ResetSettings();
        _folder.Dispose();
    }

    private static string SavePath => SaveSystem.SavePath;

    private static GlobalControl Played()
    {
        var profile = new GlobalControl
        {
            MaxStar = 25f,
            star = 4,
            Coin = 901,
            Gem = 17,
            CarsBackPackSize = 16,
            BikesBackPackSize = 11,
            FootballBackPackSize = 12,
            PlanesBackPackSize = 13,
            twoPercentUpgrader = 3,
            username = "ﻢﯾﺮﻣ",
            FirstTime = false,
            FirstWin = false,
            FirstLose = true,
            FirstDraw = false,
            FirstCard = false,
            PlaneActive = true,
            FootballActive = true,
            BikeActive = true,
            NextClacketTime = 37800.25f,
        };
        profile.OwenedCars.AddRange(["Car_A (Card)", "Car_B (Card)", "Car_C (Card)"]);
        profile.OwenedAirPlanes.Add(new Card { assetName = "Plane_Kept", type = "Plane" });
        profile.OwenedAirPlanes.Add("Plane_Other (Card)");
        profile.cartCars.Add("Car_New (Card)");
        return profile;
    }

    [Fact]
    public void Save_then_load_gives_back_every_saved_member_and_leaves_the_rest_at_their_initial_values()
    {
        Assert.True(Played().SavePlayer());
        var loaded = new GlobalControl();
        loaded.LoadPlayer();

        Assert.Equal(
            (4, 901, 17, 16, 11, 12, 13, "ﻢﯾﺮﻣ", 37800.25f),
            (loaded.star, loaded.Coin, loaded.Gem, loaded.CarsBackPackSize, loaded.BikesBackPackSize,
                loaded.FootballBackPackSize, loaded.PlanesBackPackSize, loaded.username, loaded.NextClacketTime));
        Assert.Equal(
            (false, false, true, false, false, true),
            (loaded.FirstTime, loaded.FirstWin, loaded.FirstLose, loaded.FirstDraw, loaded.FirstCard, loaded.PlaneActive));
        Assert.Equal(["Car_A (Card)", "Car_B (Card)", "Car_C (Card)"], loaded.OwenedCars.Select(e => e.Text));
        Assert.Equal(["Plane_Kept (Card)", "Plane_Other (Card)"], loaded.OwenedAirPlanes.Select(e => e.Text));
        Assert.All(loaded.OwenedAirPlanes, entry => Assert.Null(entry.Card));
        Assert.Equal(["Car_New (Card)"], loaded.cartCars.Select(e => e.Text));
        Assert.Empty(loaded.cartAirPlanes);

        // Not saved: these keep the new profile's values.
        var initial = new ProfileDefaults();
        Assert.Equal(
            (initial.MaxStar, initial.twoPercentUpgrader, initial.BikeActive, initial.FootballActive),
            (loaded.MaxStar, loaded.twoPercentUpgrader, loaded.BikeActive, loaded.FootballActive));
    }

    [Fact]
    public void Lists_are_saved_into_their_fixed_slots()
    {
        Played().SavePlayer();

        var data = SaveSystem.LoadPlayer()!;

        string?[] cars = ["Car_A (Card)", "Car_B (Card)", "Car_C (Card)", .. new string?[19]];
        string?[] planes = ["Plane_Kept (Card)", "Plane_Other (Card)", .. new string?[20]];
        Assert.Equal(cars.AsEnumerable(), data.OwenedCars.AsEnumerable());
        Assert.Equal(planes.AsEnumerable(), data.OwenedAirPlanes.AsEnumerable());
        Assert.Equal(new string?[20], data.cartAirPlanes);
        Assert.Equal(
            [22, 0, 0, 22, 20, 0, 0, 20],
            new[] { data.OwenedCars, data.OwenedBikes, data.OwenedFootballs, data.OwenedAirPlanes, data.cartCars, data.cartBikes, data.cartFootballs, data.cartAirPlanes }
                .Select(a => a.Length));
    }

    [Fact]
    public void Loading_copies_the_saved_values_and_appends_arrays_from_slot_0_skipping_empty_slots()
    {
        var data = new PlayerData { Coin = 5, username = null };
        data.OwenedCars[0] = "Car_A (Card)";
        data.OwenedCars[2] = "Car_C (Card)";
        data.OwenedCars[21] = "Car_V (Card)";
        data.OwenedAirPlanes[1] = "Plane_Hidden (Card)"; // slot 0 empty: the whole array is skipped
        data.cartCars[0] = "";                             // an empty text counts as an empty slot
        data.cartCars[1] = "Car_Hidden (Card)";
        data.cartAirPlanes[0] = "Plane_B (Card)";
        File.WriteAllBytes(SavePath, PlayerDataWriter.Write(data));

        var profile = new GlobalControl { username = "before" };
        profile.cartAirPlanes.Add("Plane_Had (Card)");
        profile.LoadPlayer();

        Assert.Equal(["Car_A (Card)", "Car_C (Card)", "Car_V (Card)"], profile.OwenedCars.Select(e => e.Text));
        Assert.Empty(profile.OwenedAirPlanes);
        Assert.Empty(profile.cartCars);
        Assert.Equal(["Plane_Had (Card)", "Plane_B (Card)"], profile.cartAirPlanes.Select(e => e.Text));
        Assert.Null(profile.username);
        Assert.Equal(5, profile.Coin);
    }

    [Fact]
    public void Without_a_save_file_the_profile_keeps_its_initial_values()
    {
        var profile = new GlobalControl(new ProfileDefaults { Coin = 50, Gem = 7 });

        profile.LoadPlayer();

        Assert.Equal((50, 7, true, 0), (profile.Coin, profile.Gem, profile.FirstTime, profile.OwenedCars.Count));
        Assert.Null(SaveSystem.LoadPlayer());
        Assert.Empty(_log);
    }

    [Fact]
    public void A_damaged_file_loads_as_missing_and_stays_as_it_was()
    {
        var valid = PlayerDataWriter.Write(PlayerData.FromProfile(Played(), out _)!);
        var damaged = valid[..(valid.Length / 2)];
        File.WriteAllBytes(SavePath, damaged);
        var written = File.GetLastWriteTimeUtc(SavePath);

        var profile = new GlobalControl();
        profile.LoadPlayer();

        Assert.Equal((0, true), (profile.Coin, profile.FirstTime));
        Assert.Equal(damaged, File.ReadAllBytes(SavePath));
        Assert.Equal(written, File.GetLastWriteTimeUtc(SavePath));
        Assert.Contains(_log, line => line.Contains(SavePath, StringComparison.Ordinal));
    }

    [Fact]
    public void A_file_too_large_to_be_a_save_is_not_read()
    {
        using (var stream = File.Create(SavePath))
            stream.SetLength(8 << 20);

        Assert.Null(SaveSystem.LoadPlayer());
        Assert.Equal(8 << 20, new FileInfo(SavePath).Length);
    }

    [Fact]
    public void Deleting_removes_the_file_and_leaves_the_profile()
    {
        var profile = Played();
        profile.SavePlayer();

        profile.DeletePlayer();
        profile.DeletePlayer();

        Assert.False(File.Exists(SavePath));
        Assert.Equal(901, profile.Coin);
        Assert.Equal(3, profile.OwenedCars.Count);
    }

    [Theory]
    [InlineData(CardCategory.Cars, 23, 0, "owned")]
    [InlineData(CardCategory.Aeroplanes, 0, 21, "cart")]
    [InlineData(CardCategory.Motorbikes, 1, 0, "owned")]
    [InlineData(CardCategory.Footballers, 0, 1, "cart")]
    public void A_list_longer_than_its_slots_refuses_the_save_and_keeps_the_old_file(
        CardCategory category, int ownedCount, int cartCount, string list)
    {
        Played().SavePlayer();
        var before = File.ReadAllBytes(SavePath);
        var profile = Played();
        profile.OwnedList(category).Clear();
        profile.CartList(category).Clear();
        for (var i = 0; i < ownedCount; i++)
            profile.OwnedList(category).Add($"Card_{i} (Card)");
        for (var i = 0; i < cartCount; i++)
            profile.CartList(category).Add($"Card_{i} (Card)");
        profile.Coin = 5;

        Assert.False(profile.SavePlayer());

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        var line = Assert.Single(_log);
        Assert.Contains(category.FolderName(), line, StringComparison.Ordinal);
        Assert.Contains(list, line, StringComparison.Ordinal);
        Assert.Equal(ownedCount, profile.OwnedList(category).Count);
    }

    [Fact]
    public void Full_lists_still_save_and_the_slot_rule_says_when_a_card_fits()
    {
        var profile = new GlobalControl();
        for (var i = 0; i < 21; i++)
            profile.OwenedCars.Add($"Car_{i} (Card)");
        for (var i = 0; i < 17; i++)
            profile.cartAirPlanes.Add($"Plane_{i} (Card)");

        Assert.True(profile.CanAddOwned(CardCategory.Cars));
        Assert.True(profile.CanAddToCart(CardCategory.Aeroplanes, 3));
        Assert.False(profile.CanAddToCart(CardCategory.Aeroplanes, 4));
        Assert.False(profile.CanAddOwned(CardCategory.Motorbikes));
        Assert.False(profile.CanAddToCart(CardCategory.Footballers, 1));
        Assert.True(profile.CanAddToCart(CardCategory.Footballers, 0));

        profile.OwenedCars.Add("Car_21 (Card)");
        profile.cartAirPlanes.AddRange(["P_a", "P_b", "P_c"]);
        Assert.False(profile.CanAddOwned(CardCategory.Cars));
        Assert.False(profile.CanAddToCart(CardCategory.Aeroplanes, 1));
        Assert.True(profile.SavePlayer());

        var loaded = new GlobalControl();
        loaded.LoadPlayer();
        Assert.Equal(profile.OwenedCars, loaded.OwenedCars);
        Assert.Equal(profile.cartAirPlanes, loaded.cartAirPlanes);
    }

    [Fact]
    public void A_directory_where_the_save_file_should_be_fails_the_save_without_throwing()
    {
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "keep.txt"), "mine");

        Assert.False(Played().SavePlayer());

        Assert.Equal("mine", File.ReadAllText(Path.Combine(SavePath, "keep.txt")));
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Single(_log);
        Assert.Null(SaveSystem.LoadPlayer());
    }

    [Fact]
    public void A_directory_where_the_temporary_file_should_be_keeps_the_old_save()
    {
        Played().SavePlayer();
        var before = File.ReadAllBytes(SavePath);
        Directory.CreateDirectory(SavePath + ".tmp");

        var profile = Played();
        profile.Coin = 1;
        Assert.False(profile.SavePlayer());

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.True(Directory.Exists(SavePath + ".tmp"));
    }

    [LinuxDeviceFact]
    public void A_full_disk_during_the_write_keeps_the_old_save_and_removes_the_temporary_file()
    {
        Played().SavePlayer();
        var before = File.ReadAllBytes(SavePath);
        // Writing through this link fails with "no space left on device", as a full disk does.
        File.CreateSymbolicLink(SavePath + ".tmp", "/dev/full");

        var profile = Played();
        profile.Coin = 1;
        Assert.False(profile.SavePlayer());

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Contains("previous save is kept", Assert.Single(_log), StringComparison.Ordinal);
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_the_old_save()
    {
        Played().SavePlayer();
        var before = File.ReadAllBytes(SavePath);
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var profile = Played();
        profile.Coin = 1;
        Assert.False(profile.SavePlayer());

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Single(_log);
    }

    [Fact]
    public void A_missing_data_folder_is_created_by_the_first_save()
    {
        SaveSystem.DataFolder = Path.Combine(_folder.Path, "new", "Deck");

        Assert.True(Played().SavePlayer());
        Assert.NotNull(SaveSystem.LoadPlayer());
    }
}

/// <summary>Runs where writing through a link to /dev/full gives a real "disk full" error.</summary>
public sealed class LinuxDeviceFactAttribute : FactAttribute
{
    public LinuxDeviceFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full"))
            Skip = "needs /dev/full";
    }
}

/// <summary>Runs only without administrator rights, which ignore folder permissions.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    public UnprivilegedFactAttribute()
    {
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
            Skip = "folder permissions do not bind a privileged process";
    }
}
