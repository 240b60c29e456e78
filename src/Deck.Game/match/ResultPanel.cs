using System.Globalization;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// What a finished match gave the player, as its result panel shows it: won or not (a match ended by its
/// length can also be drawn), the rounds, the pay, and how it ended.
/// </summary>
public sealed record MatchSummary(bool Won, int Rounds, int Coins, int Stars, MatchEnding Ending = MatchEnding.LastCard, bool Drawn = false)
{
    /// <summary>The summary of a match that just ended; a win pays coins only against a random opponent or the computer.</summary>
    public static MatchSummary Of(RunPart run, bool won, int rounds, bool starAdded, MatchEnding ending = MatchEnding.LastCard, bool drawn = false) =>
        new(won, rounds, won && !run.WithFriend ? EconomyRules.WinCoins(run.SelectedType) : 0, starAdded ? 1 : 0, ending, drawn);

    /// <summary>The panel's title: won, lost or drawn.</summary>
    public string Title => Drawn ? MatchTexts.MatchDrawn : Won ? MatchTexts.MatchWon : MatchTexts.MatchLost;

    /// <summary>The line under the title that says why the match ended, or null when a pile ran out as usual.</summary>
    public string? Reason => Ending switch
    {
        MatchEnding.OpponentLeft => MatchTexts.OpponentLeftMatch,
        MatchEnding.RoundLimit => MatchTexts.RoundLimitReached,
        MatchEnding.Repeated => MatchTexts.PositionRepeated,
        MatchEnding.TimeRanOut => MatchTexts.TimeRanOut,
        _ => null,
    };
}

/// <summary>
/// The result panel at the end of a match, "ResultPanel": won or lost, rounds played, coins and stars earned,
/// and two ways on: "play again" (the same category and hand size) and "hub".
/// </summary>
public sealed class ResultPanel : Behaviour
{
    public const string ObjectName = "ResultPanel";

    /// <summary>How long the result logo stands alone before the panel comes.</summary>
    public const float PanelDelay = 1.5f;

    public MatchSummary? Summary { get; set; }

    /// <summary>The screen's way to the hub.</summary>
    public Action? ToHub { get; set; }

    /// <summary>The screen's way into the same kind of match again.</summary>
    public Action? Again { get; set; }

    /// <summary>Set once a choice was made; a second tap does nothing.</summary>
    public bool Chosen { get; private set; }

    public void hub() => Choose(ToHub);

    public void playAgain() => Choose(Again);

    private void Choose(Action? way)
    {
        if (Chosen)
        {
            return;
        }

        Chosen = true;
        Node.SetActive(false);
        Node.Destroy();
        way?.Invoke();
    }

    private string? _screen;

    protected override void OnStart() => _screen = World.CurrentScreenName;

    // The panel lives beside the result logo, above the screen; a screen change it did not ask for takes it away.
    protected override void OnFrame(float deltaTime)
    {
        if (_screen != null && World.CurrentScreenName != _screen)
        {
            Node.Destroy();
        }
    }

    /// <summary>Puts the panel up, above everything on the screen (the result logo included).</summary>
    public static ResultPanel Show(World world, MatchSummary summary, Action toHub, Action playAgain)
    {
        var resources = world.Resources;
        var node = world.Create(new Deck.Engine.Resources.NodeTemplate(ObjectName, root =>
        {
            root.Layout.Stretch();

            // The match is over: nothing behind the panel takes a tap any more.
            root.AddFill(Rgba.Clear, catchesTaps: true);
            // A match that did not end on its last card says why under the title, and the panel grows to hold it.
            var reason = summary.Reason;
            var shift = reason == null ? 0 : 90;
            var panel = root.Child("Panel", l => l.Anchored(0.5f, 0.74f, 900, 640 + shift));
            panel.AddImage(resources.Picture("ImageResources/UI/PanelDark")).Slice = 60;
            panel.Child("Title", l => l.At(40, 30, 820, 110))
                .AddLabel(summary.Title, 64, summary.Won ? Theme.Gold : Theme.Text, bold: true).Shadow = Theme.Shadow;
            if (reason != null)
            {
                panel.Child("Reason", l => l.At(40, 140, 820, 80)).AddLabel(reason, 46, Theme.GoldLight, bold: true).Shadow = Theme.Shadow;
            }

            Line(panel, "Rounds", 150 + shift, Number(summary.Rounds) + " :" + MatchTexts.RoundsPlayed);
            Line(panel, "Coins", 225 + shift, "+" + Number(summary.Coins) + " :" + MatchTexts.CoinsEarned);
            Line(panel, "Stars", 300 + shift, "+" + Number(summary.Stars) + " :" + MatchTexts.StarsEarned);
            var again = panel.Child("PlayAgainButton", l => l.At(470, 430 + shift, 380, 150));
            again.AddImage(resources.Picture("ImageResources/UI/ButtonGreen"));
            again.Child("Caption").AddLabel(MatchTexts.PlayAgain, 50, Theme.Text, bold: true).Shadow = Theme.Shadow;
            var hub = panel.Child("HubButton", l => l.At(50, 430 + shift, 380, 150));
            hub.AddImage(resources.Picture("ImageResources/UI/ButtonBlue"));
            hub.Child("Caption").AddLabel(MatchTexts.Hub, 50, Theme.Text, bold: true).Shadow = Theme.Shadow;
            var control = root.Add(new ResultPanel { Summary = summary, ToHub = toHub, Again = playAgain });
            again.AddButton("ResultPanel.playAgain", control.playAgain);
            hub.AddButton("ResultPanel.hub", control.hub);
        }));
        // Drawn where the result logo is, after it, so the logo's dimming lies behind the panel.
        world.KeepAcrossScreens(node);
        return node.Require<ResultPanel>();
    }

    private static void Line(SceneNode panel, string name, float top, string text) =>
        panel.Child(name, l => l.At(60, top, 780, 70)).AddLabel(text, 46, Theme.Text).Shadow = Theme.Shadow;

    private static string Number(int value) => value.ToString(CultureInfo.InvariantCulture);
}
