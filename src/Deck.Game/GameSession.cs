using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;

namespace Deck.Game;

/// <summary>
/// Everything one run of the game remembers between screens and frames, owned by its world: one per world,
/// so two worlds in one process never share a value. Each area of the game keeps its part in a file of its
/// own (<c>GameSession.*.cs</c>).
/// </summary>
public sealed partial class GameSession
{
    /// <summary>The session of the world a behaviour lives in.</summary>
    public static GameSession Of(World world) => world.Services.Get<GameSession>();

    // ---- the profile ----

    /// <summary>The run's profile, once its "GlobalWatcher" object has become active; the first one wins.</summary>
    public GlobalControl? Profile { get; set; }

    // ---- what a finished match hands to the hub ----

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

    // ---- the hub ----

    /// <summary>True while a category is open on the hub and its hand panel is shown.</summary>
    public bool CategoryOpen { get; set; }

    /// <summary>The open category's folder name, "Nothing" after one was closed; kept across screens.</summary>
    public string? OpenCategory { get; set; }

    /// <summary>The star value the hub's star bar shows; handed over by the opening screen and the match end.</summary>
    public float StarShown { get; set; }

    /// <summary>The remaining seconds of the rest between videos minus one, as last shown.</summary>
    public float VideoRestShown { get; set; }

    // ---- the hands ----

    /// <summary>The player's hand as asset names, in the order ticked.</summary>
    public List<string> HandCards { get; } = new();

    /// <summary>A second copy of the player's hand, consumed by the online match as it sends it.</summary>
    public List<string> TempHandCards { get; } = new();

    /// <summary>The computer's hand as listing names.</summary>
    public List<string> AIHandCards { get; } = new();

    /// <summary>The online opponent's hand, as received.</summary>
    public List<string> EnemyHandCards { get; } = new();

    // ---- online play: the live lobby and room objects ----

    public MultiplayerSettings? NetworkSettings { get; set; }

    public RandomLobby? RandomLobby { get; set; }

    public FriendLobby? FriendLobby { get; set; }

    public RandomRoom? RandomRoom { get; set; }

    public FriendRoom? FriendRoom { get; set; }

    /// <summary>The run-wide values as the dump's "run" section lists them, in its order.</summary>
    public IEnumerable<(string Key, object? Value)> RunValues()
    {
        yield return ("justWon", JustWon);
        yield return ("justLost", JustLost);
        yield return ("withFriend", WithFriend);
        yield return ("selectedCategory", SelectedCategory);
        yield return ("selectedType", SelectedType);
        yield return ("CategoryViewer.show", CategoryOpen);
        yield return ("CategoryViewer.SelectedCategory", OpenCategory);
        yield return ("handCards", HandCards);
        yield return ("tempHandCards", TempHandCards);
        yield return ("AIHandCards", AIHandCards);
        yield return ("enemyHandCards", EnemyHandCards);
        var match = new List<(string, object?)>();
        AddMatchValues(match);
        foreach (var value in match)
        {
            yield return value;
        }

        yield return ("StarHandler.starTemp", StarShown);
    }

    /// <summary>The match's run values (offline and online comparison, the card view's pick), in dump order.</summary>
    partial void AddMatchValues(List<(string Key, object? Value)> values);
}
