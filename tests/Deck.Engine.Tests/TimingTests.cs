/*
 * Checks when routines and delayed steps run, counted in frames of a world stepped by hand at 1/60
 * second. Fader is the owner in each test: its FadeOut routine notes the frame and value of every
 * pass, and the other tests use it just to own delayed steps or local routines. WithScreen has
 * already run one step, so the tests measure from the clock as it stands after that.
 */
using System.Collections;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Engine.Timing;

namespace Deck.Engine.Tests;

public class TimingTests
{
    private sealed class Fader : Behaviour
    {
        public List<(long Frame, float Value)> Applied { get; } = new();

        public long LoadRequestedOnFrame { get; private set; } = -1;

        public IEnumerator FadeOut()
        {
            var v = 0f;
            while (v < 1f)
            {
                // Nine additions reach only 0.99000007, still below 1, so a tenth pass runs and
                // overshoots to 1.10000002. Changing the increment or the float type changes the
                // number of frames the tests expect.
                v += 0.11f;
                Applied.Add((World.Clock.FrameCount, v));
                yield return null;
            }

            LoadRequestedOnFrame = World.Clock.FrameCount;
        }
    }

    [Fact]
    public void RoutineTakesFirstStepAtOnceAndOneStepPerFrameAfter()
    {
        Fader fader = null!;
        var world = TestWorld.WithScreen((root, _) => fader = root.Child("Fader").Add(new Fader()));
        var startFrame = world.Clock.FrameCount;

        fader.StartRoutine(fader.FadeOut());
        Assert.Single(fader.Applied);
        // The first pass runs inside StartRoutine, before any further frame, so it carries the
        // frame number read just before the call.
        Assert.Equal(startFrame, fader.Applied[0].Frame);

        world.Frames(12);

        Assert.Equal(10, fader.Applied.Count);
        Assert.Equal(Enumerable.Range(0, 10).Select(i => startFrame + i), fader.Applied.Select(a => a.Frame));
        Assert.Equal(0.99000007f, fader.Applied[8].Value);
        Assert.Equal(1.10000002f, fader.Applied[9].Value);
        // The end test runs before the eleventh step, one frame after the tenth.
        Assert.Equal(startFrame + 10, fader.LoadRequestedOnFrame);
    }

    [Fact]
    public void DelayedStepRunsOnTheFirstFrameAtOrPastItsTimeAndCanBeCancelled()
    {
        Fader owner = null!;
        var world = TestWorld.WithScreen((root, _) => owner = root.Child("Owner").Add(new Fader()));
        var ran = new List<string>();
        var start = world.Clock.Time;

        owner.RunLater("goBegin", 1.1f, () => ran.Add($"goBegin@{world.Clock.Time - start:0.000}"));
        var cancelled = owner.RunLater("other", 0.5f, () => ran.Add("other"));
        owner.RunLater("later", 0.5f, () => ran.Add("later"));
        cancelled.Cancel();
        owner.CancelLater("later");
        Assert.False(owner.IsPending("later"));
        Assert.True(owner.IsPending("goBegin"));

        // 1.1 seconds is 66 steps of 1/60. After 65 the clock stands near 1.083 and nothing may
        // have run; the text 1.100 pins the run to the 66th step, as the 67th would read 1.117.
        world.Frames(65);
        Assert.Empty(ran);
        world.Frames(2);

        Assert.Equal(new[] { "goBegin@1.100" }, ran);
    }

    [Fact]
    public void StepsRunInDueOrderWhateverOrderTheyWereAddedInAndTheirHandlesCancelThem()
    {
        Fader owner = null!;
        var world = TestWorld.WithScreen((root, _) => owner = root.Child("Owner").Add(new Fader()));
        var ran = new List<string>();

        owner.RunLater(0.5f, () => ran.Add("c"));
        owner.RunLater(0.1f, () => ran.Add("a"));
        var dropped = owner.RunLater(0.3f, () => ran.Add("dropped"));
        owner.RunLater(0.5f, () => ran.Add("d"));
        owner.RunLater(0.3f, () =>
        {
            ran.Add("b");
            // Added while due steps run, and due at once: it waits for the next frame.
            owner.RunLater(0f, () => ran.Add("b-next@" + world.Clock.FrameCount));
        });
        dropped.Cancel();
        // Five steps were added and one was cancelled, so a cancelled step leaves the count at
        // once, not when its time comes.
        Assert.Equal(4, world.Scheduler.PendingStepCount);

        var frameOfB = -1L;
        for (var i = 0; i < 40; i++)
        {
            world.Frames(1);
            // Taken only the first time b is seen, because later frames would move the number on
            // and spoil the comparison with b-next.
            if (frameOfB < 0 && ran.Contains("b"))
            {
                frameOfB = world.Clock.FrameCount;
            }
        }

        // c and d are both due at 0.5 seconds and come out in the order they were added.
        Assert.Equal(new[] { "a", "b", "b-next@" + (frameOfB + 1), "c", "d" }, ran);
        Assert.False(dropped.HasRun);
        Assert.Equal(0, world.Scheduler.PendingStepCount);
    }

    [Fact]
    public void RoutineWaitsGameTimeAndNestedRoutinesRunInline()
    {
        Fader owner = null!;
        var world = TestWorld.WithScreen((root, _) => owner = root.Child("Owner").Add(new Fader()));
        var log = new List<string>();

        IEnumerator Inner()
        {
            log.Add("inner");
            yield return null;
            log.Add("inner-done");
        }

        IEnumerator Outer()
        {
            yield return Wait.ForSeconds(0.5f);
            log.Add("waited");
            yield return Inner();
            log.Add("outer-done");
        }

        owner.StartRoutine(Outer());
        // Half a second is 30 steps, so the wait must still hold after 29. On the 30th, Outer
        // resumes and Inner starts within the same frame.
        world.Frames(29);
        Assert.Empty(log);
        world.Frames(1);
        Assert.Equal(new[] { "waited", "inner" }, log);
        world.Frames(1);
        // Inner's single yield costs one frame, but its return to Outer costs none: both done
        // lines appear together.
        Assert.Equal(new[] { "waited", "inner", "inner-done", "outer-done" }, log);
    }

    [Fact]
    public void LoadingAScreenEndsItsRoutinesAndDelayedStepsButNotThoseOfKeptObjects()
    {
        Fader onScreen = null!;
        Fader kept = null!;
        var world = TestWorld.WithScreen((root, w) =>
        {
            onScreen = root.Child("OnScreen").Add(new Fader());
            kept = root.Child("Kept").Add(new Fader());
        });
        // Must come before LoadScreen, or the kept node would go with the screen it was built on.
        world.KeepAcrossScreens(kept.Node);
        var ran = new List<string>();
        onScreen.RunLater("a", 0.1f, () => ran.Add("screen"));
        kept.RunLater("b", 0.1f, () => ran.Add("kept"));
        onScreen.StartRoutine(onScreen.FadeOut());
        kept.StartRoutine(kept.FadeOut());

        world.LoadScreen("Second");
        world.Frames(15);

        Assert.Equal(new[] { "kept" }, ran);
        // The one value is the pass made inside StartRoutine; the screen change ended the routine
        // before a second. The kept fader makes all ten passes within the 15 frames.
        Assert.Single(onScreen.Applied);
        Assert.Equal(10, kept.Applied.Count);
    }
}
