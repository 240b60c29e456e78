using System.Diagnostics;
using System.Numerics;
using Deck.Engine.Hosting;
using Deck.Engine.Input;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <param name="Speed">Game seconds per wall second (1 is real time); 0 runs one step per drawn frame with no frame cap.</param>
/// <param name="Icon">A PNG file the window shows as its icon (title bar, task bar), or null for the desktop's own.</param>
/// <param name="KeepFrames">How the last frame is kept so that only what changed is drawn again (see <see cref="FrameKeepingWay"/>).</param>
/// <param name="Multisampling">Four samples a pixel, which smooths the edges of shapes drawn at a slant (pictures' own edges are smoothed by their alpha).</param>
/// <param name="StartMarks">Log the start's marks (<see cref="Deck.Engine.Platform.StartMarks"/>) with the first frame.</param>
public sealed record WindowOptions(int Width = WindowOptions.DefaultWidth, int Height = WindowOptions.DefaultHeight, string Title = "Deck", bool Hidden = false, bool VSync = true, int TargetFps = 60, float Speed = 1f, string? Icon = null, FrameKeepingWay KeepFrames = FrameKeepingWay.Best, bool Multisampling = true, bool StartMarks = false)
{
    // Fits a 1080-pixel-high desktop with its task bar, in the phone's shape.
    public const int DefaultWidth = 420;
    public const int DefaultHeight = 910;
}

/// <summary>No window could be opened (no display, no graphics driver); the message says what the platform reported.</summary>
public sealed class WindowUnavailableException(string message) : Exception(message);

/// <summary>
/// The game in a resizable portrait window: the canvas keeps its shape inside the window with bars on the
/// spare sides, and the mouse acts as a finger. Game time follows the wall clock in fixed steps, as many
/// per drawn frame as the time that passed calls for, so the game plays at one speed at any frame rate.
/// </summary>
public sealed class WindowHost : GameHost, IDisposable
{
    private static readonly (KeyboardKey Raylib, Key Ours)[] KeyMap =
    {
        (KeyboardKey.Zero, Key.D0), (KeyboardKey.One, Key.D1), (KeyboardKey.Two, Key.D2), (KeyboardKey.Three, Key.D3),
        (KeyboardKey.Four, Key.D4), (KeyboardKey.Five, Key.D5), (KeyboardKey.Six, Key.D6), (KeyboardKey.Seven, Key.D7),
        (KeyboardKey.Eight, Key.D8), (KeyboardKey.Nine, Key.D9), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Space, Key.Space), (KeyboardKey.Tab, Key.Tab),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    };

    private readonly WindowOptions _options;
    private TextureCache? _textures;
    private FontSet? _fonts;
    private RaylibPainter? _painter;
    private RaylibAudio? _audio;
    private Viewport _viewport;
    private bool _mouseDown;
    private RawButtonWatch? _buttons;
    private Task<RawButtonWatch?>? _pendingButtons;
    private readonly List<ButtonChange> _buttonChanges = new();
    private Vector2 _lastPolled;
    private Vector2 _lastPointer;
    private string? _pendingShot;
    private bool _screenLoaded;
    private FrameCache? _frames;
    private double _lastFrameEnd;
    private bool _drawingFaulted;
    private TextureCache.Decoded? _firstPictures;

    public WindowHost(World world, float fixedStep, WindowOptions options)
        : base(world, fixedStep)
    {
        _options = options;
    }

    public override bool CanTakeScreenshots => true;

    /// <summary>Background drawn behind the canvas and in the bars beside it.</summary>
    public Rgba BarColor { get; set; } = new(0.04f, 0.05f, 0.09f);

    /// <summary>Opens the window and the audio device; call before the first frame so sound is ready at start.</summary>
    /// <exception cref="WindowUnavailableException">No window can be opened here.</exception>
    public void Open()
    {
        if (_painter != null)
        {
            return;
        }

        var opening = WindowOpening.Start(FontFolder);
        try
        {
            Open(opening);
        }
        catch
        {
            opening.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Takes over a window opened before the world was ready (<see cref="WindowOpening.Open"/> with this
    /// host's options, or ones that differ only in how frames are kept; one only started is opened now) and
    /// shows it, with the audio device.
    /// </summary>
    /// <exception cref="WindowUnavailableException">The window could not be opened.</exception>
    /// <exception cref="ArgumentException">The window was made for other options (multisampling, size).</exception>
    public void Open(WindowOpening opening)
    {
        if (_painter != null)
        {
            return;
        }

        if (opening.Options == null)
        {
            opening.Open(_options);
        }

        if (opening.Problem == null && !opening.Serves(_options))
        {
            // Raylib keeps the flags of every window the process opened, so one made otherwise cannot be remade.
            throw new ArgumentException($"the window was opened for {opening.Options}, not {_options}", nameof(opening));
        }

        RaylibTrace.RouteTo(World.Services.Log);
        if (opening.Problem is { } problem)
        {
            throw new WindowUnavailableException(problem);
        }

        var fonts = opening.Fonts;
        var buttons = opening.TakeButtons();
        opening.Release();
        // Raylib adds the flags of every window opened in the process: the window stays hidden unless it is shown.
        if (!_options.Hidden && Raylib_cs.Raylib.IsWindowState(ConfigFlags.HiddenWindow))
        {
            Raylib_cs.Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        }

        _textures = new TextureCache(World.Resources) { DeferMipmaps = true };
        if (_firstPictures != null)
        {
            _textures.Upload(_firstPictures);
            _firstPictures = null;
        }

        _fonts = fonts;
        _painter = new RaylibPainter(_textures, _fonts);
        _pendingButtons = buttons;
        _frames = FrameCache.TryCreate(World.Services.Log, _options.KeepFrames);
        if (_frames != null)
        {
            World.Services.Log.Info("the last frame is kept " + FrameKeeping);
        }

        World.ScreenLoaded += (_, _) => _screenLoaded = true;
        _audio = new RaylibAudio(World.Resources);
        World.Services.Audio = _audio;
        World.Services.Clipboard = new WindowClipboard();
        UpdateMetrics();
        Deck.Engine.Platform.StartMarks.Mark("window taken over");
    }

    private string FontFolder => Path.Combine(World.Resources.DataFolder, "Fonts");

    /// <summary>
    /// Builds the screen the world was asked for ahead of the first frame (<see cref="World.BuildAhead"/>)
    /// and decodes its pictures, on the calling thread and before <see cref="Open(WindowOpening)"/>: the part
    /// of the first frame that needs no window, done while the window opens. The first frame step puts the
    /// screen into the world as it would have built it, and only the pictures' upload is left for the window.
    /// </summary>
    public void PrepareFirstScreen()
    {
        if (_painter != null || World.BuildAhead() is not { } built)
        {
            return;
        }

        var pictures = built.GetAllInSubtree<Deck.Engine.Interface.Image>()
            .Where(image => image.Picture != null && image.Enabled && image.Node.ActiveInTree)
            .Select(image => image.Picture!);
        _firstPictures = TextureCache.Decode(World.Resources, pictures, findOpaque: false);
    }

    public override void SaveScreenshot(string path)
    {
        // Taken after the next frame is drawn, so it shows what the player sees.
        _pendingShot = Path.GetFullPath(path);
    }

    public override int Run()
    {
        Open();
        var steps = new StepAccumulator(FixedStep, _options.Speed);
        var wall = Stopwatch.StartNew();
        var last = wall.Elapsed;
        while (ShouldContinue && !Raylib_cs.Raylib.WindowShouldClose())
        {
            UpdateMetrics();
            ReadInput();
            var now = wall.Elapsed;
            // Input waiting is handled this frame, not held back to merge with the next frame's.
            var due = steps.StepsFor((now - last).TotalSeconds, stepNow: World.Input.HasPending);
            last = now;
            for (var i = 0; i < due && ShouldContinue; i++)
            {
                RunFrame();
            }

            _audio!.Update();
            Draw();
        }

        // A screenshot asked for by the last script line still gets taken.
        if (_pendingShot != null)
        {
            Draw();
        }

        return ExitCode;
    }

    /// <summary>
    /// Writes down the drawing calls of the world's current state instead of making them (the window shows
    /// an empty frame meanwhile). With <paramref name="cullHidden"/> false nothing is left out as hidden: the
    /// full list a bare Raylib program would need to draw the same picture.
    /// </summary>
    public DrawList RecordFrame(bool cullHidden)
    {
        UpdateMetrics();
        var list = new DrawList();
        _painter!.Recorder = list;
        _painter.CullHidden = cullHidden;
        try
        {
            Draw();
        }
        finally
        {
            _painter.Recorder = null;
            _painter.CullHidden = true;
        }

        return list;
    }

    /// <summary>
    /// Whether a frame redraws only what changed since the last (the default, where the driver allows it)
    /// or is drawn whole on the window. Both give the same pixels.
    /// </summary>
    public bool RedrawsChangesOnly { get; set; } = true;

    /// <summary>How many rectangles a frame's changes are redrawn in at most (1: one rectangle around them all).</summary>
    public int DamageRectangles
    {
        get => _frames?.MostRectangles ?? MostDamageRectangles;
        set
        {
            if (_frames != null)
            {
                _frames.MostRectangles = Math.Clamp(value, 1, MostDamageRectangles);
            }
        }
    }

    public const int MostDamageRectangles = FrameCache.DefaultRectangles;

    /// <summary>Whether this window keeps its last frame, so that <see cref="RedrawsChangesOnly"/> can take effect.</summary>
    public bool KeepsFrames => _frames != null;

    /// <summary>How the last frame is kept: in the back buffer, shown without a swap, or as a copy in a framebuffer.</summary>
    public string FrameKeeping => _frames == null ? "not kept" : _frames.ShowsWithoutSwap ? "in the back buffer" : "in a framebuffer";

    /// <summary>Pixels drawn again in the last frame that redrew only what changed (the window's area when drawn whole).</summary>
    public long LastRedrawnArea => _frames?.LastRedrawnArea ?? 0;

    /// <summary>How many rectangles the last such frame was drawn again in (one for a whole frame, none for a frame like the one before).</summary>
    public int LastRedrawnRectangles => _frames?.LastRedrawnRectangles ?? 0;

    /// <summary>Draws the world's current state once (benchmarks and tools that step the world themselves).</summary>
    public void DrawFrame()
    {
        UpdateMetrics();
        Draw();
    }

    public void Dispose()
    {
        if (_painter == null)
        {
            return;
        }

        TakeButtonWatch(wait: true);
        _buttons?.Dispose();
        _frames?.Dispose();
        _audio?.Dispose();
        _textures?.Dispose();
        _fonts?.Dispose();
        Raylib_cs.Raylib.CloseWindow();
        _painter = null;
    }

    private void UpdateMetrics()
    {
        var width = Raylib_cs.Raylib.GetScreenWidth();
        var height = Raylib_cs.Raylib.GetScreenHeight();
        _viewport = Viewport.Fit(width, height, World.CanvasSize);
        World.Input.PixelsPerCanvasUnit = _viewport.Scale;
        var screen = World.Services.Screen;
        if (!screen.Simulated)
        {
            var w = (int)MathF.Round(World.CanvasSize.X * _viewport.Scale);
            var h = (int)MathF.Round(World.CanvasSize.Y * _viewport.Scale);
            screen.Set(w, h, new RectF(0, 0, w, h));
            screen.Dpi = 96 * Raylib_cs.Raylib.GetWindowScaleDPI().X;
        }
    }

    private void ReadInput()
    {
        // The polled position moves the finger only when Raylib heard a motion since the last frame: a
        // press that carried its own, newer position is not dragged back to where Raylib last saw the pointer.
        var polled = Raylib_cs.Raylib.GetMousePosition();
        var mouse = _viewport.ToCanvas(polled);
        if (polled != _lastPolled && _mouseDown && mouse != _lastPointer)
        {
            World.Input.PointerMove(mouse);
            _lastPointer = mouse;
        }

        _lastPolled = polled;
        var onScreen = Raylib_cs.Raylib.IsCursorOnScreen();
        foreach (var change in ButtonChanges())
        {
            // Hit-tested where the press itself was, which a polled position may not have caught up with yet.
            var at = change.At is { } own ? _viewport.ToCanvas(own) : mouse;
            // A press elsewhere on the desktop is not ours; a release is, when the press was.
            if (change.Pressed && !_mouseDown && (change.Inside ?? onScreen))
            {
                World.Input.PointerDown(at);
                _mouseDown = true;
                _lastPointer = at;
            }
            else if (!change.Pressed && _mouseDown)
            {
                World.Input.PointerUp(at);
                _mouseDown = false;
                _lastPointer = at;
            }
        }

        var wheel = Raylib_cs.Raylib.GetMouseWheelMove();
        if (wheel != 0)
        {
            foreach (var scroll in World.FindAll<ScrollView>())
            {
                if (scroll.Node.Geometry.Quad.Contains(mouse))
                {
                    scroll.ScrollBy(-wheel * 120);
                }
            }
        }

        for (var c = Raylib_cs.Raylib.GetCharPressed(); c != 0; c = Raylib_cs.Raylib.GetCharPressed())
        {
            World.Input.TextTyped(char.ConvertFromUtf32(c));
        }

        // Keys come from Raylib's queue of presses, not its per-frame key states: a key pressed and released
        // between two frames (a quick tap, a fast typist) leaves no trace in the states but stays in the queue.
        var control = Raylib_cs.Raylib.IsKeyDown(KeyboardKey.LeftControl) || Raylib_cs.Raylib.IsKeyDown(KeyboardKey.RightControl);
        for (var pressed = Raylib_cs.Raylib.GetKeyPressed(); pressed != 0; pressed = Raylib_cs.Raylib.GetKeyPressed())
        {
            var raylibKey = (KeyboardKey)pressed;
            if (control && raylibKey == KeyboardKey.V)
            {
                World.Input.KeyDown(Key.Paste);
            }
            else if (Array.FindIndex(KeyMap, entry => entry.Raylib == raylibKey) is var index and >= 0)
            {
                World.Input.KeyDown(KeyMap[index].Ours);
            }
        }

        foreach (var (raylibKey, key) in KeyMap)
        {
            if (Raylib_cs.Raylib.IsKeyPressedRepeat(raylibKey))
            {
                World.Input.KeyDown(key);
            }
        }
    }

    /// <summary>
    /// The left button's presses and releases since the last frame, in order. From the raw watch where
    /// there is one, so that a press and release within one frame both count, each where it was; otherwise
    /// from Raylib's per-frame states (a frame that saw both gives both, press first, at the polled position).
    /// </summary>
    private List<ButtonChange> ButtonChanges()
    {
        TakeButtonWatch(wait: false);
        if (_buttons != null)
        {
            _buttons.Drain(_buttonChanges);
            return _buttonChanges;
        }

        _buttonChanges.Clear();
        if (Raylib_cs.Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            // Raylib hears only presses on its own window.
            _buttonChanges.Add(new ButtonChange(true, null, true));
        }

        if (Raylib_cs.Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            _buttonChanges.Add(new ButtonChange(false, null, true));
        }

        return _buttonChanges;
    }

    /// <summary>
    /// The raw button watch, once it is set up: a frame does not wait for it (the first frames read Raylib's
    /// states, as where there is no watch), unless <paramref name="wait"/>.
    /// </summary>
    private void TakeButtonWatch(bool wait)
    {
        if (_pendingButtons is not { } pending || (!wait && !pending.IsCompleted))
        {
            return;
        }

        _pendingButtons = null;
        _buttons = pending.GetAwaiter().GetResult();
        if (_buttons is { KnowsPositions: false })
        {
            World.Services.Log.Info("the window was not found among the display's windows: a press is hit-tested where the pointer was last polled");
        }
    }

    private void Draw()
    {
        if (_drawingFaulted && World.IsLoadPending)
        {
            // The recovery's screen is not built yet: the tree that failed to draw would fail again.
            Raylib_cs.Raylib.PollInputEvents();
            WaitForNextFrame();
            _lastFrameEnd = Raylib_cs.Raylib.GetTime();
            return;
        }

        _drawingFaulted = false;
        if (_screenLoaded)
        {
            _screenLoaded = false;
            _textures!.Preload(ScreenPictures());
        }

        TakeDisplayErrors();
        Raylib_cs.Raylib.BeginDrawing();
        _painter!.Viewport = _viewport;
        // Bars beside the canvas, or a canvas whose own pictures leave gaps, show the background colour.
        Color? clear = FillsWindow() && World.IsCanvasCovered(_painter) ? null : ToColor(BarColor);
        // The first frame goes straight onto the window: there is nothing kept yet to spare work with, and
        // setting the copy up (its framebuffer, the driver's first copy) would only hold the first frame back.
        var frame = _painter.Recorder == null && RedrawsChangesOnly && !_textures!.DeferMipmaps ? _frames?.BeginFrame() : null;
        if (frame != null)
        {
            _painter.Recorder = frame;
        }
        else if (clear is { } bars)
        {
            Raylib_cs.Raylib.ClearBackground(bars);
        }

        var shownWithoutSwap = false;
        try
        {
            _painter.PushClip(World.CanvasRect);
            World.Render(_painter);
            _painter.PopClip();
            if (frame != null)
            {
                _painter.Recorder = null;
                shownWithoutSwap = PresentKept(frame, clear);
            }
        }
        catch (Exception e)
        {
            EndFaultyFrame();
            if (!World.Faults.TakeOutsideStep(e, "the drawing of the frame"))
            {
                throw;
            }

            _drawingFaulted = true;
            return;
        }

        if (_pendingShot != null)
        {
            // Read the frame before it is swapped away.
            Rlgl.DrawRenderBatchActive();
            TakeShot(_pendingShot);
            _pendingShot = null;
        }

        if (shownWithoutSwap)
        {
            // What a swap would have done besides swapping: take input and keep the frame rate.
            Raylib_cs.Raylib.PollInputEvents();
            WaitForNextFrame();
        }
        else
        {
            Raylib_cs.Raylib.EndDrawing();
            _frames?.Swapped();
        }

        _lastFrameEnd = Raylib_cs.Raylib.GetTime();
        if (_textures!.DeferMipmaps)
        {
            Deck.Engine.Platform.StartMarks.Mark("first frame shown");
            var sinceStart = SinceProcessStart();
            World.Services.Log.Info(FirstFrameNote + (int)sinceStart.TotalMilliseconds + " ms");
            if (_options.StartMarks)
            {
                World.Services.Log.Info(StartMarksNote + Deck.Engine.Platform.StartMarks.Describe(sinceStart));
            }

            // The first frame is on the screen: from now on every texture looks as always, and a font it did
            // not show goes up now rather than in the frame that first shows it.
            _textures.CompleteMipmaps();
            _fonts!.UploadAll();
        }

        _textures.EndFrame();
    }

    /// <summary>
    /// Leaves a frame whose drawing threw: the painter forgets its clips and its list, what was drawn so
    /// far is thrown away, and the window goes on showing the last frame (the next one is drawn whole).
    /// </summary>
    private void EndFaultyFrame()
    {
        _painter!.Reset();
        Rlgl.DrawRenderBatchActive();
        _frames?.Forget();
        // Raylib's frame is ended without a swap, which would show the half-drawn frame.
        Raylib_cs.Raylib.PollInputEvents();
        _lastFrameEnd = Raylib_cs.Raylib.GetTime();
        _pendingShot = null;
    }

    // A request the X server refused since the last frame most likely came from putting a kept frame on the
    // screen: that frame is dropped and this one drawn whole, which brings the driver up to date.
    private void TakeDisplayErrors()
    {
        if (XErrorWatch.Take() is not (> 0, { } what))
        {
            return;
        }

        if (_frames == null)
        {
            World.Services.Log.Info("the X server refused a request: " + what);
            return;
        }

        _frames.Fault(what);
        if (_frames.Broken)
        {
            _frames.Dispose();
            _frames = null;
        }
    }

    private void WaitForNextFrame()
    {
        var framesPerSecond = _options.Speed == 0 ? 0 : _options.TargetFps;
        if (framesPerSecond > 0 && 1.0 / framesPerSecond - (Raylib_cs.Raylib.GetTime() - _lastFrameEnd) is var left and > 0)
        {
            Raylib_cs.Raylib.WaitTime(left);
        }
    }

    /// <summary>Presents the written-down frame through the kept one; true when it is on the screen without a swap.</summary>
    private bool PresentKept(DrawList frame, Color? clear)
    {
        if (_frames!.Present(_painter!, clear, Raylib_cs.Raylib.GetScreenWidth(), Raylib_cs.Raylib.GetScreenHeight()))
        {
            return _frames.ShowsWithoutSwap;
        }

        // No kept frame after all: this one is drawn on the window as it was written down.
        if (clear is { } bars)
        {
            Raylib_cs.Raylib.ClearBackground(bars);
        }

        foreach (var op in frame.Ops)
        {
            _painter!.Execute(op);
        }

        if (_frames.Broken)
        {
            _frames.Dispose();
            _frames = null;
        }

        return false;
    }

    /// <summary>The log line that tells how long after the process started the first frame was on the screen.</summary>
    public const string FirstFrameNote = "first frame shown after ";

    /// <summary>The log line of the start's marks (with <see cref="WindowOptions.StartMarks"/>).</summary>
    public const string StartMarksNote = "start marks since the process started: ";

    private static TimeSpan SinceProcessStart()
    {
        using var process = Process.GetCurrentProcess();
        return DateTime.Now - process.StartTime;
    }

    private IEnumerable<Deck.Engine.Resources.Picture> ScreenPictures()
    {
        foreach (var image in World.FindAll<Deck.Engine.Interface.Image>())
        {
            if (image.Picture != null && image.Enabled)
            {
                yield return image.Picture;
            }
        }
    }

    private bool FillsWindow() =>
        _viewport.OffsetX <= 0 && _viewport.OffsetY <= 0 &&
        _viewport.CanvasWidth * _viewport.Scale >= Raylib_cs.Raylib.GetScreenWidth() &&
        _viewport.CanvasHeight * _viewport.Scale >= Raylib_cs.Raylib.GetScreenHeight();

    private static void TakeShot(string path)
    {
        var folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        // Reading the screen into an image and exporting it keeps the path exactly as given.
        var image = Raylib_cs.Raylib.LoadImageFromScreen();
        Raylib_cs.Raylib.ExportImage(image, path);
        Raylib_cs.Raylib.UnloadImage(image);
    }

    /// <summary>The desktop's clipboard.</summary>
    private sealed class WindowClipboard : Deck.Engine.Platform.IClipboard
    {
        public string Text
        {
            get => Raylib_cs.Raylib.GetClipboardText_() ?? "";
            set => Raylib_cs.Raylib.SetClipboardText(value);
        }
    }

    private static Color ToColor(Rgba c) => new((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255), (byte)(c.A * 255));
}
