/*
 * Tests usage analytics both through the AnalyticsStart behaviour in a running game and through
 * UsageAnalytics alone with its own folder and log. A started session writes one JSON line to a
 * file in the data folder and a crash report adds another, so the tests read that file line by
 * line. They also check that the key appears only as a hint made of its last four characters. A
 * key of the wrong shape starts no session, while a folder that cannot be written to does not
 * prevent one.
 */
using System.Text.Json.Nodes;
using Deck.Engine.Platform;
using Deck.Game.Screens;
using Deck.Game.Screens.Analytics;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

public class AnalyticsTests
{
    /// <summary>
    /// Twenty characters, each a capital letter or a digit, which is a shape BuildAndStart accepts.
    /// </summary>
    private const string Key = "AB12CD34EF56GH78WXYZ";

    [Fact]
    public void StartRecordsTheSessionWithoutTheKey()
    {
        using var game = GameHarness.Start(settings: new GameSettings { AnalyticsApiKey = Key });
        var start = game.World.CreateNode("Analytics").Add(new AnalyticsStart());
        game.Frames(1);

        Assert.NotNull(start.Session);
        Assert.True(start.Session!.Options.CrashReporting);
        Assert.True(start.Session.Options.Logging);
        Assert.Equal(AnalyticsLogLevel.Verbose, start.Session.Options.LogLevel);

        var text = File.ReadAllText(Path.Combine(game.DataFolder, UsageAnalytics.FileName));
        var record = JsonNode.Parse(text.Split('\n')[0])!;
        Assert.Equal("session_start", (string?)record["event"]);
        Assert.Equal("…WXYZ", (string?)record["key"]);
        Assert.Equal("verbose", (string?)record["logLevel"]);
        Assert.DoesNotContain("AB12", text);
        Assert.Contains(game.LogLines, l => l.Contains("session") && l.Contains("…WXYZ"));
        Assert.DoesNotContain(game.LogLines, l => l.Contains("AB12"));
    }

    [Fact]
    public void EveryActivationStartsItsOwnSession()
    {
        using var game = GameHarness.Start(settings: new GameSettings { AnalyticsApiKey = Key });
        var service = game.Services.Get<UsageAnalytics>();
        // Sessions may exist before the test adds its own, so the later checks skip this many.
        var before = service.Sessions.Count;
        game.World.CreateNode("First").Add(new AnalyticsStart());
        // A key set on the behaviour wins over the one from the settings, which is why the two
        // hints differ.
        game.World.CreateNode("Second").Add(new AnalyticsStart { ANALYTICS_API_KEY = "ZZZZ1111ZZZZ1111ZZZZ" });
        game.Frames(1);

        Assert.Equal(["…WXYZ", "…ZZZZ"], service.Sessions.Skip(before).Select(s => s.KeyHint));
        // This count holds only while session starts are the sole events written; a crash line
        // would add to it.
        Assert.Equal(before + 2, File.ReadAllLines(Path.Combine(game.DataFolder, UsageAnalytics.FileName)).Length);
        Assert.Equal(2, service.Sessions.Select(s => s.Id).Skip(before).Distinct().Count());
    }

    [Theory]
    [InlineData("")]
    [InlineData("ab12cd34ef56gh78wxyz")]
    [InlineData("AB12CD34EF56GH78WXY")]
    [InlineData("AB12CD34EF56GH78WXYZ9")]
    [InlineData("AB12CD34EF56GH78WX Z")]
    [InlineData("AB12CD34EF56GH78WXYŻ")]
    public void KeyOfAnotherShapeIsRefusedWithoutShowingIt(string key)
    {
        // Apart from the empty key, each case breaks the shape in one way: lower case, 19
        // characters, 21 characters, a space, and a letter outside A to Z. Refusal must come
        // before a session or a file is made.
        var folder = Path.Combine(Path.GetTempPath(), "deck-analytics-" + Guid.NewGuid().ToString("N"));
        var log = new GameLog(echoToConsole: false);
        var service = new UsageAnalytics(folder, log);

        var session = service.NewSession().WithCrashReporting(true).WithLogging(true).WithLogLevel(AnalyticsLogLevel.Verbose).BuildAndStart(key);

        Assert.Null(session);
        Assert.Empty(service.Sessions);
        Assert.False(File.Exists(service.FilePath));
        var line = Assert.Single(log.Recent);
        Assert.Contains("no session started", line);
        // The last four characters may be shown as a hint, so only the part before them is
        // searched for. An empty key has no such part, and slicing it would throw.
        if (key.Length > 4)
        {
            Assert.DoesNotContain(key[..^4], line);
        }
    }

    [Fact]
    public void UnhandledExceptionIsRecordedWithTheKeyTakenOut()
    {
        using var game = GameHarness.Start(settings: new GameSettings { AnalyticsApiKey = Key });
        game.World.CreateNode("Analytics").Add(new AnalyticsStart());
        game.Frames(1);

        // The report is made directly, with nothing thrown. The key sits inside the message to
        // show that free text is masked before it is written.
        game.Services.Get<UsageAnalytics>().Crashes.Report(new InvalidOperationException("cannot reach the service with key " + Key), terminating: true);

        var lines = File.ReadAllLines(Path.Combine(game.DataFolder, UsageAnalytics.FileName));
        // Events are added at the end of the file, so the crash is the last line, after the
        // session start.
        var crash = JsonNode.Parse(lines[^1])!;
        Assert.Equal("crash", (string?)crash["event"]);
        Assert.Equal("System.InvalidOperationException", (string?)crash["type"]);
        Assert.Equal("cannot reach the service with key …WXYZ", (string?)crash["message"]);
        Assert.True((bool?)crash["terminating"]);
        Assert.DoesNotContain(Key, string.Join("\n", lines));
    }

    [Fact]
    public void WithoutCrashReportingNothingIsSubscribedAndQuietLevelsStayOutOfTheLog()
    {
        var folder = Path.Combine(Path.GetTempPath(), "deck-analytics-" + Guid.NewGuid().ToString("N"));
        var log = new GameLog(echoToConsole: false);
        var service = new UsageAnalytics(folder, log);

        var session = service.NewSession().WithCrashReporting(false).WithLogging(true).WithLogLevel(AnalyticsLogLevel.Warn).BuildAndStart(Key);

        Assert.NotNull(session);
        Assert.Null(service.Crashes.Target);
        Assert.Empty(log.Recent);
        // Delete throws when the folder is missing, so this also relies on the session having
        // created it.
        Directory.Delete(folder, recursive: true);
    }

    [Fact]
    public void UnwritableDataFolderIsReportedAndTheGameGoesOn()
    {
        var file = Path.GetTempFileName();
        var log = new GameLog(echoToConsole: false);
        // A folder cannot be made below an ordinary file, so the write is sure to fail without any
        // change to permissions.
        var service = new UsageAnalytics(Path.Combine(file, "below-a-file"), log);

        var session = service.NewSession().BuildAndStart(Key);

        // The failed write costs only the record: the session itself is still returned, and the
        // log gets a warning.
        Assert.NotNull(session);
        Assert.Contains(log.Recent, l => l.StartsWith("warning: analytics: could not write", StringComparison.Ordinal));
        File.Delete(file);
    }
}
