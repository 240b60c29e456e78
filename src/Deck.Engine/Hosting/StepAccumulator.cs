namespace Deck.Engine.Hosting;

/// <summary>
/// Turns the wall time between two drawn frames into a whole number of fixed game steps, so the game runs
/// at the same speed whatever the frame rate: a slow frame runs several steps, a fast one may run none,
/// and the time left over carries into the next frame. A frame that took very long (a stall, a debugger)
/// catches up at most <see cref="MaxCatchUpSeconds"/> of wall time, so the game never spirals into ever
/// longer frames.
/// </summary>
public sealed class StepAccumulator
{
    /// <summary>Leftover time this close to a whole step counts as one (float steps do not add up exactly).</summary>
    private const double Slack = 1e-7;

    private double _pending;

    /// <param name="fixedStep">Game seconds per step.</param>
    /// <param name="speed">Game seconds per wall second; 0 runs exactly one step per frame, as fast as frames come.</param>
    public StepAccumulator(float fixedStep, float speed = 1f)
    {
        if (fixedStep <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(fixedStep), "A step must last some time.");
        }

        if (speed < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(speed), "Speed cannot be negative.");
        }

        FixedStep = fixedStep;
        Speed = speed;
        // The first frame always runs a step, so it never draws a world that has not started.
        _pending = fixedStep;
    }

    public float FixedStep { get; }

    public float Speed { get; }

    public double MaxCatchUpSeconds { get; init; } = 0.25;

    /// <summary>
    /// The steps to run for a frame that came <paramref name="elapsedSeconds"/> of wall time after the last one.
    /// With <paramref name="stepNow"/> (a tap is waiting) a frame that is due no step runs one all the same,
    /// taken from the next frame's time, so game time still keeps to the wall clock within one step.
    /// </summary>
    public int StepsFor(double elapsedSeconds, bool stepNow = false)
    {
        if (Speed == 0)
        {
            return 1;
        }

        _pending += Math.Clamp(elapsedSeconds, 0, MaxCatchUpSeconds) * Speed;
        var steps = Math.Max(0, (int)Math.Floor((_pending + Slack) / FixedStep));
        if (steps == 0 && stepNow && _pending >= 0)
        {
            steps = 1;
        }

        _pending = Math.Max(-FixedStep, _pending - steps * (double)FixedStep);
        return steps;
    }
}
