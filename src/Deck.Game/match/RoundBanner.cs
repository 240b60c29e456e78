using Deck.Engine.Interface;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// What both match banners keep of the last round: its result, shown for <see cref="Seconds"/> after it was
/// resolved, in the caption and colour both matches give a round's result.
/// </summary>
internal sealed class RoundBanner
{
    public const float Seconds = 2f;

    private float _left;
    private RoundOutcome _last;

    /// <summary>A round was resolved: its result shows from now.</summary>
    public void Resolved(RoundOutcome outcome)
    {
        _last = outcome;
        _left = Seconds;
    }

    /// <summary>Lets a frame's time pass.</summary>
    public void Advance(float deltaTime) => _left -= deltaTime;

    /// <summary>The last round's result is still shown.</summary>
    public bool Showing => _left > 0;

    /// <summary>The last round's result as a caption and its plate's colour.</summary>
    public (string Text, Rgba Tint) Result => _last switch
    {
        RoundOutcome.Won => (MatchTexts.RoundWon, Theme.Green),
        RoundOutcome.Lost => (MatchTexts.RoundLost, Theme.Red),
        _ => (MatchTexts.RoundDraw, Theme.PanelLight),
    };
}
