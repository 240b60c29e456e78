using Deck.Engine.Platform;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// Keeps a copy of the last frame and redraws only what changed. Each frame is first written down as its
/// list of drawing calls and compared with the last; the window gets the kept copy back (what is left in
/// it after a frame is shown cannot be relied on), the calls that touch the changed rectangle are made
/// again on the window, cut to it, and that rectangle goes into the copy. Everything is still drawn on
/// the window itself, so the pixels are exactly those of drawing the whole frame: the copy only moves
/// samples. A frame like the last costs one copy; one where a card glows, the glow's rectangle.
/// </summary>
internal sealed class FrameCache : IDisposable
{
    private readonly GlFramebuffers _gl;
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

    private FrameCache(GlFramebuffers gl, uint format, int samples, IGameLog log)
    {
        _gl = gl;
        _format = format;
        _samples = samples;
        _log = log;
    }

    /// <summary>The framebuffer could not be made or copied: the window draws every frame whole instead.</summary>
    public bool Broken { get; private set; }

    /// <summary>The area of the last frame that was drawn again, in pixels (the window's area for a whole frame).</summary>
    public long LastRedrawnArea { get; private set; }

    /// <summary>A cache for the current window, or null (with the reason logged) where its driver offers none.</summary>
    public static FrameCache? TryCreate(IGameLog log)
    {
        var gl = GlFramebuffers.Load();
        if (gl == null)
        {
            log.Info("frames are drawn whole: the OpenGL framebuffer calls are not available here");
            return null;
        }

        if (gl.WindowColourFormat() is not { } format)
        {
            log.Info("frames are drawn whole: the window's colour buffer has no format a framebuffer can copy");
            return null;
        }

        return new FrameCache(gl, format, gl.WindowSamples(), log);
    }

    /// <summary>The list the painter writes the coming frame into.</summary>
    public DrawList BeginFrame()
    {
        _next.Clear();
        return _next;
    }

    /// <summary>
    /// Brings the framebuffer up to the frame written since <see cref="BeginFrame"/> and copies it onto the
    /// window (between Raylib's begin and end of drawing). False when that could not be done: nothing was
    /// drawn on the window, and the caller draws the frame itself.
    /// </summary>
    public bool Present(RaylibPainter painter, Color? clear, int width, int height)
    {
        // Just after the window was resized, until the windowing library has heard of it, the size the
        // frame is laid out for and the one drawn into differ: such a frame is drawn whole, and the next
        // kept one starts afresh.
        if (Broken || _gl.Viewport() != (0, 0, width, height))
        {
            _holdsShown = false;
            return false;
        }

        if (!EnsureTarget(width, height))
        {
            return false;
        }

        var window = new PixelRect(0, 0, width, height);
        var damage = _holdsShown && SameClear(clear, _shownClear) ? FrameDamage.Between(_shown.Ops, _next.Ops, window) : window;
        var kept = _target!.Value.Framebuffer;
        Rlgl.DrawRenderBatchActive();
        if (damage != window)
        {
            _gl.Copy(kept, 0, 0, 0, width, height);
        }

        if (!damage.IsEmpty)
        {
            Redraw(painter, damage, window, clear);
            Rlgl.DrawRenderBatchActive();
            Raylib_cs.Raylib.EndScissorMode();
            _gl.Copy(0, kept, damage.X, height - damage.Bottom, damage.Width, damage.Height);
        }

        LastRedrawnArea = damage.Area;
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

        (_shown, _next) = (_next, _shown);
        _shownClear = clear;
        _holdsShown = true;
        return true;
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
