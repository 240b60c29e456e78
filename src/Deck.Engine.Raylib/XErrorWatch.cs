using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Deck.Engine.Raylib;

/// <summary>
/// Hears the X server's refusals instead of letting the X library end the process over them.
/// </summary>
/// <remarks>
/// The X library's own handler prints the failed request and exits. A refused request on the way to the
/// screen (the graphics driver putting a frame on a window whose size it has not caught up with yet) is not
/// worth the player's game: the window notes it here, drops what it kept and draws the next frame whole.
/// The handler is the X library's, one for the whole process, so what it heard is kept in statics; it only
/// counts and remembers, because it must make no requests of its own.
/// </remarks>
internal static unsafe class XErrorWatch
{
    private const string X11 = "libX11.so.6";

    private static int _count;
    private static int _lastRequest;
    private static int _lastMinor;
    private static int _lastCode;
    private static bool _unavailable;

    /// <summary>Puts the handler in place (after the windowing library has set up its own).</summary>
    public static void Install()
    {
        if (_unavailable || !(OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        try
        {
            _ = XSetErrorHandler(&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
        }
    }

    /// <summary>
    /// The refusals heard since the last call, and the last of them in words; 0 and null when none. Puts the
    /// handler back first: the windowing library swaps in a handler of its own around some of its calls and
    /// may leave it behind (after a window manager has resized the window, for one), and that one drops
    /// every refusal that is not about its own connection without a word.
    /// </summary>
    public static (int Count, string? Last) Take()
    {
        Install();
        var count = Interlocked.Exchange(ref _count, 0);
        return count == 0 ? (0, null) : (count, $"X error {_lastCode} on request {_lastRequest}.{_lastMinor}");
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnError(nint display, ErrorEvent* error)
    {
        _lastRequest = error->RequestCode;
        _lastMinor = error->MinorCode;
        _lastCode = error->ErrorCode;
        Interlocked.Increment(ref _count);
        return 0;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct ErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }

    [DllImport(X11)]
    private static extern nint XSetErrorHandler(delegate* unmanaged[Cdecl]<nint, ErrorEvent*, int> handler);
}
