using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Cards;

namespace Deck.Game.Match;

/// <summary>
/// Lays out the cards of a pile or a play slot: every card centred, each one higher in the pile a little
/// further up, so a pile reads as a stack and its top (last child) lies in front.
/// </summary>
public sealed class PileLayout : Behaviour, IArranger
{
    /// <summary>Offset between two cards of the stack in the pile's units; 0 for a play slot.</summary>
    public float StackStep { get; set; }

    /// <summary>Cards beyond this many keep the last offset, so a big pile does not climb off the screen.</summary>
    public int MaxStackedShown { get; set; } = 12;

    /// <summary>
    /// How many cards from the top show their whole face; the ones below, of which only an edge peeks
    /// out, keep just their frame, so a full pile costs little to lay out. 0 shows every card whole.
    /// </summary>
    public int WholeFacesOnTop { get; set; }

    /// <summary>Whether the cards show the pile's face (<see cref="PileCardFace"/>) rather than their whole face; a play slot shows them whole.</summary>
    public bool PileFaces { get; set; }

    public void Arrange(RectF ownRect)
    {
        var geometry = Node.Geometry;
        var scale = ownRect.Width > 0 ? geometry.Quad.Bounds.Width / ownRect.Width : 1f;
        var count = Node.ChildCount;
        for (var index = 0; index < count; index++)
        {
            var child = Node.GetChild(index);
            var depth = Math.Min(index, MaxStackedShown);
            var stacked = new Vector2(-depth * StackStep * 0.35f, -depth * StackStep);
            var glide = child.Get<CardGlide>();
            if (glide != null)
            {
                var target = geometry.ToCanvas.Apply(ownRect.Center + stacked);
                stacked += glide.Offset(target, scale);
            }

            child.Layout.Position = stacked;

            // A card on its way into the pile keeps its face until it lies there.
            var onTop = WholeFacesOnTop <= 0 || index >= count - WholeFacesOnTop || glide is { Moving: true };
            // A card that travels between a pile and a slot shows the pile's face; its rows come when it lies in its slot.
            ShowFace(child, !onTop ? Face.Edge : PileFaces || glide is { Resizing: true } ? Face.Pile : Face.Whole);
        }
    }

    private enum Face
    {
        /// <summary>Only the frame: a card of which just an edge peeks out.</summary>
        Edge,

        /// <summary>Picture, score, tier, title and maker in type that reads at the pile's size.</summary>
        Pile,

        /// <summary>Everything, stat rows included: a card in play.</summary>
        Whole,
    }

    private static void ShowFace(SceneNode card, Face face)
    {
        var front = card.FindChild("Front");
        if (front == null || front.Parent != card)
        {
            return;
        }

        foreach (var part in front.Children)
        {
            SetActive(part, face switch
            {
                Face.Whole => part.Name != PileCardFace.NodeName,
                Face.Pile => part.Name is PileCardFace.NodeName or "Frame" or "Picture" or "PictureBox",
                _ => part.Name == "Frame",
            });
        }

        // The glow and the hint only ever show on a card in play.
        SetActive(card.FindChild("TurnHighlight"), face != Face.Edge);
        SetActive(card.FindChild("TutorialHint"), face != Face.Edge);
    }

    private static void SetActive(SceneNode? node, bool active)
    {
        if (node != null && node.ActiveSelf != active)
        {
            node.SetActive(active);
        }
    }
}
