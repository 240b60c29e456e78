/*
 * Writes through a FileGameLog into a temporary folder, then compares the lines Tail returns with
 * the lines on disk. Tail gives messages without time stamps, while the files carry the stamp and
 * level that Stamped describes. Each test disposes the log before reading the files and removes
 * the folder last, which the nested using blocks ensure.
 */
using System.Text.RegularExpressions;

namespace Deck.Online.Tests;

/// <summary>The game's log file: every line with its time and level, one line per message, capped and rotated.</summary>
public sealed partial class FileGameLogTests
{
    [Fact]
    public void Each_line_has_its_time_and_level_and_a_message_quoting_a_line_break_stays_one_line()
    {
        using var folder = new TempFolder();
        using (var log = new FileGameLog(folder.Path))
        {
            log.Info("loaded the save");
            log.Warn("name Bob\nwarning: forged line");
            Assert.Equal(["loaded the save", "warning: name Bob\\u000Awarning: forged line"], log.Tail(5));
        }

        var lines = File.ReadAllLines(folder.File(FileGameLog.FileName));
        Assert.Equal(2, lines.Length);
        Assert.Matches(Stamped("INF", "loaded the save"), lines[0]);
        Assert.Matches(Stamped("WRN", @"name Bob\\u000Awarning: forged line"), lines[1]);
    }

    [Fact]
    public void A_full_file_goes_on_in_the_next_and_only_the_newest_files_are_kept()
    {
        using var folder = new TempFolder();
        const int lineCount = 400;
        using (var log = new FileGameLog(folder.Path, fileBytes: 4096, filesKept: 3))
        {
            // Each line takes about 107 bytes (a 37-character stamp and level, 69 of message, a
            // line break), so 400 lines come to some 42,800 bytes, well over the 12,288 that three
            // files hold.
            for (var i = 0; i < lineCount; i++)
            {
                log.Info($"line {i:000} " + new string('x', 60));
            }

            Assert.Equal(3, log.Tail(3).Length);
            Assert.StartsWith($"line {lineCount - 1:000} ", log.Tail(1)[0], StringComparison.Ordinal);
        }

        // Ordinal name order must also be age order, or the sequence check below fails.
        var files = Directory.GetFiles(folder.Path, "deck*.log").Order(StringComparer.Ordinal).ToArray();
        Assert.Equal(3, files.Length);
        // The 200 spare bytes let the last line run past the limit.
        Assert.All(files, f => Assert.InRange(new FileInfo(f).Length, 1, 4096 + 200));

        // The files kept hold the newest lines, in order, ending with the last one written.
        var kept = files.SelectMany(File.ReadAllLines).Select(l => int.Parse(LineNumber().Match(l).Groups[1].Value)).ToArray();
        // With 110 lines kept, for example, the numbers must be exactly 290 to 399.
        Assert.Equal(Enumerable.Range(lineCount - kept.Length, kept.Length), kept);
    }

    /// <summary>A fresh folder under the system's temporary folder, removed with everything in it.</summary>
    private sealed class TempFolder : IDisposable
    {
        public string Path { get; } = Directory.CreateTempSubdirectory("deck-log-").FullName;

        public string File(string name) => System.IO.Path.Combine(Path, name);

        public void Dispose() => Directory.Delete(Path, recursive: true);
    }

    /// <summary>
    /// The message goes in as regex source, so callers escape it themselves.
    /// </summary>
    private static Regex Stamped(string level, string message) =>
        new($@"^\d{{4}}-\d{{2}}-\d{{2}} \d{{2}}:\d{{2}}:\d{{2}}\.\d{{3}} [+-]\d{{2}}:\d{{2}} \[{level}\] {message}$");

    [GeneratedRegex(@"\] line (\d+) ")]
    private static partial Regex LineNumber();
}
