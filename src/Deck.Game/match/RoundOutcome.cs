namespace Deck.Game.Match;

/// <summary>The result of one round, seen from the local player.</summary>
public enum RoundOutcome
{
    /// <summary>One of the values is not a number: the round is not resolved.</summary>
    None,
    Won,
    Lost,
    Draw,
}

/// <summary>The comparison rule both matches resolve their rounds with.</summary>
public static class RoundRule
{
    /// <summary>
    /// Compares the local player's value <paramref name="tempA"/> with the opponent's <paramref name="tempB"/>;
    /// with <paramref name="checkLower"/> the lower value wins. The tests run less, greater, equal in that
    /// order, so a NaN on either side falls through all three and gives <see cref="RoundOutcome.None"/>.
    /// </summary>
    public static RoundOutcome Decide(float tempA, float tempB, bool checkLower)
    {
        if (tempA < tempB)
        {
            return checkLower ? RoundOutcome.Won : RoundOutcome.Lost;
        }

        if (tempA > tempB)
        {
            return checkLower ? RoundOutcome.Lost : RoundOutcome.Won;
        }

        if (tempA == tempB)
        {
            return RoundOutcome.Draw;
        }

        return RoundOutcome.None;
    }
}
