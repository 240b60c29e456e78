using Deck.Engine.Scene;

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
}
