using Deck.Engine.Hosting;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>
/// The round controller of the online match. Its round values are kept apart from the offline match's,
/// so a value left over in one match never lets a pick through in the other.
/// </summary>
public partial class OnlineCompare : Behaviour
{
    /// <summary>The local player's value of the chosen stat.</summary>
    public static float tempA;

    /// <summary>The opponent's value of the same stat.</summary>
    public static float tempB;

    /// <summary>The lower value wins this round.</summary>
    public static bool checkLower;

    /// <summary>The local player has the turn.</summary>
    public static bool HumanTurn;

    /// <summary>The local player may still pick a stat in this turn.</summary>
    public static bool canSelect;

    static OnlineCompare()
    {
        RunWideState.Register(() =>
        {
            tempA = 0f;
            tempB = 0f;
            checkLower = false;
            HumanTurn = false;
            canSelect = false;
        });
    }
}
