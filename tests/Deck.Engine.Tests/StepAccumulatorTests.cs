using Deck.Engine.Hosting;

namespace Deck.Engine.Tests;

public class StepAccumulatorTests
{
    private const float Step = 1f / 60f;

    [Theory]
    // Frames per second of the machine, seconds of wall time, speed: game time always follows the wall clock.
    [InlineData(60, 10, 1f)]
    [InlineData(144, 10, 1f)]
    [InlineData(30, 10, 1f)]
    [InlineData(23, 10, 1f)]
    [InlineData(144, 10, 4f)]
    public void GameTimeFollowsTheWallClockAtAnyFrameRate(int framesPerSecond, int seconds, float speed)
    {
        var steps = new StepAccumulator(Step, speed);
        var total = 0;
        for (var frame = 0; frame < framesPerSecond * seconds; frame++)
        {
            total += steps.StepsFor(1.0 / framesPerSecond);
        }

        // One step is always run at once, and at most one more can be waiting in the leftover.
        var expected = 1 + seconds * 60 * speed;
        Assert.InRange(total, expected - 1, expected);
    }

    [Fact]
    public void FastFramesRunNoStepOrOneAndSlowFramesCatchUpWithinTheCap()
    {
        var steps = new StepAccumulator(Step);
        Assert.Equal(1, steps.StepsFor(0));
        Assert.Equal(new[] { 0, 0, 1 }, new[] { steps.StepsFor(Step / 2.5), steps.StepsFor(Step / 2.5), steps.StepsFor(Step / 2.5) });
        Assert.Equal(3, steps.StepsFor(3 * Step));

        // A five-second stall catches up a quarter of a second, not five.
        Assert.Equal(15, steps.StepsFor(5));
        Assert.Equal(1, steps.StepsFor(Step));
    }

    [Fact]
    public void AWaitingTapGetsItsStepAtOnceAndTheNextFrameGivesTheTimeBack()
    {
        var steps = new StepAccumulator(Step);
        Assert.Equal(1, steps.StepsFor(0));
        Assert.Equal(1, steps.StepsFor(Step / 4, stepNow: true));
        // A second tap in the same step's time waits: game time never runs more than a step ahead.
        Assert.Equal(0, steps.StepsFor(Step / 4, stepNow: true));
        Assert.Equal(0, steps.StepsFor(Step / 4));
        Assert.Equal(1, steps.StepsFor(Step / 4 + Step));
    }

    [Fact]
    public void SpeedZeroRunsOneStepPerFrameAndBadValuesAreRefused()
    {
        var steps = new StepAccumulator(Step, 0f);
        Assert.Equal(new[] { 1, 1, 1 }, new[] { steps.StepsFor(0), steps.StepsFor(1), steps.StepsFor(1e-6) });
        Assert.Throws<ArgumentOutOfRangeException>(() => new StepAccumulator(0f));
        Assert.Throws<ArgumentOutOfRangeException>(() => new StepAccumulator(Step, -1f));
    }
}
