/*
 * Checks which data folder DataFolders picks on each platform and what Settle does with an earlier
 * one. The folder choice is tested with made-up environment variables and a made-up home, while
 * the Settle tests work on real files under a TempFolder. Those tests write the files of Contents
 * with Fill, call Settle, and compare what is on disk with AssertHolds. The last test runs the
 * game itself twice, once to write a save at the earlier place and once to see it moved.
 */
using Deck.Game.Profile;
using Deck.Game.Tests.Support;
using static Deck.Game.Profile.DataFolders;

namespace Deck.Game.Tests.Profile;

/// <summary>
/// Each platform keeps the data in its per-user application folder, and a folder that earlier versions kept in the
/// settings folder is moved there once, with nothing lost, or used where it is when it cannot be moved.
/// </summary>
public sealed class DataFoldersTests
{
    [Theory]
    [InlineData(Platform.Windows, "APPDATA=/c/Users/p/AppData/Roaming", "/c/Users/p/AppData/Roaming/Deck", null)]
    [InlineData(Platform.Windows, "", "/home/p/AppData/Roaming/Deck", null)]
    [InlineData(Platform.MacOS, "XDG_DATA_HOME=/x/data", "/home/p/Library/Application Support/Deck", "/home/p/.config/Deck")]
    [InlineData(Platform.Linux, "", "/home/p/.local/share/Deck", "/home/p/.config/Deck")]
    [InlineData(Platform.Linux, "XDG_DATA_HOME=/x/data XDG_CONFIG_HOME=/x/config", "/x/data/Deck", "/x/config/Deck")]
    // A relative value is not a folder the base-directory rules for those variables allow: it is passed over.
    [InlineData(Platform.Linux, "XDG_DATA_HOME=data XDG_CONFIG_HOME=config", "/home/p/.local/share/Deck", "/home/p/.config/Deck")]
    public void Each_platform_has_its_own_folder_and_its_earlier_one(Platform platform, string variables, string expected, string? earlier)
    {
        // "A=1 B=2" becomes two entries, and an empty string becomes none because empty pieces are
        // dropped. A value in the test data must contain no space, which would start a new entry,
        // and no equals sign, which would cut it short.
        var environment = variables.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => v.Split('=')).ToDictionary(v => v[0], v => v[1]);
        // An absent name gives null, as an unset variable does, so the variables of the machine
        // running the tests do not get in.
        string? Get(string name) => environment.GetValueOrDefault(name);

        Assert.Equal(expected, For(platform, Get, "/home/p"));
        Assert.Equal(earlier, EarlierFor(platform, Get, "/home/p"));
    }

    [Fact]
    public void An_earlier_folder_is_moved_whole_and_then_left_alone()
    {
        using var root = new TempFolder();
        var earlier = Fill(root.File("config/Deck"));
        var target = root.File("share/Deck");

        Assert.Equal(target, Settle(target, earlier, out var note));
        Assert.Contains("moved", note);
        Assert.False(Directory.Exists(earlier));
        AssertHolds(target, Contents());

        // Once moved, nothing is done again, and a folder that turns up there later is not taken.
        Fill(earlier);
        // This log differs from the one that was moved, so a second move over it would show.
        File.WriteAllText(Path.Combine(target, "deck.log"), "this run's log\n");
        Assert.Equal(target, Settle(target, earlier, out note));
        Assert.Contains("left as it is", note);
        AssertHolds(earlier, Contents());
        Assert.Equal("this run's log\n", File.ReadAllText(Path.Combine(target, "deck.log")));
    }

    [Fact]
    public void Into_a_folder_without_a_save_everything_is_copied_and_a_name_it_has_is_kept_beside()
    {
        using var root = new TempFolder();
        var earlier = Fill(root.File("config/Deck"));
        var target = root.File("share/Deck");
        // The target already exists and holds a log but no save, so the earlier files have to be
        // merged into it.
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "deck.log"), "a run without the save\n");

        Assert.Equal(target, Settle(target, earlier, out var note));
        Assert.Contains("moved", note);
        Assert.False(Directory.Exists(earlier));
        var expected = Contents();
        // The earlier log must be taken from its key before the next line overwrites it. The
        // target's own log keeps the name deck.log and the earlier one ends up beside it.
        expected["deck.log.earlier"] = expected["deck.log"];
        expected["deck.log"] = "a run without the save\n"u8.ToArray();
        AssertHolds(target, expected);
    }

    [Fact]
    public void A_folder_that_cannot_be_moved_is_used_where_it_is()
    {
        using var root = new TempFolder();
        var earlier = Fill(root.File("config/Deck"));
        var target = root.File("share/Deck");
        // WriteAllText does not create folders, so the parent must exist first. The plain file
        // then occupies the target's path, and no folder can be made there.
        Directory.CreateDirectory(root.File("share"));
        File.WriteAllText(target, "a file where the folder should go");

        Assert.Equal(earlier, Settle(target, earlier, out var note));
        Assert.Contains("used where it is", note);
        AssertHolds(earlier, Contents());
    }

    /// <summary>
    /// Three cases share one target: a null earlier path, a path where nothing exists, and an
    /// existing but empty folder. Each returns the target without a note, and the target has still
    /// not been created at the end.
    /// </summary>
    [Fact]
    public void No_earlier_folder_or_an_empty_one_changes_nothing()
    {
        using var root = new TempFolder();
        var target = root.File("share/Deck");
        Assert.Equal(target, Settle(target, null, out var note));
        Assert.Null(note);
        Assert.Equal(target, Settle(target, root.File("config/Deck"), out note));
        Assert.Null(note);
        Directory.CreateDirectory(root.File("config/Deck"));
        Assert.Equal(target, Settle(target, root.File("config/Deck"), out note));
        Assert.Null(note);
        Assert.False(Directory.Exists(target));
    }

    [Fact]
    public void The_game_finds_a_save_of_an_earlier_version_under_the_settings_folder_and_moves_it()
    {
        using var home = new TempFolder();
        var earlier = Path.Combine(home.Path, ".config", "Deck");
        // This run is pointed straight at the earlier folder, so the save found there is one the
        // game wrote itself.
        var played = DeckExecutable.Run(["--bot", "--headless", "--seed", "3", "--data-dir", earlier]);
        Assert.Equal(0, played.Code);
        // Read now, because the second run moves the file away and the comparison below needs its
        // coins.
        var save = File.ReadAllBytes(Path.Combine(earlier, SaveSystem.FileName));
        // The second run gets no data folder argument and must find it from HOME. The two XDG
        // variables are given as null so that values set on the test machine do not lead it away
        // from .local/share and .config.
        var environment = new Dictionary<string, string?> { ["HOME"] = home.Path, ["XDG_DATA_HOME"] = null, ["XDG_CONFIG_HOME"] = null };

        var (code, _, errors) = DeckExecutable.Run(["--headless", "--frames", "30"], environment: environment);

        Assert.True(code == 0, errors);
        var moved = Path.Combine(home.Path, ".local", "share", "Deck");
        Assert.False(Directory.Exists(earlier));
        var record = DeckExecutable.ReadSave(moved);
        // FirstTime is true in a fresh profile, so false tells the played save from a new one.
        Assert.False(record.FirstTime);
        Assert.Equal(PlayerDataReader.Read(save)!.Coin, record.Coin);
        Assert.Contains("moved the data folder from " + earlier, File.ReadAllText(Path.Combine(moved, "deck.log")), StringComparison.Ordinal);
    }

    /// <summary>
    /// Each call builds a new dictionary, so a test can change its copy to describe what it expects
    /// without altering what Fill writes. The image under shots covers subfolders, and the bytes 0
    /// and 255 would expose any handling of the save as text.
    /// </summary>
    private static Dictionary<string, byte[]> Contents() => new()
    {
        [SaveSystem.FileName] = [1, 2, 3, 0, 255],
        ["deck.log"] = "an earlier run\n"u8.ToArray(),
        ["player.deckbin.damaged-20260101T000000Z"] = [9, 9],
        [Path.Combine("shots", "hub.png")] = [137, 80, 78, 71],
    };

    private static string Fill(string folder)
    {
        foreach (var (name, bytes) in Contents())
        {
            // The parent is made for each file because an entry may lie in a subfolder; for the
            // other names this is the folder itself. CreateDirectory does nothing when the
            // directory is already there.
            Directory.CreateDirectory(Path.GetDirectoryName(Path.Combine(folder, name))!);
            File.WriteAllBytes(Path.Combine(folder, name), bytes);
        }

        return folder;
    }

    private static void AssertHolds(string folder, Dictionary<string, byte[]> expected)
    {
        var files = Directory.GetFiles(folder, "*", SearchOption.AllDirectories).ToDictionary(f => Path.GetRelativePath(folder, f), File.ReadAllBytes);
        // Names are sorted because neither the file listing nor the dictionary promises an order.
        // Comparing them first makes an extra or missing file fail here, so the lookup below finds
        // each expected name.
        Assert.Equal(expected.Keys.Order(StringComparer.Ordinal), files.Keys.Order(StringComparer.Ordinal));
        foreach (var (name, bytes) in expected)
        {
            Assert.Equal(bytes, files[name]);
        }
    }
}
