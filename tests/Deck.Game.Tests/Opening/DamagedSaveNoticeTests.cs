using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Opening;

/// <summary>A save that could not be used whole is set aside, and the opening screen tells the player once.</summary>
public sealed class DamagedSaveNoticeTests
{
    [Fact]
    public void A_damaged_save_is_set_aside_and_the_opening_screen_says_so_until_the_player_closes_it()
    {
        // This folder keeps the prepared save and is deleted by the test itself; the game works on
        // a copy, which the harness cleans up.
        var folder = NewFolder();
        var damaged = new byte[] { 0, 1, 0, 0, 0, 0xFF, 0xFF, 0xFF, 0xFF, 1, 0, 0, 0, 0, 0, 0, 0, 12, 2, 0 };
        File.WriteAllBytes(Path.Combine(folder, SaveSystem.FileName), damaged);

        using (var game = GameHarness.Start(dataFolder: CopyOf(folder)))
        {
            // FirstTime is true because nothing usable was read and the profile fell back to a new
            // player's values.
            Assert.True(game.Profile!.FirstTime);
            // The wildcard takes in whatever follows the set-aside suffix, and Assert.Single below
            // then demands exactly one copy.
            var aside = Directory.GetFiles(game.DataFolder, SaveSystem.FileName + SaveSystem.SetAsideSuffix + "*");
            Assert.Equal(damaged, File.ReadAllBytes(Assert.Single(aside)));
            Assert.Contains(game.LogLines, line => line.Contains(aside[0], StringComparison.Ordinal));

            Assert.Equal("ﺩﻮﺑ ﻩﺪﯾﺩ ﺐﯿﺳﺁ ﻩﺮﯿﺧﺫ ﻞﯾﺎﻓ", game.Require("SaveNoticeHeading").Get<Engine.Interface.Label>()!.Text);
            // The notice covers the screen: the begin button cannot be reached through it.
            game.Tap("BeginButton");
            Assert.Empty(game.Profile.OwenedCars);

            game.Press("SaveNoticePanel.close");
            Assert.Null(game.Find("SaveNoticeCover"));
            game.Press("FirstTimeOpening.firstBegin");
            game.RunUntilScreen(ScreenNames.CategorySelection);
            Assert.Null(game.Find("SaveNoticeCover"));

            // The new start is saved beside the damaged copy, which stays as it was.
            Assert.Equal(10, game.Saved()!.OwenedCars.Count(name => name != null));
            Assert.Equal(damaged, File.ReadAllBytes(aside[0]));
        }

        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void A_save_that_loads_in_part_keeps_what_it_can_and_the_notice_says_the_rest_was_loaded()
    {
        var data = new PlayerData { Coin = 640, FirstTime = false, CarsBackPackSize = 10, PlanesBackPackSize = 10, OwenedBikes = ["Bike_A (Card)"] };
        data.OwenedCars[0] = "Car_Bronze_01 (Card)";
        var folder = NewFolder();
        File.WriteAllBytes(Path.Combine(folder, SaveSystem.FileName), PlayerDataWriter.Write(data));

        using var game = GameHarness.Start(dataFolder: folder);

        Assert.Equal(640, game.Profile!.Coin);
        Assert.Single(Directory.GetFiles(folder, SaveSystem.FileName + SaveSystem.SetAsideSuffix + "*"));
        Assert.Equal("ﺪﺸﻧ ﻩﺪﻧﺍﻮﺧ ﻩﺮﯿﺧﺫ ﻞﯾﺎﻓ ﺯﺍ ﯽﺸﺨﺑ", game.Require("SaveNoticeHeading").Get<Engine.Interface.Label>()!.Text);

        // A run that ends before any save leaves the file as it was: the next start loads it the same way,
        // reuses the copy and does not tell the player again.
        var beforeSave = NewFolder();
        foreach (var file in Directory.GetFiles(folder))
        {
            File.Copy(file, Path.Combine(beforeSave, Path.GetFileName(file)));
        }

        using var again = GameHarness.Start(dataFolder: beforeSave);
        Assert.Equal(640, again.Profile!.Coin);
        Assert.Single(Directory.GetFiles(beforeSave, SaveSystem.FileName + SaveSystem.SetAsideSuffix + "*"));
        Assert.Null(again.Find("SaveNoticeCover"));
    }

    [Fact]
    public void A_sound_save_shows_no_notice()
    {
        using var game = GameHarness.Start();
        game.Press("FirstTimeOpening.firstBegin");
        // The begin press has already written the save, so it can be copied without waiting for
        // the next screen.
        var folder = CopyOf(game.DataFolder);

        using var again = GameHarness.Start(dataFolder: folder);

        Assert.Equal(10, again.Profile!.OwenedCars.Count);
        Assert.Null(again.Find("SaveNoticeCover"));
        Assert.Empty(Directory.GetFiles(folder, SaveSystem.FileName + SaveSystem.SetAsideSuffix + "*"));
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deck-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }

    /// <summary>A fresh folder with the same save (the harness removes its folder when it ends).</summary>
    private static string CopyOf(string folder)
    {
        var copy = NewFolder();
        var save = Path.Combine(folder, SaveSystem.FileName);
        // With no save in the source the new folder stays empty, and a game started on it begins
        // as a new player.
        if (File.Exists(save))
        {
            File.Copy(save, Path.Combine(copy, SaveSystem.FileName));
        }

        return copy;
    }
}
