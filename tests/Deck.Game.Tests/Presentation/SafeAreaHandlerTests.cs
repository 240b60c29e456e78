/*
 * Checks how SafeAreaHandler fits a canvas's safe-area child to the screen's safe rectangle, and
 * how the per-world SafeAreaWatch tracks handlers, the last known screen state and change events.
 * Tests build handlers with Root in a BareWorld, alter game.Screen, then run frames, because the
 * handlers react during a frame and not at the assignment. Anchors are read back in phone
 * coordinates, which count from the bottom, while LayoutRect counts from the top. Listen records
 * raised events as strings, so a comparison of the list covers which events came, how often and in
 * what order.
 */
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Scene;
using Deck.Game.Screens;
using Deck.Game.Tests.Support;

namespace Deck.Game.Tests.Presentation;

public class SafeAreaHandlerTests
{
    /// <summary>
    /// The expected anchors are the rectangle's edges divided by the screen size. For the first
    /// row, 80 / 2340 = 0.0342 and (80 + 2180) / 2340 = 0.9658; for the last, 54 / 1080 = 0.05 and
    /// (54 + 972) / 1080 = 0.95.
    /// </summary>
    [Theory]
    // A phone with a notch and a gesture bar: the example layout, symmetric top and bottom.
    [InlineData(0, 80, 1080, 2180, 0, 0.0342f, 1, 0.9658f)]
    // Nothing cut away.
    [InlineData(0, 0, 1080, 2340, 0, 0, 1, 1)]
    // A notch at the top only: the phone counts from the bottom, so the content's upper edge comes down.
    [InlineData(0, 0, 1080, 2200, 0, 0, 1, 0.9402f)]
    // Rounded corners at the sides in landscape-like insets.
    [InlineData(54, 0, 972, 2340, 0.05f, 0, 0.95f, 1)]
    public void SafeAreaChildCoversExactlyTheSafeArea(float x, float y, float w, float h, float minX, float minY, float maxX, float maxY)
    {
        var game = new BareWorld();
        game.Screen.Set(1080, 2340, new RectF(x, y, w, h));
        var (_, safe) = Root(game, "Canvas");
        game.Frames(1);

        var (lowerLeft, upperRight) = SafeAreaHandler.PhoneAnchors(safe.Layout);
        Assert.Equal(minX, lowerLeft.X, 4);
        Assert.Equal(minY, lowerLeft.Y, 4);
        Assert.Equal(maxX, upperRight.X, 4);
        Assert.Equal(maxY, upperRight.Y, 4);
    }

    [Fact]
    public void NotchAtTheTopMovesTheContentDownOnOurCanvas()
    {
        var game = new BareWorld();
        game.Screen.Set(1080, 2340, new RectF(0, 0, 1080, 2200));
        var (_, safe) = Root(game, "Canvas");
        game.Frames(1);

        var drawn = safe.Geometry.LayoutRect;
        // The safe area ends at 2200 of 2340, so 140 phone pixels are lost at the top. They are
        // rescaled to canvas units, and the content must start that far down while its bottom
        // stays on the canvas edge.
        Assert.Equal(140f * game.World.CanvasSize.Y / 2340, drawn.Y, 1);
        Assert.Equal(game.World.CanvasSize.Y, drawn.Bottom, 1);
    }

    [Fact]
    public void SafeAreaChangeReappliesEveryHandlerOnceWhileOnlyTheFirstWatches()
    {
        var game = new BareWorld();
        var (first, firstSafe) = Root(game, "Canvas");
        var (second, secondSafe) = Root(game, "Popup");
        var (loose, _) = Root(game, "NoSafeArea", withSafeArea: false);
        game.Frames(1);
        // A handler without a safe-area child is still registered, and the list keeps the order of
        // creation, which decides who watches next.
        Assert.Equal([first, second, loose], SafeAreaWatch.Of(game.World).helpers);

        game.Screen.SafeArea = new RectF(0, 80, 1080, 2180);
        game.Frames(1);

        Assert.Equal(0.0342f, SafeAreaHandler.PhoneAnchors(firstSafe.Layout).LowerLeft.Y, 4);
        Assert.Equal(0.0342f, SafeAreaHandler.PhoneAnchors(secondSafe.Layout).LowerLeft.Y, 4);
        Assert.Equal(new RectF(0, 80, 1080, 2180), SafeAreaWatch.Of(game.World).lastSafeArea);

        // With the watcher gone, the next handler in the list takes over.
        first.Node.Destroy();
        // This frame runs between the destruction and the next change, so the new safe area is met
        // with the second handler already at the head of the list.
        game.Frames(1);
        game.Screen.SafeArea = new RectF(0, 0, 1080, 2340);
        game.Frames(1);
        Assert.Equal([second, loose], SafeAreaWatch.Of(game.World).helpers);
        Assert.Equal(Vector2.Zero, SafeAreaHandler.PhoneAnchors(secondSafe.Layout).LowerLeft);
    }

    [Fact]
    public void RotationRaisesOnlyTheOrientationChange()
    {
        var game = new BareWorld();
        var events = Listen(game);
        Root(game, "Canvas");
        Root(game, "Second");
        game.Frames(1);

        // Orientation and size change together before any frame runs, so the handlers see one
        // rotation. Had the size been read as a separate change, "resolution" would show up in the
        // list too.
        game.Screen.Orientation = ScreenOrientation.LandscapeLeft;
        game.Screen.Set(2340, 1080, new RectF(0, 0, 2340, 1080));
        // Two handlers over three frames give a repeated event the chance to appear; the list must
        // still hold a single entry.
        game.Frames(3);

        Assert.True(SafeAreaWatch.Of(game.World).isLandscape);
        Assert.Equal(["orientation"], events);
        Assert.Equal(new Vector2(2340, 1080), SafeAreaWatch.Of(game.World).lastResolution);
    }

    [Theory]
    [InlineData(1200, 1000, true)]
    [InlineData(900, 2000, false)]
    public void ResizeRaisesOnlyTheResolutionChange(int width, int height, bool landscape)
    {
        var game = new BareWorld();
        var events = Listen(game);
        Root(game, "Canvas");
        Root(game, "Second");
        game.Frames(1);

        // Orientation is left alone here, so the expected landscape flag follows from the sizes
        // alone: 1200 is wider than 1000, 900 is narrower than 2000.
        game.Screen.Width = width;
        game.Screen.Height = height;
        game.Frames(3);

        Assert.Equal(landscape, SafeAreaWatch.Of(game.World).isLandscape);
        Assert.Equal(["resolution"], events);
    }

    [Fact]
    public void LastKnownStateIsTakenOnceAndSurvivesScreenChanges()
    {
        var game = new BareWorld(null, "First", "Second");
        var events = Listen(game);
        Root(game, "Canvas");
        game.Frames(1);

        // The size changes while the next screen is loading: its handler still sees the change.
        game.World.LoadScreen("Second");
        game.Screen.Width = 1000;
        game.Frames(1);
        // The first screen's handler is gone and no other exists yet, so the change to 1000 has
        // not been reported by anyone. The listeners were added before the load and still fire
        // afterwards, which shows that the watch outlives the screen.
        Assert.Empty(SafeAreaWatch.Of(game.World).helpers);
        Root(game, "Canvas");
        game.Frames(2);

        Assert.Equal(["resolution"], events);
        Assert.Equal(1000, SafeAreaWatch.Of(game.World).lastResolution.X);
    }

    [Fact]
    public void SafeAreaSizeFallsBackToTheFirstHandlersOwnSize()
    {
        var game = new BareWorld();
        var root = game.Node("Panel");
        root.Layout.At(0, 0, 500, 800);
        // The panel has no safe-area child, so both sizes must come from the 500 by 800 layout of
        // the handler's own node.
        SafeAreaHandler.AddTo(root);
        game.Frames(1);

        Assert.Equal(new Vector2(500, 800), SafeAreaWatch.Of(game.World).GetSafeAreaSize());
        Assert.Equal(new Vector2(500, 800), SafeAreaWatch.Of(game.World).GetCanvasSize());
    }

    /// <summary>
    /// Builds a stretched root with one child, then adds the handler. With withSafeArea false the
    /// child gets another name, so the handler has no safe-area node to fit.
    /// </summary>
    private static (SafeAreaHandler Handler, SceneNode Safe) Root(BareWorld game, string name, bool withSafeArea = true)
    {
        var root = game.Node(name);
        root.Layout.Stretch();
        var safe = root.Child(withSafeArea ? SafeAreaHandler.SafeAreaChildName : "Content");
        return (SafeAreaHandler.AddTo(root), safe);
    }

    private static List<string> Listen(BareWorld game)
    {
        var events = new List<string>();
        var watch = SafeAreaWatch.Of(game.World);
        watch.onOrientationChange += () => events.Add("orientation");
        watch.onResolutionChange += () => events.Add("resolution");
        return events;
    }
}
