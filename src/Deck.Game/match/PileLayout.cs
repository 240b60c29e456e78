using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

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
        }
    }
}
