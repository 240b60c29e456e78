using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Keeps a screen's important controls inside the part of the screen a notch, rounded corners or system
/// bars leave free. It sits on a screen's interface root and stretches the root's direct child named
/// "SafeArea" over the safe area. The handlers of a world share its <see cref="SafeAreaWatch"/>: one list and
/// one record of the last known screen state; the first handler in the list watches the screen every frame
/// for the whole lot.
/// </summary>
/// <remarks>
/// The screen reports its safe area in pixels with the origin at the bottom left, as phones do; our
/// anchors run from the top left, so the vertical fractions are turned over when they are applied.
/// </remarks>
public sealed class SafeAreaHandler : Behaviour
{
    public const string SafeAreaChildName = "SafeArea";

    public SceneNode? canvas;
    public RectLayout? rectTransform;
    public RectLayout? safeAreaTransform;

    /// <summary>The watch of this handler's world: the handlers' list and the last known screen state.</summary>
    public SafeAreaWatch Watch => SafeAreaWatch.Of(World);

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
        var watch = Watch;
        if (!watch.helpers.Contains(this))
        {
            watch.helpers.Add(this);
        }

        canvas = Node;
        rectTransform = Node.Layout;
        safeAreaTransform = FindSafeAreaChild()?.Layout;
        watch.Initialise(Screen);
    }

    protected override void OnStart() => ApplySafeArea();

    protected override void OnFrame(float deltaTime)
    {
        var watch = Watch;
        if (watch.helpers.Count == 0 || watch.helpers[0] != this)
        {
            return;
        }

        var screen = Screen;
        if (screen.Orientation != watch.lastOrientation)
        {
            watch.OrientationChanged();
        }

        if (screen.SafeArea != watch.lastSafeArea)
        {
            watch.SafeAreaChanged();
        }

        if (screen.Width != watch.lastResolution.X || screen.Height != watch.lastResolution.Y)
        {
            watch.ResolutionChanged();
        }
    }

    protected override void OnDestroyed() => Node.World?.Services.Find<SafeAreaWatch>()?.helpers.Remove(this);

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

    private static Vector2 SizeDelta(RectLayout? layout) => layout == null ? Vector2.Zero : layout.OffsetMax - layout.OffsetMin;

    private ScreenMetrics Screen => World.Services.Screen;

    internal Vector2 CanvasSizeDelta => SizeDelta(rectTransform);

    internal Vector2? SafeAreaSizeDelta => safeAreaTransform == null ? null : SizeDelta(safeAreaTransform);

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
