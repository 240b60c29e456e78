using Deck.Engine.Interface;

namespace Deck.Game.Cards;

/// <summary>
/// One of the five stat rows of a card view: its three texts, its tap plate, the bonus the offline match
/// adds to its value, and whether it is the row picked in this round.
/// </summary>
public sealed class CardRow
{
    /// <summary>The stat's name ("Label" in the view's tree).</summary>
    public Label? Label { get; set; }

    /// <summary>The stat's value ("Value").</summary>
    public Label? Value { get; set; }

    /// <summary>The stat's unit ("Unit").</summary>
    public Label? Unit { get; set; }

    /// <summary>The row's tap plate, which also glows while the row is picked.</summary>
    public Image? Target { get; set; }

    /// <summary>The arrow that marks a row on which the lower value wins ("LowerWins"); shown only on such rows.</summary>
    public Image? LowerWinsMark { get; set; }

    /// <summary>Added to the card's value of this row when the player picks it offline.</summary>
    public float Bonus { get; set; }

    /// <summary>The row is the one compared in this round.</summary>
    public bool Selected { get; set; }

    /// <summary>The row's texts that exist.</summary>
    public IEnumerable<Label> Texts()
    {
        if (Label != null)
        {
            yield return Label;
        }

        if (Value != null)
        {
            yield return Value;
        }

        if (Unit != null)
        {
            yield return Unit;
        }
    }
}
