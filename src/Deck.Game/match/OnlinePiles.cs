using System.Globalization;
using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Cards;

namespace Deck.Game.Match;

/// <summary>The card moves of the online match: piles, play slots, turn highlights and counters.</summary>
public static class OnlinePiles
{
    public const float PlayerScale = 1.2f;
    public const float EnemyScale = 0.9f;
    public const float PileScale = 1.1f;

    public static SceneNode? PlayerPile(World world) => world.FindWithTag(CardDisplay.PlayerHandTag);

    public static SceneNode? EnemyPile(World world) => world.FindWithTag(CardDisplay.EnemyHandTag);

    public static SceneNode? PlayerSlot(World world) => world.FindWithTag(CardDisplay.ActivePlayerTag);

    public static SceneNode? EnemySlot(World world) => world.FindWithTag(CardDisplay.ActiveEnemyTag);

    /// <summary>The top cards of both piles into play: the player's larger, the opponent's smaller and face down.</summary>
    public static void NextPair(World world)
    {
        var playerTop = PlayerPile(world)?.LastChild;
        var playerSlot = PlayerSlot(world);
        if (playerTop != null && playerSlot != null)
        {
            playerTop.Scale = new Vector2(PlayerScale, PlayerScale);
            CardGlide.Launch(playerTop);
            playerTop.SetParent(playerSlot);
        }

        var enemyTop = EnemyPile(world)?.LastChild;
        var enemySlot = EnemySlot(world);
        if (enemyTop != null && enemySlot != null)
        {
            enemyTop.Scale = new Vector2(EnemyScale, EnemyScale);
            CardGlide.Launch(enemyTop);
            enemyTop.SetParent(enemySlot);
        }
    }

    /// <summary>Both cards in play to the bottom of the player's pile, the player's own card lowest.</summary>
    public static void Won(World world)
    {
        var player = PlayerSlot(world)?.FirstChild;
        var enemy = EnemySlot(world)?.FirstChild;
        HideHighlight(player);
        HideHighlight(enemy);
        var pile = PlayerPile(world);
        if (pile == null)
        {
            return;
        }

        ToBottom(enemy, pile);
        ToBottom(player, pile);
    }

    /// <summary>Both cards in play face down to the bottom of the opponent's pile, the opponent's own card lowest.</summary>
    public static void Lost(World world)
    {
        var player = PlayerSlot(world)?.FirstChild;
        var enemy = EnemySlot(world)?.FirstChild;
        HideHighlight(player);
        HideHighlight(enemy);
        if (player != null)
        {
            player.RotationY = 180f;
        }

        if (enemy != null)
        {
            enemy.RotationY = 180f;
        }

        var pile = EnemyPile(world);
        if (pile == null)
        {
            return;
        }

        ToBottom(player, pile);
        ToBottom(enemy, pile);
    }

    /// <summary>A drawn round: each card back to the bottom of its own pile, the opponent's face down again.</summary>
    public static void Draw(World world)
    {
        var player = PlayerSlot(world)?.FirstChild;
        var enemy = EnemySlot(world)?.FirstChild;
        HideHighlight(player);
        HideHighlight(enemy);
        player?.Get<CardDisplay>()?.returnToNormal();
        enemy?.Get<CardDisplay>()?.returnToNormal();
        if (player != null && PlayerPile(world) is { } own)
        {
            player.Scale = new Vector2(PileScale, PileScale);
            CardGlide.Launch(player);
            player.SetParent(own, 0);
        }

        if (enemy != null && EnemyPile(world) is { } theirs)
        {
            enemy.RotationY = 180f;
            enemy.Scale = new Vector2(PileScale, PileScale);
            CardGlide.Launch(enemy);
            enemy.SetParent(theirs, 0);
        }
    }

    private static void ToBottom(SceneNode? card, SceneNode pile)
    {
        if (card == null)
        {
            return;
        }

        card.Get<CardDisplay>()?.returnToNormal();
        card.Scale = new Vector2(PileScale, PileScale);
        CardGlide.Launch(card);
        card.SetParent(pile, 0);
    }

    /// <summary>The counters: cards in the pile plus the one in play.</summary>
    public static void UpdateCounters(World world, Label? remaining, Label? remainingOpponent)
    {
        SetCount(remaining, PlayerPile(world));
        SetCount(remainingOpponent, EnemyPile(world));
    }

    private static void SetCount(Label? label, SceneNode? pile)
    {
        if (label != null && pile != null)
        {
            label.Text = (pile.ChildCount + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>The turn glow of a card in play is its first child: opacity 1 and its pulse on.</summary>
    public static void ShowHighlight(SceneNode? card) => SetHighlight(card, 1f, true);

    public static void HideHighlight(SceneNode? card) => SetHighlight(card, 0f, false);

    private static void SetHighlight(SceneNode? card, float alpha, bool animate)
    {
        var glow = card?.FirstChild;
        if (glow == null)
        {
            return;
        }

        var group = glow.Get<OpacityGroup>();
        if (group != null)
        {
            group.Alpha = alpha;
        }

        var pulse = glow.Get<AnimationController>();
        if (pulse != null)
        {
            pulse.Enabled = animate;
        }
    }

    /// <summary>The asset names of a pile from bottom to top, for the match log and the tests.</summary>
    public static string Describe(SceneNode? pile) =>
        pile == null ? "" : string.Join(",", pile.Children.Select(c => c.Get<CardDisplay>()?.card?.assetName ?? "?"));
}
