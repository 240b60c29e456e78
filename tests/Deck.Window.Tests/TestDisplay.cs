using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Deck.Window.Tests;

/// <summary>
/// An X server of a test's own (an Xvfb on a display number it picks itself), so that tests that click,
/// type, resize or start a window manager run side by side: each has its own screen, pointer and keyboard
/// focus, and no other test's window can lie over its game.
/// </summary>
/// <remarks>
/// The server is started to end itself when its last client leaves, and the test process keeps one
/// connection to it open for as long as the display is in use. So it never resets between two games (a
/// game that connects while the server resets is dropped, and Raylib then crashes inside its window
/// set-up), and it ends with the test process however that ends, even killed.
/// </remarks>
internal sealed class TestDisplay : IDisposable
{
    private const string X11 = "libX11.so.6";
    public const int ScreenWidth = 1280;
    public const int ScreenHeight = 1024;

    private readonly Process? _server;
    private nint _hold;
    private Process? _manager;

    private TestDisplay(string name, Process? server, nint hold)
    {
        Name = name;
        _server = server;
        _hold = hold;
    }

    /// <summary>The display name, ":N".</summary>
    public string Name { get; }

    public static bool Installed => OnPath("Xvfb");

    public static bool WindowManagerInstalled => OnPath("openbox");

    /// <summary>
    /// The display of this process's own windows (the window tests that open a window in the test process
    /// itself, through Raylib, which opens it on DISPLAY): an Xvfb of its own where one can be started,
    /// else the display the tests were started on; null with neither.
    /// </summary>
    public static TestDisplay? OfThisProcess { get; private set; }

    /// <summary>Why <see cref="OfThisProcess"/> is null.</summary>
    public static string NoDisplayReason { get; private set; } = "";

    /// <summary>
    /// Starts a display of the test's own, with a window manager on it if asked; skips the test where
    /// Xvfb (or the window manager) is not installed.
    /// </summary>
    public static TestDisplay Start(bool windowManager = false)
    {
        Skip.IfNot(Installed, "needs Xvfb (an X server of the test's own)");
        Skip.If(windowManager && !WindowManagerInstalled, "needs a window manager (openbox)");
        var display = StartServer();
        if (windowManager)
        {
            display.StartWindowManager();
        }

        return display;
    }

    private static TestDisplay StartServer()
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // It writes the display number it found free on standard output once it takes connections.
        foreach (var argument in new[] { "-displayfd", "1", "-terminate", "-nolisten", "tcp", "-screen", "0", $"{ScreenWidth}x{ScreenHeight}x24" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = Process.Start(start)!;
        var errors = server.StandardError.ReadToEndAsync();
        var number = server.StandardOutput.ReadLineAsync();
        if (!number.Wait(TimeSpan.FromSeconds(30)) || string.IsNullOrWhiteSpace(number.Result))
        {
            End(server);
            throw new InvalidOperationException($"Xvfb did not say its display in 30 s: {(errors.IsCompleted ? errors.Result.Trim() : "")}");
        }

        _ = server.StandardOutput.ReadToEndAsync();
        var name = ":" + number.Result.Trim();
        var hold = XOpenDisplay(name);
        if (hold == 0)
        {
            End(server);
            throw new InvalidOperationException($"cannot connect to the Xvfb on {name}");
        }

        return new TestDisplay(name, server, hold);
    }

    /// <summary>Whether a window manager runs on this display (one of the test's, or another).</summary>
    public bool HasWindowManager => XDisplay.HasWindowManager(Name);

    /// <summary>Starts the window manager on the display and waits until it manages windows.</summary>
    public void StartWindowManager()
    {
        if (_manager != null)
        {
            throw new InvalidOperationException("the window manager already runs");
        }

        var start = new ProcessStartInfo("openbox") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add("--sm-disable");
        start.Environment["DISPLAY"] = Name;
        var manager = Process.Start(start)!;
        _ = manager.StandardError.ReadToEndAsync();
        _ = manager.StandardOutput.ReadToEndAsync();
        _manager = manager;
        var clock = Stopwatch.StartNew();
        while (!HasWindowManager)
        {
            if (manager.HasExited || clock.Elapsed > TimeSpan.FromSeconds(20))
            {
                StopWindowManager();
                throw new InvalidOperationException($"the window manager did not start on {Name}");
            }

            Thread.Sleep(20);
        }
    }

    public void StopWindowManager()
    {
        if (_manager is not { } manager)
        {
            return;
        }

        _manager = null;
        if (!manager.HasExited)
        {
            // Asked to end, it hands the windows back to the root as they were.
            _ = kill(manager.Id, 15);
            if (!manager.WaitForExit(TimeSpan.FromSeconds(10)))
            {
                manager.Kill();
                manager.WaitForExit(TimeSpan.FromSeconds(10));
            }
        }

        manager.Dispose();
        // The root window's announcement goes with it; what comes next must not see a manager that is gone.
        var clock = Stopwatch.StartNew();
        while (HasWindowManager && clock.Elapsed < TimeSpan.FromSeconds(5))
        {
            Thread.Sleep(20);
        }
    }

    public void Dispose()
    {
        StopWindowManager();
        if (_server == null)
        {
            return;
        }

        if (_hold != 0)
        {
            _ = XCloseDisplay(_hold);
            _hold = 0;
        }

        End(_server);
    }

    private static void End(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(TimeSpan.FromSeconds(10));
            }
        }
        catch (InvalidOperationException)
        {
        }

        server.Dispose();
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

#pragma warning disable CA2255 // Must run before any test, whichever test runs first, and before any other thread reads the environment.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void OpenThisProcessDisplay()
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            NoDisplayReason = "needs an X server (Linux)";
            return;
        }

        try
        {
            // The X library's thread set-up has to be its first call in a process: the tests use it from
            // several threads, their own and Raylib's.
            _ = XInitThreads();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            NoDisplayReason = "needs the X library (libX11)";
            return;
        }

        try
        {
            if (Installed)
            {
                OfThisProcess = StartServer();
                // Raylib opens its windows on the display the C library's environment names; set here, before
                // any test runs, so no other thread reads the environment while it changes.
                _ = setenv("DISPLAY", OfThisProcess.Name, 1);
                Environment.SetEnvironmentVariable("DISPLAY", OfThisProcess.Name);
                return;
            }
        }
        catch (InvalidOperationException e)
        {
            NoDisplayReason = "cannot start an X server of the tests' own: " + e.Message;
            return;
        }

        var ambient = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(ambient))
        {
            NoDisplayReason = "needs Xvfb or a display (run under xvfb-run)";
            return;
        }

        // A display of someone else's: held open so that it never resets between two of the tests' windows.
        OfThisProcess = new TestDisplay(ambient, null, XOpenDisplay(ambient));
    }

    [DllImport(X11)]
    private static extern int XInitThreads();

    [DllImport(X11)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport("libc", SetLastError = true)]
    private static extern int setenv(string name, string value, int overwrite);

    [DllImport("libc")]
    private static extern int kill(int pid, int signal);
}
