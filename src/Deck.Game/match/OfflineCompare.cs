using Deck.Engine.Hosting;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>The round and match controller of the offline match, on the object "OfflineManager".</summary>
public sealed class OfflineCompare : Behaviour
{
    public const string ObjectName = "OfflineManager";

    /// <summary>The player's value of the chosen stat.</summary>
    public static float tempA;

    /// <summary>The computer's value of the same stat.</summary>
    public static float tempB;

    /// <summary>The lower value wins this round.</summary>
    public static bool checkLower;

    /// <summary>The player has the turn.</summary>
    public static bool HumanTurn;

    /// <summary>The player may still pick a stat in this turn.</summary>
    public static bool canSelect;

    static OfflineCompare()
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

    /// <summary>Reveals the computer's card and resolves the round 3.5 s later.</summary>
    public void Compare()
    {
    }
}
