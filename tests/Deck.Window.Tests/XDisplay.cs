/*
 * Talks to the X server directly through libX11, on a connection each public method opens for
 * itself and closes in a finally block, so no state is kept between calls. Capture copies a
 * window's image into managed pixels, MakeRefusedRequest provokes a protocol error, and
 * HasWindowManager follows the announcement on the root window to a window that still exists. The
 * two structs mirror Xlib's C layouts on 64-bit Linux, where a C long has 64 bits, hence the
 * native-sized fields.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Deck.Window.Tests;

/// <summary>
/// What the X server itself holds: a window's pixels as the screen shows them (not what the game reads back
/// from its own buffer), and whether a window manager runs.
/// </summary>
internal static unsafe class XDisplay
{
    private const string X11 = "libX11.so.6";
    /// <summary>
    /// Xlib's value for an image that holds whole pixel values, not one bit plane after another;
    /// the pixel loop in Capture relies on it.
    /// </summary>
    private const int ZPixmap = 2;

    /// <summary>The pixels of a window on the screen of that display; the window must lie wholly on the screen.</summary>
    public static Screenshot Capture(string displayName, string window)
    {
        var display = XOpenDisplay(displayName);
        if (display == 0)
        {
            throw new InvalidOperationException("cannot open the display");
        }

        try
        {
            // The id must be decimal text, the form xdotool prints; a hexadecimal id with 0x would
            // throw here.
            var id = nuint.Parse(window);
            _ = XGetWindowAttributes(display, id, out var attributes);
            // Asks for the whole window from its own corner (0, 0), with every colour plane (all
            // bits of the mask set).
            var image = XGetImage(display, id, 0, 0, (uint)attributes.Width, (uint)attributes.Height, ~0ul, ZPixmap);
            if (image == null)
            {
                throw new InvalidOperationException($"the X server gave no image of window {window}");
            }

            try
            {
                // Rows are read as 32-bit units below, so another pixel size would give wrong
                // colours or run past the buffer.
                if (image->BitsPerPixel != 32)
                {
                    throw new InvalidOperationException($"a {image->BitsPerPixel}-bit screen; the capture reads 32-bit pixels");
                }

                var pixels = new Color[image->Width, image->Height];
                for (var y = 0; y < image->Height; y++)
                {
                    // A row starts at BytesPerLine, which may include padding, and not at Width *
                    // 4. The product is made in long so that it cannot overflow an int.
                    var row = (uint*)(image->Data + (long)y * image->BytesPerLine);
                    for (var x = 0; x < image->Width; x++)
                    {
                        // Red, green and blue lie in the low three bytes: 0x00336699 gives 0x33,
                        // 0x66 and 0x99. The top byte holds no colour, so alpha is set to 255.
                        var p = row[x];
                        pixels[x, y] = new Color((byte)(p >> 16), (byte)(p >> 8), (byte)p, (byte)255);
                    }
                }

                return Screenshot.FromPixels(pixels);
            }
            finally
            {
                // Frees the pixel buffer along with the structure, so the pixels must have been
                // copied by now. It also runs when the depth check throws.
                _ = XDestroyImage(image);
            }
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Makes a request the X server refuses (mapping a window that does not exist) and waits for the refusal.</summary>
    public static void MakeRefusedRequest(string displayName)
    {
        var display = XOpenDisplay(displayName);
        if (display == 0)
        {
            throw new InvalidOperationException("cannot open the display");
        }

        try
        {
            // The request is only queued here, and its return value says nothing about the
            // refusal.
            _ = XMapWindow(display, 7);
            // Sends the queue and waits for the server's answer, so the error has reached this
            // process's Xlib error handler before the connection closes. Xlib's default handler
            // ends the process. The 0 keeps events that are waiting.
            _ = XSync(display, 0);
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>Whether a window manager has announced itself on the root window of that display.</summary>
    public static bool HasWindowManager(string displayName)
    {
        var display = XOpenDisplay(displayName);
        if (display == 0)
        {
            // A display that cannot be opened counts as one without a window manager, where the
            // other two methods throw.
            return false;
        }

        try
        {
            // The announcement names a window of the manager's; one left behind by a manager that was killed names none.
            var check = XInternAtom(display, "_NET_SUPPORTING_WM_CHECK", 0);
            var root = XDefaultRootWindow(display);
            // Reads one 32-bit item from offset 0 without deleting the property; type 0 accepts
            // any type. A property that was never set still returns status 0, but with no data.
            var status = XGetWindowProperty(display, root, check, 0, 1, 0, 0, out _, out _, out var items, out _, out var data);
            if (status != 0 || data == 0)
            {
                return false;
            }

            // Xlib hands out 32-bit items as C longs, so the window id is read at native size. It
            // is copied before the buffer is freed.
            var announced = items > 0 ? *(nuint*)data : 0;
            _ = XFree(data);
            // The id alone proves nothing, as the property outlives its window. It is therefore
            // looked for among the root's direct children, which include windows that are not
            // mapped.
            if (announced == 0 || XQueryTree(display, root, out _, out _, out var children, out var count) == 0)
            {
                return false;
            }

            var found = false;
            for (var i = 0; i < count; i++)
            {
                found |= ((nuint*)children)[i] == announced;
            }

            _ = XFree(children);
            return found;
        }
        finally
        {
            _ = XCloseDisplay(display);
        }
    }

    /// <summary>
    /// Holds only the leading fields of Xlib's structure. That is enough because it is used through
    /// a pointer to memory Xlib allocated; it must not be created or copied back from here. Order
    /// and types decide the offsets.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XImage
    {
        public int Width;
        public int Height;
        public int XOffset;
        public int Format;
        public byte* Data;
        public int ByteOrder;
        public int BitmapUnit;
        public int BitmapBitOrder;
        public int BitmapPad;
        public int Depth;
        public int BytesPerLine;
        public int BitsPerPixel;
    }

    /// <summary>
    /// Unlike XImage this has to be complete: Xlib fills the caller's memory, so a missing field at
    /// the end would let it write past the struct. Only Width and Height are read.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct WindowAttributes
    {
        public int X;
        public int Y;
        public int Width;
        public int Height;
        public int BorderWidth;
        public int Depth;
        public nint Visual;
        public nuint Root;
        public int Class;
        public int BitGravity;
        public int WinGravity;
        public int BackingStore;
        public nuint BackingPlanes;
        public nuint BackingPixel;
        public int SaveUnder;
        public nuint Colormap;
        public int MapInstalled;
        public int MapState;
        public nint AllEventMasks;
        public nint YourEventMask;
        public nint DoNotPropagateMask;
        public int OverrideRedirect;
        public nint Screen;
    }

    [DllImport(X11)]
    private static extern nint XOpenDisplay(string? name);

    [DllImport(X11)]
    private static extern int XCloseDisplay(nint display);

    [DllImport(X11)]
    private static extern int XGetWindowAttributes(nint display, nuint window, out WindowAttributes attributes);

    [DllImport(X11)]
    private static extern XImage* XGetImage(nint display, nuint drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport(X11)]
    private static extern int XDestroyImage(XImage* image);

    [DllImport(X11)]
    private static extern nuint XDefaultRootWindow(nint display);

    [DllImport(X11)]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport(X11)]
    private static extern int XGetWindowProperty(nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint type,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [DllImport(X11)]
    private static extern int XFree(nint data);

    [DllImport(X11)]
    private static extern int XMapWindow(nint display, nuint window);

    [DllImport(X11)]
    private static extern int XSync(nint display, int discard);

    [DllImport(X11)]
    private static extern int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nint children, out uint count);
}
