using System.Numerics;

namespace Deck.Engine.Interface;

/// <summary>
/// Where a node sits inside its parent's rectangle: anchors are fractions of the parent (0,0 top-left,
/// 1,1 bottom-right); offsets are canvas units added to the anchored edges. A node whose anchors meet at
/// a point has a fixed size (offset max − offset min) around that point.
/// </summary>
public sealed class RectLayout
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    public Vector2 OffsetMin { get; set; } = new(-50, -50);

    public Vector2 OffsetMax { get; set; } = new(50, 50);

    /// <summary>The point scaling and rotation turn about, as a fraction of the node's own rectangle.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Extra displacement in canvas units, for motion (slides, flying coins) on top of the anchoring.</summary>
    public Vector2 Position { get; set; }

    public Vector2 Size
    {
        get => OffsetMax - OffsetMin;
        set
        {
            var center = (OffsetMin + OffsetMax) / 2;
            OffsetMin = center - value / 2;
            OffsetMax = center + value / 2;
        }
    }

    public RectF Resolve(RectF parent)
    {
        var left = parent.X + parent.Width * AnchorMin.X + OffsetMin.X + Position.X;
        var top = parent.Y + parent.Height * AnchorMin.Y + OffsetMin.Y + Position.Y;
        var right = parent.X + parent.Width * AnchorMax.X + OffsetMax.X + Position.X;
        var bottom = parent.Y + parent.Height * AnchorMax.Y + OffsetMax.Y + Position.Y;
        return RectF.FromEdges(left, top, right, bottom);
    }

    /// <summary>Fills the parent, inset by the given margins.</summary>
    public RectLayout Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        OffsetMin = new Vector2(left, top);
        OffsetMax = new Vector2(-right, -bottom);
        return this;
    }

    /// <summary>A fixed-size box whose centre sits at an anchor point of the parent, moved by an offset.</summary>
    public RectLayout Anchored(float anchorX, float anchorY, float width, float height, float offsetX = 0, float offsetY = 0)
    {
        AnchorMin = AnchorMax = new Vector2(anchorX, anchorY);
        OffsetMin = new Vector2(offsetX - width / 2, offsetY - height / 2);
        OffsetMax = new Vector2(offsetX + width / 2, offsetY + height / 2);
        return this;
    }

    /// <summary>A fixed box given by its top-left corner inside the parent.</summary>
    public RectLayout At(float x, float y, float width, float height)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        OffsetMin = new Vector2(x, y);
        OffsetMax = new Vector2(x + width, y + height);
        return this;
    }

    /// <summary>Spans the parent's width between two fractions of its height.</summary>
    public RectLayout Band(float topFraction, float bottomFraction, float marginX = 0)
    {
        AnchorMin = new Vector2(0, topFraction);
        AnchorMax = new Vector2(1, bottomFraction);
        OffsetMin = new Vector2(marginX, 0);
        OffsetMax = new Vector2(-marginX, 0);
        return this;
    }

    public void CopyFrom(RectLayout other)
    {
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
        OffsetMin = other.OffsetMin;
        OffsetMax = other.OffsetMax;
        Pivot = other.Pivot;
        Position = other.Position;
    }
}
