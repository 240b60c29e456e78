using System.Numerics;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>
/// Keeps one child, the frame, at a fixed design size scaled evenly to fit its parent and centred in it.
/// A screen laid out for the full canvas then still fits, whole and undistorted, inside a smaller safe area.
/// </summary>
public sealed class FittedFrame : Behaviour, IArranger
{
    public Vector2 DesignSize { get; set; } = new(1080, 2340);

    public SceneNode? Frame { get; set; }

    /// <summary>Adds a frame of the design size under <paramref name="parent"/> and returns it, for the screen's controls.</summary>
    public static SceneNode AddTo(SceneNode parent, Vector2 designSize, string name = "Frame")
    {
        var frame = new SceneNode(name);
        parent.Add(frame);
        parent.Add(new FittedFrame { DesignSize = designSize, Frame = frame });
        return frame;
    }

    public void Arrange(RectF ownRect)
    {
        if (Frame == null || DesignSize.X <= 0 || DesignSize.Y <= 0)
        {
            return;
        }

        var scale = MathF.Min(ownRect.Width / DesignSize.X, ownRect.Height / DesignSize.Y);
        Frame.Layout.Anchored(0.5f, 0.5f, DesignSize.X, DesignSize.Y);
        Frame.Scale = new Vector2(scale, scale);
    }
}
