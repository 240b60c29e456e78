using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Economy;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Cards;

/// <summary>
/// The small card's face: what a player needs at list size, in type that reads there, and no more:
/// the picture, the title on two lines, the maker, the score and a tier chip. The stat rows stay in the
/// tree (the view still fills them) but out of sight; pressing and holding the card shows it full size.
/// </summary>
/// <remarks>
/// Small cards are drawn at 0.9 (hand panel) to 1.5 (gift) of their 250 × 350 units; the smallest type
/// here, 34 units, comes out at no less than the game's smallest text, <see cref="Theme.MinTextSize"/>.
/// </remarks>
internal static class SmallCardFace
{
    public const float TitleSize = 38;
    public const float MakerSize = 34;
    public const float TierSize = 34;
    public const float ScoreSize = 40;

    /// <summary>
    /// The maker line: bold and light, with no shadow, because thin gold type with a shadow blurs into the
    /// plate at list size (the waiting cards draw it at 32 units).
    /// </summary>
    public static readonly Rgba MakerColor = Theme.GoldLight;

    public static void Apply(SceneNode root, SceneNode front, CardDisplay view)
    {
        foreach (var row in view.Rows)
        {
            row.Target?.Node.SetActive(false);
        }

        // A plate over the frame's row plates, under the texts.
        var plate = front.Child("SmallPlate", l => l.At(14, 166, 222, 170));
        plate.AddFill(Theme.Deep.WithAlpha(0.96f), 12);
        if (front.FindChild("Frame") is { } frame)
        {
            plate.SetSiblingIndex(frame.SiblingIndex + 1);
        }

        if (view.title2 != null)
        {
            view.title2.Node.Layout.At(20, 168, 210, 86);
            view.title2.FontSize = TitleSize;
            view.title2.Wrap = true;
        }

        if (view.title1 != null)
        {
            view.title1.Node.Layout.At(16, 252, 218, 42);
            view.title1.FontSize = MakerSize;
            view.title1.Bold = true;
            view.title1.Color = MakerColor;
            view.title1.Shadow = null;
        }

        if (front.FindChild("Badge") is { } badge)
        {
            badge.Layout.At(2, 2, 88, 88);
            if (view.overallPoint != null)
            {
                view.overallPoint.FontSize = ScoreSize;
            }
        }

        var chip = front.Child("TierChip", l => l.At(60, 296, 130, 42));
        var chipFill = chip.AddFill(Theme.PanelLight, 21);
        var chipText = chip.Child("Text").AddLabel("", TierSize, Theme.Night, bold: true);
        root.Add(new SmallCardTier { View = view, Chip = chipFill, Text = chipText });
        root.Add(new CardPeek { View = view });
    }
}

/// <summary>Writes the small card's tier chip once its view is filled: the tier's name on the tier's colour.</summary>
public sealed class SmallCardTier : Behaviour
{
    public CardDisplay? View;
    public Image? Chip;
    public Label? Text;

    private Card? _shown;

    // Also as the face comes into sight, so a face shown in the middle of a frame is never drawn blank.
    protected override void OnEnabled() => Show();

    protected override void OnFrame(float deltaTime) => Show();

    private void Show()
    {
        var card = View?.card;
        if (card == null || ReferenceEquals(card, _shown) || Chip == null || Text == null)
        {
            return;
        }

        _shown = card;
        var tier = CardScore.ScoreTier(card) ?? CardTier.Bronze;
        Text.Text = tier switch
        {
            CardTier.Bronze => EconomyTexts.Bronze,
            CardTier.Silver => EconomyTexts.Silver,
            _ => EconomyTexts.Gold,
        };
        Chip.Color = tier switch
        {
            CardTier.Bronze => Rgba.FromHex("#E39A5B"),
            CardTier.Silver => Rgba.FromHex("#D9E2F2"),
            _ => Theme.Gold,
        };
    }
}

/// <summary>
/// Press and hold a small card to see it full size: after <see cref="HoldSeconds"/> a large view of the same
/// card fills the screen until the finger lifts. The large view catches the lift, so a hold never also
/// ticks or opens what the card sits on. A finger that moves (a scroll) is not a hold.
/// </summary>
public sealed class CardPeek : Behaviour
{
    public const float HoldSeconds = 0.4f;
    public const string OverlayName = "CardPeek";
    public const float PeekScale = 1.6f;
    private const float Wobble = 24;

    public CardDisplay? View;

    private bool _holding;
    private float _held;
    private Vector2 _from;
    private SceneNode? _overlay;

    /// <summary>The full-size view shown now, or null.</summary>
    public CardDisplay? Shown => _overlay?.GetInSubtree<CardDisplay>();

    protected override void OnFrame(float deltaTime)
    {
        var input = World.Input;
        if (_overlay != null)
        {
            if (!input.IsPointerDown)
            {
                _overlay.Destroy();
                _overlay = null;
            }

            return;
        }

        if (!input.IsPointerDown || !Node.Geometry.Quad.Contains(input.PointerPosition) || View?.card == null || !UnderFinger(input.HitTest(input.PointerPosition)))
        {
            _holding = false;
            return;
        }

        if (!_holding)
        {
            _holding = true;
            _held = 0;
            _from = input.PointerPosition;
            return;
        }

        if (Vector2.Distance(_from, input.PointerPosition) > Wobble)
        {
            _holding = false;
            return;
        }

        _held += deltaTime;
        if (_held >= HoldSeconds)
        {
            Open(View.card);
        }
    }

    // The finger is on this card or its entry, not on a control drawn over a card scrolled out of sight.
    private bool UnderFinger(SceneNode? hit)
    {
        var entry = Node.Parent ?? Node;
        for (var n = hit; n != null; n = n.Parent)
        {
            if (n == entry)
            {
                return true;
            }
        }

        return false;
    }

    protected override void OnDisabled()
    {
        _overlay?.Destroy();
        _overlay = null;
    }

    private void Open(Card card)
    {
        var canvas = Node;
        while (canvas.Parent != null)
        {
            canvas = canvas.Parent;
        }

        _holding = false;
        _overlay = canvas.Child(OverlayName);
        _overlay.AddFill(new Rgba(0.02f, 0.03f, 0.1f, 0.82f), catchesTaps: true);
        if (canvas.FindChild(SceneFader.ObjectName) is { } fader && fader.Parent == canvas)
        {
            _overlay.SetSiblingIndex(fader.SiblingIndex);
        }

        var holder = _overlay.Child("Holder", l => l.Anchored(0.5f, 0.45f, 500, 700));
        holder.Scale = new Vector2(PeekScale, PeekScale);

        // The view reads the card's name from the first label beside it, as in every list.
        holder.Child("CardName", l => l.At(0, 0, 10, 10)).AddLabel(card.assetName, 10, Rgba.Clear);
        CardView.Create(World, holder, CardViewSize.Large).card = card;
    }
}
