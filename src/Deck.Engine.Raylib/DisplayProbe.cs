using System.Runtime.InteropServices;

namespace Deck.Engine.Raylib;

/// <summary>
/// Finds out, before Raylib tries, whether a window can be opened at all: Raylib crashes the process
/// instead of failing when its windowing library finds no display.
/// </summary>
internal static partial class DisplayProbe
{
    private const string X11 = "libX11.so.6";

    /// <summary>Why no window can open here, or null when a display answers (or the platform has no such test).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        // The windowing library built into Raylib speaks X11 only (a Wayland desktop offers it through XWayland).
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return "no display found (DISPLAY is not set)";
        }

        try
        {
            var display = XOpenDisplay(name);
            if (display == IntPtr.Zero)
            {
                return $"no display found (cannot connect to display '{name}')";
            }

            _ = XCloseDisplay(display);
            return null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return "no display found (the X11 client library is not installed)";
        }
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);
}
