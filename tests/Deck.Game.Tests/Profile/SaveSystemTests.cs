/*
 * Checks that a profile written by SavePlayer comes back through LoadPlayer, and that neither a
 * damaged file nor a failed write loses the player's data. xUnit makes a new instance of the class
 * for each test case, so the temporary folder, the log lines and the SaveSystem in _saves start
 * fresh. Played builds the usual profile, and FileWith turns it into a record and changes that, to
 * get files a normal save would not give. Outcomes are read from the files on disk, the logged
 * lines and the notice meant for the player.
 */
using Deck.Game.Profile;

namespace Deck.Game.Tests.Profile;

public sealed class SaveSystemTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly LinesLog _lines = new();
    /// <summary>
    /// Not readonly, because tests that need a fixed clock or another folder put their own
    /// SaveSystem here before the first load or save; SavePath then follows it.
    /// </summary>
    private SaveSystem _saves;

    public SaveSystemTests()
    {
        _saves = new SaveSystem(_folder.Path, _lines);
    }

    public void Dispose() => _folder.Dispose();

    private List<string> Logged => _lines.Lines;

    private string SavePath => _saves.SavePath;

    /// <summary>
    /// Builds a profile that fits the save: cars and planes stay far below their slots, and bikes
    /// and footballers, which have none, get no cards. Its numbers all differ, so two members
    /// swapped on saving or loading would show in the comparisons.
    /// </summary>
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
        // This entry is added as a Card and the next as text. After a round trip both are only
        // text, this one as "Plane_Kept (Card)".
        profile.OwenedAirPlanes.Add(new Card { assetName = "Plane_Kept", type = "Plane" });
        profile.OwenedAirPlanes.Add("Plane_Other (Card)");
        profile.cartCars.Add("Car_New (Card)");
        return profile;
    }

    [Fact]
    public void Save_then_load_gives_back_every_saved_member_and_leaves_the_rest_at_their_initial_values()
    {
        Assert.True(Played().SavePlayer(_saves));
        var loaded = new GlobalControl();
        loaded.LoadPlayer(_saves);

        Assert.Equal(
            (4, 901, 17, 16, 11, 12, 13, "ﻢﯾﺮﻣ", 37800.25f),
            (loaded.star, loaded.Coin, loaded.Gem, loaded.CarsBackPackSize, loaded.BikesBackPackSize,
                loaded.FootballBackPackSize, loaded.PlanesBackPackSize, loaded.username, loaded.NextClacketTime));
        Assert.Equal(
            (false, false, true, false, false, true),
            (loaded.FirstTime, loaded.FirstWin, loaded.FirstLose, loaded.FirstDraw, loaded.FirstCard, loaded.PlaneActive));
        Assert.Equal(["Car_A (Card)", "Car_B (Card)", "Car_C (Card)"], loaded.OwenedCars.Select(e => e.Text));
        Assert.Equal(["Plane_Kept (Card)", "Plane_Other (Card)"], loaded.OwenedAirPlanes.Select(e => e.Text));
        // A loaded entry has its text only, so even the plane that was added as a Card comes back
        // without one.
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
        Played().SavePlayer(_saves);

        var data = _saves.LoadPlayer()!;

        // Three cars and 19 nulls fill the 22 owned slots; on the next line two planes and 20
        // nulls do the same.
        string?[] cars = ["Car_A (Card)", "Car_B (Card)", "Car_C (Card)", .. new string?[19]];
        string?[] planes = ["Plane_Kept (Card)", "Plane_Other (Card)", .. new string?[20]];
        Assert.Equal(cars.AsEnumerable(), data.OwenedCars.AsEnumerable());
        Assert.Equal(planes.AsEnumerable(), data.OwenedAirPlanes.AsEnumerable());
        Assert.Equal(new string?[20], data.cartAirPlanes);
        // The lengths follow the order of the arrays below: owned cars, bikes, footballs and
        // planes, then the carts in the same order. Bikes and footballs have no slots, so a card
        // of theirs cannot be saved.
        Assert.Equal(
            [22, 0, 0, 22, 20, 0, 0, 20],
            new[] { data.OwenedCars, data.OwenedBikes, data.OwenedFootballs, data.OwenedAirPlanes, data.cartCars, data.cartBikes, data.cartFootballs, data.cartAirPlanes }
                .Select(a => a.Length));
    }

    /// <summary>
    /// The record is written directly because a profile's list fills its slots from 0 without gaps,
    /// and the gaps are what is tested here.
    /// </summary>
    [Fact]
    public void Loading_copies_the_saved_values_and_appends_arrays_from_slot_0_skipping_empty_slots()
    {
        var data = new PlayerData { Coin = 5, username = null };
        data.OwenedCars[0] = "Car_A (Card)";
        // Slot 1 stays empty and is passed over, while the slots after it still load; 21 is the
        // last of the 22.
        data.OwenedCars[2] = "Car_C (Card)";
        data.OwenedCars[21] = "Car_V (Card)";
        data.OwenedAirPlanes[1] = "Plane_Hidden (Card)"; // slot 0 empty: the whole array is skipped
        data.cartCars[0] = "";                             // an empty text counts as an empty slot
        data.cartCars[1] = "Car_Hidden (Card)";
        data.cartAirPlanes[0] = "Plane_B (Card)";
        File.WriteAllBytes(SavePath, PlayerDataWriter.Write(data));

        // This profile is not new: it has a username and one cart entry before the load. The name
        // is replaced, even by null, while the cart keeps its entry and gets the loaded one after
        // it.
        var profile = new GlobalControl { username = "before" };
        profile.cartAirPlanes.Add("Plane_Had (Card)");
        profile.LoadPlayer(_saves);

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
        // A fresh profile has 0 coins by default, so the 50 would be lost if a load without a file
        // reset the profile.
        var profile = new GlobalControl(new ProfileDefaults { Coin = 50, Gem = 7 });

        profile.LoadPlayer(_saves);

        Assert.Equal((50, 7, true, 0), (profile.Coin, profile.Gem, profile.FirstTime, profile.OwenedCars.Count));
        // A missing file is not treated as damage: the result is null and nothing is logged.
        Assert.Null(_saves.LoadPlayer());
        Assert.Empty(Logged);
    }

    /// <summary>
    /// A fixed clock time makes the name of a set-aside file predictable.
    /// </summary>
    private static readonly DateTimeOffset Noon = new(2026, 12, 24, 12, 30, 5, TimeSpan.Zero);

    /// <summary>
    /// The same instant as it appears in the file name, in UTC and down to the second: 12:30:05
    /// gives T123005Z.
    /// </summary>
    private const string NoonStamp = "20261224T123005Z";

    /// <summary>Files the game never writes, each with a word of the reason the log must give.</summary>
    public static TheoryData<string, Func<byte[]>, string> UnusableFiles => new()
    {
        { "truncated", () => { var valid = ValidFile(); return valid[..(valid.Length / 2)]; }, "player record" },
        { "too large", () => new byte[(1 << 20) + 1], "too large" },
        { "negative backpack", () => FileWith(d => d.CarsBackPackSize = -1_392_508_916), "CarsBackPackSize" },
        { "backpack past the slots", () => FileWith(d => d.PlanesBackPackSize = 23), "PlanesBackPackSize" },
        { "negative coins", () => FileWith(d => d.Coin = -1), "Coin" },
        { "negative gems", () => FileWith(d => d.Gem = int.MinValue), "Gem" },
        { "gift clock not a number", () => FileWith(d => d.NextClacketTime = float.NaN), "NextClacketTime" },
        { "gift clock years away", () => FileWith(d => d.NextClacketTime = 1e9f), "NextClacketTime" },
        { "NUL in the name", () => FileWith(d => d.username = "Ali\0ce"), "username" },
        { "line break in the name", () => FileWith(d => d.username = "Bob\nwarning: forged"), "username" },
        { "a name far too long", () => FileWith(d => d.username = new string('x', 65)), "username" },
        { "escape code in a card name", () => FileWith(d => d.OwenedCars[1] = "Car_B\u001b[31m (Card)"), "OwenedCars[1]" },
    };

    /// <summary>
    /// Each case must leave the profile at its initial values, an unchanged copy under the
    /// set-aside name, and one log line with both the reason and the path of the copy.
    /// </summary>
    [Theory]
    [MemberData(nameof(UnusableFiles))]
    public void An_unusable_file_is_moved_aside_before_anything_can_replace_it_and_the_player_is_told_once(
        string what, Func<byte[]> content, string reason)
    {
        _saves = new SaveSystem(_folder.Path, _lines, () => Noon);
        var bytes = content();
        File.WriteAllBytes(SavePath, bytes);

        var profile = new GlobalControl();
        profile.LoadPlayer(_saves);

        var aside = SavePath + ".damaged-" + NoonStamp;
        Assert.Equal((0, true, 0), (profile.Coin, profile.FirstTime, profile.OwenedCars.Count));
        Assert.False(File.Exists(SavePath), what);
        Assert.Equal(bytes, File.ReadAllBytes(aside));
        Assert.Equal(aside, _saves.SetAsidePath);
        var line = Assert.Single(Logged);
        Assert.Contains(reason, line, StringComparison.Ordinal);
        Assert.Contains(aside, line, StringComparison.Ordinal);
        // Taking the notice also clears it, so the second call gives None and the player is not
        // told again.
        Assert.Equal(SaveNotice.StartedFresh, _saves.TakeNotice());
        Assert.Equal(SaveNotice.None, _saves.TakeNotice());

        // The first save writes a new file and leaves the set-aside one alone.
        Assert.True(Played().SavePlayer(_saves));
        Assert.NotNull(_saves.LoadPlayer());
        Assert.Equal(bytes, File.ReadAllBytes(aside));
    }

    /// <summary>Profiles at the ends of what the game can write; each must load back whole and quietly.</summary>
    public static TheoryData<string, Action<GlobalControl>> WritableEnds => new()
    {
        { "coins at the largest count (gains stop there)", p => p.Coin = int.MaxValue },
        { "gems at the largest count (an initial value)", p => p.Gem = int.MaxValue },
        { "more stars than the bar takes (a shorter bar than when saved)", p => { p.MaxStar = 5; p.star = 25; } },
        { "stars at the largest count", p => { p.MaxStar = 3e9f; p.star = int.MaxValue; } },
        { "nothing at all", p => { p.Coin = 0; p.Gem = 0; p.star = 0; p.CarsBackPackSize = 0; p.PlanesBackPackSize = 0; } },
    };

    /// <summary>
    /// Each case moves a played profile to a limit, saves it and loads it into a new one. With star
    /// at 25 and MaxStar at 5, the 25 must still come back: MaxStar is not saved, so a star count
    /// above it is no sign of damage.
    /// </summary>
    [Theory]
    [MemberData(nameof(WritableEnds))]
    public void Every_save_the_game_can_write_loads_whole(string what, Action<GlobalControl> prepare)
    {
        var written = Played();
        prepare(written);
        Assert.True(written.SavePlayer(_saves), what);

        var loaded = new GlobalControl();
        loaded.LoadPlayer(_saves);

        Assert.Equal((written.Coin, written.Gem, written.star, written.CarsBackPackSize), (loaded.Coin, loaded.Gem, loaded.star, loaded.CarsBackPackSize));
        Assert.True(File.Exists(SavePath), what);
        // An empty log, together with no notice, shows that the file was accepted without
        // complaint and not merely loaded in part.
        Assert.Empty(Logged);
        Assert.Equal(SaveNotice.None, _saves.TakeNotice());
    }

    /// <summary>
    /// Both loads see the same clock time, so both files ask for the same name. The second gets
    /// "-2" at the end instead of overwriting the first.
    /// </summary>
    [Fact]
    public void Two_files_set_aside_in_the_same_second_keep_both()
    {
        _saves = new SaveSystem(_folder.Path, _lines, () => Noon);
        File.WriteAllBytes(SavePath, [1, 2, 3]);
        Assert.Null(_saves.LoadPlayer());
        File.WriteAllBytes(SavePath, [4, 5]);
        Assert.Null(_saves.LoadPlayer());

        Assert.Equal([1, 2, 3], File.ReadAllBytes(SavePath + ".damaged-" + NoonStamp));
        Assert.Equal([4, 5], File.ReadAllBytes(SavePath + ".damaged-" + NoonStamp + "-2"));
    }

    /// <summary>Records with entries the profile cannot hold: the member and slot left out, and what still loads.</summary>
    public static TheoryData<string, Func<byte[]>, string> PartlyReadableFiles => new()
    {
        { "a bike in the bike list", () => FileWith(d => d.OwenedBikes = ["Bike_A (Card)"]), "OwenedBikes[0]" },
        { "footballers in their cart", () => FileWith(d => d.cartFootballs = [null, "Player_B (Card)"]), "cartFootballs[1]" },
        {
            "a car list one longer than its slots",
            () => FileWith(d => d.OwenedCars = [.. Enumerable.Range(0, 23).Select(i => $"Car_{i} (Card)")]),
            "OwenedCars[22]"
        },
        {
            "an aeroplane cart one longer than its slots",
            () => FileWith(d => d.cartAirPlanes = [.. Enumerable.Range(0, 21).Select(i => $"Plane_{i} (Card)")]),
            "cartAirPlanes[20]"
        },
    };

    /// <summary>
    /// Unlike an unusable file, this one stays at SavePath and still loads. The copy matters
    /// because the next save writes the profile without the entries that were left out. In a list
    /// of 23 cars only index 22 is dropped, as the slots run from 0 to 21.
    /// </summary>
    [Theory]
    [MemberData(nameof(PartlyReadableFiles))]
    public void A_file_with_entries_the_profile_cannot_hold_loads_what_it_can_and_keeps_a_copy_of_the_whole(
        string what, Func<byte[]> content, string leftOut)
    {
        _saves = new SaveSystem(_folder.Path, _lines, () => Noon);
        var bytes = content();
        File.WriteAllBytes(SavePath, bytes);

        var profile = new GlobalControl();
        profile.LoadPlayer(_saves);

        // 901 is the coin count from Played, so the rest of the record was taken over despite the
        // entry left out.
        Assert.Equal(901, profile.Coin);
        Assert.Null(profile.OverfullLists());
        // Played gives three cars, and the case with the overlong car list gives 22, hence at
        // least three.
        Assert.True(profile.OwenedCars.Count >= 3, what);
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
        Assert.Equal(bytes, File.ReadAllBytes(SavePath + ".damaged-" + NoonStamp));
        Assert.Contains(leftOut, Assert.Single(Logged), StringComparison.Ordinal);
        Assert.Equal(SaveNotice.LoadedInPart, _saves.TakeNotice());
        // What was loaded fits the slots and can be saved again; a card left in the bike list
        // would have made this save fail.
        Assert.True(profile.SavePlayer(_saves));
    }

    [Fact]
    public void Runs_that_end_before_a_save_keep_one_copy_of_a_partly_loaded_file_and_tell_the_player_once()
    {
        var bytes = FileWith(d => d.OwenedBikes = ["Bike_A (Card)"]);
        File.WriteAllBytes(SavePath, bytes);

        for (var run = 0; run < 3; run++)
        {
            // A new SaveSystem stands for each start of the game, with a clock one minute later
            // than the last. A further copy would get a name of its own and be counted below, so a
            // single copy means that none was added and not that one was overwritten.
            var saves = new SaveSystem(_folder.Path, _lines, () => Noon.AddMinutes(run));
            Assert.NotNull(saves.LoadPlayer());
            Assert.Equal(run == 0 ? SaveNotice.LoadedInPart : SaveNotice.None, saves.TakeNotice());
        }

        // The pattern matches a set-aside file with any time in its name. Single fails on no match
        // as well as on two or more.
        var copy = Assert.Single(Directory.GetFiles(_folder.Path, SaveSystem.FileName + SaveSystem.SetAsideSuffix + "*"));
        Assert.Equal(bytes, File.ReadAllBytes(copy));
        Assert.Equal(bytes, File.ReadAllBytes(SavePath));
    }

    [Fact]
    public void A_list_longer_than_its_slots_with_nothing_past_them_loads_whole_and_quietly()
    {
        // The list grows to 24 entries, but the two past the 22 slots are null, so nothing is lost
        // by dropping them. A 23rd entry with a card in it would count as loaded in part.
        File.WriteAllBytes(SavePath, FileWith(d => d.OwenedCars = [.. d.OwenedCars, null, null]));

        var profile = new GlobalControl();
        profile.LoadPlayer(_saves);

        Assert.Equal(3, profile.OwenedCars.Count);
        Assert.Empty(Logged);
        Assert.Equal(SaveNotice.None, _saves.TakeNotice());
        Assert.Null(_saves.SetAsidePath);
    }

    private static byte[] ValidFile() => PlayerDataWriter.Write(PlayerData.FromProfile(Played(), out _)!);

    /// <summary>
    /// Applies the change to the finished record and not to the profile, so the file can hold
    /// values and list lengths that saving a profile would refuse. The record is not null because
    /// Played fits its slots.
    /// </summary>
    private static byte[] FileWith(Action<PlayerData> change)
    {
        var data = PlayerData.FromProfile(Played(), out _)!;
        change(data);
        return PlayerDataWriter.Write(data);
    }

    [Fact]
    public void Deleting_removes_the_file_and_leaves_the_profile()
    {
        var profile = Played();
        profile.SavePlayer(_saves);

        _saves.Delete();
        // The second call finds no file and must not throw.
        _saves.Delete();

        Assert.False(File.Exists(SavePath));
        Assert.Equal(901, profile.Coin);
        Assert.Equal(3, profile.OwenedCars.Count);
    }

    /// <summary>
    /// Each case is one card past the limit: 23 for 22 owned slots, 21 for 20 cart slots, and 1
    /// where a category has no slots. The save is refused as a whole, so the file keeps its old
    /// bytes and the profile keeps its cards.
    /// </summary>
    [Theory]
    [InlineData(CardCategory.Cars, 23, 0, "owned")]
    [InlineData(CardCategory.Aeroplanes, 0, 21, "cart")]
    [InlineData(CardCategory.Motorbikes, 1, 0, "owned")]
    [InlineData(CardCategory.Footballers, 0, 1, "cart")]
    public void A_list_longer_than_its_slots_refuses_the_save_and_keeps_the_old_file(
        CardCategory category, int ownedCount, int cartCount, string list)
    {
        Played().SavePlayer(_saves);
        var before = File.ReadAllBytes(SavePath);
        var profile = Played();
        // Both lists are emptied first, so the counts are exact and the list under test is the
        // only one that is too long.
        profile.OwnedList(category).Clear();
        profile.CartList(category).Clear();
        for (var i = 0; i < ownedCount; i++)
            profile.OwnedList(category).Add($"Card_{i} (Card)");
        for (var i = 0; i < cartCount; i++)
            profile.CartList(category).Add($"Card_{i} (Card)");
        profile.Coin = 5;

        Assert.False(profile.SavePlayer(_saves));

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        var line = Assert.Single(Logged);
        // The line must name both the category and which of its two lists is too long, or the log
        // would not say what blocked the save.
        Assert.Contains(category.FolderName(), line, StringComparison.Ordinal);
        Assert.Contains(list, line, StringComparison.Ordinal);
        Assert.Equal(ownedCount, profile.OwnedList(category).Count);
    }

    /// <summary>
    /// With 21 of 22 owned cars there is room for one more. With 17 planes in a cart of 20, 3 more
    /// fit (17 + 3 = 20) and 4 do not. Both lists are then filled to the last slot, which closes
    /// them to new cards but must still save.
    /// </summary>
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
        // Adding nothing fits even where there are no slots, since 0 + 0 is not more than 0.
        Assert.True(profile.CanAddToCart(CardCategory.Footballers, 0));

        profile.OwenedCars.Add("Car_21 (Card)");
        profile.cartAirPlanes.AddRange(["P_a", "P_b", "P_c"]);
        Assert.False(profile.CanAddOwned(CardCategory.Cars));
        Assert.False(profile.CanAddToCart(CardCategory.Aeroplanes, 1));
        Assert.True(profile.SavePlayer(_saves));

        var loaded = new GlobalControl();
        loaded.LoadPlayer(_saves);
        Assert.Equal(profile.OwenedCars, loaded.OwenedCars);
        Assert.Equal(profile.cartAirPlanes, loaded.cartAirPlanes);
    }

    /// <summary>
    /// A directory in the place of the file makes it impossible to put the new save there. The file
    /// inside it must survive, no temporary file may stay behind, and a load must return null
    /// instead of throwing.
    /// </summary>
    [Fact]
    public void A_directory_where_the_save_file_should_be_fails_the_save_without_throwing()
    {
        Directory.CreateDirectory(SavePath);
        File.WriteAllText(Path.Combine(SavePath, "keep.txt"), "mine");

        Assert.False(Played().SavePlayer(_saves));

        Assert.Equal("mine", File.ReadAllText(Path.Combine(SavePath, "keep.txt")));
        Assert.False(File.Exists(SavePath + ".tmp"));
        // Checked before the load below, so the one line comes from the failed save.
        Assert.Single(Logged);
        Assert.Null(_saves.LoadPlayer());
    }

    /// <summary>
    /// The save goes through SavePath plus ".tmp", so a directory there stops it before the old
    /// file is replaced. The directory was not made by the save and must still be there afterwards.
    /// </summary>
    [Fact]
    public void A_directory_where_the_temporary_file_should_be_keeps_the_old_save()
    {
        Played().SavePlayer(_saves);
        var before = File.ReadAllBytes(SavePath);
        Directory.CreateDirectory(SavePath + ".tmp");

        var profile = Played();
        // Without this change the new save would hold the same data as the old one, and an
        // overwritten file could not be told from a kept one.
        profile.Coin = 1;
        Assert.False(profile.SavePlayer(_saves));

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.True(Directory.Exists(SavePath + ".tmp"));
    }

    [LinuxDeviceFact]
    public void A_full_disk_during_the_write_keeps_the_old_save_and_removes_the_temporary_file()
    {
        Played().SavePlayer(_saves);
        var before = File.ReadAllBytes(SavePath);
        // Writing through this link fails with "no space left on device", as a full disk does.
        File.CreateSymbolicLink(SavePath + ".tmp", "/dev/full");

        var profile = Played();
        profile.Coin = 1;
        Assert.False(profile.SavePlayer(_saves));

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        // The link stood in for the temporary file, so it too must be gone after the failure.
        Assert.False(File.Exists(SavePath + ".tmp"));
        Assert.Contains("previous save is kept", Assert.Single(Logged), StringComparison.Ordinal);
    }

    [UnprivilegedFact]
    [System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
    public void A_read_only_folder_keeps_the_old_save()
    {
        Played().SavePlayer(_saves);
        var before = File.ReadAllBytes(SavePath);
        // With read and execute rights only, the folder takes no new file and no rename, so the
        // save has to fail, while the old file can still be read for the comparison.
        File.SetUnixFileMode(_folder.Path, UnixFileMode.UserRead | UnixFileMode.UserExecute);

        var profile = Played();
        profile.Coin = 1;
        Assert.False(profile.SavePlayer(_saves));

        Assert.Equal(before, File.ReadAllBytes(SavePath));
        Assert.Single(Logged);
    }

    [Fact]
    public void A_missing_data_folder_is_created_by_the_first_save()
    {
        // Two levels are missing, "new" and "Deck" inside it, so the save must create the whole
        // path and not only the last folder.
        _saves = new SaveSystem(Path.Combine(_folder.Path, "new", "Deck"), _lines);

        Assert.True(Played().SavePlayer(_saves));
        Assert.NotNull(_saves.LoadPlayer());
    }
}

/// <summary>Runs where writing through a link to /dev/full gives a real "disk full" error.</summary>
public sealed class LinuxDeviceFactAttribute : FactAttribute
{
    /// <summary>
    /// xUnit runs the test while Skip is null and reports it as skipped, with the text as the
    /// reason, once it is set. The path is checked as well as the system, because the link made in
    /// the test needs a device to point to.
    /// </summary>
    public LinuxDeviceFactAttribute()
    {
        if (!OperatingSystem.IsLinux() || !File.Exists("/dev/full"))
            Skip = "needs /dev/full";
    }
}

/// <summary>Runs only without administrator rights, which ignore folder permissions.</summary>
public sealed class UnprivilegedFactAttribute : FactAttribute
{
    /// <summary>
    /// A privileged process could write to the read-only folder anyway, so the expected failure
    /// would not come. Windows is left out because File.SetUnixFileMode is not supported there.
    /// </summary>
    public UnprivilegedFactAttribute()
    {
        if (Environment.IsPrivilegedProcess || OperatingSystem.IsWindows())
            Skip = "folder permissions do not bind a privileged process";
    }
}
