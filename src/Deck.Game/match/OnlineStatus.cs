using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The banner between the two cards in play: dealing, whose turn it is, the two values while a card turns,
/// and for a moment after each round its result.
/// </summary>
public sealed class OnlineStatus : Behaviour
{
    public const float ResultSeconds = 2f;

    public Label? Caption;
    public Label? Hint;
    public Image? Plate;

    private float _resultLeft;
    private RoundOutcome _lastResult;

    private MatchState? _match;

    protected override void OnEnabled()
    {
        _match = GameSession.Of(World).OnlineMatch;
        _match.RoundResolved += OnRoundResolved;
    }

    protected override void OnDisabled()
    {
        if (_match != null)
        {
            _match.RoundResolved -= OnRoundResolved;
        }
    }

    private void OnRoundResolved(RoundOutcome outcome)
    {
        _lastResult = outcome;
        _resultLeft = ResultSeconds;
    }

    protected override void OnFrame(float deltaTime)
    {
        if (Caption == null)
        {
            return;
        }

        var session = GameSession.Of(World);
        var match = session.OnlineMatch;
        _resultLeft -= deltaTime;
        if (session.OnlineRulesBroken != null)
        {
            Caption.Text = MatchTexts.RulesBroken;
            if (Hint != null)
            {
                Hint.Text = MatchTexts.NoResult;
            }

            if (Plate != null)
            {
                Plate.Color = Theme.Red.WithAlpha(0.85f);
            }

            return;
        }

        // The other game's connection dropped and its seat is held: say so, with the seconds left.
        if (OnlineRooms.Session(World)?.Client is { AwayMember: { } away } client && !match.Over)
        {
            Caption.Text = MatchTexts.Reconnecting(client.AwaySecondsLeft(away));
            if (Hint != null)
            {
                Hint.Text = "";
            }

            if (Plate != null)
            {
                Plate.Color = Theme.Orange.WithAlpha(0.85f);
            }

            return;
        }

        var dealt = match.PlayerCard != null || match.Over;
        var over = match.Over || GameSession.Of(World).JustWon || GameSession.Of(World).JustLost;
        var (text, tint) = !dealt ? (LobbyTexts.Dealing, Theme.Deep)
            : over ? ("", Rgba.Clear)
            : _resultLeft > 0 ? _lastResult switch
            {
                RoundOutcome.Won => (MatchTexts.RoundWon, Theme.Green),
                RoundOutcome.Lost => (MatchTexts.RoundLost, Theme.Red),
                _ => (MatchTexts.RoundDraw, Theme.PanelLight),
            }
            : GameSession.Of(World).OnlineResolving ? (MatchTexts.Values(match), Theme.Deep)
            : match.PlayerTurn && match.CanPick ? (LobbyTexts.YourTurn, Theme.GreenDark)
            : (LobbyTexts.OpponentTurn, Theme.Orange);
        Caption.Text = text;
        if (Hint != null)
        {
            var showing = dealt && !over && _resultLeft <= 0;
            Hint.Text = !showing ? ""
                : session.OnlineResolving ? MatchTexts.Stat(match)
                : session.OnlineClock is { Running: true } clock ? MatchTexts.TimeLeft(clock.Left)
                : "";
        }

        if (Plate != null)
        {
            Plate.Color = tint.WithAlpha(tint.A * 0.85f);
        }
    }
}
