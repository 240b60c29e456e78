using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// The part of opening the window that needs no world: the display check, the windowing library's set-up,
/// the fonts, the icon. A program starts it (<see cref="Start"/>) as soon as it knows it will open a window,
/// opens the window on its main thread once it knows the window's size and make (<see cref="Open"/>), and
/// does the rest of its start (settings, the game) on other threads meanwhile;
/// <see cref="WindowHost.Open(WindowOpening)"/> then takes it over. The window stays hidden until then, so
/// a start refused meanwhile never shows one.
/// </summary>
public sealed class WindowOpening : IDisposable
{
    private readonly FontSet.Pending _pendingFonts;
    private Task<DisplayProbe>? _knock;
    private FontSet? _fonts;
    private Task<RawButtonWatch?>? _buttons;
    private bool _open;

    private WindowOpening(string fontFolder)
    {
        // On workers while the program goes on: connecting to the display server takes some milliseconds, and
        // the glyphs are rasterised by the time the window is open, so only the atlases' upload waits for it.
        _knock = Task.Run(DisplayProbe.Knock);
        _pendingFonts = FontSet.Prepare(fontFolder);
    }

    /// <summary>What the window was opened with; null before <see cref="Open"/>.</summary>
    public WindowOptions? Options { get; private set; }

    /// <summary>Why no window could be opened (no display, no graphics driver), or null when it is open.</summary>
    public string? Problem { get; private set; }

    /// <summary>Starts the display check and the fonts' rasterising on workers; nothing is opened yet.</summary>
    public static WindowOpening Start(string fontFolder) => new(fontFolder);

    /// <summary>
    /// Opens a hidden window of <paramref name="options"/> on the calling thread, which draws from then on,
    /// once the display check has answered. Raylib's messages meanwhile wait for <see cref="RaylibTrace.RouteTo"/>;
    /// no window is an answer in <see cref="Problem"/>, not an exception.
    /// </summary>
    public void Open(WindowOptions options)
    {
        if (Options != null)
        {
            throw new InvalidOperationException("the window is opened once");
        }

        Options = options;
        RaylibTrace.Hold();
        OpenWindow(options);
    }

    /// <summary>
    /// Whether a window opened for these options serves <paramref name="wanted"/>: they differ at most in
    /// what can still be set on an open window (how frames are kept, whether it shows, what it logs).
    /// </summary>
    public bool Serves(WindowOptions wanted) =>
        Options is { } made && made with { KeepFrames = wanted.KeepFrames, Hidden = wanted.Hidden, StartMarks = wanted.StartMarks } == wanted;

    /// <summary>The fonts, rasterised meanwhile and uploaded as the window first draws them; then the window's own.</summary>
    internal FontSet Fonts => _fonts ??= _pendingFonts.Finish();

    /// <summary>
    /// The raw button watch being set up on this window (its result is null where there is none); then the
    /// window's own.
    /// </summary>
    internal Task<RawButtonWatch?>? TakeButtons()
    {
        var buttons = _buttons;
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

    private void OpenWindow(WindowOptions options)
    {
        // Held open until the window is, so the display server never finds itself without clients in between.
        using var display = TakeKnock();
        if (display.Problem is { } noDisplay)
        {
            Problem = noDisplay;
            return;
        }

        // Hidden until it is handed over: shown at once, the window would stand empty until the first frame.
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HiddenWindow;
        if (options.Multisampling)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (options.VSync && options.Speed != 0)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        Raylib_cs.Raylib.SetConfigFlags(flags);
        Raylib_cs.Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib_cs.Raylib.IsWindowReady())
        {
            // Every later window call would crash the process; say why instead.
            Problem = RaylibTrace.FirstProblem ?? "the window could not be opened";
            return;
        }

        _open = true;
        Deck.Engine.Platform.StartMarks.Mark("window opened");
        XErrorWatch.Install();
        SetIcon(options.Icon);
        // Opened after the window, so the windowing library has set up the X library (its threads too) as it
        // wants first; on a worker, while the rest of the start goes on.
        _buttons = Task.Run(RawButtonWatch.TryStart);
        FitToScreen();
        Raylib_cs.Raylib.SetWindowMinSize(
            Math.Min(MinimumWidth, Raylib_cs.Raylib.GetScreenWidth()), Math.Min(MinimumHeight, Raylib_cs.Raylib.GetScreenHeight()));
        Raylib_cs.Raylib.SetTargetFPS(options.Speed == 0 ? 0 : options.TargetFps);
        Raylib_cs.Raylib.SetExitKey(KeyboardKey.Null);
        NativeMemory.ReturnLargeBlocks();
    }

    private DisplayProbe TakeKnock()
    {
        var knock = _knock!;
        _knock = null;
        return knock.GetAwaiter().GetResult();
    }

    private static void SetIcon(string? icon)
    {
        if (icon == null || !File.Exists(icon))
        {
            return;
        }

        var image = Raylib_cs.Raylib.LoadImage(icon);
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

    /// <summary>
    /// Closes a window that was never handed over (a start refused after it opened, or before: then only the
    /// display check's connection is closed); it was never shown.
    /// </summary>
    public void Dispose()
    {
        if (_knock != null)
        {
            TakeKnock().Dispose();
        }

        _buttons?.GetAwaiter().GetResult()?.Dispose();
        _buttons = null;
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
}
