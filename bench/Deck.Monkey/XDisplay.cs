using System.Diagnostics;
using System.Globalization;

namespace Deck.Monkey;

/// <summary>
/// The X display the games run on: an Xvfb of the monkey's own (so nothing else on the machine hears its clicks),
/// the window manager it starts and stops, and the covering windows it maps over the games.
/// </summary>
public sealed class XDisplay : IDisposable
{
    public const int ScreenWidth = 2000;
    public const int ScreenHeight = 1400;

    private readonly Process? _server;
    private readonly List<(char Game, Process Window, string Title)> _covers = [];
    private Process? _windowManager;
    private int _coversMade;

    private XDisplay(string name, Process? server)
    {
        Name = name;
        _server = server;
    }

    /// <summary>The display name, ":N".</summary>
    public string Name { get; }

    public bool HasWindowManager => _windowManager is { HasExited: false };

    /// <summary>Starts an Xvfb on a display number it finds free itself, or uses the given display.</summary>
    public static XDisplay Open(string? existing)
    {
        if (existing != null)
        {
            return new XDisplay(existing, null);
        }

        // -displayfd: it writes the display number on standard output once it takes connections, so monkeys
        // side by side never race for a number. -noreset: it keeps going when its last client (a killed game) goes.
        var start = Tools.Info("", "Xvfb", ["-displayfd", "1", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset"]);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var server = Process.Start(start)!;
        var errors = new List<string>();
        string? number = null;
        server.OutputDataReceived += (_, e) =>
        {
            if (!string.IsNullOrWhiteSpace(e.Data)) number ??= e.Data.Trim();
        };
        server.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (errors) errors.Add(e.Data);
        };
        server.BeginOutputReadLine();
        server.BeginErrorReadLine();
        if (!Tools.WaitUntil(() => number != null || server.HasExited, 30, 0.02) || number == null)
        {
            Tools.End(server);
            string said;
            lock (errors) said = string.Join(" | ", errors.TakeLast(3));
            throw new InvalidOperationException("Xvfb did not start: " + said);
        }

        return new XDisplay(":" + number, server);
    }

    public (int ExitCode, string Output) Xdotool(params string[] arguments) => Tools.Run(Name, "xdotool", arguments);

    public void StartWindowManager()
    {
        if (HasWindowManager)
        {
            return;
        }

        _windowManager = Tools.Start(Name, "openbox", "--sm-disable");
        // It is there once it has claimed the screen's window-manager selection.
        Tools.WaitUntil(() => _windowManager.HasExited || Tools.Run(Name, "xprop", "-root", "_NET_SUPPORTING_WM_CHECK").Output.Contains("window id", StringComparison.Ordinal), 10, 0.1);
    }

    public void StopWindowManager()
    {
        Tools.End(_windowManager);
        _windowManager = null;
    }

    /// <summary>Maps a plain window of another client over a part of the screen, in front of the game.</summary>
    public void Cover(char game, int x, int y, int width, int height)
    {
        var title = "cover-" + (++_coversMade).ToString(CultureInfo.InvariantCulture);
        var window = Tools.Start(Name, "xmessage", "-title", title, "-geometry", $"{width}x{height}+{x}+{y}", "-bg", "gray70",
            "a window of another program lies over the game");
        _covers.Add((game, window, title));
        // Mapped once it can be found by its title; a cover that never shows is no cover, not a fault.
        Tools.WaitUntil(() => window.HasExited || Xdotool("search", "--all", "--onlyvisible", "--name", "^" + title + "$").ExitCode == 0, 5, 0.05);
    }

    public bool IsCovered(char game) => _covers.Any(c => c.Game == game && !c.Window.HasExited);

    public void Uncover(char game)
    {
        foreach (var cover in _covers.Where(c => c.Game == game).ToList())
        {
            Tools.End(cover.Window);
            _covers.Remove(cover);
            // The X server takes the window away once it has seen its client go.
            Tools.WaitUntil(() => Xdotool("search", "--all", "--onlyvisible", "--name", "^" + cover.Title + "$").ExitCode != 0, 5, 0.05);
        }
    }

    public void Dispose()
    {
        foreach (var cover in _covers)
        {
            Tools.End(cover.Window);
        }

        StopWindowManager();
        Tools.End(_server);
    }
}
