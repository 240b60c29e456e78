using System.Globalization;
using System.Net.Sockets;

namespace Deck.Engine.Raylib;

/// <summary>
/// Finds out, before Raylib tries, whether a window can be opened at all: Raylib crashes the process
/// instead of failing when its windowing library finds no display.
/// </summary>
/// <remarks>
/// The test only knocks on the display server's door (its socket); it makes no call into the X library,
/// whose state the windowing library wants to set up itself, first.
/// </remarks>
internal static class DisplayProbe
{
    private const int FirstTcpPort = 6000;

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

        return Answers(name) ? null : $"no display found (nothing answers at display '{name}')";
    }

    /// <summary>Whether the display's server takes a connection; a name this test cannot read is given the benefit of the doubt.</summary>
    private static bool Answers(string display)
    {
        var colon = display.LastIndexOf(':');
        if (colon < 0)
        {
            return true;
        }

        var host = display[..colon];
        var numberText = display[(colon + 1)..].Split('.')[0];
        if (!int.TryParse(numberText, NumberStyles.None, CultureInfo.InvariantCulture, out var number))
        {
            return true;
        }

        try
        {
            if (host.Length == 0 || host == "unix")
            {
                using var local = new Socket(AddressFamily.Unix, SocketType.Stream, ProtocolType.Unspecified);
                local.Connect(new UnixDomainSocketEndPoint($"/tmp/.X11-unix/X{number}"));
                return true;
            }

            if (host.StartsWith('/'))
            {
                // A launcher's socket path (as some desktops set it); the X library knows how to reach it.
                return true;
            }

            using var remote = new TcpClient();
            return remote.ConnectAsync(host, FirstTcpPort + number).Wait(TimeSpan.FromSeconds(2)) && remote.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }
}
