using System.Numerics;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>Lays the tree out on the canvas and draws it in child order.</summary>
internal static class FrameRenderer
{
    public static void Arrange(World world)
    {
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            ArrangeNode(roots[i], world.CanvasRect, Homography.Identity, true, 1f, isRoot: true);
        }
    }

    public static void Render(World world, ICanvasPainter painter)
    {
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            DrawNode(roots[i], painter);
        }
    }

    private static void ArrangeNode(SceneNode node, RectF parentRect, Homography parentToCanvas, bool parentIsIdentity, float parentAlpha, bool isRoot = false)
    {
        var behaviours = node.Behaviours;
        if (node.ActiveSelf)
        {
            for (var i = 0; i < behaviours.Count; i++)
            {
                if (behaviours[i] is ISizesToContent sizer && behaviours[i].Enabled)
                {
                    sizer.FitToContent();
                }
            }
        }

        var rect = isRoot ? parentRect : node.Layout.Resolve(parentRect);

        // Most objects are neither scaled nor turned: they share their parent's transform unchanged.
        var toCanvas = parentToCanvas;
        var isIdentity = parentIsIdentity;
        if (HasLocalTransform(node))
        {
            toCanvas = parentToCanvas * LocalTransform(node, rect);
            isIdentity = false;
        }

        var alpha = parentAlpha;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is OpacityGroup group && group.Enabled)
            {
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            }
        }

        var quad = isIdentity ? new Quad(new Vector2(rect.X, rect.Y), new Vector2(rect.Right, rect.Y), new Vector2(rect.Right, rect.Bottom), new Vector2(rect.X, rect.Bottom)) : toCanvas.Apply(rect);
        node.Geometry = new NodeGeometry(rect, quad, toCanvas, alpha, IsMirrored(quad));
        if (!node.ActiveSelf)
        {
            return;
        }

        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is IArranger arranger && behaviours[i].Enabled)
            {
                arranger.Arrange(rect);
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            ArrangeNode(children[i], rect, toCanvas, isIdentity, alpha);
        }
    }

    private static bool HasLocalTransform(SceneNode node) => node.Scale != Vector2.One || node.RotationY != 0 || node.RotationZ != 0;

    private static Homography LocalTransform(SceneNode node, RectF rect)
    {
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

        var behaviours = node.Behaviours;
        var clips = false;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (behaviour is IDrawable drawable && behaviour.Enabled)
            {
                drawable.Draw(painter, geometry);
            }

            clips |= behaviour is IClipsChildren;
        }

        if (clips)
        {
            painter.PushClip(geometry.Quad.Bounds);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], painter);
        }

        if (clips)
        {
            painter.PopClip();
        }
    }
}

/// <summary>Marks a behaviour whose node clips its children to its own rectangle (scroll views).</summary>
public interface IClipsChildren
{
}
