using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// What the safe-area handlers of one world share: their list (the first one watches the screen for all)
/// and the last known orientation, resolution and safe area, with the events of a change.
/// </summary>
public sealed class SafeAreaWatch
{
    private readonly ScreenMetrics _screen;

    public SafeAreaWatch(ScreenMetrics screen)
    {
        _screen = screen;
    }

    public List<SafeAreaHandler> helpers { get; } = new();

    public bool screenChangeVarsInitialized { get; private set; }

    public ScreenOrientation lastOrientation { get; private set; } = ScreenOrientation.Portrait;

    public Vector2 lastResolution { get; private set; }

    public RectF lastSafeArea { get; private set; }

    public bool isLandscape { get; private set; }

    public event Action? onOrientationChange;

    public event Action? onResolutionChange;

    /// <summary>The watch of a world, made the first time a handler of that world asks.</summary>
    public static SafeAreaWatch Of(World world)
    {
        if (world.Services.Find<SafeAreaWatch>() is { } watch)
        {
            return watch;
        }

        watch = new SafeAreaWatch(world.Services.Screen);
        world.Services.Set(watch);
        return watch;
    }

    /// <summary>Takes the screen's state as the known one, the first time only.</summary>
    internal void Initialise(ScreenMetrics screen)
    {
        if (screenChangeVarsInitialized)
        {
            return;
        }

        lastOrientation = screen.Orientation;
        lastResolution = new Vector2(screen.Width, screen.Height);
        lastSafeArea = screen.SafeArea;
        screenChangeVarsInitialized = true;
    }

    public void OrientationChanged()
    {
        var screen = CurrentScreen;
        if (screen == null)
        {
            return;
        }

        lastOrientation = screen.Orientation;
        lastResolution = new Vector2(screen.Width, screen.Height);
        isLandscape = screen.Orientation is ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight;
        onOrientationChange?.Invoke();
    }

    public void SafeAreaChanged()
    {
        var screen = CurrentScreen;
        if (screen == null || screen.SafeArea == lastSafeArea)
        {
            return;
        }

        lastSafeArea = screen.SafeArea;
        foreach (var handler in helpers.ToArray())
        {
            handler.ApplySafeArea();
        }
    }

    public void ResolutionChanged()
    {
        var screen = CurrentScreen;
        if (screen == null || (screen.Width == lastResolution.X && screen.Height == lastResolution.Y))
        {
            return;
        }

        lastResolution = new Vector2(screen.Width, screen.Height);
        isLandscape = screen.Width > screen.Height;
        onResolutionChange?.Invoke();
    }

    /// <summary>The size delta of the first handler's own rectangle; zero when no handler is registered.</summary>
    public Vector2 GetCanvasSize() => helpers.Count == 0 ? Vector2.Zero : helpers[0].CanvasSizeDelta;

    /// <summary>The size delta of the first "SafeArea" child among the handlers, else <see cref="GetCanvasSize"/>.</summary>
    public Vector2 GetSafeAreaSize()
    {
        foreach (var handler in helpers)
        {
            if (handler.SafeAreaSizeDelta is { } size)
            {
                return size;
            }
        }

        return GetCanvasSize();
    }

    // The change handlers act on the screen of the handlers' world; without a handler there is nothing to watch.
    private ScreenMetrics? CurrentScreen => helpers.Count == 0 ? null : _screen;
}
