using Deck.Engine.Hosting;
using Deck.Engine.Platform;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// Keeps the last frame and redraws only what changed. Each frame is first written down as its list of
/// drawing calls and compared with the last; the calls that touch the changed rectangle are made again
/// on the window, cut to it. Everything is still drawn on the window itself, so the pixels are exactly
/// those of drawing the whole frame. The last frame is kept in one of two ways:
/// <list type="bullet">
/// <item>Where the X server can show part of the back buffer without a swap, the back buffer itself keeps
/// it: only the changed rectangle is drawn and shown, and a frame like the last costs nothing.</item>
/// <item>Elsewhere a framebuffer holds a copy (what a swap leaves in the back buffer cannot be relied on):
/// the window gets the copy back, the changed rectangle is drawn and goes into the copy, and the frame is
/// swapped as usual. A frame like the last costs one copy.</item>
/// </list>
/// </summary>
internal sealed class FrameCache : IDisposable
{
    private readonly GlFramebuffers _gl;
    private readonly SubBufferCopy? _subBuffer;
    private readonly uint _format;
    private readonly int _samples;
    private readonly IGameLog _log;
    private DrawList _shown = new();
    private DrawList _next = new();
    private (uint Framebuffer, uint Colour)? _target;
    private int _width;
    private int _height;
    private bool _holdsShown;
    private Color? _shownClear;
    private bool _copyChecked;
    private double _lastWholeShow;
    private (int Width, int Height) _frameSize;
    private int _faults;
    private int _wholeFramesLeft;
    private readonly List<PixelRect> _damage = new();

    /// <summary>How many rectangles the changes of a frame are gathered into at most (1: their bounding rectangle).</summary>
    public int MostRectangles { get; set; } = DefaultRectangles;

    public const int DefaultRectangles = 8;

    private const double WholeShowSeconds = 0.5;

    // Frames drawn whole and swapped from the one that sees a new window size on (one more than is needed).
    private const int WholeFramesAfterResize = 3;

    // After this many faults the driver is not trusted with a kept frame any more.
    private const int FaultsBeforeGivingUp = 3;

    private FrameCache(GlFramebuffers gl, SubBufferCopy? subBuffer, uint format, int samples, IGameLog log)
    {
        _gl = gl;
        _subBuffer = subBuffer;
        _format = format;
        _samples = samples;
        _log = log;
    }

    /// <summary>The framebuffer could not be made or copied: the window draws every frame whole instead.</summary>
    public bool Broken { get; private set; }

    /// <summary>The area of the last frame that was drawn again, in pixels (the window's area for a whole frame).</summary>
    public long LastRedrawnArea { get; private set; }

    /// <summary>How many rectangles the last frame was drawn again in.</summary>
    public int LastRedrawnRectangles { get; private set; }

    /// <summary>A cache for the current window, or null (with the reason logged) where its driver offers none.</summary>
    public static FrameCache? TryCreate(IGameLog log, FrameKeepingWay way = FrameKeepingWay.Best)
    {
        if (way == FrameKeepingWay.Off)
        {
            log.Info("frames are drawn whole: keeping frames is turned off in the settings");
            return null;
        }

        var gl = GlFramebuffers.Load();
        if (gl == null)
        {
            log.Info("frames are drawn whole: the OpenGL framebuffer calls are not available here");
            return null;
        }

        // The back buffer needs no copy of its own; only a framebuffer must match the window's colour format.
        if (way != FrameKeepingWay.Framebuffer && SubBufferCopy.Load() is { } subBuffer)
        {
            return new FrameCache(gl, subBuffer, 0, 0, log);
        }

        if (way == FrameKeepingWay.BackBuffer)
        {
            log.Info("frames are drawn whole: the display cannot show part of the back buffer without a swap");
            return null;
        }

        if (gl.WindowColourFormat() is not { } format)
        {
            log.Info("frames are drawn whole: the window's colour buffer has no format a framebuffer can copy");
            return null;
        }

        return new FrameCache(gl, null, format, gl.WindowSamples(), log);
    }

    /// <summary>
    /// A frame this cache presented is already on the screen: the caller must not swap buffers after it
    /// (that would leave the back buffer undefined), only take input and wait for the next frame's time.
    /// </summary>
    public bool ShowsWithoutSwap => _subBuffer != null;

    /// <summary>Buffers were swapped (a frame drawn whole): the back buffer no longer holds the last frame.</summary>
    public void Swapped()
    {
        if (_subBuffer != null)
        {
            _holdsShown = false;
        }
    }

    /// <summary>The list the painter writes the coming frame into.</summary>
    public DrawList BeginFrame()
    {
        _next.Clear();
        return _next;
    }

    /// <summary>
    /// Brings the window up to the frame written since <see cref="BeginFrame"/>, redrawing only what changed
    /// (between Raylib's begin and end of drawing). False when that could not be done: nothing was drawn on
    /// the window, and the caller draws the frame itself.
    /// </summary>
    public bool Present(RaylibPainter painter, Color? clear, int width, int height)
    {
        // Just after the window was resized, until the windowing library has heard of it, the size the
        // frame is laid out for and the one drawn into differ: such a frame is drawn whole, and the next
        // kept one starts afresh.
        if (Broken || _gl.Viewport() != (0, 0, width, height))
        {
            _holdsShown = false;
            RedrawnWhole(width, height);
            return false;
        }

        // A new size is drawn whole and swapped for a few frames. The driver may learn a window's new size
        // only from a swap, so until then its back buffer keeps the old size: drawing into it lands shifted,
        // and showing part of it beyond its edge is refused. Mesa's software renderer also lays the first
        // frame after that swap out for the old height when it starts with a drawing call, not a clear; the
        // swap after it puts that right.
        if ((width, height) != _frameSize)
        {
            _frameSize = (width, height);
            _wholeFramesLeft = WholeFramesAfterResize;
        }

        if (_wholeFramesLeft > 0)
        {
            _wholeFramesLeft--;
            Drop();
            RedrawnWhole(width, height);
            return false;
        }

        // Only what goes wrong from here on is this frame's keeping.
        _ = _gl.TakeError();
        var shown = _subBuffer != null ? PresentInBackBuffer(painter, clear, width, height) : PresentInFramebuffer(painter, clear, width, height);
        if (shown && _gl.TakeError() is var error and not 0)
        {
            // Whatever went wrong, the frame is drawn whole now and the next one starts afresh.
            Fault($"OpenGL error 0x{error:X} while keeping a frame");
            RedrawnWhole(width, height);
            return false;
        }

        return shown;
    }

    /// <summary>
    /// The frame being written down was abandoned half way (its drawing threw): what the back buffer or the
    /// copy holds may be partly drawn, so the next frame is drawn whole. Not a fault of frame keeping.
    /// </summary>
    public void Forget()
    {
        _next.Clear();
        Drop();
    }

    /// <summary>
    /// Something went wrong on the way to the screen (an OpenGL error, a request the X server refused): the
    /// kept frame is dropped and the next frame drawn whole; after a few such faults frames are always
    /// drawn whole (<see cref="Broken"/>).
    /// </summary>
    public void Fault(string what)
    {
        _faults++;
        Drop();
        _wholeFramesLeft = Math.Max(_wholeFramesLeft, 2);
        if (_faults >= FaultsBeforeGivingUp)
        {
            Broken = true;
            _log.Info($"frames are drawn whole: {what} (fault {_faults})");
        }
        else
        {
            _log.Info($"the kept frame is dropped and the next one drawn whole: {what}");
        }
    }

    private bool PresentInFramebuffer(RaylibPainter painter, Color? clear, int width, int height)
    {
        if (!EnsureTarget(width, height))
        {
            return false;
        }

        var window = new PixelRect(0, 0, width, height);
        var whole = ChangedSinceShown(clear, window);
        var kept = _target!.Value.Framebuffer;
        Rlgl.DrawRenderBatchActive();
        if (!whole)
        {
            _gl.Copy(kept, 0, 0, 0, width, height);
        }

        foreach (var damage in _damage)
        {
            Redraw(painter, damage, window, clear);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndScissorMode();
            _gl.Copy(0, kept, damage.X, height - damage.Bottom, damage.Width, damage.Height);
        }

        RedrawnDamage();
        if (!_copyChecked)
        {
            _copyChecked = true;
            if (_gl.TakeError() is var error and not 0)
            {
                _log.Info($"frames are drawn whole: copying a kept frame onto the window failed (OpenGL error 0x{error:X})");
                Broken = true;
                Drop();
                return false;
            }
        }

        return Shown(clear);
    }

    // The frame just written down is the one kept now.
    private bool Shown(Color? clear)
    {
        (_shown, _next) = (_next, _shown);
        _shownClear = clear;
        _holdsShown = true;
        return true;
    }

    private bool PresentInBackBuffer(RaylibPainter painter, Color? clear, int width, int height)
    {
        var window = new PixelRect(0, 0, width, height);
        var whole = ChangedSinceShown(clear, window);
        if (_damage.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            foreach (var damage in _damage)
            {
                Redraw(painter, damage, window, clear);
                Rlgl.DrawRenderBatchActive();
            }

            Raylib_cs.Raylib.EndScissorMode();
        }

        // The window's contents on the screen can be lost (another window passed over it) without the game
        // hearing of it: the whole back buffer is shown again now and then, so nothing stays damaged long.
        var now = Raylib_cs.Raylib.GetTime();
        if (whole || now - _lastWholeShow >= WholeShowSeconds)
        {
            _lastWholeShow = now;
            _subBuffer!.Show(0, 0, width, height);
        }
        else if (_damage.Count > 0)
        {
            // One copy around them all: each copy waits for the drawing to finish, and the pixels between the
            // rectangles are the kept frame's, as on the screen.
            var shown = PixelRect.Empty;
            foreach (var damage in _damage)
            {
                shown = shown.Union(damage);
            }

            _subBuffer!.Show(shown.X, height - shown.Bottom, shown.Width, shown.Height);
        }

        RedrawnDamage();
        return Shown(clear);
    }

    private void Redraw(RaylibPainter painter, PixelRect damage, PixelRect window, Color? clear)
    {
        var scissor = damage;
        Scissor(scissor);
        if (clear is { } colour)
        {
            Raylib_cs.Raylib.ClearBackground(colour);
        }

        foreach (var op in _next.Ops)
        {
            if (op.Kind is DrawOpKind.ClipBegin or DrawOpKind.ClipEnd || FrameDamage.Reach(op, window).Intersect(damage).IsEmpty)
            {
                continue;
            }

            var clip = FrameDamage.ClipOf(op, window).Intersect(damage);
            if (clip != scissor)
            {
                scissor = clip;
                Scissor(scissor);
            }

            painter.Execute(op);
        }
    }

    private static void Scissor(PixelRect rect) => Raylib_cs.Raylib.BeginScissorMode(rect.X, rect.Y, rect.Width, rect.Height);

    private bool EnsureTarget(int width, int height)
    {
        if (_target != null && width == _width && height == _height)
        {
            return true;
        }

        Drop();
        if (width <= 0 || height <= 0)
        {
            return false;
        }

        _target = _gl.Create(width, height, _format, _samples);
        if (_target == null)
        {
            _log.Info($"frames are drawn whole: the driver refused a {width}×{height} framebuffer with {_samples} samples");
            Broken = true;
            return false;
        }

        (_width, _height) = (width, height);
        _copyChecked = false;
        return true;
    }

    // Everything counts as changed when nothing is kept yet or the background behind the canvas changed.
    // Finds the rectangles to draw again; true when that is the whole window.
    private bool ChangedSinceShown(Color? clear, PixelRect window)
    {
        if (_holdsShown && SameClear(clear, _shownClear))
        {
            FrameDamage.Regions(_shown.Ops, _next.Ops, window, _damage, MostRectangles);
            if (!(_damage.Count == 1 && _damage[0] == window))
            {
                return false;
            }
        }

        _damage.Clear();
        _damage.Add(window);
        return true;
    }

    private void RedrawnWhole(int width, int height)
    {
        LastRedrawnArea = (long)width * height;
        LastRedrawnRectangles = 1;
    }

    private void RedrawnDamage()
    {
        long area = 0;
        foreach (var damage in _damage)
        {
            area += damage.Area;
        }

        LastRedrawnArea = area;
        LastRedrawnRectangles = _damage.Count;
    }

    private static bool SameClear(Color? a, Color? b) =>
        a is { } x ? b is { } y && x.R == y.R && x.G == y.G && x.B == y.B && x.A == y.A : b == null;

    private void Drop()
    {
        if (_target is { } target)
        {
            _gl.Delete(target.Framebuffer, target.Colour);
        }

        _target = null;
        _holdsShown = false;
    }

    public void Dispose() => Drop();
}
