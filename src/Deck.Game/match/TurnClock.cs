using Deck.Engine.Scene;
using Deck.Game.Cards;

namespace Deck.Game.Match;

/// <summary>
/// The online match's turn clock on the screen: when the local player's time is up this game picks for the
/// player by the computer's rule and the pick goes out as usual; when the other player's pick is long overdue
/// (a frozen or dishonest game that stays connected) the match ends as if the other player had left.
/// </summary>
public sealed class TurnClock : Behaviour
{
    private TurnTimer? _timer;

    protected override void OnStart()
    {
        var settings = World.Services.Find<GameSettings>()?.Match ?? new MatchSettings();
        _timer = new TurnTimer(settings.TurnSeconds, OnlineCompare.ResolveDelay, settings.LateSeconds);
        GameSession.Of(World).OnlineClock = _timer;
    }

    protected override void OnFrame(float deltaTime)
    {
        if (_timer == null)
        {
            return;
        }

        var session = GameSession.Of(World);
        var match = session.OnlineMatch;
        // While either game is away (this one taking its seat back, or the other's seat held by the server)
        // nobody's time runs.
        var client = OnlineRooms.Session(World)?.Client;
        var waiting = match.PairInPlay && !match.Over && !session.OnlineResolving && !session.OnlinePickPending
            && (!match.PlayerTurn || match.CanPick) && client?.AwayMember == null && client?.Rejoining != true;
        switch (_timer.Step(deltaTime, waiting, match.PlayerTurn))
        {
            case TurnClockCall.PickForPlayer:
                PickForPlayer(match);
                break;
            case TurnClockCall.OpponentStalled:
                World.Services.Log.Warn($"online: no pick came from the other game {_timer.StallSeconds:0.#} s into its turn; the match ends as if it had left");
                World.FindAll<OnlineCompare>().FirstOrDefault(c => c.IsOwnObject)?.OpponentLeftTheMatch();
                break;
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
    }
}
