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
    public const float ResultSeconds = RoundBanner.Seconds;

    /// <summary>
    /// Set by the screen builder. Without a Caption the whole update is skipped, while Hint and
    /// Plate are optional.
    /// </summary>
    public Label? Caption;
    public Label? Hint;
    public Image? Plate;

    private readonly RoundBanner _banner = new();

    /// <summary>
    /// Kept so that OnDisabled unsubscribes from the very object OnEnabled subscribed to, whatever
    /// the session holds by then.
    /// </summary>
    private MatchState? _match;

    protected override void OnEnabled()
    {
        _match = MatchPart.Of(World).OnlineMatch;
        _match.RoundResolved += _banner.Resolved;
    }

    protected override void OnDisabled()
    {
        if (_match != null)
        {
            _match.RoundResolved -= _banner.Resolved;
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        if (Caption == null)
        {
            return;
        }

        var session = GameSession.Of(World);
        var match = session.Match.OnlineMatch;
        _banner.Advance(deltaTime);
        if (session.Match.OnlineRulesBroken != null)
        {
            Show(MatchTexts.RulesBroken, MatchTexts.NoResult, Theme.Red);
            return;
        }

        // This game's own connection dropped and it is taking its seat back: nobody can pick meanwhile, so the
        // turn and its clock would only stand still on the screen.
        if (OnlineRooms.Session(World)?.Client is { Rejoining: true } && !match.Over)
        {
            Show(MatchTexts.OwnReconnecting, "", Theme.Orange);
            return;
        }

        // The other game's connection dropped and its seat is held: say so, with the seconds left.
        if (OnlineRooms.Session(World)?.Client is { AwayMember: { } away } client && !match.Over)
        {
            Show(MatchTexts.Reconnecting(client.AwaySecondsLeft(away)), "", Theme.Orange);
            return;
        }

        var dealt = match.PlayerCard != null || match.Over;
        var over = match.Over || RunPart.Of(World).JustWon || RunPart.Of(World).JustLost;
        var (text, tint) = !dealt ? (LobbyTexts.Dealing, Theme.Deep)
            : over ? ("", Rgba.Clear)
            : _banner.Showing ? _banner.Result
            : MatchPart.Of(World).OnlineResolving ? (MatchTexts.Values(match), Theme.Deep)
            : match.PlayerTurn && match.CanPick ? (LobbyTexts.YourTurn, Theme.GreenDark)
            : (LobbyTexts.OpponentTurn, Theme.Orange);
        Caption.Text = text;
        if (Hint != null)
        {
            var showing = dealt && !over && !_banner.Showing;
            Hint.Text = !showing ? ""
                : session.Match.OnlineResolving ? MatchTexts.Stat(match)
                : session.Match.OnlineClock is { Running: true } clock ? MatchTexts.TimeLeft(clock.Left)
                : "";
        }

        if (Plate != null)
        {
            Plate.Color = tint.WithAlpha(tint.A * 0.85f);
        }
    }

    private void Show(string caption, string hint, Rgba plate)
    {
        Caption!.Text = caption;
        if (Hint != null)
        {
            Hint.Text = hint;
        }

        if (Plate != null)
        {
            Plate.Color = plate.WithAlpha(0.85f);
        }
    }
}
