using System.Globalization;
using System.Net.Sockets;
using System.Runtime.InteropServices;
using System.Text;

namespace Deck.Engine.Raylib;

/// <summary>
/// Finds out, before Raylib tries, whether a window can be opened at all: Raylib crashes the process
/// instead of failing when its windowing library finds no display.
/// </summary>
/// <remarks>
/// The test only knocks on the display server's door (its socket); it makes no call into the X library,
/// whose state the windowing library wants to set up itself, first. The connection stays open until the
/// window is: an X server that has no other client resets itself when its last connection closes, and a
/// window opened during that reset waits for it (or, on a loaded machine, is refused). The local socket
/// is opened through the C library directly, which keeps the network assemblies out of every start.
/// </remarks>
internal sealed partial class DisplayProbe : IDisposable
{
    private const int FirstTcpPort = 6000;
    private const int UnixFamily = 1;
    private const int StreamSocket = 1;
    private const int LinuxCloseOnExec = 0x80000;
    private const int FreeBsdCloseOnExec = 0x10000000;
    private const int UnixPathOffset = 2;
    private const int UnixAddressSize = 110;

    private int _local = -1;
    private TcpClient? _remote;

    private DisplayProbe(string? problem)
    {
        Problem = problem;
    }

    /// <summary>Why no window can open here, or null when a display answers (or the platform has no such test).</summary>
    public string? Problem { get; }

    /// <summary>Knocks on the display of <c>DISPLAY</c>; dispose of the probe once the window is open (or has failed to).</summary>
    public static DisplayProbe Knock()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return new DisplayProbe(null);
        }

        // The windowing library built into Raylib speaks X11 only (a Wayland desktop offers it through XWayland).
        var name = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(name))
        {
            return new DisplayProbe("no display found (DISPLAY is not set)");
        }

        var probe = new DisplayProbe(null);
        if (!probe.Answers(name))
        {
            probe.Dispose();
            return new DisplayProbe($"no display found (nothing answers at display '{name}')");
        }

        return probe;
    }

    public void Dispose()
    {
        if (_local >= 0)
        {
            _ = close(_local);
            _local = -1;
        }

        _remote?.Dispose();
        _remote = null;
    }

    /// <summary>Whether the display's server takes a connection; a name this test cannot read is given the benefit of the doubt.</summary>
    private bool Answers(string display)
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

        if (host.Length == 0 || host == "unix")
        {
            return ConnectLocal($"/tmp/.X11-unix/X{number}");
        }

        if (host.StartsWith('/'))
        {
            // A launcher's socket path (as some desktops set it); the X library knows how to reach it.
            return true;
        }

        try
        {
            _remote = new TcpClient();
            return _remote.ConnectAsync(host, FirstTcpPort + number).Wait(TimeSpan.FromSeconds(2)) && _remote.Connected;
        }
        catch (Exception e) when (e is SocketException or AggregateException or IOException)
        {
            return false;
        }
    }

    private unsafe bool ConnectLocal(string path)
    {
        var linux = OperatingSystem.IsLinux();
        var fd = socket(UnixFamily, StreamSocket | (linux ? LinuxCloseOnExec : FreeBsdCloseOnExec), 0);
        if (fd < 0)
        {
            return false;
        }

        // struct sockaddr_un: the family (Linux: two bytes; BSD: a length byte, then a family byte), then the path.
        var address = stackalloc byte[UnixAddressSize];
        new Span<byte>(address, UnixAddressSize).Clear();
        var length = UnixPathOffset + Encoding.UTF8.GetBytes(path, new Span<byte>(address + UnixPathOffset, UnixAddressSize - UnixPathOffset - 1));
        if (linux)
        {
            *(ushort*)address = UnixFamily;
        }
        else
        {
            address[0] = (byte)length;
            address[1] = UnixFamily;
        }

        if (connect(fd, address, length) != 0)
        {
            _ = close(fd);
            return false;
        }

        _local = fd;
        return true;
    }

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static unsafe partial int connect(int fd, byte* address, int length);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
