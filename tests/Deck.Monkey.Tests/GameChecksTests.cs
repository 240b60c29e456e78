/*
 * Puts hand-written files into a temporary folder and asserts what GameUnderTest's log, crash
 * report and save checks return: null when nothing is wrong, otherwise text naming the trouble.
 * xUnit builds a new instance for each test, so every test has its own folder and its own
 * GameUnderTest, and Dispose removes the folder afterwards. The log and crash checks remember what
 * they have reported, so the order of writes and calls inside a test matters.
 */
using Deck.Game.Profile;
using Deck.Monkey;

namespace Deck.Monkey.Tests;

/// <summary>The checks that read a game's data folder: its log, its crash reports and its save.</summary>
public sealed class GameChecksTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "deck-monkey-checks-" + Guid.NewGuid().ToString("N"));
    private readonly GameUnderTest _game;

    /// <summary>
    /// The folder must exist once this returns: the tests write straight into it, and Dispose
    /// throws if it is missing.
    /// </summary>
    public GameChecksTests()
    {
        // No process is started: these checks only read the folder.
        _game = new GameUnderTest('A', null!, "deck.dll", _folder, 0);
    }

    [Fact]
    public void The_log_check_flags_each_exception_once_and_passes_ordinary_lines()
    {
        File.WriteAllLines(_game.LogPath, ["room: connected", "warning: analytics: no application key is set", "online: the turn clock ran out; row 2 is picked for the player"]);
        Assert.Null(_game.TroubleInLog());

        // A fault the game recovered from still fails the run.
        File.AppendAllLines(_game.LogPath, ["warning: fault in room event LeftRoom on screen RandomLobby: System.InvalidOperationException: 'Lobby' is not in a world"]);
        Assert.Contains("InvalidOperationException", _game.TroubleInLog());
        // Nothing was appended since the last call, so the same fault must not be reported again.
        Assert.Null(_game.TroubleInLog());

        // A line added after a reported one must still be found, even without the "warning: fault"
        // wording.
        File.AppendAllLines(_game.LogPath, ["X Error of failed request:  BadValue (integer parameter out of range for operation)"]);
        Assert.Contains("X Error", _game.TroubleInLog());
    }

    [Fact]
    public void A_crash_report_is_flagged_once()
    {
        Assert.Null(_game.CrashReport());
        File.WriteAllText(Path.Combine(_folder, "crash-20270103-120000.txt"), "Deck crash report\nSystem.NullReferenceException: Object reference not set\n");
        Assert.Contains("crash-20270103-120000.txt", _game.CrashReport());
        Assert.Null(_game.CrashReport());
    }

    [Fact]
    public void The_save_check_holds_the_file_to_the_games_own_loader()
    {
        Assert.Null(_game.SaveProblem()); // a new player has no save yet

        File.WriteAllBytes(_game.SavePath, PlayerDataWriter.Write(new PlayerData { Coin = 120, Gem = 300, CarsBackPackSize = 10 }));
        Assert.Null(_game.SaveProblem());

        File.WriteAllBytes(_game.SavePath, PlayerDataWriter.Write(new PlayerData { Coin = -5 }));
        Assert.Contains("Coin is -5", _game.SaveProblem());

        File.WriteAllBytes(_game.SavePath, [1, 2, 3, 4, 5]);
        Assert.Contains("does not hold a player record", _game.SaveProblem());

        // A valid save goes back first, so the set-aside copy beside it is the only thing left to
        // report.
        File.WriteAllBytes(_game.SavePath, PlayerDataWriter.Write(new PlayerData { Coin = 1 }));
        File.WriteAllBytes(Path.Combine(_folder, SaveSystem.FileName + SaveSystem.SetAsideSuffix + "20270103T120000Z"), [0]);
        Assert.Contains("set its save aside", _game.SaveProblem());
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}
