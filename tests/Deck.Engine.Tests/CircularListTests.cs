/*
 * Tests a ring of list boxes fed from a bank of contents, and a scripted drag across a pad. Build
 * makes the world, the bank, the list and its boxes, then runs the list's start-up by hand in a
 * fixed order. The tests move the ring by MoveBy, by drags or by taps, let frames pass until it
 * rests, and compare its position, its middle content and the text each box was last given. The
 * script test runs one drag line through a headless host and adds up the movement a probe
 * receives.
 */
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Engine.Tests;

public class CircularListTests
{
    private sealed class Bank : Behaviour, IListBank
    {
        public string[] Contents = [];

        /// <summary>
        /// Throws for an index outside the bank, so a list that asks for a content it should have
        /// wrapped or left out fails the test.
        /// </summary>
        public string GetListContent(int index) => Contents[index];

        public int GetListLength() => Contents.Length;
    }

    private sealed class Shown : Behaviour, IListBoxView
    {
        /// <summary>
        /// Keeps its starting value until ShowContent is called, which is how a test recognises a
        /// box that was given no content.
        /// </summary>
        public string Text = "";

        public void ShowContent(string content, int contentIndex) => Text = content;
    }

    private static (World World, CircularList List, List<Shown> Views, List<int> Clicks) Build(int boxes, int contents)
    {
        // Assigned inside the screen callback, so the code below relies on that callback having
        // run by the time WithScreen returns.
        CircularList list = null!;
        var views = new List<Shown>();
        var clicks = new List<int>();
        var world = TestWorld.WithScreen((root, _) =>
        {
            var node = root.Child("List", l => l.Anchored(0.5f, 0.5f, 1080, 600));
            node.Add(new Bank { Contents = Enumerable.Range(0, contents).Select(i => "C" + i).ToArray() });
            list = node.Add(new CircularList { Spacing = 300 });
        });
        list.SetBoxCount(boxes);
        for (var i = 0; i < boxes; i++)
        {
            var box = list.Node.Child("Box" + i, l => l.Anchored(0.5f, 0.5f, 260, 400));
            // The button's own action does nothing; clicks are observed through the list's
            // ContentClicked.
            box.AddButton("Test.box", () => { });
            views.Add(box.Add(new Shown()));
            list.SetBox(i, box.Add(new CircularListBox()));
        }

        list.ContentClicked += clicks.Add;
        // Comes after every box is in its slot. The loop below then starts each box, and needs
        // each child of the list's node to carry a CircularListBox.
        list.ListThem();
        foreach (var child in list.Node.Children)
        {
            child.Get<CircularListBox>()!.ListBoxThem();
        }

        world.Frames(2);
        return (world, list, views, clicks);
    }

    /// <summary>
    /// Moves in 40 equal parts, one a frame: 700 to 400 is 7.5 pixels to the left each time. The
    /// 120 frames after the release let the list come to rest on a whole position.
    /// </summary>
    private static void Drag(World world, float fromX, float toX)
    {
        world.Input.PointerDown(new Vector2(fromX, 1170));
        // A slow, steady drag: the release adds no fling.
        for (var i = 1; i <= 40; i++)
        {
            world.Input.PointerMove(new Vector2(fromX + (toX - fromX) * i / 40f, 1170));
            world.Step(TestWorld.Step);
        }

        world.Input.PointerUp(new Vector2(toX, 1170));
        world.Frames(120);
    }

    [Fact]
    public void StartingLinksNeighboursAroundTheRingAndAllowsHalfTheBoxesDisabled()
    {
        var (_, list, views, _) = Build(5, 5);
        Assert.Equal(2, list.MaxDisabledBoxes);
        Assert.Same(list.Boxes[4], list.Boxes[0]!.Previous);
        Assert.Same(list.Boxes[0], list.Boxes[4]!.Next);
        Assert.Equal(new[] { "C0", "C1", "C2", "C3", "C4" }, views.Select(v => v.Text));
        Assert.Equal(0, list.CentredContent);
    }

    /// <summary>
    /// With 4 boxes, 3 steps leave box 0 three places behind the middle, more than half the ring,
    /// so it comes round to the front and takes C4. At -2 it lies exactly half a ring away, and C6
    /// shows that it went to place -4.
    /// </summary>
    [Theory]
    [InlineData(5, 5, 1, new[] { "C0", "C1", "C2", "C3", "C4" })]
    [InlineData(5, 5, -7, new[] { "C0", "C1", "C2", "C3", "C4" })]
    [InlineData(4, 10, 3, new[] { "C4", "C1", "C2", "C3" })]
    [InlineData(4, 10, -2, new[] { "C6", "C7", "C8", "C9" })]
    public void MovingWrapsBoxesAroundAndFeedsThemTheNextContents(int boxes, int contents, int steps, string[] expected)
    {
        var (world, list, views, _) = Build(boxes, contents);
        for (var i = 0; i < Math.Abs(steps); i++)
        {
            // One step at a time, each with 60 frames to finish before the next, so -7 is seven
            // single moves back.
            list.MoveBy(Math.Sign(steps));
            world.Frames(60);
        }

        Assert.Equal(steps, list.Position, 3);
        Assert.Equal(expected, views.Select(v => v.Text));
        // The remainder keeps the sign in C#: -7 % 5 is -2, and adding 5 before the second
        // remainder gives 3.
        Assert.Equal(((steps % contents) + contents) % contents, list.CentredContent);
        foreach (var box in list.Boxes)
        {
            Assert.InRange(list.OffsetOf(box!.ListBoxId), -boxes / 2f, boxes / 2f);
        }
    }

    [Fact]
    public void DraggingLeftBringsTheNextBoxToTheMiddleAndATapThereIsNotAClick()
    {
        var (world, list, _, clicks) = Build(5, 5);
        // 300 pixels is one Spacing, hence one place forward. The later drag of 600 to the right
        // goes two places back, from 1 to -1, which is content 4 of 5.
        Drag(world, 700, 400);
        Assert.Equal(1f, list.Position, 3);
        Assert.Equal(1, list.CentredContent);
        Assert.Empty(clicks);

        Drag(world, 300, 900);
        Assert.Equal(-1f, list.Position, 3);
        Assert.Equal(4, list.CentredContent);
    }

    [Fact]
    public void TappingTheMiddleBoxClicksItsContentAndTappingASideBoxBringsItToTheMiddle()
    {
        var (world, list, _, clicks) = Build(5, 5);
        world.Input.TapAt(list.Boxes[0]!.Node);
        world.Step(TestWorld.Step);
        Assert.Equal(new[] { 0 }, clicks);

        // One Spacing to the right of the screen's middle at 540, the centre of box 1.
        world.Input.PointerDown(new Vector2(540 + 300, 1170));
        world.Input.PointerUp(new Vector2(540 + 300, 1170));
        world.Frames(90);
        Assert.Equal(new[] { 0 }, clicks);
        Assert.Equal(1, list.CentredContent);
    }

    [Fact]
    public void AnEmptyBankShowsNothingAndIgnoresMoves()
    {
        var (world, list, views, clicks) = Build(0, 0);
        list.MoveBy(3);
        world.Frames(30);
        Assert.Empty(views);
        Assert.Empty(clicks);
        // -1 stands for no content in the middle, since 0 would name the first one.
        Assert.Equal(-1, list.CentredContent);
    }

    [Fact]
    public void BoxesBeyondAShortBankStayHidden()
    {
        // A bank shorter than the ring is not repeated to fill it: boxes 2 and 3 get no content
        // and are faded out.
        var (_, list, views, _) = Build(4, 2);
        Assert.Equal(new[] { "C0", "C1", "", "" }, views.Select(v => v.Text));
        Assert.Equal(0f, list.Boxes[2]!.Node.Get<OpacityGroup>()!.Alpha);
    }
}

public class ScriptDragTests
{
    [Fact]
    public void ADragLineMovesAFingerAcrossTheObjectOverSeveralFrames()
    {
        var moves = new List<System.Numerics.Vector2>();
        var world = TestWorld.WithScreen((root, _) =>
        {
            var pad = root.Child("Pad", l => l.Anchored(0.5f, 0.5f, 600, 600));
            pad.AddFill(Rgba.White, catchesTaps: true);
            pad.Add(new DragProbe(moves));
        });
        var host = new Deck.Engine.Hosting.HeadlessHost(world) { FrameLimit = 200 };
        var runner = new Deck.Engine.Automation.ScriptRunner(host, new Deck.Engine.Automation.TreeDump(), ["drag Pad -300 0"]);
        Assert.Equal(0, host.Run());
        Assert.True(runner.Finished);
        Assert.Equal(-300f, moves.Sum(m => m.X), 2);
        // A single jump would also add up to -300; the count is what proves the movement was
        // spread out.
        Assert.True(moves.Count >= 15);
        Assert.Throws<FormatException>(() => Deck.Engine.Automation.ScriptRunner.Parse(["drag"]));
    }

    private sealed class DragProbe(List<System.Numerics.Vector2> moves) : Behaviour, IDragHandler
    {
        public void DragStarted()
        {
        }

        public void Dragged(System.Numerics.Vector2 delta, float deltaTime) => moves.Add(delta);

        public void DragEnded()
        {
        }
    }
}
