using System.Collections;
using System.Globalization;
using System.Numerics;
using Deck.Engine.Audio;
using Deck.Engine.Effects;
using Deck.Engine.Hosting;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The round and match controller of the offline match, on the object "OfflineManager": who begins,
/// the computer's turns, the reveal, the round resolution, the match end and the ways out.
/// </summary>
/// <remarks>
/// Scheduled steps (<c>enemyBegin</c>, <c>Compare</c>, <c>compareThem</c>) may come due after the screen has
/// started to leave (the back control, the exit panel or the match end): they then do nothing, so no card
/// moves and no second logo appears while the screen fades out.
/// </remarks>
public sealed class OfflineCompare : Behaviour
{
    public const string ObjectName = "OfflineManager";
    public const float EnemyFirstChoiceDelay = 3f;
    public const float EnemyFirstCompareDelay = 4f;
    public const float ResolveDelay = 3.5f;
    public const int RevealSteps = 20;
    public const float RevealStepDegrees = 9f;
    public const float PlayerScale = 1.2f;
    public const float EnemyScale = 0.9f;
    public const float PileScale = 1.1f;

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

    public SceneNode? sceneFader;
    public SceneNode? GlobalWatcher;
    public NodeTemplate? WinnerLogo;
    public NodeTemplate? LoserLogo;
    public SceneNode? BackButton;
    public NodeTemplate? particlePrefab;
    public SceneNode? MyParticle;
    public Label? remaining;
    public Label? remainingOpponent;
    public SceneNode? enemyList;
    public SceneNode? playerList;
    public SceneNode? activeEnemy;
    public SceneNode? activePlayer;
    public NodeTemplate? ExitPanel;
    public SceneNode? myExitPanel;
    public SceneNode? Canvas;
    public SoundSource? CardFlip;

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

    /// <summary>Raised after every resolved round with its outcome (the screen's round banner shows it).</summary>
    public event Action<RoundOutcome>? RoundResolved;

    /// <summary>Set once the screen is on its way out; later scheduled steps then do nothing.</summary>
    public bool Leaving { get; private set; }

    /// <summary>The match has a result (a logo is up).</summary>
    public RoundOutcome MatchResult { get; private set; } = RoundOutcome.None;

    /// <summary>Rounds resolved so far in this match.</summary>
    public int Rounds { get; private set; }

    /// <summary>True from <c>Compare</c> until the round is resolved.</summary>
    public bool Revealing => IsPending(nameof(compareThem));

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    protected override void OnStart()
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        var profile = Profile;
        if (profile != null && profile.FirstTime)
        {
            HumanTurn = true;
            canSelect = true;
        }
        else if (World.Services.Random.Range(0, 2) == 1)
        {
            HumanTurn = false;
            canSelect = false;
            RunLater(nameof(enemyBegin), 2.5f, enemyBegin);
        }
        else
        {
            HumanTurn = true;
            canSelect = true;
        }

        tempA = 0f;
        tempB = 0f;
        checkLower = false;
        if (profile != null && !profile.FirstTime && !profile.FirstWin && !profile.FirstLose && !profile.FirstDraw)
        {
            BackButton?.SetActive(true);
        }
    }

    /// <summary>The computer opens the match: its choice in 3 s, the reveal in 4 s.</summary>
    public void enemyBegin()
    {
        if (Leaving)
        {
            return;
        }

        activeEnemy = World.FindWithTag(CardDisplay.ActiveEnemyTag);
        var enemy = activeEnemy?.FirstChild?.Get<CardDisplay>();
        if (enemy != null)
        {
            enemy.RunLater(nameof(CardDisplay.ChooseOfflineOne), EnemyFirstChoiceDelay, enemy.ChooseOfflineOne);
        }

        RunLater(nameof(Compare), EnemyFirstCompareDelay, Compare);
    }

    /// <summary>Turns the computer's card face up and resolves the round 3.5 s later.</summary>
    public void Compare()
    {
        if (Leaving)
        {
            return;
        }

        StartRoutine(enemyRotate());
        RunLater(nameof(compareThem), ResolveDelay, compareThem);
    }

    /// <summary>The reveal: 9° a frame about the vertical axis, 20 frames, the first at once.</summary>
    public IEnumerator enemyRotate()
    {
        var card = World.FindWithTag(CardDisplay.ActiveEnemyTag)?.FirstChild;
        for (var step = 0; step < RevealSteps; step++)
        {
            if (card != null && !card.IsDestroyed)
            {
                card.RotationY += RevealStepDegrees;
            }

            if (step < RevealSteps - 1)
            {
                yield return null;
            }
        }
    }

    /// <summary>Resolves the round: the winner takes both cards, or a draw sends each card home.</summary>
    public void compareThem()
    {
        if (Leaving)
        {
            return;
        }

        activePlayer = World.FindWithTag(CardDisplay.ActivePlayerTag);
        activeEnemy = World.FindWithTag(CardDisplay.ActiveEnemyTag);
        enemyList = World.FindWithTag(CardDisplay.EnemyHandTag);
        playerList = World.FindWithTag(CardDisplay.PlayerHandTag);
        if (activePlayer == null || activeEnemy == null || enemyList == null || playerList == null)
        {
            return;
        }

        if (activePlayer.ChildCount == 0 && activeEnemy.ChildCount == 0)
        {
            return;
        }

        var outcome = RoundRule.Decide(tempA, tempB, checkLower);
        if (outcome == RoundOutcome.None)
        {
            return;
        }

        Rounds++;
        var profile = Profile;
        switch (outcome)
        {
            case RoundOutcome.Won:
                Won();
                if (enemyList.ChildCount == 0)
                {
                    EndMatch(won: true);
                    break;
                }

                NextPair();
                GiveTurnToPlayer();
                UpdateCounters();
                if (profile?.FirstWin == true)
                {
                    MatchHooks.RunTutorial(activePlayer.FirstChild, MatchHooks.Step.FirstWin);
                }

                BackButtonCheck();
                break;

            case RoundOutcome.Lost:
                Lost();
                if (playerList.ChildCount == 0)
                {
                    EndMatch(won: false);
                    break;
                }

                NextPair();
                GiveTurnToOpponent();
                UpdateCounters();
                if (profile?.FirstLose == true)
                {
                    MatchHooks.RunTutorial(activePlayer.FirstChild, MatchHooks.Step.FirstLose);
                }

                BackButtonCheck();
                break;

            default:
                var player = activePlayer.FirstChild;
                var enemy = activeEnemy.FirstChild;
                HideHighlight(player);
                HideHighlight(enemy);
                player?.Get<CardDisplay>()?.returnToNormal();
                enemy?.Get<CardDisplay>()?.returnToNormal();
                if (player != null)
                {
                    ToPileBottom(player, playerList);
                }

                if (enemy != null)
                {
                    enemy.RotationY = 180f;
                    ToPileBottom(enemy, enemyList);
                }

                NextPair();
                checkLower = false;
                if (HumanTurn)
                {
                    GiveTurnToOpponent();
                }
                else
                {
                    GiveTurnToPlayer();
                }

                if (profile?.FirstDraw == true)
                {
                    MatchHooks.RunTutorial(activePlayer.FirstChild, MatchHooks.Step.FirstDraw);
                }

                BackButtonCheck();
                break;
        }

        RoundResolved?.Invoke(outcome);
    }

    /// <summary>Both cards in play go to the bottom of the player's pile, the player's own card lowest.</summary>
    public void Won()
    {
        var player = activePlayer?.FirstChild;
        var enemy = activeEnemy?.FirstChild;
        HideHighlight(player);
        HideHighlight(enemy);
        var pile = playerList ?? World.FindWithTag(CardDisplay.PlayerHandTag);
        if (pile == null)
        {
            return;
        }

        if (enemy != null)
        {
            enemy.Get<CardDisplay>()?.returnToNormal();
            ToPileBottom(enemy, pile);
        }

        if (player != null)
        {
            player.Get<CardDisplay>()?.returnToNormal();
            ToPileBottom(player, pile);
        }
    }

    /// <summary>Both cards in play go face down to the bottom of the computer's pile, its own card lowest.</summary>
    public void Lost()
    {
        var player = activePlayer?.FirstChild;
        var enemy = activeEnemy?.FirstChild;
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

        var pile = enemyList ?? World.FindWithTag(CardDisplay.EnemyHandTag);
        if (pile == null)
        {
            return;
        }

        if (player != null)
        {
            player.Get<CardDisplay>()?.returnToNormal();
            ToPileBottom(player, pile);
        }

        if (enemy != null)
        {
            enemy.Get<CardDisplay>()?.returnToNormal();
            ToPileBottom(enemy, pile);
        }
    }

    /// <summary>Leaves the match for the hub; the first-time state ends here too.</summary>
    public void goBack()
    {
        Leaving = true;
        sceneFader?.Get<SceneFader>()?.FadeOut(ScreenNames.CategorySelection);
        var profile = Profile;
        if (profile != null)
        {
            profile.FirstTime = false;
            profile.SavePlayer();
        }

        MatchHooks.MusicUp(GlobalWatcher);
    }

    /// <summary>Shows the exit confirmation panel.</summary>
    public void WantToExit()
    {
        if (ExitPanel == null)
        {
            return;
        }

        myExitPanel = Disconnecting.KeepUnderFader(World.Create(ExitPanel, Canvas));
    }

    private void EndMatch(bool won)
    {
        Leaving = true;
        MatchResult = won ? RoundOutcome.Won : RoundOutcome.Lost;
        var logo = won ? WinnerLogo : LoserLogo;
        if (logo != null)
        {
            World.Create(logo);
        }

        var fader = sceneFader?.Get<SceneFader>();
        if (won)
        {
            GameSession.Of(World).JustWon = true;
            var profile = Profile;
            if (profile != null && (float)profile.star < profile.MaxStar)
            {
                profile.star += 1;
            }

            fader?.FadeOut(ScreenNames.CategorySelection);
        }
        else
        {
            fader?.FadeOut(ScreenNames.CategorySelection);
            GameSession.Of(World).JustLost = true;
        }

        MatchHooks.MusicUp(GlobalWatcher);
    }

    /// <summary>The top cards of both piles come into play, the player's larger, the computer's face down.</summary>
    private void NextPair()
    {
        var playerTop = playerList?.LastChild;
        if (playerTop != null && activePlayer != null)
        {
            CardGlide.Launch(playerTop);
            playerTop.Scale = new Vector2(PlayerScale, PlayerScale);
            playerTop.SetParent(activePlayer);
        }

        CardFlip?.Play();
        var enemyTop = enemyList?.LastChild;
        if (enemyTop != null && activeEnemy != null)
        {
            CardGlide.Launch(enemyTop);
            enemyTop.Scale = new Vector2(EnemyScale, EnemyScale);
            enemyTop.SetParent(activeEnemy);
        }
    }

    private void GiveTurnToPlayer()
    {
        var player = activePlayer?.FirstChild;
        var enemy = activeEnemy?.FirstChild;
        ShowHighlight(player);
        HideHighlight(enemy);
        MyParticle = AttachMarker(player);
        checkLower = false;
        HumanTurn = true;
        canSelect = true;
    }

    private void GiveTurnToOpponent()
    {
        var player = activePlayer?.FirstChild;
        var enemy = activeEnemy?.FirstChild;
        HideHighlight(player);
        ShowHighlight(enemy);
        MyParticle = AttachMarker(enemy);
        checkLower = false;
        HumanTurn = false;
        canSelect = false;
        var delay = World.Services.Random.Range(4f, 6f);
        var view = enemy?.Get<CardDisplay>();
        if (view != null)
        {
            view.RunLater(nameof(CardDisplay.ChooseOfflineOne), delay, view.ChooseOfflineOne);
        }

        RunLater(nameof(Compare), delay + 0.5f, Compare);
    }

    private SceneNode? AttachMarker(SceneNode? card)
    {
        if (particlePrefab == null || card == null)
        {
            return null;
        }

        return World.Create(particlePrefab, card);
    }

    private void UpdateCounters()
    {
        SetCount(remaining, playerList);
        SetCount(remainingOpponent, enemyList);
    }

    private static void SetCount(Label? label, SceneNode? pile)
    {
        if (label != null && pile != null)
        {
            label.Text = (pile.ChildCount + 1).ToString(CultureInfo.InvariantCulture);
        }
    }

    private void BackButtonCheck()
    {
        var profile = Profile;
        if (profile != null && !profile.FirstWin && !profile.FirstLose && !profile.FirstDraw)
        {
            BackButton?.SetActive(true);
        }
    }

    private static void ToPileBottom(SceneNode card, SceneNode pile)
    {
        CardGlide.Launch(card);
        card.Scale = new Vector2(PileScale, PileScale);
        card.SetParent(pile, 0);
    }

    /// <summary>Shows the turn glow on a card in play (its first child) and starts its pulse.</summary>
    public static void ShowHighlight(SceneNode? card) => SetHighlight(card, 1f, true);

    public static void HideHighlight(SceneNode? card) => SetHighlight(card, 0f, false);

    private static void SetHighlight(SceneNode? card, float alpha, bool animate)
    {
        var highlight = card?.FirstChild;
        if (highlight == null)
        {
            return;
        }

        var group = highlight.Get<OpacityGroup>();
        if (group != null)
        {
            group.Alpha = alpha;
        }

        var animation = highlight.Get<AnimationController>();
        if (animation != null)
        {
            animation.Enabled = animate;
        }
    }
}
