using Deck.Game.Match;

namespace Deck.Game.Tests.Match;

/// <summary>The online turn clock's rule, without a screen: 20 s for the player, 20 + 3.5 + 15 s of patience for the other.</summary>
public sealed class TurnTimerTests
{
    private static (TurnClockCall Call, float At) RunUntilCall(TurnTimer timer, bool ownTurn, float limit = 60f)
    {
        const float step = 0.25f;
        timer.Step(step, waiting: true, ownTurn);
        for (var t = step; t < limit; t += step)
        {
            var call = timer.Step(step, waiting: true, ownTurn);
            if (call != TurnClockCall.None)
            {
                return (call, t);
            }
        }

        return (TurnClockCall.None, limit);
    }

    [Theory]
    [InlineData(true, TurnClockCall.PickForPlayer, 20f)]
    [InlineData(false, TurnClockCall.OpponentStalled, 38.5f)]
    public void A_waiting_turn_calls_once_when_its_time_is_up(bool ownTurn, TurnClockCall expected, float at)
    {
        var timer = new TurnTimer(20f, 3.5f, 15f);
        var (call, time) = RunUntilCall(timer, ownTurn);

        Assert.Equal(expected, call);
        Assert.Equal(at, time, 2);
        Assert.Equal(TurnClockCall.None, RunUntilCall(timer, ownTurn, 100f).Call);
    }

    [Fact]
    public void Every_turn_and_every_pause_starts_the_clock_afresh()
    {
        var timer = new TurnTimer(20f, 3.5f, 15f);
        timer.Step(0f, waiting: true, ownTurn: true);
        timer.Step(15f, waiting: true, ownTurn: true);
        Assert.Equal(5f, timer.Left);

        // A pick and its reveal pause the clock; the next turn has its whole time again.
        timer.Step(1f, waiting: false, ownTurn: true);
        Assert.False(timer.Running);
        timer.Step(0f, waiting: true, ownTurn: true);
        Assert.Equal(20f, timer.Left);

        // The turn changes hands while waiting: the other player's clock starts from the full time.
        timer.Step(10f, waiting: true, ownTurn: true);
        timer.Step(0.1f, waiting: true, ownTurn: false);
        Assert.Equal(20f, timer.Left);
        Assert.Equal(TurnClockCall.None, timer.Step(30f, waiting: true, ownTurn: false));
    }
}
