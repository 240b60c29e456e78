using Deck.Engine.Hosting;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>The hand panel of the category screen: lists the owned cards of the open category and starts a match.</summary>
public partial class HandSelectorHandler : Behaviour
{
    /// <summary>The player's hand as asset names, in the order ticked.</summary>
    public static List<string> handCards = new();

    /// <summary>A second copy of the player's hand, consumed by the online match as it sends it.</summary>
    public static List<string> tempHandCards = new();

    /// <summary>The computer's hand as listing names.</summary>
    public static List<string> AIHandCards = new();

    /// <summary>The online opponent's hand, as received.</summary>
    public static List<string> enemyHandCards = new();

    static HandSelectorHandler()
    {
        RunWideState.Register(() =>
        {
            handCards = new List<string>();
            tempHandCards = new List<string>();
            AIHandCards = new List<string>();
            enemyHandCards = new List<string>();
        });
    }
}
