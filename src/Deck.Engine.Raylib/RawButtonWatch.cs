using System.Numerics;
using System.Runtime.InteropServices;

namespace Deck.Engine.Raylib;

/// <summary>A press (or release) of the left button, where the pointer was at that moment when known.</summary>
/// <param name="At">In window pixels; null where the watch could not tell (the host takes the polled position).</param>
/// <param name="Inside">Whether the pointer was over the window; null where the watch could not tell.</param>
internal readonly record struct ButtonChange(bool Pressed, Vector2? At, bool? Inside);

/// <summary>
/// Hears every press and release of the left mouse button from the X server itself, in order, however
/// quickly they follow each other, each with the pointer's position at that moment.
/// </summary>
/// <remarks>
/// Raylib keeps only each button's state at the end of a frame: a press and release that both arrive
/// between two frames (a touchpad tap, a fast click) leave no trace there. This watch asks the X input
/// extension for raw button events on its own connection, so they queue up between frames and are read
/// once a frame. Raw events change nothing for other listeners. Where the extension is missing (another
/// platform, no library) <see cref="TryStart"/> gives null and the window host reads Raylib's states.
/// <para>
/// Raw events carry no position, and the position Raylib polls is only as new as its last look at the
/// event queue: a move and a press that arrive together (a touch screen, a remote desktop) would find it
/// still at the old spot. So the same connection also listens to the pointer's motion over the game's window
/// (any number of clients may) and its entering and leaving: the X server sends them in the order things
/// happened, so the last position before a press is where the press was. While another client holds the
/// pointer (the windowing library's own grab while the button is down) that motion goes to it alone; a raw
/// motion meanwhile marks the position as unknown, and the next press or release asks the server where the
/// pointer is.
/// </para>
/// </remarks>
internal sealed unsafe class RawButtonWatch : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int RawMotion = 17;
    private const int AllMasterDevices = 1;
    private const int LeftButton = 1;
    private const int MotionNotify = 6;
    private const int EnterNotify = 7;
    private const int LeaveNotify = 8;
    private const long PointerEvents = (1 << 4) | (1 << 5) | (1 << 6); // entering, leaving, motion
    private const int Cardinal = 6;

    private IntPtr _display;
    private readonly int _opcode;
    private readonly nuint _window;
    private Vector2 _at;
    private bool _atKnown;
    private bool? _inside;

    private RawButtonWatch(IntPtr display, int opcode, nuint window)
    {
        _display = display;
        _opcode = opcode;
        _window = window;
    }

    /// <summary>Whether presses carry their own position (the game's window was found on the display).</summary>
    public bool KnowsPositions => _window != 0;

    /// <summary>A watch on the display of <c>DISPLAY</c>, or null when raw button events cannot be had there.</summary>
    public static RawButtonWatch? TryStart()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            var display = XOpenDisplay(null);
            if (display == IntPtr.Zero)
            {
                return null;
            }

            // From 2.1 on, raw events also arrive during a grab, such as the one every press starts.
            int major = 2, minor = 2;
            if (XQueryExtension(display, "XInputExtension", out var opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            var mask = stackalloc byte[4];
            mask[RawButtonPress / 8] |= 1 << (RawButtonPress % 8);
            mask[RawButtonRelease / 8] |= 1 << (RawButtonRelease % 8);
            mask[RawMotion / 8] |= 1 << (RawMotion % 8);
            var eventMask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = mask };
            if (XISelectEvents(display, XDefaultRootWindow(display), &eventMask, 1) != 0)
            {
                _ = XCloseDisplay(display);
                return null;
            }

            var window = GameWindow(display);
            if (window != 0)
            {
                _ = XSelectInput(display, window, (nint)PointerEvents);
            }

            _ = XFlush(display);
            return new RawButtonWatch(display, opcode, window);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>
    /// This process's window on the display (the one that carries its process id; under a window manager
    /// it may already sit inside the manager's frame), or 0 when there is none to be found.
    /// </summary>
    private static nuint GameWindow(IntPtr display)
    {
        var pidAtom = XInternAtom(display, "_NET_WM_PID", 0);
        var root = XDefaultRootWindow(display);
        // A window manager may be moving the window into its frame just as the tree is read.
        for (var attempt = 0; attempt < 3; attempt++)
        {
            foreach (var top in Children(display, root))
            {
                if (IsOurs(display, top, pidAtom))
                {
                    return top;
                }

                foreach (var inner in Children(display, top))
                {
                    if (IsOurs(display, inner, pidAtom))
                    {
                        return inner;
                    }
                }
            }

            Thread.Sleep(20);
        }

        return 0;
    }

    private static List<nuint> Children(IntPtr display, nuint window)
    {
        var found = new List<nuint>();
        if (XQueryTree(display, window, out _, out _, out var children, out var count) == 0)
        {
            return found;
        }

        for (var i = 0; i < count; i++)
        {
            found.Add(((nuint*)children)[i]);
        }

        if (children != 0)
        {
            _ = XFree(children);
        }

        return found;
    }

    private static bool IsOurs(IntPtr display, nuint window, nuint pidAtom)
    {
        if (XGetWindowProperty(display, window, pidAtom, 0, 1, 0, Cardinal, out _, out var format, out var items, out _, out var data) != 0 || data == 0)
        {
            return false;
        }

        var ours = format == 32 && items == 1 && *(long*)data == Environment.ProcessId;
        _ = XFree(data);
        return ours;
    }

    /// <summary>
    /// The left-button changes heard since the last call, oldest first, each with where the pointer was.
    /// </summary>
    public void Drain(List<ButtonChange> changes)
    {
        changes.Clear();
        if (_display == IntPtr.Zero)
        {
            return;
        }

        var xEvent = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            _ = XNextEvent(_display, xEvent);
            var cookie = (EventCookie*)xEvent;
            if (cookie->Type is MotionNotify or EnterNotify or LeaveNotify)
            {
                var pointer = (PointerEvent*)xEvent;
                _at = new Vector2(pointer->X, pointer->Y);
                _atKnown = true;
                _inside = cookie->Type != LeaveNotify;
                continue;
            }

            if (cookie->Type != GenericEvent || cookie->Extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            try
            {
                if (cookie->EvType == RawMotion)
                {
                    // Moved; whether the motion over the window follows (it comes right after) is yet to be seen.
                    _atKnown = false;
                }
                else if (cookie->EvType is RawButtonPress or RawButtonRelease && ((RawEvent*)cookie->Data)->Detail == LeftButton)
                {
                    changes.Add(new ButtonChange(cookie->EvType == RawButtonPress, Position(), _inside));
                }
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }
    }

    /// <summary>Where the pointer is over the window now, from the motion heard or else from the server.</summary>
    private Vector2? Position()
    {
        if (_window == 0)
        {
            return null;
        }

        if (!_atKnown && XQueryPointer(_display, _window, out _, out _, out _, out _, out var x, out var y, out _) != 0)
        {
            _at = new Vector2(x, y);
            _atKnown = true;
        }

        return _atKnown ? _at : null;
    }

    public void Dispose()
    {
        if (_display != IntPtr.Zero)
        {
            _ = XCloseDisplay(_display);
            _display = IntPtr.Zero;
        }
    }

    // XEvent is a union of 24 longs.
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    /// <summary>The start shared by the X server's motion and crossing events, up to the position in the window.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct PointerEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public nuint Window;
        public nuint Root;
        public nuint Subwindow;
        public nuint Time;
        public int X;
        public int Y;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport(X11)]
    private static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(IntPtr display);

    [DllImport(X11)]
    private static extern int XFlush(IntPtr display);

    [DllImport(X11)]
    private static extern int XPending(IntPtr display);

    [DllImport(X11)]
    private static extern int XNextEvent(IntPtr display, byte* xEvent);

    [DllImport(X11)]
    private static extern int XGetEventData(IntPtr display, EventCookie* cookie);

    [DllImport(X11)]
    private static extern void XFreeEventData(IntPtr display, EventCookie* cookie);

    [DllImport(X11)]
    private static extern int XSelectInput(IntPtr display, nuint window, nint mask);

    [DllImport(X11)]
    private static extern nuint XInternAtom(IntPtr display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XQueryTree(IntPtr display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(IntPtr display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    [DllImport(X11)]
    private static extern int XQueryPointer(IntPtr display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int x, out int y, out uint mask);

    [DllImport(Xi)]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport(Xi)]
    private static extern int XISelectEvents(IntPtr display, nuint window, EventMask* masks, int count);
}
