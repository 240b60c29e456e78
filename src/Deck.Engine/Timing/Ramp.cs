namespace Deck.Engine.Timing;

/// <summary>
/// A value moving at a steady rate over game time, applied once per frame by a routine: fades, volume
/// slides and bars written in seconds, so they last as long at any frame rate or step length.
/// </summary>
public static class Ramp
{
    /// <summary>A value within this of the end counts as there (game time adds up in float steps).</summary>
    private const double Slack = 1e-6;

    /// <summary>
    /// Moves from <paramref name="from"/> towards <paramref name="to"/> over <paramref name="seconds"/>:
    /// the first frame's share is applied at once (a routine takes its first step when started), and the
    /// routine ends the frame after the end value was applied.
    /// </summary>
    public static IEnumerator<object?> Over(GameClock clock, float from, float to, float seconds, Action<float> apply) =>
        AtRate(clock, from, to, seconds > 0 ? Math.Abs(to - (double)from) / seconds : double.PositiveInfinity, apply);

    /// <summary>Moves from <paramref name="from"/> towards <paramref name="to"/> by <paramref name="perSecond"/>; see <see cref="Over"/>.</summary>
    public static IEnumerator<object?> AtRate(GameClock clock, float from, float to, double perSecond, Action<float> apply)
    {
        var rising = to >= from;
        var elapsed = 0d;
        while (true)
        {
            elapsed += clock.DeltaTime;
            var moved = perSecond * elapsed;
            var value = rising ? from + moved : from - moved;
            var done = rising ? value >= to - Slack : value <= to + Slack;
            // The last value may lie a little past the end, as a fade stepped by a fixed amount would.
            apply((float)value);
            yield return null;
            if (done)
            {
                yield break;
            }
        }
    }
}
