using System.Runtime.InteropServices;

namespace Deck.Engine.Raylib;

/// <summary>
/// Shows part of the window's back buffer without swapping buffers, where the X server's OpenGL offers it
/// (Mesa's copy-sub-buffer extension). Without a swap the back buffer keeps the frame drawn into it, so a
/// frame that changed in one rectangle needs only that rectangle drawn and shown, and one that did not
/// change needs nothing at all.
/// </summary>
internal sealed unsafe class SubBufferCopy
{
    private const int ScreenAttribute = 0x800C;

    private readonly delegate* unmanaged<nint, nuint, int, int, int, int, void> _copySubBuffer;
    private readonly delegate* unmanaged<nint> _currentDisplay;
    private readonly delegate* unmanaged<nuint> _currentDrawable;

    private SubBufferCopy(delegate* unmanaged<nint, nuint, int, int, int, int, void> copySubBuffer, delegate* unmanaged<nint> currentDisplay, delegate* unmanaged<nuint> currentDrawable)
    {
        _copySubBuffer = copySubBuffer;
        _currentDisplay = currentDisplay;
        _currentDrawable = currentDrawable;
    }

    /// <summary>The copy for the current OpenGL context, or null where its X server does not offer one.</summary>
    public static SubBufferCopy? Load()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        try
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var library) ||
                !NativeLibrary.TryGetExport(library, "glXGetCurrentDisplay", out var display) ||
                !NativeLibrary.TryGetExport(library, "glXGetCurrentDrawable", out var drawable) ||
                !NativeLibrary.TryGetExport(library, "glXGetCurrentContext", out var context) ||
                !NativeLibrary.TryGetExport(library, "glXQueryContext", out var queryContext) ||
                !NativeLibrary.TryGetExport(library, "glXQueryExtensionsString", out var extensions) ||
                !NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var getProc))
            {
                return null;
            }

            var currentDisplay = (delegate* unmanaged<nint>)display;
            var currentDrawable = (delegate* unmanaged<nuint>)drawable;
            var dpy = currentDisplay();
            var ctx = ((delegate* unmanaged<nint>)context)();
            if (dpy == 0 || ctx == 0 || currentDrawable() == 0)
            {
                // Not an X window drawn through GLX (a Wayland or other surface).
                return null;
            }

            var screen = 0;
            _ = ((delegate* unmanaged<nint, nint, int, int*, int>)queryContext)(dpy, ctx, ScreenAttribute, &screen);
            var names = Marshal.PtrToStringAnsi((nint)((delegate* unmanaged<nint, int, byte*>)extensions)(dpy, screen)) ?? "";
            if (!names.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return null;
            }

            var name = "glXCopySubBufferMESA\0"u8;
            nint copy;
            fixed (byte* p = name)
            {
                copy = ((delegate* unmanaged<byte*, nint>)getProc)(p);
            }

            return copy == 0 ? null : new SubBufferCopy((delegate* unmanaged<nint, nuint, int, int, int, int, void>)copy, currentDisplay, currentDrawable);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>Shows a rectangle of the back buffer (OpenGL's window coordinates, origin bottom left).</summary>
    public void Show(int left, int bottom, int width, int height) =>
        _copySubBuffer(_currentDisplay(), _currentDrawable(), left, bottom, width, height);
}
