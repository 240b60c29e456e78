using Deck.Engine.Scene;
using Deck.Game.Match;
using Deck.Game.Profile;

namespace Deck.Game;

/// <summary>
/// Everything one run of the game remembers between screens and frames, owned by its world: one per world,
/// so two worlds in one process never share a value. Besides the profile it is made of four parts, each in a
/// file of its own: the hand-over between screens (<see cref="Run"/>), the hub (<see cref="Hub"/>), the
/// lobbies and rooms (<see cref="Lobby"/>) and the matches (<see cref="Match"/>). A screen takes the part it
/// works with (<c>HubPart.Of(World)</c>, ...).
/// </summary>
public sealed class GameSession
{
    /// <summary>The session of the world a behaviour lives in.</summary>
    public static GameSession Of(World world) => world.Services.Get<GameSession>();

    /// <summary>The run's profile, once its "GlobalWatcher" object has become active; the first one wins.</summary>
    public GlobalControl? Profile { get; set; }

    /// <summary>What one screen hands to the next: a match's result, the player's choices and the hands.</summary>
    public RunPart Run { get; } = new();

    /// <summary>What the hub keeps across screens.</summary>
    public HubPart Hub { get; } = new();

    /// <summary>The lobbies and the live room objects of online play.</summary>
    public LobbyPart Lobby { get; } = new();

    /// <summary>The offline and the online match and what lives beside them.</summary>
    public MatchPart Match { get; } = new();

    /// <summary>The run-wide values as the dump's "run" section lists them, in its order.</summary>
    public IEnumerable<(string Key, object? Value)> RunValues()
    {
        yield return ("justWon", Run.JustWon);
        yield return ("justLost", Run.JustLost);
        yield return ("withFriend", Run.WithFriend);
        yield return ("selectedCategory", Run.SelectedCategory);
        yield return ("selectedType", Run.SelectedType);
        yield return ("CategoryViewer.show", Hub.CategoryOpen);
        yield return ("CategoryViewer.SelectedCategory", Hub.OpenCategory);
        yield return ("handCards", Run.HandCards);
        yield return ("tempHandCards", Run.TempHandCards);
        yield return ("AIHandCards", Run.AIHandCards);
        yield return ("enemyHandCards", Run.EnemyHandCards);
        foreach (var value in Match.DumpValues())
        {
            yield return value;
        }

        yield return ("StarHandler.starTemp", Hub.StarShown);
    }
}
