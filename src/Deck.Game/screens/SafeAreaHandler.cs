using System.Numerics;
using Deck.Engine.Hosting;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Keeps a screen's important controls inside the part of the screen a notch, rounded corners or system
/// bars leave free. It sits on a screen's interface root and stretches the root's direct child named
/// "SafeArea" over the safe area. All handlers share one list and one record of the last known screen
/// state; the first handler in the list watches the screen every frame for the whole lot.
/// </summary>
/// <remarks>
/// The screen reports its safe area in pixels with the origin at the bottom left, as phones do; our
/// anchors run from the top left, so the vertical fractions are turned over when they are applied.
/// </remarks>
public sealed class SafeAreaHandler : Behaviour
{
    public const string SafeAreaChildName = "SafeArea";

    public static List<SafeAreaHandler> helpers = new();
    public static bool screenChangeVarsInitialized;
    public static ScreenOrientation lastOrientation = ScreenOrientation.Portrait;
    public static Vector2 lastResolution;
    public static RectF lastSafeArea;

    public SceneNode? canvas;
    public RectLayout? rectTransform;
    public RectLayout? safeAreaTransform;

    static SafeAreaHandler()
    {
        RunWideState.Register(() =>
        {
            onOrientationChange = null;
            onResolutionChange = null;
            isLandscape = false;
            helpers = new List<SafeAreaHandler>();
            screenChangeVarsInitialized = false;
            lastOrientation = ScreenOrientation.Portrait;
            lastResolution = Vector2.Zero;
            lastSafeArea = default;
        });
    }

    public static event Action? onOrientationChange;

    public static event Action? onResolutionChange;

    public static bool isLandscape { get; private set; }

    /// <summary>Puts a handler on a screen's interface root; its "SafeArea" child then follows the safe area.</summary>
    public static SafeAreaHandler AddTo(SceneNode interfaceRoot) =>
        interfaceRoot.Get<SafeAreaHandler>() ?? interfaceRoot.Add(new SafeAreaHandler());

    /// <summary>
    /// Gives a screen laid out for the whole canvas its "SafeArea" child with a handler, and returns a frame
    /// of the design size inside it for the controls: where a notch takes room the frame shrinks evenly.
    /// </summary>
    public static SceneNode AddFittedFrame(SceneNode interfaceRoot, World world)
    {
        AddTo(interfaceRoot);
        return FittedFrame.AddTo(interfaceRoot.Child(SafeAreaChildName), world.CanvasSize);
    }

    protected override void OnActivating()
    {
        if (!helpers.Contains(this))
        {
            helpers.Add(this);
        }

        canvas = Node;
        rectTransform = Node.Layout;
        safeAreaTransform = FindSafeAreaChild()?.Layout;
        if (!screenChangeVarsInitialized)
        {
            var screen = Screen;
            lastOrientation = screen.Orientation;
            lastResolution = new Vector2(screen.Width, screen.Height);
            lastSafeArea = screen.SafeArea;
            screenChangeVarsInitialized = true;
        }
    }

    protected override void OnStart() => ApplySafeArea();

    protected override void OnFrame(float deltaTime)
    {
        if (helpers.Count == 0 || helpers[0] != this)
        {
            return;
        }

        var screen = Screen;
        if (screen.Orientation != lastOrientation)
        {
            OrientationChanged();
        }

        if (screen.SafeArea != lastSafeArea)
        {
            SafeAreaChanged();
        }

        if (screen.Width != lastResolution.X || screen.Height != lastResolution.Y)
        {
            ResolutionChanged();
        }
    }

    protected override void OnDestroyed() => helpers.Remove(this);

    public void ApplySafeArea()
    {
        if (safeAreaTransform == null)
        {
            return;
        }

        var screen = Screen;
        var safeArea = screen.SafeArea;
        // The interface root covers the whole screen, so its pixel rectangle is the screen's.
        float width = screen.Width;
        float height = screen.Height;
        var left = safeArea.X / width;
        var bottom = safeArea.Y / height;
        var right = (safeArea.X + safeArea.Width) / width;
        var top = (safeArea.Y + safeArea.Height) / height;
        safeAreaTransform.AnchorMin = new Vector2(left, 1 - top);
        safeAreaTransform.AnchorMax = new Vector2(right, 1 - bottom);
    }

    /// <summary>The lower-left and upper-right anchors as the phone counts them (origin bottom left).</summary>
    public static (Vector2 LowerLeft, Vector2 UpperRight) PhoneAnchors(RectLayout layout) =>
        (new Vector2(layout.AnchorMin.X, 1 - layout.AnchorMax.Y), new Vector2(layout.AnchorMax.X, 1 - layout.AnchorMin.Y));

    public static void OrientationChanged()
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

    public static void SafeAreaChanged()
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

    public static void ResolutionChanged()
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
    public static Vector2 GetCanvasSize() => helpers.Count == 0 ? Vector2.Zero : SizeDelta(helpers[0].rectTransform);

    /// <summary>The size delta of the first "SafeArea" child among the handlers, else <see cref="GetCanvasSize"/>.</summary>
    public static Vector2 GetSafeAreaSize()
    {
        foreach (var handler in helpers)
        {
            if (handler.safeAreaTransform != null)
            {
                return SizeDelta(handler.safeAreaTransform);
            }
        }

        return GetCanvasSize();
    }

    private static Vector2 SizeDelta(RectLayout? layout) => layout == null ? Vector2.Zero : layout.OffsetMax - layout.OffsetMin;

    private ScreenMetrics Screen => World.Services.Screen;

    // The static change handlers act on the screen the handlers live on; without one there is nothing to watch.
    private static ScreenMetrics? CurrentScreen => helpers.Count == 0 ? null : helpers[0].Node.World?.Services.Screen;

    private SceneNode? FindSafeAreaChild()
    {
        foreach (var child in Node.Children)
        {
            if (child.Name == SafeAreaChildName)
            {
                return child;
            }
        }

        return null;
    }
}
