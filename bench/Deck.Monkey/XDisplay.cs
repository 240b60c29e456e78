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

    /// <summary>Starts an Xvfb on the first free display number from a random start, or uses the given display.</summary>
    public static XDisplay Open(string? existing)
    {
        if (existing != null)
        {
            return new XDisplay(existing, null);
        }

        var first = 100 + Random.Shared.Next(400);
        for (var n = first; n < first + 40; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                continue;
            }

            var name = ":" + n.ToString(CultureInfo.InvariantCulture);
            // -noreset: the server keeps going when its last client (a killed game) goes.
            var server = Tools.Start(name, "Xvfb", name, "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24", "-nolisten", "tcp", "-noreset");
            if (Tools.WaitUntil(() => server.HasExited || Tools.Run(name, "xdpyinfo").ExitCode == 0, 20, 0.1) && !server.HasExited)
            {
                return new XDisplay(name, server);
            }

            Tools.End(server);
        }

        throw new InvalidOperationException("no free display for Xvfb");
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
