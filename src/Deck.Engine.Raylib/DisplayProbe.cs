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
/// The test first knocks on the display server's door (its socket, with a time limit for a remote one),
/// then connects through the X protocol's C binding (libxcb), which reads the user's authorization as
/// every X client does: a server that answers but refuses this user (a missing or wrong cookie) ends the
/// run with a reason too. It makes no call into the X library, whose state the windowing library wants
/// to set up itself, first. The accepted connection stays open until the window is: an X server that has
/// no other client resets itself when its last connection closes, and a window opened during that reset
/// waits for it (or, on a loaded machine, is refused). The local socket is opened through the C library
/// directly, which keeps the network assemblies out of every start.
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

    private const string Xcb = "libxcb.so.1";

    // What xcb_connection_has_error gives for a connection the server turned down or that could not be made.
    private const int ConnectionRefused = 1;
    private const int ErrorStream = 2;
    private const int NoSuchScreen = 6;

    private int _local = -1;
    private TcpClient? _remote;
    private nint _connection;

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

        if (probe.Refusal(name) is { } refusal)
        {
            probe.Dispose();
            return new DisplayProbe(refusal);
        }

        return probe;
    }

    public void Dispose()
    {
        if (_connection != 0)
        {
            xcb_disconnect(_connection);
            _connection = 0;
        }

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

    /// <summary>
    /// Why the server that answered does not take this program as a client (null when it does, or when
    /// the X protocol's library is missing, which leaves the question to the windowing library).
    /// </summary>
    private string? Refusal(string display)
    {
        nint connection;
        string said;
        try
        {
            (connection, said) = ConnectHearingWhy(display);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }

        var error = connection == 0 ? ConnectionRefused : xcb_connection_has_error(connection);
        if (error == 0)
        {
            _connection = connection;
            return null;
        }

        if (connection != 0)
        {
            // A failed connection is an object of its own that still has to be let go.
            xcb_disconnect(connection);
        }

        var why = said.ReplaceLineEndings(" ").Replace("\0", "", StringComparison.Ordinal).Trim();
        return error switch
        {
            ConnectionRefused when why.Length > 0 => $"the display '{display}' refused the connection: {why} (is this user allowed on it? see XAUTHORITY)",
            ConnectionRefused => $"the display '{display}' refused the connection (is this user allowed on it? see XAUTHORITY)",
            NoSuchScreen => $"the display '{display}' has no such screen",
            _ => $"the display '{display}' broke off the connection (X protocol error {error})",
        };
    }

    /// <summary>
    /// Connects, taking what the library writes to the error stream meanwhile: on a refusal that is the
    /// server's reason, which belongs in the one line the run ends with rather than on lines of its own.
    /// </summary>
    private static unsafe (nint Connection, string Said) ConnectHearingWhy(string display)
    {
        var ends = stackalloc int[2];
        var saved = ErrorStream >= 0 && pipe(ends) == 0 ? dup(ErrorStream) : -1;
        if (saved < 0 || dup2(ends[1], ErrorStream) < 0)
        {
            return (xcb_connect(display, 0), "");
        }

        nint connection;
        try
        {
            connection = xcb_connect(display, 0);
        }
        finally
        {
            _ = dup2(saved, ErrorStream);
            _ = close(saved);
            _ = close(ends[1]);
        }

        var heard = new List<byte>();
        var buffer = stackalloc byte[512];
        for (var n = read(ends[0], buffer, 512); n > 0; n = read(ends[0], buffer, 512))
        {
            heard.AddRange(new ReadOnlySpan<byte>(buffer, (int)n));
        }

        _ = close(ends[0]);
        var said = Encoding.UTF8.GetString(heard.ToArray());
        if (connection != 0 && xcb_connection_has_error(connection) == 0 && said.Length > 0)
        {
            // Not the library's: something else wrote meanwhile, and it goes where it was meant to.
            Console.Error.Write(said);
        }

        return (connection, said);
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

    [LibraryImport(Xcb, EntryPoint = "xcb_connect", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint xcb_connect(string display, nint screen);

    [LibraryImport(Xcb, EntryPoint = "xcb_connection_has_error")]
    private static partial int xcb_connection_has_error(nint connection);

    [LibraryImport(Xcb, EntryPoint = "xcb_disconnect")]
    private static partial void xcb_disconnect(nint connection);

    [LibraryImport("libc", EntryPoint = "socket")]
    private static partial int socket(int domain, int type, int protocol);

    [LibraryImport("libc", EntryPoint = "connect")]
    private static unsafe partial int connect(int fd, byte* address, int length);

    [LibraryImport("libc", EntryPoint = "pipe")]
    private static unsafe partial int pipe(int* ends);

    [LibraryImport("libc", EntryPoint = "dup")]
    private static partial int dup(int fd);

    [LibraryImport("libc", EntryPoint = "dup2")]
    private static partial int dup2(int fd, int to);

    [LibraryImport("libc", EntryPoint = "read")]
    private static unsafe partial nint read(int fd, byte* buffer, nint count);

    [LibraryImport("libc", EntryPoint = "close")]
    private static partial int close(int fd);
}
