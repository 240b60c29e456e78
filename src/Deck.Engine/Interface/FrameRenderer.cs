using System.Numerics;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>Lays the tree out on the canvas and draws it in child order.</summary>
internal static class FrameRenderer
{
    public static void Arrange(World world)
    {
        foreach (var root in world.Roots)
        {
            ArrangeNode(root, world.CanvasRect, Homography.Identity, 1f, isRoot: true);
        }
    }

    public static void Render(World world, ICanvasPainter painter)
    {
        foreach (var root in world.Roots)
        {
            DrawNode(root, painter);
        }
    }

    private static void ArrangeNode(SceneNode node, RectF parentRect, Homography parentToCanvas, float parentAlpha, bool isRoot = false)
    {
        var rect = isRoot ? parentRect : node.Layout.Resolve(parentRect);
        var toCanvas = parentToCanvas * LocalTransform(node, rect);
        var alpha = parentAlpha;
        foreach (var behaviour in node.Behaviours)
        {
            if (behaviour is OpacityGroup group && behaviour.Enabled)
            {
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            }
        }

        var quad = toCanvas.Apply(rect);
        node.Geometry = new NodeGeometry(rect, quad, toCanvas, alpha, IsMirrored(quad));
        if (!node.ActiveSelf)
        {
            return;
        }

        foreach (var behaviour in node.Behaviours)
        {
            if (behaviour is IArranger arranger && behaviour.Enabled)
            {
                arranger.Arrange(rect);
            }
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            ArrangeNode(node.Children[i], rect, toCanvas, alpha);
        }
    }

    private static Homography LocalTransform(SceneNode node, RectF rect)
    {
        if (node.Scale == Vector2.One && node.RotationY == 0 && node.RotationZ == 0)
        {
            return Homography.Identity;
        }

        var pivot = new Vector2(rect.X + rect.Width * node.Layout.Pivot.X, rect.Y + rect.Height * node.Layout.Pivot.Y);
        var local = Homography.Scaling(node.Scale);
        if (node.RotationZ != 0)
        {
            local = Homography.RotationZ(node.RotationZ) * local;
        }

        if (node.RotationY != 0)
        {
            local = Homography.RotationY(node.RotationY) * local;
        }

        return Homography.Translation(pivot) * local * Homography.Translation(-pivot);
    }

    /// <summary>A quad whose corners run the other way round is seen from behind.</summary>
    private static bool IsMirrored(Quad quad)
    {
        var a = quad.TopRight - quad.TopLeft;
        var b = quad.BottomLeft - quad.TopLeft;
        return a.X * b.Y - a.Y * b.X < 0;
    }

    private static void DrawNode(SceneNode node, ICanvasPainter painter)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        var geometry = node.Geometry;
        if ((node.Face == FaceSide.Front && geometry.FacingAway) || (node.Face == FaceSide.Back && !geometry.FacingAway))
        {
            return;
        }

        if (geometry.Alpha <= 0f)
        {
            return;
        }

        foreach (var behaviour in node.Behaviours)
        {
            if (behaviour is IDrawable drawable && behaviour.Enabled)
            {
                drawable.Draw(painter, geometry);
            }
        }

        var clipper = node.Get<IClipsChildren>();
        if (clipper != null)
        {
            painter.PushClip(geometry.Quad.Bounds);
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            DrawNode(node.Children[i], painter);
        }

        if (clipper != null)
        {
            painter.PopClip();
        }
    }
}

/// <summary>Marks a behaviour whose node clips its children to its own rectangle (scroll views).</summary>
public interface IClipsChildren
{
}
