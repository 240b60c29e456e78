using Deck.Engine.Scene;
using Deck.Game.Profile;

namespace Deck.Game;

/// <summary>The session's hand-over between screens: what a finished match tells the hub, the player's choices and the hands.</summary>
public sealed class RunPart
{
    /// <summary>The hand-over of the world a behaviour lives in.</summary>
    public static RunPart Of(World world) => GameSession.Of(world).Run;

    /// <summary>A match was just won; the hub pays the win and clears it.</summary>
    public bool JustWon { get; set; }

    /// <summary>A match was just lost; the hub clears it.</summary>
    public bool JustLost { get; set; }

    /// <summary>The lobby choice: true for a friend's room, false for a random opponent.</summary>
    public bool WithFriend { get; set; }

    /// <summary>The chosen category as <see cref="CardCategories.SelectedCategoryText"/> gives it.</summary>
    public string SelectedCategory { get; set; } = "";

    /// <summary>The chosen hand size: "7Cards" or "10Cards".</summary>
    public string SelectedType { get; set; } = "";

    /// <summary>The player's hand as asset names, in the order ticked.</summary>
    public List<string> HandCards { get; } = new();

    /// <summary>A second copy of the player's hand, consumed by the online match as it sends it.</summary>
    public List<string> TempHandCards { get; } = new();

    /// <summary>The computer's hand as listing names.</summary>
    public List<string> AIHandCards { get; } = new();

    /// <summary>The online opponent's hand, as received.</summary>
    public List<string> EnemyHandCards { get; } = new();
}
