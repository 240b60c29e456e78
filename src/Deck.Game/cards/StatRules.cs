using Deck.Game.Profile;

namespace Deck.Game.Cards;

/// <summary>The per-row rules of a card's five stats: which direction wins and what the computer accepts.</summary>
public static class StatRules
{
    /// <summary>
    /// Whether the lower value wins on <paramref name="row"/> (1…5) for a card of <paramref name="type"/>:
    /// weight (row 3) for cars and aeroplanes, acceleration time (row 5) for cars.
    /// </summary>
    public static bool LowerWins(int row, string type) => row switch
    {
        3 => type is "Car" or "Plane",
        5 => type == "Car",
        _ => false,
    };

    /// <summary>The value of <paramref name="row"/> (1…5) of a record; NaN for any other row.</summary>
    public static float Value(Card card, int row) => row switch
    {
        1 => card.amount1,
        2 => card.amount2,
        3 => card.amount3,
        4 => card.amount4,
        5 => card.amount5,
        _ => float.NaN,
    };

    /// <summary>
    /// The computer's acceptance test of a row: it only picks a stat that is strong enough to be worth
    /// playing. The same thresholds serve cars and aeroplanes.
    /// </summary>
    public static bool ComputerAccepts(int row, float value) => row switch
    {
        1 => value >= 4f,
        2 => value >= 1100f,
        3 => value <= 1700f,
        4 => value >= 150f,
        5 => value <= 19f,
        _ => false,
    };

    /// <summary>The log line written when the computer turns a row down.</summary>
    public static string RejectedLine(int row) => row + " Was not Good";
}
