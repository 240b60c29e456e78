using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Cards;

/// <summary>
/// The face a full card shows while it lies on a match pile, where it is drawn at about a third of its size:
/// the small card's face (picture, score, tier, title, maker) in type that reads there, instead of the
/// stat rows, which are picked on the card in play and would be specks on the pile. The node
/// "PileFace" under "Front" is off until the pile shows it (<c>PileLayout</c>); the card's own parts stay as
/// they are, so a card taken into play shows its whole face again.
/// </summary>
internal static class PileCardFace
{
    public const string NodeName = "PileFace";

    /// <summary>The smallest scale a pile draws a card at (the pile's own scale; cards back from play lie a little larger).</summary>
    public const float SmallestDrawnScale = 0.34f;

    /// <summary>Type in the card's own units that comes out a little above the game's smallest text on the pile.</summary>
    public static readonly float TextSize = MathF.Ceiling(Theme.MinTextSize / SmallestDrawnScale) + 2;

    /// <summary>The pile face's nodes in a 500 × 700 card: made once with the view, shown only on a pile.</summary>
    public static void Build(SceneNode front, CardDisplay view)
    {
        var face = front.Child(NodeName);
        var t = TextSize;

        // A plate over the title plate and the row plates, under the texts.
        face.Child("PilePlate", l => l.At(14, 326, 472, 362)).AddFill(Theme.Deep.WithAlpha(0.97f), 30);
        var title = Text(face, "PileTitle", l => l.At(20, 332, 460, 2.5f * t), t, Theme.Text, bold: true);
        title.Wrap = true;
        // A one-line title sits on the maker, as the two lines of a long one do.
        title.VerticalAlign = TextVerticalAlign.Bottom;
        var maker = Text(face, "PileMaker", l => l.At(20, 332 + 2.5f * t, 460, 1.35f * t), t, SmallCardFace.MakerColor, bold: true);
        maker.Shadow = null;

        var badge = face.Child("PileBadge", l => l.At(0, 0, 2.1f * t, 2.1f * t));
        var badgePicture = badge.AddImage(null);
        var score = Text(badge, "PileScore", l => l.Stretch(0, 0, 0, 0.1f * t), 1.1f * t, Theme.Text, bold: true);

        var chip = face.Child("PileTier", l => l.At(486 - 2.7f * t, 28, 2.7f * t, 1.3f * t));
        var chipFill = chip.AddFill(Theme.PanelLight, 0.65f * t);
        var chipText = chip.Child("PileTierText").AddLabel("", t, Theme.Night, bold: true);

        face.Add(new SmallCardTier { View = view, Chip = chipFill, Text = chipText });
        face.Add(new PileFaceMirror { View = view, Title = title, Maker = maker, Score = score, Badge = badgePicture });
        face.SetActive(false);
    }

    private static Label Text(SceneNode parent, string name, Action<RectLayout> layout, float size, Rgba color, bool bold = false)
    {
        var label = parent.Child(name, layout).AddLabel("", size, color, TextAlign.Center, bold);
        label.Shadow = Theme.Shadow;
        return label;
    }
}

/// <summary>Shows on the pile face what the card's own face shows: its title, maker, score and badge.</summary>
public sealed class PileFaceMirror : Behaviour
{
    public CardDisplay? View;
    public Label? Title;
    public Label? Maker;
    public Label? Score;
    public Image? Badge;

    // Also as the face comes into sight (a card that just came to the top), so it is never drawn blank.
    protected override void OnEnabled() => Show();

    protected override void OnFrame(float deltaTime) => Show();

    private void Show()
    {
        if (View == null)
        {
            return;
        }

        Copy(View.title2, Title);
        Copy(View.title1, Maker);
        Copy(View.overallPoint, Score);
        if (Badge != null && View.overallScore != null && !ReferenceEquals(Badge.Picture, View.overallScore.Picture))
        {
            Badge.Picture = View.overallScore.Picture;
        }
    }

    private static void Copy(Label? from, Label? to)
    {
        if (from != null && to != null && !ReferenceEquals(from.Text, to.Text))
        {
            to.Text = from.Text;
        }
    }
}
