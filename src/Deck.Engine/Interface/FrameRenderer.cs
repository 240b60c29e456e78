/*
 * Lays out and draws the node tree in separate passes. Arrange goes from the roots down, resolves
 * each rectangle it reaches against its parent's and stores the quad, transform and combined alpha
 * in node.Geometry. Render and HasCover only read that geometry, so Arrange has to run before them
 * for a layout change to show. Render first looks for the last opaque image over the whole canvas,
 * then walks the tree with drawing switched off until it reaches that node.
 */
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
            // A root takes the canvas rectangle as it is; its own Layout is not resolved.
            ArrangeNode(roots[i], world.CanvasRect, Homography.Identity, true, 1f, isRoot: true);
        }
    }

    /// <summary>Draws the tree; returns whether an opaque picture covered the whole canvas (nothing of the clear shows).</summary>
    public static bool Render(World world, ICanvasPainter painter)
    {
        // Whatever is drawn before the last opaque image that covers the whole canvas is hidden by it.
        var cover = LastCover(world, painter);
        // With a cover, drawing starts off and DrawNode switches it on at that node; without one,
        // it is on from the first root.
        var drawing = cover == null;
        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            DrawNode(roots[i], painter, cover, ref drawing);
        }

        return cover != null;
    }

    public static bool HasCover(World world, ICanvasPainter painter) => LastCover(world, painter) != null;

    private static SceneNode? LastCover(World world, ICanvasPainter painter)
    {
        SceneNode? cover = null;
        // A painter that wants the full list gets no cover, so Render leaves nothing out on that
        // account and returns false.
        if (!painter.LeavesOutHidden)
        {
            return null;
        }

        var roots = world.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            FindCover(roots[i], painter, world.CanvasRect, ref cover);
        }

        return cover;
    }

    private static void FindCover(SceneNode node, ICanvasPainter painter, RectF canvas, ref SceneNode? cover)
    {
        if (!IsDrawn(node))
        {
            return;
        }

        var geometry = node.Geometry;
        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            // The walk follows drawing order and a later match overwrites an earlier one, so the
            // node left at the end is the topmost cover.
            if (behaviours[i] is Image { Enabled: true } image && Covers(geometry.Quad, canvas) && image.IsOpaque(painter, geometry))
            {
                cover = node;
            }

            // What a clipping node holds is cut to its rectangle: nothing below it counts as a cover.
            if (behaviours[i] is IClipsChildren)
            {
                return;
            }
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            FindCover(children[i], painter, canvas, ref cover);
        }
    }

    /// <summary>
    /// The first two lines need the corners on or beyond the canvas edges; the last needs upright
    /// sides, as a turned picture does not fill its bounds. On a canvas from 0 to 1080, a quad from
    /// -10 to 1090 passes across and one from 1 to 1090 fails.
    /// </summary>
    private static bool Covers(in Quad quad, RectF canvas) =>
        quad.TopLeft.X <= canvas.X && quad.BottomLeft.X <= canvas.X && quad.TopLeft.Y <= canvas.Y && quad.TopRight.Y <= canvas.Y &&
        quad.TopRight.X >= canvas.Right && quad.BottomRight.X >= canvas.Right && quad.BottomLeft.Y >= canvas.Bottom && quad.BottomRight.Y >= canvas.Bottom &&
        quad.TopLeft.X == quad.BottomLeft.X && quad.TopRight.X == quad.BottomRight.X && quad.TopLeft.Y == quad.TopRight.Y && quad.BottomLeft.Y == quad.BottomRight.Y;

    /// <summary>
    /// False drops the whole subtree in both walks. A node with a Face shows only while that side
    /// is towards the viewer, so a Front and a Back node turned together swap as their quads become
    /// mirrored.
    /// </summary>
    private static bool IsDrawn(SceneNode node)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return false;
        }

        var geometry = node.Geometry;
        if ((node.Face == FaceSide.Front && geometry.FacingAway) || (node.Face == FaceSide.Back && !geometry.FacingAway))
        {
            return false;
        }

        return geometry.Alpha > 0f;
    }

    private static void ArrangeNode(SceneNode node, RectF parentRect, Homography parentToCanvas, bool parentIsIdentity, float parentAlpha, bool isRoot = false)
    {
        var behaviours = node.Behaviours;
        if (node.ActiveSelf)
        {
            for (var i = 0; i < behaviours.Count; i++)
            {
                // Has to come before Resolve: a sizer such as ListLayout changes this node's own
                // offsets, which Resolve then reads.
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
            // The right-hand transform applies first: the node's own scale and turn, then whatever
            // its ancestors add.
            toCanvas = parentToCanvas * LocalTransform(node, rect);
            isIdentity = false;
        }

        var alpha = parentAlpha;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is OpacityGroup group && group.Enabled)
            {
                // Groups multiply down the tree: 0.5 inside a parent at 0.5 gives 0.25.
                alpha *= Math.Clamp(group.Alpha, 0f, 1f);
            }
        }

        var quad = isIdentity ? new Quad(new Vector2(rect.X, rect.Y), new Vector2(rect.Right, rect.Y), new Vector2(rect.Right, rect.Bottom), new Vector2(rect.X, rect.Bottom)) : toCanvas.Apply(rect);
        node.Geometry = new NodeGeometry(rect, quad, toCanvas, alpha, IsMirrored(quad));
        // An inactive node gets fresh geometry itself, but its children keep what they had; the
        // draw walks stop at the node and do not read it.
        if (!node.ActiveSelf)
        {
            return;
        }

        for (var i = 0; i < behaviours.Count; i++)
        {
            // Arrangers need this node's finished rectangle and write the layout or scale of
            // children, so they run between the two steps.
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

    /// <summary>
    /// Read the product from right to left: the pivot moves to the origin, scale, Z turn and Y turn
    /// apply there, and the pivot moves back, so it stays in place. With X 100, width 200 and pivot
    /// 0.5 the pivot is at 200, and a scale of 0.5 puts the sides at 150 and 250.
    /// </summary>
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
        // The sign of the cross product gives the winding. Sides (100, 0) and (0, 50) give 5000,
        // facing the viewer; mirrored, (-100, 0) and (0, 50) give -5000. A quad turned edge-on
        // gives 0 and counts as facing.
        var a = quad.TopRight - quad.TopLeft;
        var b = quad.BottomLeft - quad.TopLeft;
        return a.X * b.Y - a.Y * b.X < 0;
    }

    private static void DrawNode(SceneNode node, ICanvasPainter painter, SceneNode? cover, ref bool drawing)
    {
        if (!IsDrawn(node))
        {
            return;
        }

        var geometry = node.Geometry;
        // Set before the behaviours run, so the cover itself is drawn; passed by reference, it
        // stays on for the nodes that follow.
        drawing |= node == cover;
        var behaviours = node.Behaviours;
        var clips = false;
        for (var i = 0; i < behaviours.Count; i++)
        {
            var behaviour = behaviours[i];
            if (drawing && behaviour is IDrawable drawable && behaviour.Enabled)
            {
                drawable.Draw(painter, geometry);
            }

            clips |= behaviour is IClipsChildren;
        }

        if (clips)
        {
            // Pushed after the node's own drawables, so only its children are cut. The clip is the
            // upright box around the quad, even when the node is turned.
            painter.PushClip(geometry.Quad.Bounds);
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            DrawNode(children[i], painter, cover, ref drawing);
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
