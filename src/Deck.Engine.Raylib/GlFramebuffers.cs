using System.Runtime.InteropServices;
using System.Text;

namespace Deck.Engine.Raylib;

/// <summary>
/// The few OpenGL calls a frame kept off the screen needs and Raylib does not offer: a colour buffer with
/// as many samples per pixel as the window's own (so edges are smoothed exactly as on the window), and
/// a copy of it onto the window. Loaded from the platform's OpenGL library; where that is not possible
/// there is simply no such frame.
/// </summary>
internal sealed unsafe class GlFramebuffers
{
    private const uint Framebuffer = 0x8D40;
    private const uint ReadFramebuffer = 0x8CA8;
    private const uint DrawFramebuffer = 0x8CA9;
    private const uint Renderbuffer = 0x8D41;
    private const uint ColorAttachment0 = 0x8CE0;
    private const uint FramebufferIsComplete = 0x8CD5;
    private const uint ColorBufferBit = 0x4000;
    private const uint Nearest = 0x2600;
    private const uint SamplesQuery = 0x80A9;
    private const uint ViewportQuery = 0x0BA2;
    private const uint BackLeft = 0x0402;
    private const uint RedSize = 0x8212;
    private const uint GreenSize = 0x8213;
    private const uint BlueSize = 0x8214;
    private const uint AlphaSize = 0x8215;
    private const uint Rgb8 = 0x8051;
    private const uint Rgba8 = 0x8058;

    private delegate* unmanaged<int, uint*, void> _genFramebuffers;
    private delegate* unmanaged<int, uint*, void> _deleteFramebuffers;
    private delegate* unmanaged<uint, uint, void> _bindFramebuffer;
    private delegate* unmanaged<int, uint*, void> _genRenderbuffers;
    private delegate* unmanaged<int, uint*, void> _deleteRenderbuffers;
    private delegate* unmanaged<uint, uint, void> _bindRenderbuffer;
    private delegate* unmanaged<uint, int, uint, int, int, void> _renderbufferStorageMultisample;
    private delegate* unmanaged<uint, uint, uint, uint, void> _framebufferRenderbuffer;
    private delegate* unmanaged<uint, uint> _checkFramebufferStatus;
    private delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void> _blitFramebuffer;
    private delegate* unmanaged<uint, int*, void> _getIntegerv;
    private delegate* unmanaged<uint> _getError;
    private delegate* unmanaged<uint, uint, uint, int*, void> _getFramebufferAttachmentParameteriv;

    private GlFramebuffers()
    {
    }

    /// <summary>The calls of the current OpenGL context, or null where they cannot be had.</summary>
    public static GlFramebuffers? Load()
    {
        try
        {
            var lookUp = ProcedureLookUp();
            if (lookUp == null)
            {
                return null;
            }

            var gl = new GlFramebuffers
            {
                _genFramebuffers = (delegate* unmanaged<int, uint*, void>)lookUp("glGenFramebuffers"),
                _deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)lookUp("glDeleteFramebuffers"),
                _bindFramebuffer = (delegate* unmanaged<uint, uint, void>)lookUp("glBindFramebuffer"),
                _genRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookUp("glGenRenderbuffers"),
                _deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)lookUp("glDeleteRenderbuffers"),
                _bindRenderbuffer = (delegate* unmanaged<uint, uint, void>)lookUp("glBindRenderbuffer"),
                _renderbufferStorageMultisample = (delegate* unmanaged<uint, int, uint, int, int, void>)lookUp("glRenderbufferStorageMultisample"),
                _framebufferRenderbuffer = (delegate* unmanaged<uint, uint, uint, uint, void>)lookUp("glFramebufferRenderbuffer"),
                _checkFramebufferStatus = (delegate* unmanaged<uint, uint>)lookUp("glCheckFramebufferStatus"),
                _blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, uint, uint, void>)lookUp("glBlitFramebuffer"),
                _getIntegerv = (delegate* unmanaged<uint, int*, void>)lookUp("glGetIntegerv"),
                _getError = (delegate* unmanaged<uint>)lookUp("glGetError"),
                _getFramebufferAttachmentParameteriv = (delegate* unmanaged<uint, uint, uint, int*, void>)lookUp("glGetFramebufferAttachmentParameteriv"),
            };
            return gl.Complete ? gl : null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return null;
        }
    }

    private bool Complete =>
        _genFramebuffers != null && _deleteFramebuffers != null && _bindFramebuffer != null && _genRenderbuffers != null &&
        _deleteRenderbuffers != null && _bindRenderbuffer != null && _renderbufferStorageMultisample != null &&
        _framebufferRenderbuffer != null && _checkFramebufferStatus != null && _blitFramebuffer != null &&
        _getIntegerv != null && _getError != null && _getFramebufferAttachmentParameteriv != null;

    private static Func<string, nint>? ProcedureLookUp()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            if (!NativeLibrary.TryLoad("libGL.so.1", out var library) ||
                !NativeLibrary.TryGetExport(library, "glXGetProcAddressARB", out var getProc))
            {
                return null;
            }

            var lookUp = (delegate* unmanaged<byte*, nint>)getProc;
            return name => CallWithName(lookUp, name);
        }

        if (OperatingSystem.IsWindows())
        {
            if (!NativeLibrary.TryLoad("opengl32.dll", out var library) ||
                !NativeLibrary.TryGetExport(library, "wglGetProcAddress", out var getProc))
            {
                return null;
            }

            var lookUp = (delegate* unmanaged<byte*, nint>)getProc;
            // The oldest calls are not handed out by the context, only exported by the library itself.
            return name => NativeLibrary.TryGetExport(library, name, out var export) ? export : CallWithName(lookUp, name);
        }

        return null;
    }

    private static nint CallWithName(delegate* unmanaged<byte*, nint> lookUp, string name)
    {
        var bytes = Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes)
        {
            return lookUp(p);
        }
    }

    /// <summary>The rectangle of the window OpenGL draws into (left, bottom, width, height).</summary>
    public (int Left, int Bottom, int Width, int Height) Viewport()
    {
        var v = stackalloc int[4];
        _getIntegerv(ViewportQuery, v);
        return (v[0], v[1], v[2], v[3]);
    }

    /// <summary>Samples per pixel of the window's colour buffer (0 when it has a single one).</summary>
    public int WindowSamples()
    {
        _bindFramebuffer(Framebuffer, 0);
        var samples = 0;
        _getIntegerv(SamplesQuery, &samples);
        return samples;
    }

    /// <summary>The colour format of the window's buffer, when it is one we can make a twin of (8 bits a channel).</summary>
    public uint? WindowColourFormat()
    {
        _bindFramebuffer(Framebuffer, 0);
        int red = 0, green = 0, blue = 0, alpha = 0;
        _getFramebufferAttachmentParameteriv(Framebuffer, BackLeft, RedSize, &red);
        _getFramebufferAttachmentParameteriv(Framebuffer, BackLeft, GreenSize, &green);
        _getFramebufferAttachmentParameteriv(Framebuffer, BackLeft, BlueSize, &blue);
        _getFramebufferAttachmentParameteriv(Framebuffer, BackLeft, AlphaSize, &alpha);
        var err = TakeError();
        if (err != 0 || red != 8 || green != 8 || blue != 8)
        {
            return null;
        }

        return alpha switch
        {
            8 => Rgba8,
            0 => Rgb8,
            _ => null,
        };
    }

    /// <summary>A framebuffer with one colour buffer of the given size, format and samples; null when the driver refuses it.</summary>
    public (uint Framebuffer, uint Colour)? Create(int width, int height, uint format, int samples)
    {
        uint framebuffer = 0, colour = 0;
        _genFramebuffers(1, &framebuffer);
        _genRenderbuffers(1, &colour);
        _bindRenderbuffer(Renderbuffer, colour);
        _renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        _bindRenderbuffer(Renderbuffer, 0);
        _bindFramebuffer(Framebuffer, framebuffer);
        _framebufferRenderbuffer(Framebuffer, ColorAttachment0, Renderbuffer, colour);
        var complete = _checkFramebufferStatus(Framebuffer) == FramebufferIsComplete;
        _bindFramebuffer(Framebuffer, 0);
        if (complete && TakeError() == 0)
        {
            return (framebuffer, colour);
        }

        Delete(framebuffer, colour);
        return null;
    }

    public void Delete(uint framebuffer, uint colour)
    {
        _deleteFramebuffers(1, &framebuffer);
        _deleteRenderbuffers(1, &colour);
    }

    /// <summary>Copies a rectangle (in OpenGL's window coordinates, origin bottom left) from one framebuffer to another, sample for sample.</summary>
    public void Copy(uint from, uint to, int left, int bottom, int width, int height)
    {
        _bindFramebuffer(ReadFramebuffer, from);
        _bindFramebuffer(DrawFramebuffer, to);
        _blitFramebuffer(left, bottom, left + width, bottom + height, left, bottom, left + width, bottom + height, ColorBufferBit, Nearest);
        _bindFramebuffer(Framebuffer, 0);
    }

    /// <summary>The oldest error the driver holds (0 for none), clearing it.</summary>
    public uint TakeError()
    {
        var first = _getError();
        // Drain the rest, so a later check sees only its own.
        for (var i = 0; i < 8 && _getError() != 0; i++)
        {
        }

        return first;
    }
}
