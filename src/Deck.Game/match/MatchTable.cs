using System.Collections;
using System.Globalization;
using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Cards;

namespace Deck.Game.Match;

/// <summary>
/// The card table both match screens draw their <see cref="MatchState"/> on: the piles and play slots (found by
/// their tags), the moves of a resolved round, the turn glow and marker, the counters and the reveal. The
/// scene's piles hold the model's cards in the model's order; nothing here decides anything.
/// </summary>
public static class MatchTable
{
    public const float PlayerScale = 1.2f;
    public const float EnemyScale = 0.9f;
    public const float PileScale = 1.1f;

    /// <summary>Seconds from a pick to the comparison, time for the reveal; the same in both matches.</summary>
    public const float ResolveDelay = 3.5f;

    /// <summary>The reveal turns the opponent's card half a circle: 9° at once, then 9° every sixtieth of a second.</summary>
    public const float RevealDegrees = 180f;

    public const float RevealFirstStepDegrees = 9f;

    public const float RevealDegreesPerSecond = 540f;

    public static SceneNode? PlayerPile(World world) => world.FindWithTag(CardDisplay.PlayerHandTag);

    public static SceneNode? EnemyPile(World world) => world.FindWithTag(CardDisplay.EnemyHandTag);

    public static SceneNode? PlayerSlot(World world) => world.FindWithTag(CardDisplay.ActivePlayerTag);

    public static SceneNode? EnemySlot(World world) => world.FindWithTag(CardDisplay.ActiveEnemyTag);

    /// <summary>Both play slots and both piles, as the match controllers keep them.</summary>
    public static (SceneNode? PlayerSlot, SceneNode? EnemySlot, SceneNode? PlayerPile, SceneNode? EnemyPile) Places(World world) =>
        (PlayerSlot(world), EnemySlot(world), PlayerPile(world), EnemyPile(world));

    /// <summary>
    /// A won round's cards travel this long to the winner's pile (a draw's each to its own), shrinking to the
    /// pile's size on the way, while the next pair comes into play as before: the player sees where the
    /// round's cards went, and no step of the round moves in time.
    /// </summary>
    public const float TravelSeconds = 0.75f;

    /// <summary>A pile's top card into its slot at the slot's scale, gliding there.</summary>
    public static SceneNode? IntoPlay(SceneNode? pile, SceneNode? slot, float scale)
    {
        var top = pile?.LastChild;
        if (top == null || slot == null)
        {
            return null;
        }

        CardGlide.Launch(top);
        top.Scale = new Vector2(scale, scale);
        top.SetParent(slot);
        return top;
    }

    /// <summary>The top cards of both piles into play, the player's larger, the opponent's smaller and face down.</summary>
    public static void NextPair(World world, SoundSource? flip)
    {
        IntoPlay(PlayerPile(world), PlayerSlot(world), PlayerScale);
        flip?.Play();
        IntoPlay(EnemyPile(world), EnemySlot(world), EnemyScale);
    }

    /// <summary>
    /// The moves of a resolved round: a win puts both cards at the bottom of the player's pile (the player's
    /// own lowest), a loss both face down at the bottom of the opponent's (the opponent's own lowest), a draw
    /// each card at the bottom of its own pile, the opponent's face down again.
    /// </summary>
    public static void Settle(World world, RoundOutcome outcome)
    {
        var player = PlayerSlot(world)?.FirstChild;
        var enemy = EnemySlot(world)?.FirstChild;
        HideHighlight(player);
        HideHighlight(enemy);
        switch (outcome)
        {
            case RoundOutcome.Won:
                ToBottom(enemy, PlayerPile(world));
                ToBottom(player, PlayerPile(world));
                break;
            case RoundOutcome.Lost:
                FaceDown(player);
                FaceDown(enemy);
                ToBottom(player, EnemyPile(world));
                ToBottom(enemy, EnemyPile(world));
                break;
            case RoundOutcome.Draw:
                ToBottom(player, PlayerPile(world));
                FaceDown(enemy);
                ToBottom(enemy, EnemyPile(world));
                break;
        }
    }

    /// <summary>The turn glow on the side that has the turn, and a burst of sparks on its card.</summary>
    public static SceneNode? ShowTurn(World world, bool toPlayer, NodeTemplate? marker)
    {
        var player = PlayerSlot(world)?.FirstChild;
        var enemy = EnemySlot(world)?.FirstChild;
        if (toPlayer)
        {
            ShowHighlight(player);
            HideHighlight(enemy);
        }
        else
        {
            HideHighlight(player);
            ShowHighlight(enemy);
        }

        var marked = toPlayer ? player : enemy;
        return marker != null && marked != null ? world.Create(marker, marked) : null;
    }

    /// <summary>The counters: each side's cards, its pile and its card in play.</summary>
    public static void ShowCounts(MatchState match, Label? player, Label? opponent)
    {
        if (player != null)
        {
            player.Text = match.PlayerCount.ToString(CultureInfo.InvariantCulture);
        }

        if (opponent != null)
        {
            opponent.Text = match.OpponentCount.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The reveal of the opponent's card in play: a half turn about the vertical axis, 9° at once and then at
    /// 540° a second (9° a frame at 60 frames a second), ending exactly half a circle on.
    /// </summary>
    public static IEnumerator Reveal(World world)
    {
        var card = EnemySlot(world)?.FirstChild;
        if (card == null)
        {
            yield break;
        }

        var start = card.RotationY;
        var elapsed = 0f;
        while (true)
        {
            var turned = MathF.Min(RevealDegrees, RevealFirstStepDegrees + RevealDegreesPerSecond * elapsed);
            if (!card.IsDestroyed)
            {
                card.RotationY = start + turned;
            }

            if (turned >= RevealDegrees)
            {
                yield break;
            }

            yield return null;
            elapsed += world.Clock.DeltaTime;
        }
    }

    /// <summary>The turn glow of a card in play is its first child: opacity 1 and its pulse on.</summary>
    public static void ShowHighlight(SceneNode? card) => SetHighlight(card, 1f, true);

    public static void HideHighlight(SceneNode? card) => SetHighlight(card, 0f, false);

    /// <summary>The asset names of a pile or slot from bottom to top, for the match log and the tests.</summary>
    public static string Describe(SceneNode? pile) =>
        pile == null ? "" : string.Join(",", pile.Children.Select(c => c.Get<CardDisplay>()?.card?.assetName ?? "?"));

    private static void FaceDown(SceneNode? card)
    {
        if (card != null)
        {
            card.RotationY = 180f;
        }
    }

    private static void ToBottom(SceneNode? card, SceneNode? pile)
    {
        if (card == null || pile == null)
        {
            return;
        }

        card.Get<CardDisplay>()?.returnToNormal();
        CardGlide.Launch(card, 0f, TravelSeconds, resize: true);
        card.Scale = new Vector2(PileScale, PileScale);
        card.SetParent(pile, 0);
    }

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
}
