using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// The part of opening the window that needs no world: the windowing library's set-up, the fonts, the icon.
/// A program starts it on its main thread as soon as it knows the window's size, and does the rest of its
/// start (settings, the game) on other threads meanwhile; <see cref="WindowHost.Open(WindowOpening)"/> then
/// takes it over. The window stays hidden until then, so a start refused meanwhile never shows one.
/// </summary>
public sealed class WindowOpening : IDisposable
{
    private readonly FontSet.Pending _pendingFonts;
    private FontSet? _fonts;
    private Task<RawButtonWatch?>? _buttons;
    private bool _open;

    private WindowOpening(WindowOptions options, string fontFolder)
    {
        Options = options;
        // Rasterised while the window opens: only the atlases' upload waits for it.
        _pendingFonts = FontSet.Prepare(fontFolder);
    }

    /// <summary>What the window was opened with.</summary>
    public WindowOptions Options { get; }

    /// <summary>Why no window could be opened (no display, no graphics driver), or null when it is open.</summary>
    public string? Problem { get; private set; }

    /// <summary>
    /// Opens a hidden window of <paramref name="options"/> on the calling thread, which draws from then on.
    /// Raylib's messages meanwhile wait for <see cref="RaylibTrace.RouteTo"/>; no window is an answer in
    /// <see cref="Problem"/>, not an exception.
    /// </summary>
    public static WindowOpening Begin(WindowOptions options, string fontFolder)
    {
        RaylibTrace.Hold();
        var opening = new WindowOpening(options, fontFolder);
        opening.OpenWindow();
        return opening;
    }

    /// <summary>
    /// Whether a window opened for these options serves <paramref name="wanted"/>: they differ at most in
    /// what can still be set on an open window (how frames are kept, whether it shows).
    /// </summary>
    public bool Serves(WindowOptions wanted) =>
        Options with { KeepFrames = wanted.KeepFrames, Hidden = wanted.Hidden } == wanted;

    /// <summary>The fonts with their atlases on the graphics device; then the window's own.</summary>
    internal FontSet Fonts => _fonts ??= _pendingFonts.Finish();

    /// <summary>The raw button watch on this window, or null where there is none; then the window's own.</summary>
    internal RawButtonWatch? TakeButtons()
    {
        var buttons = _buttons?.GetAwaiter().GetResult();
        _buttons = null;
        return buttons;
    }

    /// <summary>Hands the window over: disposing this no longer closes it.</summary>
    internal void Release()
    {
        _open = false;
        _fonts = null;
        _buttons = null;
    }

    private void OpenWindow()
    {
        // Held open until the window is, so the display server never finds itself without clients in between.
        using var display = DisplayProbe.Knock();
        if (display.Problem is { } noDisplay)
        {
            Problem = noDisplay;
            return;
        }

        // Hidden until it is handed over: shown at once, the window would stand empty until the first frame.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (Options.Multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (Options.VSync && Options.Speed != 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(Options.Width, Options.Height, Options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            // Every later window call would crash the process; say why instead.
            Problem = RaylibTrace.FirstProblem ?? "the window could not be opened";
            return;
        }

        _open = true;
        XErrorWatch.Install();
        SetIcon();
        // Opened after the window, so the windowing library has set up the X library (its threads too) as it
        // wants first; on a worker, while the rest of the start goes on.
        _buttons = Task.Run(RawButtonWatch.TryStart);
        FitToScreen();
        Raylib_cs.Raylib.SetWindowMinSize(
            Math.Min(MinimumWidth, Raylib_cs.Raylib.GetScreenWidth()), Math.Min(MinimumHeight, Raylib_cs.Raylib.GetScreenHeight()));
        Raylib_cs.Raylib.SetTargetFPS(Options.Speed == 0 ? 0 : Options.TargetFps);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        NativeMemory.ReturnLargeBlocks();
        // The glyphs were rasterised meanwhile; their upload is all that is left.
        _fonts = _pendingFonts.Finish();
    }

    private void SetIcon()
    {
        if (Options.Icon == null || !File.Exists(Options.Icon))
        {
            return;
        }

        var image = Raylib_cs.Raylib.LoadImage(Options.Icon);
        if (image.Width > 0)
        {
            Raylib_cs.Raylib.SetWindowIcon(image);
            Raylib_cs.Raylib.UnloadImage(image);
        }
    }

    // Below this the smallest text would no longer read (unless the screen itself is smaller).
    private const int MinimumWidth = 360;
    private const int MinimumHeight = 780;

    // A window taller than the screen (a small laptop) would hide its bottom under the task bar.
    private static void FitToScreen()
    {
        var screenHeight = Raylib_cs.Raylib.GetMonitorHeight(Raylib_cs.Raylib.GetCurrentMonitor());
        var (width, height) = (Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight());
        var (fitWidth, fitHeight) = Deck.Engine.Hosting.WindowFit.Size(width, height, screenHeight);
        if (fitHeight != height)
        {
            Raylib_cs.Raylib.SetWindowSize(fitWidth, fitHeight);
        }
    }

    private void CloseWindow()
    {
        TakeButtons()?.Dispose();
        if (_fonts != null)
        {
            _fonts.Dispose();
            _fonts = null;
        }

        if (_open)
        {
            Raylib_cs.Raylib.CloseWindow();
            _open = false;
        }
    }

    /// <summary>Closes a window that was never handed over (a start refused after it opened); it was never shown.</summary>
    public void Dispose() => CloseWindow();
}
