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
/// The rounds of the online match. The game whose player picked tells the other game the stat at once, so both
/// reveal together; each then compares the same two values from its own side and so moves the same two cards
/// the same way. Both player objects of a game (its own and the other game's copy)
/// play the session's one online match.
/// </summary>
public class OnlineCompare : Behaviour
{
    public const string WonCall = "RPCWon";
    public const string LostCall = "RPCLost";
    public const string DrawCall = "RPCDraw";
    public const string TurnOnCall = "RPCTurnOn";
    public const string TurnOffCall = "RPCTurnOff";
    public const float ResolveDelay = MatchTable.ResolveDelay;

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

    /// <summary>The match both player objects play: the session's online match.</summary>
    public MatchState Match => Session.Match.OnlineMatch;

    private GameSession Session => GameSession.Of(World);

    private GlobalControl? Profile => GlobalWatcher?.Get<GlobalControl>() ?? GameSession.Of(World).Profile;

    private bool IsOwn => NetView?.IsMine ?? false;

    /// <summary>True on this game's own player object.</summary>
    public bool IsOwnObject => IsOwn;

    protected override void OnActivating()
    {
        NetView = Node.Get<SharedObject>();
        NetView?.On(WonCall, OnResult);
        NetView?.On(LostCall, OnResult);
        NetView?.On(DrawCall, OnResult);
        NetView?.On(TurnOnCall, call => TurnCall(call.Name, otherBegins: false));
        NetView?.On(TurnOffCall, call => TurnCall(call.Name, otherBegins: true));
    }

    protected override void OnStart()
    {
        FindShared();
        if (IsOwn)
        {
            FindCounters();
            Session.Match.OnlineResolving = false;
            World.Services.Log.Info("online: the match begins");
        }

        if (IsOwn && OnlineRooms.Session(World)?.Client.IsHost == true)
        {
            var otherBegins = World.Services.Random.Range(0, 2) == 1;
            Match.PlayerTurn = !otherBegins;
            Match.CanPick = !otherBegins;
            Session.Match.OnlineTurnSaid = true;
            NetView?.Send(otherBegins ? TurnOnCall : TurnOffCall, CallTarget.Others);
        }

        // The turn may already have come from the other game; only the values start afresh.
        Match.PlayerValue = 0f;
        Match.OpponentValue = 0f;
        Match.LowerWins = false;
    }

    private void FindShared()
    {
        sceneFader ??= World.Find(SceneFader.ObjectName);
        GlobalWatcher ??= World.Find(GlobalControl.CarrierName);
    }

    private void FindCounters()
    {
        remaining ??= World.Find(OnlineCardGenerator.RemainingName)?.GetInSubtree<Label>();
        remainingOpponent ??= World.Find(OnlineCardGenerator.RemainingOpponentName)?.GetInSubtree<Label>();
    }

    protected override void OnFrame(float deltaTime)
    {
        if (IsOwn && Session.Match.OnlinePickPending)
        {
            Compare();
            Session.Match.OnlinePickPending = false;
        }
    }

    /// <summary>This game's player picked: tell the other game the stat now, reveal, and resolve in 3.5 s.</summary>
    public void Compare()
    {
        SendPick();
        Session.Match.OnlineResolving = true;
        StartRoutine(MatchTable.Reveal(World));
        RunLater(nameof(compareThem), ResolveDelay, compareThem);
    }

    /// <summary>The other game's player picked: reveal here too, and resolve in 3.5 s.</summary>
    public void YouCompare()
    {
        Session.Match.OnlineResolving = true;
        StartRoutine(MatchTable.Reveal(World));
        RunLater(nameof(YouCompareThem), ResolveDelay, YouCompareThem);
    }

    /// <summary>
    /// The pick's result goes to the other game as soon as it is made, so the other game reveals it at the same
    /// time (the server starts the next turn's clock once that turn's game has shown it).
    /// </summary>
    private void SendPick()
    {
        var row = Session.Match.OnlinePickedRow;
        var message = Match.Decide() switch
        {
            RoundOutcome.Won => LostCall,
            RoundOutcome.Lost => WonCall,
            RoundOutcome.Draw => DrawCall,
            _ => null,
        };
        if (message != null && row is >= 1 and <= 5)
        {
            NetView?.Send(message, CallTarget.Others, row);
        }

        Session.Match.OnlinePickedRow = 0;
    }

    /// <summary>Resolves the round on the picking game.</summary>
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
    /// One round from this game's side: the match resolves it, the cards move the way it went, the next pair
    /// comes into play and the turn is shown. Both games resolve with their own values, so they move the same
    /// two cards the same way.
    /// </summary>
    private void Resolve(bool picking)
    {
        FindShared();
        FindPlaces();
        FindCounters();
        var outcome = Match.Resolve();
        if (outcome != RoundOutcome.None)
        {
            MatchTable.Settle(World, outcome);
            MatchTable.ShowCounts(Match, remaining, remainingOpponent);
            if (Match.Over)
            {
                EndMatch(Match.Result);
            }
            else
            {
                MatchTable.NextPair(World, CardFlip);
                MyParticle = MatchTable.ShowTurn(World, Match.PlayerTurn, particlePrefab);
            }
        }

        Finish(outcome);
    }

    /// <summary>
    /// A result message of the other game. Its stat must be 1 to 5 and there must be a pair in play; else the
    /// message is refused and the match is left as if the connection were lost. A result that comes while
    /// this game still resolves the round before is held and taken right after it, each checked in its turn:
    /// a game that comes back after a drop sends the rounds it played meanwhile at once. More held results than
    /// this game has cards cannot be honest (the other game keeps the turn only by winning one of them).
    /// </summary>
    private void OnResult(RemoteCall call)
    {
        if (call.Arguments.Count != 1 || call.Arguments[0].Kind != ArgumentKind.Int || call.IntAt(0) is < 1 or > 5)
        {
            Session.Match.RefuseOnline(World.Services.Log, $"the other game sent {call.Name} without a stat from 1 to 5");
            return;
        }

        // The other game may deal and pick before this one has its first pair in play (a game that starts
        // faster, or this one slowed down): its result waits for the deal, as one that comes while this game
        // still resolves the round before waits for the resolve.
        if (Session.Match.OnlineResolving || !Match.PairInPlay && Match.Rounds == 0 && !Match.Over)
        {
            if (Session.Match.OnlineHeldResults.Count > Math.Max(Match.PlayerCount, Session.Match.OnlineHandSize))
            {
                Session.Match.RefuseOnline(World.Services.Log, $"the other game sent {call.Name} while its last rounds were not resolved");
                return;
            }

            Session.Match.OnlineHeldResults.Enqueue((call.IntAt(0), call.Name));
            return;
        }

        TakeResult(call.IntAt(0), call.Name);
    }

    /// <summary>The other game's pick, checked against the turn and the cards in play before it is revealed.</summary>
    private void TakeResult(int whatIsSelected, string call)
    {
        if (Match.Over)
        {
            return;
        }

        var view = MatchTable.EnemySlot(World)?.FirstChild?.Get<CardDisplay>();
        var problem = view == null ? "the other game sent a result with no pair in play" : OnlineRules.CheckResult(Match, call, whatIsSelected);
        if (problem != null)
        {
            Session.Match.RefuseOnline(World.Services.Log, problem);
            return;
        }

        view!.ChooseOne(whatIsSelected);
        YouCompare();
    }

    /// <summary>Takes the first result the other game sent before this game had dealt its first pair.</summary>
    public void TakeHeldResult()
    {
        var held = Session.Match.OnlineHeldResults;
        if (held.Count > 0 && !Session.Match.OnlineResolving)
        {
            var (row, call) = held.Dequeue();
            TakeResult(row, call);
        }
    }

    public void RPCWon(int whatIsSelected) => TakeResult(whatIsSelected, WonCall);

    public void RPCLost(int whatIsSelected) => TakeResult(whatIsSelected, LostCall);

    public void RPCDraw(int whatIsSelected) => TakeResult(whatIsSelected, DrawCall);

    /// <summary>The host's word on who begins; from anyone else, or a second time, it breaks the rules.</summary>
    private void TurnCall(string call, bool otherBegins)
    {
        var host = OnlineRooms.Session(World)?.Client.IsHost == true;
        var problem = OnlineRules.CheckTurnCall(Match, host, Session.Match.OnlineTurnSaid, call);
        if (problem != null)
        {
            Session.Match.RefuseOnline(World.Services.Log, problem);
            return;
        }

        Session.Match.OnlineTurnSaid = true;
        if (otherBegins)
        {
            RPCTurnOff();
        }
        else
        {
            RPCTurnOn();
        }
    }

    public void RPCTurnOn()
    {
        Match.PlayerTurn = true;
        Match.CanPick = true;
    }

    public void RPCTurnOff()
    {
        Match.PlayerTurn = false;
        Match.CanPick = false;
    }

    public void GoOut()
    {
        var fader = World.Find(SceneFader.ObjectName)?.Get<SceneFader>();
        fader?.FadeTo(ScreenNames.CategorySelection);
    }

    private void FindPlaces() => (activePlayer, activeEnemy, playerList, enemyList) = MatchTable.Places(World);

    /// <summary>
    /// The room server ended the match: the other player left it after it had begun (won, and the result panel
    /// says the opponent left), or the player whose turn it was made no move in time (won or lost as the server
    /// says). The room controller hears the server and ends the match through here. A match that already has
    /// its result keeps it: one match is paid once.
    /// </summary>
    /// <returns>False when the match was already over (a result, or ended without one).</returns>
    public bool ServerEnded(bool won, MatchEnding ending)
    {
        if (Match.Over || Session.Run.JustWon || Session.Run.JustLost)
        {
            return false;
        }

        Match.EndEarly(won, ending);
        EndMatch(won ? RoundOutcome.Won : RoundOutcome.Lost);
        return true;
    }

    /// <summary>
    /// The match has its result: the logo, the star of a win, and a moment later the result panel. A drawn
    /// match (ended by its length with equal cards) has no logo and no reward.
    /// </summary>
    private void EndMatch(RoundOutcome result)
    {
        var logo = result switch
        {
            RoundOutcome.Won => WinnerLogo ?? ResultLogos.Winner(World),
            RoundOutcome.Lost => LoserLogo ?? ResultLogos.Loser(World),
            _ => null,
        };
        var summary = MatchFinish.Record(World, Session.Run, Match, result, logo, Profile);
        RunLater(nameof(ShowResult), ResultPanel.PanelDelay, () => ShowResult(summary));
    }

    private void ShowResult(MatchSummary summary) =>
        ResultPanel.Show(World, summary, toHub: GoOut, playAgain: () => StartRoutine(LeaveForAnotherMatch(summary)));

    /// <summary>"Play again" online: leave the room and the service, then search the same kind of match anew.</summary>
    private System.Collections.IEnumerator LeaveForAnotherMatch(MatchSummary summary)
    {
        var rooms = OnlineRooms.Session(World);
        rooms?.LeaveRoom();
        rooms?.Disconnect();
        while (rooms is { IsConnected: true })
        {
            yield return null;
        }

        World.Find("RoomController")?.Destroy();
        Rematch.Prepare(World, summary);
        var lobby = Session.Run.WithFriend ? ScreenNames.FriendLobby : ScreenNames.RandomLobby;
        World.Find(SceneFader.ObjectName)?.Get<SceneFader>()?.FadeTo(lobby);
    }

    private void Finish(RoundOutcome outcome)
    {
        Session.Match.OnlineResolving = false;
        var log = World.Services.Log;
        log.Info($"online round {Match.Rounds}: {outcome} pile={MatchTable.Describe(MatchTable.PlayerPile(World))} " +
                 $"enemy={MatchTable.Describe(MatchTable.EnemyPile(World))} " +
                 $"play={MatchTable.Describe(MatchTable.PlayerSlot(World))}|{MatchTable.Describe(MatchTable.EnemySlot(World))}");
        var held = Session.Match.OnlineHeldResults;
        if (held.Count > 0 && !Match.Over && !Session.Run.JustWon && !Session.Run.JustLost)
        {
            var (row, call) = held.Dequeue();
            TakeResult(row, call);
        }
    }
}
