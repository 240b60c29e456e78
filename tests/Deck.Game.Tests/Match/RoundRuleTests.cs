/*
 * Tables for two pure rules: which side RoundRule.Decide gives a round to, and in which rows
 * StatRules.LowerWins lets the smaller value win for a card type.
 */
using Deck.Game.Cards;
using Deck.Game.Match;

namespace Deck.Game.Tests.Match;

public sealed class RoundRuleTests
{
    /// <summary>
    /// The outcome is seen from a: 9.8 against 11.2 is Won when lower wins and Lost otherwise. NaN
    /// on either side gives None, not a draw.
    /// </summary>
    [Theory]
    [InlineData(9.8f, 11.2f, true, RoundOutcome.Won)]
    [InlineData(9.8f, 11.2f, false, RoundOutcome.Lost)]
    [InlineData(11.2f, 9.8f, false, RoundOutcome.Won)]
    [InlineData(11.2f, 9.8f, true, RoundOutcome.Lost)]
    [InlineData(5f, 5f, false, RoundOutcome.Draw)]
    [InlineData(5f, 5f, true, RoundOutcome.Draw)]
    [InlineData(float.NaN, 5f, false, RoundOutcome.None)]
    [InlineData(5f, float.NaN, true, RoundOutcome.None)]
    public void Outcome_table(float a, float b, bool lower, RoundOutcome expected) =>
        Assert.Equal(expected, RoundRule.Decide(a, b, lower));

    [Theory]
    [InlineData("Car", "FFTFT")]
    [InlineData("Plane", "FFTFF")]
    [InlineData("Bike", "FFFFF")]
    [InlineData("Football", "FFFFF")]
    public void Lower_wins_rows_by_type(string type, string rows)
    {
        // Rows count from 1, so FFTFT means lower wins in rows 3 and 5.
        var actual = string.Concat(Enumerable.Range(1, 5).Select(r => StatRules.LowerWins(r, type) ? 'T' : 'F'));
        Assert.Equal(rows, actual);
    }
}
