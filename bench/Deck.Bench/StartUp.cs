using System.Diagnostics;
using System.Globalization;
using Deck.Engine.Raylib;
using Raylib_cs;

namespace Deck.Bench;

/// <summary>
/// The game's start-up against a bare Raylib program that opens the same window and loads the same
/// fonts: both are started as processes in turn, each drawing one frame and quitting; each tells how long
/// after its process started its first frame was on the screen (the game in its log).
/// Run: <c>dotnet Deck.Bench.dll start-up DECK... [ROUNDS]</c> (under xvfb-run on a server), where each DECK
/// is a game's <c>deck.dll</c> (started through <c>dotnet</c>) or the <c>deck</c> program of a release. Each
/// round starts the bare program and then every game once, so that the load of the machine falls alike on all.
/// </summary>
internal static class StartUp
{
    public static int Run(IReadOnlyList<string> decks, int rounds)
    {
        var bench = typeof(StartUp).Assembly.Location;
        var fonts = Path.Combine(Path.GetDirectoryName(Path.GetFullPath(decks[0]))!, "data", "Fonts");
        var loadBefore = LoadAverage();
        var games = decks.Select(_ => new List<double>()).ToArray();
        var bare = new List<double>();
        for (var i = 0; i < rounds; i++)
        {
            bare.Add(double.Parse(Run(bench, "bare-window", fonts).Trim(), CultureInfo.InvariantCulture));
            for (var d = 0; d < decks.Count; d++)
            {
                var data = Directory.CreateTempSubdirectory("deck-start-").FullName;
                Run(decks[d], "--frames", "1", "--data-dir", data);
                games[d].Add(FirstFrameFromLog(Path.Combine(data, "deck.log")));
                Directory.Delete(data, recursive: true);
            }
        }

        var b = Median(bare);
        Console.WriteLine($"process start to first frame on the screen, median of {rounds} rounds; load average {loadBefore} before, {LoadAverage()} after");
        Console.WriteLine($"  bare Raylib {b:0} ms ({bare.Min():0}-{bare.Max():0})");
        for (var d = 0; d < decks.Count; d++)
        {
            var g = Median(games[d]);
            Console.WriteLine($"  {decks[d]}: {g:0} ms ({games[d].Min():0}-{games[d].Max():0}), ratio {g / b:0.00}");
        }

        return 0;
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted.Count % 2 == 1 ? sorted[sorted.Count / 2] : (sorted[sorted.Count / 2 - 1] + sorted[sorted.Count / 2]) / 2;
    }

    /// <summary>The bare program: the game's window and fonts, one frame, quit.</summary>
    public static int BareWindow(string fontFolder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint);
        Raylib.InitWindow(420, 910, "Deck");
        Raylib.SetTargetFPS(60);
        var codepoints = Codepoints();
        var regular = Raylib.LoadFontEx(Path.Combine(fontFolder, "Vazirmatn-Regular.ttf"), 64, codepoints, codepoints.Length);
        var bold = Raylib.LoadFontEx(Path.Combine(fontFolder, "Vazirmatn-Bold.ttf"), 64, codepoints, codepoints.Length);
        Raylib.SetTextureFilter(regular.Texture, TextureFilter.Bilinear);
        Raylib.SetTextureFilter(bold.Texture, TextureFilter.Bilinear);
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Color.Black);
        Raylib.DrawTextEx(regular, "Deck", new System.Numerics.Vector2(10, 10), 32, 0, Color.White);
        Raylib.EndDrawing();
        using (var process = Process.GetCurrentProcess())
        {
            Console.WriteLine((DateTime.Now - process.StartTime).TotalMilliseconds.ToString("0", CultureInfo.InvariantCulture));
        }

        Raylib.UnloadFont(regular);
        Raylib.UnloadFont(bold);
        Raylib.CloseWindow();
        return 0;
    }

    private static double FirstFrameFromLog(string log)
    {
        var line = File.ReadLines(log).First(l => l.Contains(WindowHost.FirstFrameNote, StringComparison.Ordinal));
        var text = line[(line.IndexOf(WindowHost.FirstFrameNote, StringComparison.Ordinal) + WindowHost.FirstFrameNote.Length)..].Replace(" ms", "");
        return double.Parse(text, CultureInfo.InvariantCulture);
    }

    /// <summary>The one-minute load average, where the system tells it.</summary>
    private static string LoadAverage() =>
        File.Exists("/proc/loadavg") ? File.ReadAllText("/proc/loadavg").Split(' ')[0] : "unknown";

    private static string Run(string program, params string[] args)
    {
        // A .dll is started through the dotnet host; anything else is a program of its own (a release's deck).
        var viaHost = program.EndsWith(".dll", StringComparison.OrdinalIgnoreCase);
        var start = new ProcessStartInfo(viaHost ? "dotnet" : program) { RedirectStandardOutput = true, RedirectStandardError = true };
        if (viaHost)
        {
            start.ArgumentList.Add(program);
        }

        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        return output.Result;
    }

    // The same code points as the game's fonts.
    private static int[] Codepoints()
    {
        var points = new List<int>();
        void AddRange(int from, int to)
        {
            for (var c = from; c <= to; c++)
            {
                points.Add(c);
            }
        }

        AddRange(0x20, 0x7E);
        AddRange(0xA0, 0xFF);
        AddRange(0x600, 0x6FF);
        AddRange(0x2010, 0x2027);
        AddRange(0x200C, 0x200F);
        AddRange(0x2212, 0x2212);
        AddRange(0xFB50, 0xFDFF);
        AddRange(0xFE70, 0xFEFF);
        return points.ToArray();
    }
}
