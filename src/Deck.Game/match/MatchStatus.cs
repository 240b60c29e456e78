/*
 * Each frame picks one caption, hint and plate colour from the offline match's state and writes
 * them to the labels and plate. Round results arrive separately: while enabled, the manager's
 * event feeds the round banner, which the frame step advances and then reads. Manager must be set
 * before enabling, or no results arrive.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The banner between the two cards: whose turn it is, the two values while the computer's card turns,
/// and for a moment after each round its result.
/// </summary>
public sealed class MatchStatus : Behaviour
{
    public const float ResultSeconds = RoundBanner.Seconds;

    private readonly RoundBanner _banner = new();

    public OfflineCompare? Manager { get; set; }

    public Label? Caption { get; set; }

    public Label? Hint { get; set; }

    public Image? Plate { get; set; }

    protected override void OnEnabled()
    {
        if (Manager != null)
        {
            Manager.RoundResolved += _banner.Resolved;
        }
    }

    protected override void OnDisabled()
    {
        if (Manager != null)
        {
            Manager.RoundResolved -= _banner.Resolved;
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        if (Caption == null || Plate == null || Manager == null)
        {
            return;
        }

        _banner.Advance(deltaTime);
        var dealt = Manager.Match.PlayerCard != null;
        // The order of the branches is the priority: a finished match or an empty player slot
        // blanks everything, and a round result hides the reveal and turn captions until its time
        // is up.
        if (Manager.MatchResult != RoundOutcome.None || !dealt)
        {
            Show("", "", Rgba.Clear);
        }
        else if (_banner.Showing)
        {
            var (text, color) = _banner.Result;
            Show(text, "", color);
        }
        else if (Manager.Revealing)
        {
            Show(MatchTexts.Values(Manager.Match), MatchTexts.Stat(Manager.Match), Theme.Deep);
        }
        else if (Manager.Match.PlayerTurn)
        {
            Show(MatchTexts.YourTurn, MatchTexts.ChooseStat, Theme.Green);
        }
        else
        {
            Show(MatchTexts.OpponentTurn, MatchTexts.OpponentChoosing, Theme.Orange);
        }
    }

    private void Show(string caption, string hint, Rgba plate)
    {
        Caption!.Text = caption;
        if (Hint != null)
        {
            Hint.Text = hint;
        }

        // An empty caption needs its own case, since WithAlpha would give even the clear colour an
        // opacity of 0.92.
        Plate!.Color = caption.Length == 0 ? Rgba.Clear : plate.WithAlpha(0.92f);
    }
}
