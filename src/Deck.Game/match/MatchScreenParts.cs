/*
 * Builds the nodes that the match screens share. Pile, Slot and Counter create theirs under the
 * canvas at once, while the other methods return a NodeTemplate whose lambda sets up a node later,
 * using the resources or exit control it captured. No state is kept here, so the caller holds on
 * to the returned node, label or template.
 */
using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Cards;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The pieces both match screens, offline and online, are built from: piles, play slots, counters, the turn marker, the result logos and the exit panel.</summary>
internal static class MatchScreenParts
{
    /// <summary>
    /// Tied to the smallest scale PileCardFace is drawn at, so changing that constant resizes the
    /// piles too.
    /// </summary>
    public const float PileScale = PileCardFace.SmallestDrawnScale;

    /// <summary>Where the piles and their counters stand across: clear of the left edge of the player's card in play.</summary>
    public const float SideX = 135;

    /// <summary>
    /// The 500 by 700 card area keeps its layout size and is shrunk by the node's scale, so the
    /// step of 12 between cards shrinks with it.
    /// </summary>
    public static SceneNode Pile(SceneNode canvas, string name, string tag, float x, float y, int wholeFacesOnTop)
    {
        var pile = canvas.Child(name, l => l.Anchored(0, 0, 500, 700, x, y)).WithTag(tag);
        pile.Scale = new Vector2(PileScale, PileScale);
        pile.Add(new PileLayout { StackStep = 12, WholeFacesOnTop = wholeFacesOnTop, PileFaces = true });
        return pile;
    }

/// <summary>
/// Has the same card area as a pile but stays unscaled, and a step of 0 lays its cards exactly over
/// each other.
/// </summary>
public static SceneNode Slot(SceneNode canvas, string name, string tag, float x, float y)
    {
        var slot = canvas.Child(name, l => l.Anchored(0, 0, 500, 700, x, y)).WithTag(tag);
        slot.Add(new PileLayout { StackStep = 0 });
        return slot;
    }

/// <summary>
/// Returns the number's label, which starts empty until the caller sets its text. The label's node
/// carries the plain name and the pill around it adds "Pill", so a lookup by name reaches the
/// number.
/// </summary>
public static Label Counter(SceneNode canvas, string name, string caption, float x, float y, Rgba color)
    {
        var pill = canvas.Child(name + "Pill", l => l.Anchored(0, 0, 250, 84, x, y));
        pill.AddFill(new Rgba(0.03f, 0.05f, 0.14f, 0.78f), 42);
        pill.Child("Caption", l => l.At(86, 0, 146, 84)).AddLabel(caption, 42, Theme.Text, bold: true).Shadow = Theme.Shadow;
        // Inset by 8 in a pill 84 high, which leaves 68; the corner radius of 34 is half of that
        // and makes a circle. It ends at 76, so the caption starting at 86 clears it.
        var disc = pill.Child("Disc", l => l.At(8, 8, 68, 68));
        disc.AddFill(color, 34);
        var count = disc.Child(name).AddLabel("", 40, Theme.Text, bold: true);
        count.Shadow = Theme.Shadow;
        return count;
    }

public static NodeTemplate TurnMarkerTemplate(ResourceStore resources, string sparkPicture) => new("TurnMarker", node =>
    {
        // Negative margins let the marker reach 20 units past its parent on each side.
        node.Layout.Stretch(-20, -20, -20, -20);
        node.Add(new ParticleEmitter
        {
            Picture = resources.Picture(sparkPicture),
            Color = Rgba.FromHex("#FFE38A"),
            Burst = 26,
            Emitting = false,
            Lifetime = 1.3f,
            SizeRange = new Vector2(26, 64),
            StartSpeed = 90,
        });
        node.Add<TurnMarker>();
    });

/// <summary>
/// Covers a win and a loss only; a draw can go without a template because MatchFinish.Record skips
/// a null logo.
/// </summary>
public static NodeTemplate ResultLogo(ResourceStore resources, string name, bool won) => new(name, node =>
    {
        node.Layout.Stretch();
        node.Add<WinnerLogo>();
        node.Child("Dim").AddFill(new Rgba(0, 0, 0, 0.45f));
        var banner = node.Child("Banner", l => l.Anchored(0.5f, 0.42f, 1000, 400));
        // LogoPop scales the node it sits on, starting at 0.6, so it goes on the banner and not
        // the root, where the dimming layer would shrink too and uncover the screen's edges.
        banner.Add<LogoPop>();
        banner.AddImage(resources.Picture(won ? "ImageResources/UI/WinnerBanner" : "ImageResources/UI/LoserBanner"));
        banner.Child("Caption", l => l.At(150, 196, 700, 120))
            .AddLabel(won ? MatchTexts.MatchWon : MatchTexts.MatchLost, 78, Theme.Text, bold: true).Shadow = Theme.Shadow;
        if (won)
        {
            var star = node.Child("Star", l => l.Anchored(0.5f, 0.56f, 300, 130));
            star.Add<LogoPop>();
            star.Child("Icon", l => l.At(20, 5, 120, 120)).AddImage(resources.Picture("ImageResources/Icons/Star"));
            star.Child("Plus", l => l.At(150, 5, 150, 120)).AddLabel("+1", 80, Theme.Gold, TextAlign.Left, bold: true).Shadow = Theme.Shadow;
        }
    });

public static NodeTemplate ExitPanelTemplate(ResourceStore resources, Disconnecting control) => new("ExitPanel", node =>
    {
        node.Layout.Stretch();
        // Catches taps across the whole screen, so the match underneath gets none while the
        // question is open.
        node.AddFill(new Rgba(0, 0, 0, 0.6f), catchesTaps: true);
        var panel = node.Child("Panel", l => l.Anchored(0.5f, 0.45f, 860, 560));
        panel.AddImage(resources.Picture("ImageResources/UI/PanelDark")).Slice = 60;
        panel.Child("Question", l => l.At(40, 50, 780, 150)).AddLabel(MatchTexts.ExitQuestion, 58, Theme.Text, bold: true).Shadow = Theme.Shadow;
        panel.Child("Warning", l => l.At(40, 200, 780, 100)).AddLabel(MatchTexts.LeavingIsALoss, 44, Theme.GoldLight).Shadow = Theme.Shadow;
        // The two buttons mirror each other in the 860 wide panel: 70 margin, 330 button, 60 gap,
        // 330 button, 70 margin.
        var yes = panel.Child("ExitYes", l => l.At(70, 330, 330, 150));
        yes.AddImage(resources.Picture("ImageResources/UI/ButtonRed"));
        yes.Child("Caption").AddLabel(MatchTexts.Yes, 56, Theme.Text, bold: true).Shadow = Theme.Shadow;
        yes.AddButton("Disconnecting.Disconnection", control.Disconnection);
        var no = panel.Child("ExitNo", l => l.At(460, 330, 330, 150));
        no.AddImage(resources.Picture("ImageResources/UI/ButtonGreen"));
        no.Child("Caption").AddLabel(MatchTexts.No, 56, Theme.Text, bold: true).Shadow = Theme.Shadow;
        no.AddButton("Disconnecting.DestroyExitPanel", control.DestroyExitPanel);
    });
}
