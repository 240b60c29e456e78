/*
 * Sends taps, drags, typing and pasting into a world and checks how buttons, a scroll view and
 * text fields respond. Screen and TapCenter work as a pair: one puts a button in the middle of the
 * screen and the other taps that point, then steps the world so the result can be read. The text
 * field tests put their field in the same place, so TapCenter also gives it the focus. The cursor
 * test renders into a recording painter and looks at what was drawn.
 */
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Engine.Tests;

public class InputTests
{
    /// <summary>
    /// Calls decorate after the button exists, so nodes it adds to the root come after the panel
    /// and lie over the button, while groups it adds to the panel enclose the button.
    /// </summary>
    private static (World World, Button Button, List<string> Clicks) Screen(Action<SceneNode, SceneNode>? decorate = null)
    {
        var clicks = new List<string>();
        Button button = null!;
        var world = TestWorld.WithScreen((root, _) =>
        {
            var panel = root.Child("Panel");
            var node = panel.Child("Play", l => l.Anchored(0.5f, 0.5f, 400, 200));
            button = node.AddButton("Test.play", () => clicks.Add("play"));
            decorate?.Invoke(root, panel);
        });
        return (world, button, clicks);
    }

    private static void TapCenter(World world)
    {
        world.Input.PointerDown(new Vector2(540, 1170));
        world.Input.PointerUp(new Vector2(540, 1170));
        world.Step(TestWorld.Step);
    }

    [Fact]
    public void TapReachesTheButtonUnderThePoint()
    {
        var (world, _, clicks) = Screen();
        TapCenter(world);
        Assert.Equal(new[] { "play" }, clicks);

        // Far outside the button, which covers 340 to 740 across and 1070 to 1270 down, so the
        // count must stay at one.
        world.Input.PointerDown(new Vector2(10, 10));
        world.Input.PointerUp(new Vector2(10, 10));
        world.Step(TestWorld.Step);
        Assert.Single(clicks);
    }

    /// <summary>
    /// Each case names a change made to the screen and says whether a tap on the button still acts.
    /// </summary>
    public static TheoryData<string, bool> Blockers => new()
    {
        { "overlay that catches taps", false },
        { "overlay that lets taps through", true },
        { "group not interactable", false },
        { "group that does not block input", false },
        { "button not interactable", false },
        { "label on top", true },
        { "hidden overlay", true },
    };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void WhatLiesOverOrAroundTheButtonDecidesWhetherATapActs(string case_, bool acts)
    {
        var (world, button, clicks) = Screen((root, panel) =>
        {
            switch (case_)
            {
                case "overlay that catches taps":
                    // Fully transparent, yet it stops the tap: catchesTaps decides, not what can
                    // be seen. The half-opaque overlay in the next case lets the tap through.
                    root.Child("Overlay").AddFill(new Rgba(0, 0, 0, 0), catchesTaps: true);
                    break;
                case "overlay that lets taps through":
                    root.Child("Overlay").AddFill(new Rgba(0, 0, 0, 0.5f));
                    break;
                case "group not interactable":
                    // Set on the panel, not on the button: this group setting and the one in the
                    // next case must reach down to the nodes inside.
                    panel.AddGroup(interactable: false);
                    break;
                case "group that does not block input":
                    panel.AddGroup(blocksInput: false);
                    break;
                case "label on top":
                    root.Child("Caption").AddLabel("Play", 40);
                    break;
                case "hidden overlay":
                    // Would catch the tap if it were active; an inactive node takes no part in
                    // finding what lies under the finger.
                    root.Child("Overlay").Inactive().AddFill(Rgba.Black, catchesTaps: true);
                    break;
            }
        });
        // Handled here and not in the switch, because the button is not available to this method
        // until Screen has returned.
        if (case_ == "button not interactable")
        {
            button.Interactable = false;
        }

        TapCenter(world);

        Assert.Equal(acts, clicks.Count == 1);
    }

    [Fact]
    public void ADragBeyondTheThresholdScrollsInsteadOfTapping()
    {
        var clicks = 0;
        ScrollView scroll = null!;
        var world = TestWorld.WithScreen((root, _) =>
        {
            var view = root.Child("View", l => l.Anchored(0.5f, 0.5f, 800, 600));
            scroll = view.Add(new ScrollView());
            var content = view.Child("Content");
            var list = content.Add(new ListLayout { CellSize = new Vector2(700, 200) });
            for (var i = 0; i < 10; i++)
            {
                content.Child("Entry" + i).AddButton("Test.entry", () => clicks++);
            }

            scroll.Content = content;
        });
        // Lays out the ten entries before the drag: 2000 units of rows in a view 600 high, so
        // there is room to scroll.
        world.Step(TestWorld.Step);
        world.Input.DragThresholdPixels = 10;

        world.Input.PointerDown(new Vector2(540, 1170));
        // Five pixels, under the threshold of 10, so the press could still become a tap. The next
        // move brings the total to 170 and turns it into a scroll, and the offset checked below
        // counts the whole 170.
        world.Input.PointerMove(new Vector2(540, 1165));
        world.Input.PointerMove(new Vector2(540, 1000));
        world.Input.PointerUp(new Vector2(540, 1000));
        world.Step(TestWorld.Step);

        Assert.Equal(0, clicks);
        // The content follows the finger (and may glide on a little after it lifts).
        Assert.InRange(scroll.ScrollOffset, 170, scroll.MaxOffset);

        // Which entry lies in the middle depends on how far the content glided, so it is looked up
        // by geometry. Tapping it shows that buttons work again once the drag is over.
        var visible = scroll.Content!.Children.First(c => c.Geometry.Quad.Contains(scroll.Node.Geometry.Quad.Bounds.Center));
        world.Input.TapAt(visible);
        world.Step(TestWorld.Step);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void TypingGoesToTheFocusedField()
    {
        TextInput field = null!;
        var world = TestWorld.WithScreen((root, _) =>
        {
            var node = root.Child("Code", l => l.Anchored(0.5f, 0.5f, 600, 150));
            node.AddFill(Rgba.White, catchesTaps: true);
            field = node.Add(new TextInput { MaxLength = 7, Accepts = char.IsAsciiDigit });
        });

        // Nothing has the focus yet, so this typing must be lost and not kept for later.
        world.Input.TextTyped("12");
        world.Step(TestWorld.Step);
        Assert.Equal("", field.Text);

        TapCenter(world);
        // The letter is refused and the digits stop at MaxLength, leaving 1234567; Backspace then
        // takes off the 7.
        world.Input.TextTyped("12a34567899");
        world.Input.KeyDown(Input.Key.Backspace);
        world.Step(TestWorld.Step);
        Assert.Equal("123456", field.Text);

        // A pasted code keeps only what the field takes.
        field.Text = "";
        // Fifteen characters with seven digits among them: the whole code fits because the limit
        // counts the characters kept, not those pasted.
        world.Services.Clipboard.Text = "code: 765-4321!";
        world.Input.KeyDown(Input.Key.Paste);
        world.Step(TestWorld.Step);
        Assert.Equal("7654321", field.Text);
    }

    [Fact]
    public void A_field_shows_typed_Persian_joined_with_the_cursor_at_its_left_end()
    {
        TextInput field = null!;
        Label shown = null!;
        var world = TestWorld.WithScreen((root, _) =>
        {
            var node = root.Child("Name", l => l.Anchored(0.5f, 0.5f, 600, 150));
            node.AddFill(Rgba.White, catchesTaps: true);
            shown = node.Child("Text").AddLabel("", 60, Rgba.Black);
            field = node.Add(new TextInput { TextLabel = shown });
        });

        TapCenter(world);
        world.Input.TextTyped("سلام");
        world.Step(TestWorld.Step);

        // The field keeps what was typed; the label shows it in joined shapes, right to left, the cursor after its last letter.
        Assert.Equal("سلام", field.Text);
        // Four letters become three shapes, since lam and alef join into one. The label's string
        // is in drawing order from the left: meem, lam-alef, seen.
        Assert.Equal("\uFEE1\uFEFC\uFEB3", shown.Text);
        // In that order the place after the last typed letter is the start of the string, hence
        // index 0.
        Assert.Equal(0, shown.CaretIndex);
    }

    /// <summary>Draws nothing; keeps the texts and thin fills asked for, and measures every letter 10 units wide.</summary>
    private sealed class TextAndCaret : ICanvasPainter
    {
        public readonly List<(string Text, RectF Box)> Texts = [];
        public readonly List<RectF> Fills = [];

        /// <summary>
        /// Keeps every fill, whatever it belongs to, so the test picks out the cursor by its width
        /// of less than 10.
        /// </summary>
        public void FillQuad(Quad quad, Rgba color, float cornerRadius) => Fills.Add(quad.Bounds);

        public void DrawPicture(Deck.Engine.Resources.Picture picture, Quad quad, Rgba tint, float slice, float fill, float sliceSize = 0)
        {
        }

        public void DrawText(string text, Quad quad, TextStyle style, Rgba color) => Texts.Add((text, quad.Bounds));

        /// <summary>
        /// A fixed width makes the cursor's place easy to work out: four digits are 40 wide, so
        /// their right end is 20 from the centre; three joined shapes are 30 wide, so their left
        /// end is at -15.
        /// </summary>
        public float MeasureText(string text, TextStyle style) => 10 * text.Length;

        public void PushClip(RectF rect)
        {
        }

        public void PopClip()
        {
        }
    }

    [Theory]
    [InlineData("سلام", -15f)] // right to left: the cursor at the left end of the joined word (3 shapes)
    [InlineData("1234", 20f)] // digits: the cursor after the last one
    [InlineData("", 0f)] // an empty field: the cursor in the middle
    public void A_blinking_cursor_stands_between_letters_and_never_moves_a_centred_text(string typed, float caretFromCentre)
    {
        Label shown = null!;
        var world = TestWorld.WithScreen((root, _) =>
        {
            var node = root.Child("Name", l => l.Anchored(0.5f, 0.5f, 600, 150));
            node.AddFill(Rgba.Clear, catchesTaps: true);
            shown = node.Child("Text").AddLabel("", 60, Rgba.Black);
            node.Add(new TextInput { TextLabel = shown });
        });
        TapCenter(world);
        world.Input.TextTyped(typed);

        // Half a second on, half a second off: one frame in each half.
        var frames = new List<TextAndCaret>();
        for (var frame = 0; frame < 60; frame += 30)
        {
            var painter = new TextAndCaret();
            // Thirty frames are half a second, so the two pictures fall in opposite halves of the
            // blink, whichever half comes first.
            world.Frames(30);
            world.Render(painter);
            frames.Add(painter);
        }

        var caretFrames = frames.Where(f => f.Fills.Any(r => r.Width < 10)).ToList();
        Assert.Single(caretFrames);
        // Compares the boxes as well as the strings, so text that shifted when the cursor appeared
        // would fail here. The next check rules out a cursor drawn as a letter within the text.
        Assert.Equal(frames[0].Texts, frames[1].Texts);
        Assert.DoesNotContain(frames[0].Texts, t => t.Text.Contains('|'));

        var box = shown.Node.Geometry.Quad.Bounds;
        var caret = caretFrames[0].Fills.Single(r => r.Width < 10);
        Assert.Equal(box.Center.X + caretFromCentre, caret.X + caret.Width / 2, 2);
        // Close to the font size of 60, with some room either way.
        Assert.InRange(caret.Height, 50, 70);
    }
}
