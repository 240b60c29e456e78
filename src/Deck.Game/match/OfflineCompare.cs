using Deck.Engine.Audio;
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
    public const float ResolveDelay = MatchTable.ResolveDelay;
    public const float PlayerScale = MatchTable.PlayerScale;
    public const float EnemyScale = MatchTable.EnemyScale;
    public const float PileScale = MatchTable.PileScale;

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

    /// <summary>Raised after every resolved round with its outcome (the screen's round banner shows it).</summary>
    public event Action<RoundOutcome>? RoundResolved;

    private MatchState? _match;

    /// <summary>The match this screen plays: the session's offline match (kept, so it stays readable after the screen).</summary>
    public MatchState Match => _match ??= MatchPart.Of(World).OfflineMatch;

    /// <summary>Set once the screen is on its way out; later scheduled steps then do nothing.</summary>
    public bool Leaving { get; private set; }

    /// <summary>The match has a result (a logo is up).</summary>
    public RoundOutcome MatchResult => Match.Result;

    /// <summary>Rounds resolved so far in this match.</summary>
    public int Rounds => Match.Rounds;

    /// <summary>True from <c>Compare</c> until the round is resolved.</summary>
    public bool Revealing => IsPending(nameof(compareThem));

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    protected override void OnActivating() => _match = MatchPart.Of(World).OfflineMatch;

    protected override void OnStart()
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        var profile = Profile;
        var playerFirst = true;
        if (profile is not { FirstTime: true } && World.Services.Random.Range(0, 2) == 1)
        {
            playerFirst = false;
            RunLater(nameof(enemyBegin), 2.5f, enemyBegin);
        }

        Match.Begin(playerFirst);

        // A player may always leave a match, the first ones included: the back control shows from the start.
        BackButton?.SetActive(true);
    }

    /// <summary>The computer opens the match: its choice in 3 s, the reveal in 4 s.</summary>
    public void enemyBegin()
    {
        if (Leaving)
        {
            return;
        }

        activeEnemy = MatchTable.EnemySlot(World);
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

        StartRoutine(MatchTable.Reveal(World));
        RunLater(nameof(compareThem), ResolveDelay, compareThem);
    }

    /// <summary>Resolves the round in the match and moves the cards the way it went.</summary>
    public void compareThem()
    {
        if (Leaving)
        {
            return;
        }

        (activePlayer, activeEnemy, playerList, enemyList) = MatchTable.Places(World);
        if (activePlayer == null || activeEnemy == null || enemyList == null || playerList == null)
        {
            return;
        }

        var outcome = Match.Resolve();
        if (outcome == RoundOutcome.None)
        {
            return;
        }

        MatchTable.Settle(World, outcome);
        UpdateCounters();
        if (Match.Over)
        {
            EndMatch(Match.Result);
        }
        else
        {
            MatchTable.NextPair(World, CardFlip);
            if (Match.PlayerTurn)
            {
                GiveTurnToPlayer();
            }
            else
            {
                GiveTurnToOpponent();
            }

            var profile = Profile;
            var step = outcome switch
            {
                RoundOutcome.Won when profile?.FirstWin == true => MatchHooks.Step.FirstWin,
                RoundOutcome.Lost when profile?.FirstLose == true => MatchHooks.Step.FirstLose,
                RoundOutcome.Draw when profile?.FirstDraw == true => MatchHooks.Step.FirstDraw,
                _ => (MatchHooks.Step?)null,
            };
            if (step is { } tutorial)
            {
                MatchHooks.RunTutorial(activePlayer.FirstChild, tutorial);
            }
        }

        RoundResolved?.Invoke(outcome);
    }

    /// <summary>Leaves the match for the hub; the first-time state ends here too.</summary>
    public void goBack()
    {
        Leaving = true;
        sceneFader?.Get<SceneFader>()?.FadeOut(ScreenNames.CategorySelection);
        var profile = Profile;
        if (profile != null)
        {
            Economy.GameEconomy.Of(World).TutorialSeen(profile, Economy.TutorialStep.FirstTime);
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

    /// <summary>
    /// The match has its result: the logo, the star of a win, and a moment later the result panel. A drawn
    /// match (ended by its length with equal cards) has no logo and no reward.
    /// </summary>
    private void EndMatch(RoundOutcome result)
    {
        Leaving = true;
        var logo = result switch
        {
            RoundOutcome.Won => WinnerLogo,
            RoundOutcome.Lost => LoserLogo,
            _ => null,
        };
        var summary = MatchFinish.Record(World, RunPart.Of(World), Match, result, logo, Profile);
        MatchHooks.MusicUp(GlobalWatcher);
        RunLater(nameof(ShowResult), ResultPanel.PanelDelay, () => ShowResult(summary));
    }

    private void ShowResult(MatchSummary summary) => ResultPanel.Show(
        World,
        summary,
        toHub: () => sceneFader?.Get<SceneFader>()?.FadeOut(ScreenNames.CategorySelection),
        playAgain: () =>
        {
            Rematch.Prepare(World, summary);
            sceneFader?.Get<SceneFader>()?.FadeOut(ScreenNames.Offline);
        });

    private void GiveTurnToPlayer() => MyParticle = MatchTable.ShowTurn(World, toPlayer: true, particlePrefab);

    /// <summary>The computer's turn: its choice in 4 to 6 s, the reveal half a second later.</summary>
    private void GiveTurnToOpponent()
    {
        MyParticle = MatchTable.ShowTurn(World, toPlayer: false, particlePrefab);
        var delay = World.Services.Random.Range(4f, 6f);
        var view = activeEnemy?.FirstChild?.Get<CardDisplay>();
        if (view != null)
        {
            view.RunLater(nameof(CardDisplay.ChooseOfflineOne), delay, view.ChooseOfflineOne);
        }

        RunLater(nameof(Compare), delay + 0.5f, Compare);
    }

    private void UpdateCounters() => MatchTable.ShowCounts(Match, remaining, remainingOpponent);
}
