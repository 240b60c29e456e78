/*
 * Checks the music and sound levels behind the gear: each tap moves a level by a quarter, the
 * audio service follows at once, and the levels go to a settings file in the data folder, apart
 * from the save. Persistence is tested by carrying that file into a second game started on the
 * same folder. Other tests start from an unusable file, which must give full levels and a log
 * line, and follow the way from the settings to the coin pad.
 */
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Opening;

/// <summary>The settings behind the opening screen's gear: levels heard at once, kept beside the save, read back on the next start.</summary>
public class SettingsTests
{
    private static string SettingsPath(GameHarness game) => Path.Combine(game.DataFolder, PlayerSettings.FileName);

    [Fact]
    public void TheGearOpensTheSettingsWhoseLevelsTakeEffectAndAreReadBackOnTheNextStart()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deck-test-" + Guid.NewGuid().ToString("N"));
        using (var game = GameHarness.Start(dataFolder: folder))
        {
            game.Tap("SettingsButton");
            Assert.NotNull(game.Find(SettingsPanel.ObjectName));
            Assert.Equal(1f, game.Services.Audio.MusicLevel);

            game.Tap("MusicDown");
            game.Tap("MusicDown");
            for (var i = 0; i < 6; i++)
            {
                game.Tap("SoundDown");
            }

            // Two taps down take the music from 1 to 0.5. Four taps bring the sound to 0, and the
            // other two must leave it there instead of going negative.
            Assert.Equal(0.5f, game.Services.Audio.MusicLevel);
            Assert.Equal(0f, game.Services.Audio.SoundLevel);
            Assert.True(File.Exists(SettingsPath(game)));

            // The save keeps its own file and format: settings changes write none.
            Assert.False(File.Exists(game.SavePath));

            // Past the top a level stays full.
            for (var i = 0; i < 6; i++)
            {
                game.Tap("MusicUp");
            }

            Assert.Equal(1f, game.Services.Audio.MusicLevel);
            // The music reached 1 after two of the six taps up. One tap down must give 0.75 at
            // once, so the surplus taps may not have been stored up.
            game.Tap("MusicDown");

            game.Frames(1);
            // Keep the folder for the next start: the harness deletes its folder only when it is disposed.
            File.Copy(SettingsPath(game), folder + ".kept", overwrite: true);
        }

        // Disposing the first game removed the folder, so it is made again before the kept file is
        // moved back under its proper name.
        Directory.CreateDirectory(folder);
        File.Move(folder + ".kept", Path.Combine(folder, PlayerSettings.FileName));
        using var again = GameHarness.Start(dataFolder: folder);
        Assert.Equal(0.75f, again.Services.Audio.MusicLevel);
        Assert.Equal(0f, again.Services.Audio.SoundLevel);
        again.Tap("SettingsButton");
        var panel = again.Require(SettingsPanel.ObjectName).Get<SettingsPanel>()!;
        // The state text depends on the level: 0 reads as off, while 0.75 still counts as on.
        Assert.Equal(PanelTexts.Off, panel.SoundState!.Text);
        Assert.Equal(PanelTexts.On, panel.MusicState!.Text);
    }

    [Theory]
    [InlineData("not json at all")]
    [InlineData("{\"Music\": \"loud\"}")]
    [InlineData("{\"Music\": 7, \"Sound\": 1}")]
    [InlineData("{\"Music\": -0.5}")]
    [InlineData("null")]
    public void ASettingsFileThatCannotBeUsedGivesTheDefaultsAndALogLine(string content)
    {
        var folder = Path.Combine(Path.GetTempPath(), "deck-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        // The cases cover text that does not parse, a value of the wrong type, levels above and
        // below the range 0 to 1, and a file that is valid JSON but holds no object.
        File.WriteAllText(Path.Combine(folder, PlayerSettings.FileName), content);
        using var game = GameHarness.Start(dataFolder: folder);

        Assert.Equal(1f, game.Services.Audio.MusicLevel);
        Assert.Equal(1f, game.Services.Audio.SoundLevel);
        Assert.Contains(game.LogLines, l => l.Contains("player settings", StringComparison.Ordinal) && l.Contains("defaults apply", StringComparison.Ordinal));

        // The game goes on: the next change writes a good file.
        game.Tap("SettingsButton");
        game.Tap("SoundDown");
        // One step down from the default of 1 gives 0.75, and the bad content has been replaced.
        Assert.Contains("\"Sound\": 0.75", File.ReadAllText(SettingsPath(game)), StringComparison.Ordinal);
    }

    [Fact]
    public void EscapeClosesTheSettingsAndTheCoinPadIsReachedFromThem()
    {
        using var game = GameHarness.Start();
        game.Tap("SettingsButton");
        game.World.Input.KeyDown(Engine.Input.Key.Escape);
        game.Frames(1);
        Assert.Null(game.Find(SettingsPanel.ObjectName));

        game.Tap("SettingsButton");
        game.Tap("CoinCodeButton");
        // The coin pad takes the place of the settings panel; the two are not open together.
        Assert.Null(game.Find(SettingsPanel.ObjectName));
        Assert.NotNull(game.Find(CoinPad.ObjectName));
    }
}
