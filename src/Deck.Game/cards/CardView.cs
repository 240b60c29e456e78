using System.Numerics;
using Deck.Engine.Effects;
using Deck.Engine.Interface;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Cards;

/// <summary>The two sizes of the card view.</summary>
public enum CardViewSize
{
    /// <summary>250 × 350: list entries and grids.</summary>
    Small,

    /// <summary>500 × 700: the match and large previews.</summary>
    Large,
}

/// <summary>
/// Builds the card view's object tree and registers it as the templates "CardView" and "CardViewSmall".
/// </summary>
/// <remarks>
/// Tree of one view (names are stable, tests and scripts use them): the root carries
/// <see cref="CardDisplay"/> and its animator; its first child "TurnHighlight" is the turn glow (an opacity
/// group and a looping animator, both off until a match turns them on); "Front" holds the face (shown only
/// from the front): "Frame", "Picture", "Title1", "Title2", "Badge" with "Score", and "Row1" … "Row5"
/// with "Label", "Value", "Unit", and on the large view "PileFace", the face shown on a match pile (off
/// elsewhere); "Back" holds the back picture (shown only from behind: the node is
/// itself turned 180° and shows its front side); "TutorialHint"
/// is the card tutorial's pointer, invisible until the "ShowTutorial" trigger plays.
/// </remarks>
public static class CardView
{
    public const string Large = "CardView";
    public const string Small = "CardViewSmall";

    /// <summary>Registers both templates with the world's resources.</summary>
    public static void Install(World world)
    {
        var resources = world.Resources;
        resources.RegisterTemplate(Large, new NodeTemplate(Large, root => Build(root, resources, 1f)));
        resources.RegisterTemplate(Small, new NodeTemplate(Small, root => Build(root, resources, 0.5f)));
    }

    public static NodeTemplate Template(World world, CardViewSize size) =>
        world.Resources.Template(size == CardViewSize.Large ? Large : Small)
        ?? throw new InvalidOperationException("The card view templates are not installed.");

    /// <summary>Creates a view under <paramref name="parent"/>; it fills itself when it starts.</summary>
    public static CardDisplay Create(World world, SceneNode parent, CardViewSize size = CardViewSize.Large) =>
        world.Create(Template(world, size), parent).Require<CardDisplay>();

    public static Vector2 BaseSize(CardViewSize size) => size == CardViewSize.Large ? new Vector2(500, 700) : new Vector2(250, 350);

    private static readonly Rgba Glow = Rgba.FromHex("#FFD54A");

    public const string LowerWinsMarkName = "LowerWins";

    public const string LowerWinsPicture = "ImageResources/Icons/LowerWins";

    /// <summary>The stat rows' type on the full card: label and unit; the value is 2 larger.</summary>
    public const float RowTextSize = 34;

    /// <summary>Units in a clear light blue, apart from the gold value and the white label.</summary>
    public static readonly Rgba UnitColor = Rgba.FromHex("#9FD8FF");

    private static void Build(SceneNode root, ResourceStore resources, float k)
    {
        root.Layout.Anchored(0.5f, 0.5f, 500 * k, 700 * k);

        // Type on the small card is a little larger than a plain half, so its titles stay readable in lists.
        var t = k < 1f ? k * 1.2f : k;
        var view = new CardDisplay();

        // The turn highlight must stay the first child: the matches find it there.
        var highlight = root.Child("TurnHighlight", l => l.Stretch(-24 * k, -24 * k, -24 * k, -24 * k));
        highlight.AddGroup(alpha: 0f, interactable: true, blocksInput: false);
        var halo = highlight.Child("Halo").AddFill(Glow.WithAlpha(0.2f), 60 * k);
        highlight.Child("Ring", l => l.Stretch(12 * k, 12 * k, 12 * k, 12 * k)).AddFill(Glow.WithAlpha(0.25f), 44 * k);
        highlight.Child("Edge", l => l.Stretch(19 * k, 19 * k, 19 * k, 19 * k)).AddFill(Glow.WithAlpha(0.9f), 38 * k);
        var pulse = highlight.Add(new AnimationController { Enabled = false });
        pulse.Idle = new AnimationClip("Pulse", 1.2f, (node, t) =>
        {
            var wave = 0.5f + 0.5f * MathF.Sin(t * MathF.PI * 2);
            halo.Alpha = 0.08f + 0.27f * wave;
            var grow = 1f + 0.015f * wave;
            node.Scale = new Vector2(grow, grow);
        }, Loops: true);

        var front = root.Child("Front");
        front.Face = FaceSide.Front;

        // Coordinates follow the frame art (500 × 700): picture window, title plate, five row plates.
        front.Child("PictureBox", l => l.At(26 * k, 26 * k, 448 * k, 300 * k)).AddFill(Rgba.FromHex("#0E1838"), 20 * k);
        view.cardItem = front.Child("Picture", l => l.At(30 * k, 30 * k, 440 * k, 293 * k)).AddImage(null);
        view.cardTemp = front.Child("Frame").AddImage(resources.Picture(CardArt.Frame(Profile.CardTier.Bronze)));

        view.title2 = AddText(front, "Title2", l => l.At(40 * k, 336 * k, 420 * k, 48 * k), 38 * t, Theme.Text, bold: true);
        // The maker reads on the opponent's card in play too (drawn at 0.9): bold and light, as on small cards.
        view.title1 = AddText(front, "Title1", l => l.At(40 * k, 378 * k, 420 * k, 38 * k), 34 * t, SmallCardFace.MakerColor, bold: true);
        view.title1.Shadow = null;

        var badge = front.Child("Badge", l => l.At(8 * k, 8 * k, 118 * k, 118 * k));
        view.overallScore = badge.AddImage(resources.Picture(CardArt.Badge(Profile.CardTier.Bronze)));
        view.overallPoint = AddText(badge, "Score", l => l.Stretch(0, 0, 0, 6 * k), 46 * t, Theme.Text, bold: true);

        for (var row = 1; row <= 5; row++)
        {
            var top = (425 + (row - 1) * 49) * k;
            var rowNode = front.Child("Row" + row, l => l.At(30 * k, top, 440 * k, 43 * k));
            var target = rowNode.AddFill(Rgba.Clear, 14 * k);
            var cells = view.Rows[row - 1];
            cells.Target = target;
            // Label and value keep clear of the plate's bullet dots, and grow inwards (from their outer
            // edge) when the row is picked, so the bigger text does not run into the dots either. Every
            // text of a row still reads on the opponent's card in play, drawn at 0.9: 34 units make 30.6.
            cells.Label = AddText(rowNode, "Label", l => { l.At(200 * k, 0, 204 * k, 43 * k); l.Pivot = new Vector2(1f, 0.5f); }, RowTextSize * t, Theme.Text, TextAlign.Right, bold: true);
            cells.Value = AddText(rowNode, "Value", l => { l.At(36 * k, 0, 94 * k, 43 * k); l.Pivot = new Vector2(0f, 0.5f); }, (RowTextSize + 2) * t, Theme.Gold, TextAlign.Left, bold: true);
            cells.Unit = AddText(rowNode, "Unit", l => l.At(128 * k, 0, 80 * k, 43 * k), RowTextSize * t, UnitColor, TextAlign.Left, bold: true);
            // Where the lower value wins, an arrow pointing down says so before the pick, beside the short label.
            var mark = rowNode.Child(LowerWinsMarkName, l => l.At(212 * k, 3 * k, 38 * k, 38 * k));
            cells.LowerWinsMark = mark.AddImage(resources.Picture(LowerWinsPicture));
            cells.LowerWinsMark.CatchesTaps = false;
            mark.SetActive(false);
            var n = row;
            rowNode.AddButton("CardDisplay.Select" + n, () => view.Select(n));
            target.CatchesTaps = false;
        }

        if (k < 1f)
        {
            SmallCardFace.Apply(root, front, view);
        }
        else
        {
            PileCardFace.Build(front, view);
        }

        // The back is turned half a circle inside the card, so when the card shows its back the back's own
        // picture faces the viewer the right way round (and is not drawn mirrored).
        var back = root.Child("Back");
        back.RotationY = 180f;
        back.Face = FaceSide.Front;
        view.cardBack = back.Child("BackPicture").AddImage(resources.Picture(CardTexts.CarBack));

        var hint = root.Child("TutorialHint", l => l.At(40 * k, 240 * k, 420 * k, 70 * k));
        hint.AddGroup(alpha: 0f, blocksInput: false);
        hint.AddFill(Theme.Orange, 30 * k);
        AddText(hint, "Caption", l => l.Stretch(), 30 * t, Theme.Text, bold: true).Text = CardTexts.ChooseHint;

        root.Add(view);
        var anime = root.Add(new AnimationController());
        anime.On(CardDisplay.TutorialTrigger, new AnimationClip("ShowTutorial", 4f, (node, t) =>
        {
            var group = node.FindChild("TutorialHint")?.Get<OpacityGroup>();
            if (group != null)
            {
                // In quickly, pulse, out over the last half second.
                var fade = MathF.Min(MathF.Min(t * 10f, 1f), MathF.Min((1f - t) * 8f, 1f));
                group.Alpha = fade * (0.8f + 0.2f * MathF.Sin(t * MathF.PI * 8));
            }
        }));
        view.anime = anime;
    }

    private static Label AddText(SceneNode parent, string name, Action<RectLayout> layout, float size, Rgba color, TextAlign align = TextAlign.Center, bool bold = false)
    {
        var label = parent.Child(name, layout).AddLabel("", size, color, align, bold);
        label.Shadow = Theme.Shadow;
        return label;
    }
}
