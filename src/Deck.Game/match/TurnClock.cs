using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Rooms;
using ServerClock = Deck.Rooms.TurnClock;

namespace Deck.Game.Match;

/// <summary>
/// The online match's side of the room server's referee. The game tells the server each time it has shown a
/// round (its reveal, and the next pair in play), which starts the clock of the next turn, and when by its own
/// rules the match is over. It shows the clock the server runs, and when the server says the local player's
/// turn ran out it picks for the player by the computer's rule; the pick goes out as usual. The game never ends
/// a match on a clock of its own: a stall is the server's to declare (see <see cref="RoomControl"/>).
/// </summary>
public sealed class TurnClock : Behaviour
{
    private readonly TurnTimer _timer = new();
    private RoomClient? _client;
    private int _shown = -1;
    private bool _shownOver;

    /// <summary>The moves count whose turn ran out for the local player, until its pick is made; -1 when none.</summary>
    private int _ranOut = -1;

    /// <summary>The server's last word on the clock, and when it came; it may be of a round this game still reveals.</summary>
    private ServerClock? _told;
    private double _toldAt;
    private bool _applied;

    protected override void OnStart() => MatchPart.Of(World).OnlineClock = _timer;

    protected override void OnEnabled()
    {
        _client = OnlineRooms.Session(World)?.Client;
        if (_client != null)
        {
            _client.TurnClockChanged += OnTurnClock;
        }
    }

    protected override void OnDisabled()
    {
        if (_client != null)
        {
            _client.TurnClockChanged -= OnTurnClock;
        }
    }

    /// <summary>
    /// The server's word on a turn's clock. It can be of a round this game is still revealing (the server starts
    /// a clock at the latest a while after the move, and a slow game may still show it): it is kept and taken
    /// once this game has resolved that round.
    /// </summary>
    private void OnTurnClock(ServerClock clock)
    {
        if (clock.Moves < MatchPart.Of(World).OnlineMatch.Rounds)
        {
            return;
        }

        _told = clock;
        _toldAt = World.Clock.Time;
        _applied = false;
        TakeTold(MatchPart.Of(World).OnlineMatch);
    }

    private void TakeTold(MatchState match)
    {
        if (_told is not { } clock || _applied || clock.Moves != match.Rounds)
        {
            return;
        }

        _applied = true;
        if (clock.Phase == TurnPhase.Running)
        {
            _timer.Start(clock.Seconds - (float)(World.Clock.Time - _toldAt));
            return;
        }

        _timer.Stop();
        if (clock.Holder == _client?.LocalMember)
        {
            _ranOut = clock.Moves;
        }
        else
        {
            // The other game picks for its player by the same rule; this player is told why the pick comes.
            LobbyNotice.Show(World, MatchTexts.OpponentTimeRanOut);
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        var session = GameSession.Of(World);
        var match = session.Match.OnlineMatch;
        var busy = session.Match.OnlineResolving || session.Match.OnlinePickPending;
        if (busy || match.Over)
        {
            _timer.Stop();
        }

        // While either game is away the server's clock stands still; so does the one shown.
        if (_client?.AwayMember == null && _client?.Rejoining != true)
        {
            _timer.Step(deltaTime);
        }

        if (_client == null || busy)
        {
            return;
        }

        TakeTold(match);

        if (match.Over && !_shownOver && !match.Voided)
        {
            _shownOver = _client.ReportTurnShown(match.Rounds, over: true);
        }
        else if (match.PairInPlay && !match.Over && _shown != match.Rounds && _client.ReportTurnShown(match.Rounds, over: false))
        {
            _shown = match.Rounds;
        }

        if (_ranOut == match.Rounds && match.PlayerTurn && match.CanPick && !_client.Rejoining)
        {
            _ranOut = -1;
            PickForPlayer(match);
        }
    }

    private void PickForPlayer(MatchState match)
    {
        var view = MatchTable.PlayerSlot(World)?.FirstChild?.Get<CardDisplay>();
        if (view == null || match.PlayerCard == null)
        {
            return;
        }

        var row = ComputerChoice.Choose(match.PlayerCard, World.Services.Random, World.Services.Log);
        World.Services.Log.Info($"online: the turn clock ran out; row {row} is picked for the player");
        view.Select(row);
        LobbyNotice.Show(World, MatchTexts.YourTimeRanOut);
    }
}
