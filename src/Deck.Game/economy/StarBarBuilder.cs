using Deck.Engine.Scene;

namespace Deck.Game.Economy;

/// <summary>Builds the star bar, its gift and its video offer into the slot the category screen keeps for it.</summary>
public static class StarBarBuilder
{
    public static void Build(SceneNode slot, World world)
    {
    }
}
