using System.Collections;
using Deck.Engine.Audio;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// The rounds of the online match. The game whose player picked resolves the round first and tells the
/// other game the stat; the other game reveals, compares the same two values from its own side and so
/// moves the same two cards the same way.
/// </summary>
public partial class OnlineCompare
{
    public const string WonCall = "RPCWon";
    public const string LostCall = "RPCLost";
    public const string DrawCall = "RPCDraw";
    public const string TurnOnCall = "RPCTurnOn";
    public const string TurnOffCall = "RPCTurnOff";
    public const float ResolveDelay = 3.5f;
    public const float GoOutDelay = 4f;
    public const int RevealSteps = 20;
    public const float RevealStepDegrees = 9f;

    /// <summary>Results held while a round is still being resolved; more than this is not an honest game.</summary>
    private const int HeldResultLimit = 2;

    public SceneNode? GlobalWatcher;
    public NodeTemplate? WinnerLogo;
    public NodeTemplate? LoserLogo;
    public SceneNode? sceneFader;
    public NodeTemplate? particlePrefab;
    public SceneNode? MyParticle;
    public Label? remaining;
    public Label? remainingOpponent;
    public SceneNode? enemyList;
    public SceneNode? playerList;
    public SceneNode? activeEnemy;
    public SceneNode? activePlayer;
    public SharedObject? NetView;
    public SoundSource? CardFlip;

    private static readonly Queue<int> HeldResults = new();

    /// <summary>Raised on this game after each round it resolved, with the outcome seen from here.</summary>
    public static event Action<RoundOutcome>? RoundResolved;

    /// <summary>Rounds resolved on this game in the current match.</summary>
    public static int RoundsResolved { get; private set; }

    /// <summary>True while a round waits for its resolution on this game.</summary>
    public static bool Resolving { get; private set; }

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    private bool IsOwn => NetView?.IsMine ?? false;

    protected override void OnActivating()
    {
        NetView = Node.Get<SharedObject>();
        NetView?.On(WonCall, OnResult);
        NetView?.On(LostCall, OnResult);
        NetView?.On(DrawCall, OnResult);
        NetView?.On(TurnOnCall, _ => RPCTurnOn());
        NetView?.On(TurnOffCall, _ => RPCTurnOff());
    }

    protected override void OnStart()
    {
        FindShared();
        if (IsOwn)
        {
            remaining = World.Find(OnlineCardGenerator.RemainingName)?.GetInSubtree<Label>();
            remainingOpponent = World.Find(OnlineCardGenerator.RemainingOpponentName)?.GetInSubtree<Label>();
            RoundsResolved = 0;
            Resolving = false;
            HeldResults.Clear();
        }

        if (IsOwn && OnlineRooms.Session(World)?.Client.IsHost == true)
        {
            if (World.Services.Random.Range(0, 2) == 1)
            {
                HumanTurn = false;
                canSelect = false;
                NetView?.Send(TurnOnCall, CallTarget.Others);
            }
            else
            {
                HumanTurn = true;
                canSelect = true;
                NetView?.Send(TurnOffCall, CallTarget.Others);
            }
        }

        tempA = 0f;
        tempB = 0f;
        checkLower = false;
    }

    private void FindShared()
    {
        sceneFader ??= World.Find(SceneFader.ObjectName);
        GlobalWatcher ??= World.Find(GlobalControl.CarrierName);
    }

    protected override void OnFrame(float deltaTime)
    {
        if (IsOwn && CardDisplay.selected)
        {
            Compare();
            CardDisplay.selected = false;
        }
    }

    /// <summary>This game's player picked: reveal, and resolve in 3.5 s.</summary>
    public void Compare()
    {
        Resolving = true;
        StartRoutine(enemyRotate());
        RunLater(nameof(compareThem), ResolveDelay, compareThem);
    }

    /// <summary>The other game's player picked: reveal here too, and resolve in 3.5 s.</summary>
    public void YouCompare()
    {
        Resolving = true;
        StartRoutine(enemyRotate());
        RunLater(nameof(YouCompareThem), ResolveDelay, YouCompareThem);
    }

    /// <summary>The reveal: the opponent's card in play turns 9° a frame, 20 frames, the first at once.</summary>
    public IEnumerator enemyRotate()
    {
        var card = OnlinePiles.EnemySlot(World)?.FirstChild;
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

    /// <summary>Resolves the round on the picking game and tells the other game the stat.</summary>
    public void compareThem()
    {
        // Only this game's own player object resolves its player's picks; on the copy this does nothing.
        if (IsOwn)
        {
            Resolve(picking: true);
        }
    }

    /// <summary>Resolves, on the receiving game, the round the other game's player picked.</summary>
    public void YouCompareThem() => Resolve(picking: false);

    /// <summary>
    /// One round from this game's side: the winner takes both cards, the next pair comes into play and the turn
    /// is given. Both games run this with their own values, so they move the same two cards the same way; only
    /// the picking game counts a draw and tells the other game the stat.
    /// </summary>
    private void Resolve(bool picking)
    {
        FindShared();
        FindPlaces();
        remaining ??= World.Find(OnlineCardGenerator.RemainingName)?.GetInSubtree<Label>();
        remainingOpponent ??= World.Find(OnlineCardGenerator.RemainingOpponentName)?.GetInSubtree<Label>();
        var outcome = RoundRule.Decide(tempA, tempB, checkLower);
        switch (outcome)
        {
            case RoundOutcome.Won:
                Won();
                NextRoundOrEnd(ownPileEmpty: false, theirPileEmpty: enemyList?.ChildCount == 0, toPlayer: true);
                break;
            case RoundOutcome.Lost:
                Lost();
                NextRoundOrEnd(ownPileEmpty: playerList?.ChildCount == 0, theirPileEmpty: false, toPlayer: false);
                break;
            case RoundOutcome.Draw:
                OnlinePiles.Draw(World);
                OnlinePiles.NextPair(World);
                CardFlip?.Play();
                if (picking)
                {
                    OnlinePiles.UpdateCounters(World, remaining, remainingOpponent);
                }

                GiveTurn(toPlayer: !HumanTurn);
                break;
        }

        if (picking && outcome != RoundOutcome.None)
        {
            var message = outcome switch
            {
                RoundOutcome.Won => LostCall,
                RoundOutcome.Lost => WonCall,
                _ => DrawCall,
            };
            NetView?.Send(message, CallTarget.Others, CardDisplay.selectedOption);
            CardDisplay.selectedOption = 0;
        }

        if (outcome == RoundOutcome.Draw)
        {
            checkLower = false;
        }

        Finish(outcome);
    }

    private void NextRoundOrEnd(bool ownPileEmpty, bool theirPileEmpty, bool toPlayer)
    {
        if (ownPileEmpty || theirPileEmpty)
        {
            EndMatch(won: theirPileEmpty);
            return;
        }

        OnlinePiles.NextPair(World);
        CardFlip?.Play();
        checkLower = false;
        GiveTurn(toPlayer);
        OnlinePiles.UpdateCounters(World, remaining, remainingOpponent);
    }

    public void Won() => OnlinePiles.Won(World);

    public void Lost() => OnlinePiles.Lost(World);

    /// <summary>
    /// A result message of the other game. Its stat must be 1 to 5 and there must be a pair in play; else the
    /// message is refused and the match is left as if the connection were lost. A result that comes while
    /// this game still resolves the round before is held and taken right after it.
    /// </summary>
    private void OnResult(RemoteCall call)
    {
        var session = OnlineRooms.Session(World);
        if (call.Arguments.Count != 1 || call.Arguments[0].Kind != ArgumentKind.Int || call.IntAt(0) is < 1 or > 5)
        {
            session?.DropConnection($"the other game sent {call.Name} without a stat from 1 to 5");
            return;
        }

        if (Resolving)
        {
            if (HeldResults.Count >= HeldResultLimit)
            {
                session?.DropConnection($"the other game sent {call.Name} while its last rounds were not resolved");
                return;
            }

            HeldResults.Enqueue(call.IntAt(0));
            return;
        }

        TakeResult(call.IntAt(0), session);
    }

    private void TakeResult(int whatIsSelected, RoomServiceSession? session)
    {
        activeEnemy = OnlinePiles.EnemySlot(World);
        var view = activeEnemy?.FirstChild?.Get<CardDisplay>();
        if (view?.card == null || OnlinePiles.PlayerSlot(World)?.FirstChild == null)
        {
            session?.DropConnection("the other game sent a result with no pair in play");
            return;
        }

        view.ChooseOne(whatIsSelected);
        YouCompare();
    }

    public void RPCWon(int whatIsSelected) => TakeResult(whatIsSelected, OnlineRooms.Session(World));

    public void RPCLost(int whatIsSelected) => TakeResult(whatIsSelected, OnlineRooms.Session(World));

    public void RPCDraw(int whatIsSelected) => TakeResult(whatIsSelected, OnlineRooms.Session(World));

    public void RPCTurnOn()
    {
        HumanTurn = true;
        canSelect = true;
    }

    public void RPCTurnOff()
    {
        HumanTurn = false;
        canSelect = false;
    }

    public void GoOut()
    {
        var fader = World.Find(SceneFader.ObjectName)?.Get<SceneFader>();
        fader?.FadeTo(ScreenNames.CategorySelection);
    }

    private void FindPlaces()
    {
        activePlayer = OnlinePiles.PlayerSlot(World);
        activeEnemy = OnlinePiles.EnemySlot(World);
        playerList = OnlinePiles.PlayerPile(World);
        enemyList = OnlinePiles.EnemyPile(World);
    }

    private void GiveTurn(bool toPlayer)
    {
        var player = activePlayer?.FirstChild;
        var enemy = activeEnemy?.FirstChild;
        if (toPlayer)
        {
            OnlinePiles.ShowHighlight(player);
            OnlinePiles.HideHighlight(enemy);
        }
        else
        {
            OnlinePiles.HideHighlight(player);
            OnlinePiles.ShowHighlight(enemy);
        }

        var marked = toPlayer ? player : enemy;
        MyParticle = particlePrefab != null && marked != null ? World.Create(particlePrefab, marked) : null;
        HumanTurn = toPlayer;
        canSelect = toPlayer;
    }

    private void EndMatch(bool won)
    {
        var logo = won ? WinnerLogo ?? ResultLogos.Winner(World) : LoserLogo ?? ResultLogos.Loser(World);
        if (logo != null)
        {
            World.Create(logo);
        }

        if (won)
        {
            GameSession.Of(World).JustWon = true;
            var profile = Profile;
            if (profile != null && (float)profile.star < profile.MaxStar)
            {
                profile.star += 1;
            }
        }
        else
        {
            GameSession.Of(World).JustLost = true;
        }

        RunLater(nameof(GoOut), GoOutDelay, GoOut);
    }

    private void Finish(RoundOutcome outcome)
    {
        Resolving = false;
        RoundsResolved++;
        var log = World.Services.Log;
        log.Info($"online round {RoundsResolved}: {outcome} pile={OnlinePiles.Describe(OnlinePiles.PlayerPile(World))} " +
                 $"enemy={OnlinePiles.Describe(OnlinePiles.EnemyPile(World))} " +
                 $"play={OnlinePiles.Describe(OnlinePiles.PlayerSlot(World))}|{OnlinePiles.Describe(OnlinePiles.EnemySlot(World))}");
        RoundResolved?.Invoke(outcome);
        if (HeldResults.Count > 0 && !GameSession.Of(World).JustWon && !GameSession.Of(World).JustLost)
        {
            TakeResult(HeldResults.Dequeue(), OnlineRooms.Session(World));
        }
    }
}
