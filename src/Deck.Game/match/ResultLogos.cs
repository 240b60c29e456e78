using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>The result logo templates of the matches, as registered by the match screens.</summary>
public static class ResultLogos
{
    public const string WinnerPath = "MatchLogos/Winner";
    public const string LoserPath = "MatchLogos/Loser";

    public static NodeTemplate? Winner(World world) => world.Resources.Template(WinnerPath);

    public static NodeTemplate? Loser(World world) => world.Resources.Template(LoserPath);
}
