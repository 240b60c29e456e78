/*
 * Checks the two kinds of ramp as routines on a behaviour: Over, which takes a duration, and
 * AtRate, which takes a speed. Each test steps the world, collects the values the ramp hands out,
 * and compares their count and their end.
 */
using System.Collections;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Engine.Timing;

namespace Deck.Engine.Tests;

public class RampTests
{
    private sealed class Owner : Behaviour
    {
    }

    [Theory]
    // Step length, and the frames a third-of-a-second fade takes to reach its end and to finish the frame after.
    [InlineData(1f / 60f, 20)]
    [InlineData(1f / 30f, 10)]
    [InlineData(1f / 120f, 40)]
    public void AFadeLastsTheSameGameTimeWhateverTheStep(float step, int framesToEnd)
    {
        var world = TestWorld.WithScreen((root, _) => root.Child("Owner").Add(new Owner()));
        var owner = world.Find("Owner")!.Require<Owner>();
        var applied = new List<float>();
        var finished = false;
        world.Step(step);
        owner.StartRoutine(Then(Ramp.Over(world.Clock, 0f, 1f, 1f / 3f, applied.Add), () => finished = true));

        while (!finished && applied.Count < 1000)
        {
            world.Step(step);
        }

        Assert.Equal(framesToEnd, applied.Count);
        // One step's share of a third of a second: at 1/60 that is 0.05, which reaches 1 in 20
        // frames.
        Assert.Equal(step * 3, applied[0], 1e-5f);
        Assert.Equal(1f, applied[^1], 1e-5f);
        Assert.True(applied.Zip(applied.Skip(1)).All(p => p.Second > p.First));
    }

    /// <summary>
    /// 6.6 a second is 0.11 a frame, so going from 1 to 0 takes ten frames and ends at -0.1: the
    /// last value is not held to the target.
    /// </summary>
    [Theory]
    // Fades written as "so much a frame" at 60 frames a second keep their frame count and their last value.
    [InlineData(1f, 0f, 6.6f, 10, -0.1f)]
    [InlineData(0f, 1f, 3f, 20, 1f)]
    [InlineData(0.8f, 0.35f, 3f, 9, 0.35f)]
    [InlineData(0f, 0.3f, 3f, 6, 0.3f)]
    public void RatesKeepTheirSixtyFramesASecondCounts(float from, float to, float perSecond, int frames, float last)
    {
        var world = TestWorld.WithScreen((root, _) => root.Child("Owner").Add(new Owner()));
        var owner = world.Find("Owner")!.Require<Owner>();
        var applied = new List<float>();
        owner.StartRoutine(Ramp.AtRate(world.Clock, from, to, perSecond, applied.Add));
        // The five extra frames would show up in the count if the ramp went on after its end.
        world.Frames(frames + 5);

        Assert.Equal(frames, applied.Count);
        Assert.Equal(last, applied[^1], 1e-5f);
    }

    /// <summary>
    /// Yielding the inner routine makes the scheduler run it to its end first, so the action marks
    /// the moment the ramp finished.
    /// </summary>
    private static IEnumerator Then(IEnumerator first, Action after)
    {
        yield return first;
        after();
    }
}
