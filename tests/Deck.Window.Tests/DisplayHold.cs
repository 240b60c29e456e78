using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Deck.Window.Tests;

/// <summary>
/// Keeps one connection to the display open for as long as the window tests run.
/// </summary>
/// <remarks>
/// An X server started as xvfb-run starts it resets itself each time its last client leaves, and a
/// connection that comes in while it does so is dropped. The window tests start one game after another:
/// a game that connects just as the one before it has gone finds no display, and Raylib then crashes
/// inside its window set-up (about one start in twenty-five on a loaded machine). With this connection
/// open the server never runs out of clients, so it never resets between two games. Nothing is read or
/// drawn through it; it closes with the test process.
/// </remarks>
internal static class DisplayHold
{
    private const string X11 = "libX11.so.6";

    private static IntPtr _display;

#pragma warning disable CA2255 // Must be open before the first test starts a game, whichever test that is.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Open()
    {
        if (!DeckProcess.HasDisplay || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        try
        {
            // The X library's thread set-up has to be its first call in a process; the in-process window
            // tests go on to use the X library through Raylib.
            _ = XInitThreads();
            _display = XOpenDisplay(null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    [DllImport(X11)]
    private static extern int XInitThreads();

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string? name);
}
