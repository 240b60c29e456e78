/*
 * Checks the scene tree of the engine by building small worlds through TestWorld and reading back
 * names, order, geometry and lifecycle events. A test adds nodes in a screen's build callback or
 * with CreateNode, runs steps or frames, then asserts. The steps matter: renames, tags, SetActive
 * and SetParent act at once, while Destroy, LoadScreen and geometry take effect in a step. The
 * nested behaviours are probes: FirstWins and NewestWins settle who holds a static Instance when a
 * screen is loaded twice, and FrameAction changes the tree during a frame. The second class checks
 * how FittedFrame scales a fixed shape into a parent.
 */
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Engine.Tests;

public class SceneTreeTests
{
    /// <summary>A long-lived object that keeps the first instance, the way a profile does.</summary>
    private sealed class FirstWins : Behaviour
    {
        public static FirstWins? Instance;

        protected override void OnActivating()
        {
            // The second condition lets the holder itself be activated again without being
            // destroyed as its own rival.
            if (Instance != null && Instance != this)
            {
                // Destroy only takes effect at the end of a frame, so the return below is what
                // keeps the loser from taking over Instance and being kept.
                Node.Destroy();
                return;
            }

            Instance = this;
            // Without this the node would go away with its screen, as the "Plain" node does in the
            // test below.
            World.KeepAcrossScreens(Node);
        }
    }

    /// <summary>A long-lived object where the newest replaces the old one, the way a room controller does.</summary>
    private sealed class NewestWins : Behaviour
    {
        public static NewestWins? Instance;

        protected override void OnActivating()
        {
            if (Instance != null && Instance != this)
            {
                // The old holder goes and the newcomer carries on: there is no return here, so the
                // lines below run in either case.
                Instance.Node.Destroy();
            }

            Instance = this;
            World.KeepAcrossScreens(Node);
        }
    }

    [Fact]
    public void FindSeesOnlyActiveObjectsOnTheScreenAndAmongKeptOnes()
    {
        var world = TestWorld.WithScreen((root, _) =>
        {
            root.Child("Visible").WithTag("Canvas");
            root.Child("Hidden").WithTag("Canvas").Inactive();
            var parent = root.Child("Parent").Inactive();
            // Active in itself but switched off through its parent, so lookups have to judge the
            // whole chain of ancestors.
            parent.Child("UnderHidden").WithTag("Canvas");
        });

        Assert.NotNull(world.Find("Visible"));
        Assert.Null(world.Find("Hidden"));
        Assert.Null(world.Find("UnderHidden"));
        // Three nodes carry the tag, but Hidden is off itself and UnderHidden is off through
        // Parent, which leaves Visible.
        Assert.Single(world.FindAllWithTag("Canvas"));

        world.Find("Parent");
        Assert.Null(world.Find("Parent"));
        // Find can't reach an inactive node, so the test goes through FindChild on the root, which
        // does return it.
        world.ScreenRoot.FindChild("Parent")!.SetActive(true);
        Assert.NotNull(world.Find("UnderHidden"));
        // Visible and UnderHidden now count; Hidden is still off.
        Assert.Equal(2, world.FindAllWithTag("Canvas").Count);
    }

    [Fact]
    public void FindFollowsRenamesRetagsMovesAndDestructionAndPrefersTheScreenInTreeOrder()
    {
        SceneNode kept = null!, first = null!, second = null!;
        var world = TestWorld.WithScreen((root, w) =>
        {
            kept = root.Child("Twin");
            // Nested one level down yet before the next Twin, so it tells tree order (into Branch
            // first) from a search level by level, which would meet the other Twin earlier.
            first = root.Child("Branch").Child("Twin");
            second = root.Child("Twin");
        });
        // This Twin was added first and would win by tree order if it still counted as part of the
        // screen; keeping it puts it behind the screen's own nodes.
        world.KeepAcrossScreens(kept);
        world.Frames(1);

        // Several objects share the name: the screen's first in tree order wins over the kept one.
        Assert.Same(first, world.Find("Twin"));
        // No step runs between these changes and the lookups, so a cached name or tag has to be
        // updated at once.
        first.Name = "Renamed";
        Assert.Same(second, world.Find("Twin"));
        Assert.Same(first, world.Find("Renamed"));
        second.SetActive(false);
        Assert.Same(kept, world.Find("Twin"));

        // The tag is set while the node is inactive: it must stay hidden now, yet be known as soon
        // as the node is switched on again.
        second.Tag = "Marker";
        Assert.Null(world.FindWithTag("Marker"));
        second.SetActive(true);
        Assert.Same(second, world.FindWithTag("Marker"));
        second.Tag = "";
        Assert.Null(world.FindWithTag("Marker"));

        // Detached and destroyed objects are forgotten; re-attached ones are found again.
        first.SetParent(null);
        Assert.Null(world.Find("Renamed"));
        first.SetParent(world.ScreenRoot);
        Assert.Same(first, world.Find("Renamed"));
        first.Destroy();
        world.Frames(1);
        Assert.Null(world.Find("Renamed"));
        // The screen's root is a node like others to Find, which returns it under the name
        // "Screen".
        Assert.Same(world.ScreenRoot, world.Find("Screen"));
    }

    [Fact]
    public void AListThatGainsARowInAFrameIsLaidOutAtItsNewHeightByTheEndOfThatFrame()
    {
        ScrollView scroll = null!;
        SceneNode content = null!;
        var world = TestWorld.WithScreen((root, _) =>
        {
            var view = root.Child("View", l => l.At(0, 0, 400, 500));
            scroll = view.Add(new ScrollView());
            content = view.Child("Content");
            // With no spacing or padding the content's height is simply 200 times the number of
            // rows.
            content.Add(new ListLayout { CellSize = new Vector2(400, 200), Spacing = Vector2.Zero, PaddingTop = 0, PaddingBottom = 0 });
            scroll.Content = content;
            content.Child("Row0");
        });

        // The name uses the count before the new row is added: with only Row0 present, the first
        // call adds "Row1".
        var adder = world.ScreenRoot.Child("Adder").Add(new FrameAction(() => content.Child("Row" + content.ChildCount)));
        // Each frame adds one row, from one to four. No further frame follows, so a layout that
        // lagged a frame behind would still show three rows, 600 tall with a scroll range of 100.
        world.Frames(3);
        adder.Enabled = false;

        // Four rows of 200 in a view of 500: the list is 800 tall and scrolls by 300, in the same frame.
        Assert.Equal(4, content.ChildCount);
        Assert.Equal(800, content.Geometry.LayoutRect.Height);
        Assert.Equal(300, scroll.MaxOffset);
        // The fourth row starts below three others: 3 × 200 = 600.
        Assert.Equal(600, content.GetChild(3).Geometry.LayoutRect.Y);
    }

    /// <summary>
    /// Runs the given action from OnFrame, so a test can change the tree in the middle of a frame
    /// and not just between two; clearing Enabled stops it.
    /// </summary>
    private sealed class FrameAction : Behaviour
    {
        private readonly Action _action;

        public FrameAction(Action action) => _action = action;

        protected override void OnFrame(float deltaTime) => _action();
    }

    [Fact]
    public void TemplateCopiesAreNamedCloneAndLiveUnderTheirParent()
    {
        var template = new NodeTemplate("Winner", node => node.Child("Logo"));
        var world = TestWorld.WithScreen((_, _) => { });
        var parent = world.CreateNode("Holder");

        var a = world.Create(template, parent);
        var b = world.Create(template, parent);

        Assert.Equal("Winner(Clone)", a.Name);
        Assert.NotSame(a, b);
        // Both copies have the same name, so the one created first under the parent is found.
        Assert.Same(a, world.Find("Winner(Clone)"));
        Assert.Equal(new[] { a, b }, parent.Children);
        Assert.NotNull(a.FindChild("Logo"));
    }

    [Fact]
    public void FirstInstanceWinsAndNewestReplacesAcrossScreenLoads()
    {
        // Static fields outlive a world, so both are cleared first; a holder left from an earlier
        // world would make the new Profile destroy itself.
        FirstWins.Instance = null;
        NewestWins.Instance = null;
        var screen = new DelegateScreen("Menu", (root, _) =>
        {
            root.Child("Profile").Add(new FirstWins());
            root.Child("Room").Add(new NewestWins());
            root.Child("Plain");
        });
        var world = TestWorld.Create(screen, new DelegateScreen("Other", (_, _) => { }));
        world.LoadScreen("Menu");
        world.Step(TestWorld.Step);
        // The holders of the first round are remembered, to be compared by identity after Menu has
        // been built a second time.
        var firstProfile = FirstWins.Instance;
        var firstRoom = NewestWins.Instance;

        world.LoadScreen("Other");
        world.Step(TestWorld.Step);
        Assert.Null(world.Find("Plain"));
        Assert.NotNull(world.Find("Profile"));

        // This builds a second Profile and a second Room beside the kept ones: the new Profile
        // gives way, while the new Room removes the old one.
        world.LoadScreen("Menu");
        world.Frames(2);

        Assert.Same(firstProfile, FirstWins.Instance);
        Assert.NotSame(firstRoom, NewestWins.Instance);
        Assert.True(firstRoom!.Node.IsDestroyed);
        Assert.Single(world.FindAll<FirstWins>());
        Assert.Single(world.FindAll<NewestWins>());
        // One Profile and one Room make 2; a duplicate that survived would make it 3.
        Assert.Equal(2, CountNamed(world, "Profile") + CountNamed(world, "Room"));
    }

    [Fact]
    public void ChildOrderOperationsKeepTheLocalLayout()
    {
        var world = TestWorld.WithScreen((_, _) => { });
        var pile = world.CreateNode("Pile");
        var hand = world.CreateNode("Hand");
        // ToList matters: the query is lazy, and running it again would add three more children.
        // The offsets 0, 5 and 10 give each card a layout of its own.
        var cards = Enumerable.Range(0, 3).Select(i => pile.Child("Card" + i, l => l.Anchored(0.5f, 0.5f, 100, 140, offsetX: i * 5))).ToList();

        Assert.Same(cards[0], pile.FirstChild);
        Assert.Same(cards[2], pile.LastChild);
        cards[2].MoveToFirst();
        Assert.Equal(new[] { "Card2", "Card0", "Card1" }, pile.Children.Select(c => c.Name));
        // The index is the place in the resulting order: Card2, Card0, Card1 becomes Card0, Card2,
        // Card1.
        cards[2].SetSiblingIndex(1);
        Assert.Equal(new[] { "Card0", "Card2", "Card1" }, pile.Children.Select(c => c.Name));

        var moved = pile.LastChild!;
        var offset = moved.Layout.OffsetMin;
        moved.SetParent(hand);
        Assert.Same(hand, moved.Parent);
        // Offsets are relative to the parent, and the move leaves them as they were.
        Assert.Equal(offset, moved.Layout.OffsetMin);
        Assert.Equal(2, pile.ChildCount);

        moved.SetParent(pile, 0);
        Assert.Same(moved, pile.FirstChild);
        // The moved card is a child of the pile, so this would close a loop in the tree and has to
        // be refused.
        Assert.Throws<InvalidOperationException>(() => pile.SetParent(moved));
    }

    [Fact]
    public void LifecycleRunsActivatingBeforeAnyStartAndDestructionAtTheEndOfTheFrame()
    {
        var log = new List<string>();
        // Filled in by the build callback, which runs in the step and not in LoadScreen, so it is
        // null until then.
        Recorder a = null!;
        var world = TestWorld.Create(new DelegateScreen("S", (root, _) =>
        {
            a = root.Child("A").Add(new Recorder("a", log));
            root.Child("B").Add(new Recorder("b", log));
        }));
        var loaded = new List<(string, int)>();
        world.ScreenLoaded += (name, index) => loaded.Add((name, index));

        world.LoadScreen("S");
        world.Step(TestWorld.Step);

        // Each node is activated and enabled in turn, and the starts come after them all, so a
        // start may rely on other objects of the screen being activated.
        Assert.Equal(new[] { "a.activating", "a.enabled", "b.activating", "b.enabled", "a.start", "b.start" }, log);
        Assert.Equal(new[] { ("S", 0) }, loaded);
        Assert.Equal(1, a.Frames);

        log.Clear();
        // Destroy only marks the node: it can still be found, and the disabled and destroyed
        // events come in the next step.
        a.Node.Destroy();
        Assert.False(a.Node.IsDestroyed);
        Assert.NotNull(world.Find("A"));
        world.Step(TestWorld.Step);
        Assert.True(a.Node.IsDestroyed);
        Assert.Equal(new[] { "a.disabled", "a.destroyed" }, log);

        log.Clear();
        var b = world.Find("B")!;
        // Toggling acts at once, without a step, and repeats neither activating nor start.
        b.SetActive(false);
        b.SetActive(true);
        Assert.Equal(new[] { "b.disabled", "b.enabled" }, log);
    }

    // A window host builds its first screen while the window opens: until the step that loads it, nothing
    // sees the screen, and that step brings in the very objects built ahead, in the usual order.
    [Fact]
    public void AScreenBuiltAheadStaysOutOfTheWorldUntilTheStepThatLoadsIt()
    {
        var log = new List<string>();
        var builds = 0;
        var world = TestWorld.Create(new DelegateScreen("S", (root, _) =>
        {
            builds++;
            root.Child("A").Add(new Recorder("a", log));
        }));
        var loaded = new List<string>();
        world.ScreenLoaded += (name, _) => loaded.Add(name);
        // With no load asked for there is nothing to build, and the answer is null.
        Assert.Null(world.BuildAhead());

        world.LoadScreen("S");
        var built = world.BuildAhead();

        Assert.NotNull(built);
        // The screen is already built and waiting, so a second call must not build it again.
        Assert.Null(world.BuildAhead());
        Assert.Null(world.Find("A"));
        Assert.True(world.IsLoadPending);
        Assert.Equal("", world.CurrentScreenName);
        Assert.Empty(log);
        Assert.Empty(loaded);

        // Taken before the step, so the identity check below proves that the step adopted this
        // node and did not make a new one.
        var a = built!.FindChild("A")!;
        world.Step(TestWorld.Step);

        Assert.Same(a, world.Find("A"));
        Assert.Equal(1, builds);
        Assert.Equal(new[] { "S" }, loaded);
        Assert.Equal(new[] { "a.activating", "a.enabled", "a.start" }, log);
        Assert.False(world.IsLoadPending);

        // Only the first screen of a world is built ahead.
        world.LoadScreen("S");
        Assert.Null(world.BuildAhead());
    }

    [Fact]
    public void AScreenWhoseBuildFailsAheadIsBuiltAgainByTheStep()
    {
        var builds = 0;
        var world = TestWorld.Create(new DelegateScreen("S", (root, _) =>
        {
            // The first call sees 0 and throws after adding a child, leaving a half-built tree;
            // the second sees 1 and completes.
            if (builds++ == 0)
            {
                root.Child("Half");
                throw new InvalidOperationException("the first build fails");
            }

            root.Child("Whole");
        }));
        world.LoadScreen("S");

        // The exception does not reach the caller: the result is null and the load stays pending
        // for the step.
        Assert.Null(world.BuildAhead());
        world.Step(TestWorld.Step);

        Assert.Equal(2, builds);
        Assert.Null(world.Find("Half"));
        Assert.NotNull(world.Find("Whole"));
    }

    [Fact]
    public void TurnedNodesShowTheirBackSideAndKeepTheirCentre()
    {
        var world = TestWorld.WithScreen((_, _) => { });
        var card = world.CreateNode("Card");
        card.Layout.Anchored(0.5f, 0.5f, 500, 700);
        var front = card.Child("Front");
        front.Face = FaceSide.Front;
        var back = card.Child("Back");
        back.Face = FaceSide.Back;

        card.RotationY = 180;
        world.Step(TestWorld.Step);
        Assert.True(front.Geometry.FacingAway);
        var center = card.Geometry.Quad.Bounds.Center;
        // The card is anchored at its parent's middle, and 540 and 1170 are half of 1080 by 2340;
        // the turn must not shift that point.
        Assert.Equal(540, center.X, 1);
        Assert.Equal(1170, center.Y, 1);

        card.RotationY = 90;
        world.Step(TestWorld.Step);
        // Seen edge-on, the 500 wide card shrinks to almost nothing.
        Assert.True(card.Geometry.Quad.Bounds.Width < 1);

        card.RotationY = 30;
        card.Scale = new Vector2(1.2f, 1.2f);
        world.Step(TestWorld.Step);
        Assert.False(front.Geometry.FacingAway);
        // Without perspective both upright edges would measure 700 × 1.2 = 840, so a difference
        // between them shows the depth effect.
        var quad = card.Geometry.Quad;
        // In perspective the edge that turned towards the eye is taller than the one turned away.
        Assert.NotEqual(quad.BottomLeft.Y - quad.TopLeft.Y, quad.BottomRight.Y - quad.TopRight.Y, 1);
    }

    /// <summary>
    /// Sums over the world's roots, so kept objects and those on the screen are counted together;
    /// destroyed nodes are left out.
    /// </summary>
    private static int CountNamed(World world, string name)
    {
        var count = 0;
        foreach (var root in world.Roots)
        {
            root.Visit(n => count += n.Name == name && !n.IsDestroyed ? 1 : 0);
        }

        return count;
    }
}

public class FittedFrameTests
{
    /// <summary>
    /// The expected scale is the smaller of width / 1080 and height / 2340. For 2000 by 1170 these
    /// are about 1.85 and 0.5, so the frame is drawn 540 by 1170.
    /// </summary>
    [Theory]
    [InlineData(1080, 2340, 1f)]
    [InlineData(1080, 2180, 2180f / 2340f)]
    [InlineData(2000, 1170, 0.5f)]
    public void TheFrameKeepsItsShapeAndFitsInsideItsParent(float width, float height, float expectedScale)
    {
        var world = TestWorld.WithScreen((_, _) => { });
        var parent = world.CreateNode("SafeArea");
        parent.Layout.Anchored(0.5f, 0.5f, width, height);
        var frame = FittedFrame.AddTo(parent, new System.Numerics.Vector2(1080, 2340));
        // A child of known size shows that the scale reaches the frame's content and not just its
        // own bounds.
        var corner = frame.Child("Corner", l => l.At(0, 0, 100, 100));

        world.Step(TestWorld.Step);

        var bounds = frame.Geometry.Quad.Bounds;
        Assert.Equal(1080 * expectedScale, bounds.Width, 1);
        Assert.Equal(2340 * expectedScale, bounds.Height, 1);
        // Half a unit of slack absorbs rounding in the scaled bounds.
        Assert.True(bounds.X >= parent.Geometry.Quad.Bounds.X - 0.5f && bounds.Bottom <= parent.Geometry.Quad.Bounds.Bottom + 0.5f);
        Assert.Equal(100 * expectedScale, corner.Geometry.Quad.Bounds.Width, 1);
    }
}
