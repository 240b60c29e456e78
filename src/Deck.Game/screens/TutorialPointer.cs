using Deck.Engine.Scene;

namespace Deck.Game.Screens;

/// <summary>
/// Keeps a tutorial speech panel and its arrow next to the control they explain, wherever that control is
/// laid out: above it, arrow down, when it sits in the lower part of the screen, else below it, arrow
/// up. Without a target the panel stays where its template put it and the arrow is hidden.
/// </summary>
public sealed class TutorialPointer : Behaviour
{
    public const float ArrowWidth = 150;
    public const float ArrowHeight = 170;
    private const float Gap = 12;
    private const float Margin = 24;

    public Func<World, SceneNode?>? Target { get; set; }

    /// <summary>Hide the speech panel too while there is nothing to point at (a hand panel that was closed).</summary>
    public bool HideWithoutTarget { get; init; }

    protected override void OnStart() => Place();

    protected override void OnFrame(float deltaTime) => Place();

    private void Place()
    {
        var target = Target?.Invoke(World);
        var arrow = Node.FindChild("Arrow");
        var bubble = Node.FindChild("Bubble");
        var spot = Node.Parent?.FindChild("Spotlight");
        var parent = Node.Parent;
        var hasTarget = target != null && target.ActiveInTree && parent != null && target.Geometry.Quad.Bounds.Width > 0;
        arrow?.SetActive(hasTarget);
        spot?.SetActive(hasTarget);
        if (HideWithoutTarget)
        {
            bubble?.SetActive(hasTarget);
        }

        if (!hasTarget || arrow == null || bubble == null)
        {
            return;
        }

        var frame = parent!.Geometry.Quad.Bounds;
        var aim = target!.Geometry.Quad.Bounds;
        var size = Node.Layout.Size;
        var centreX = aim.Center.X - frame.X;
        var pointDown = aim.Center.Y - frame.Y > frame.Height * 0.45f;
        var x = Math.Clamp(centreX - size.X / 2, Margin, Math.Max(Margin, frame.Width - size.X - Margin));
        var y = pointDown ? aim.Y - frame.Y - Gap - size.Y : aim.Bottom - frame.Y + Gap;

        // A target scrolled or slid to the edge never drags the panel half off the screen.
        y = Math.Clamp(y, Margin, Math.Max(Margin, frame.Height - size.Y - Margin));
        Node.Layout.At(x, y, size.X, size.Y);

        var bubbleHeight = size.Y - ArrowHeight;
        bubble.Layout.At(0, pointDown ? 0 : ArrowHeight, size.X, bubbleHeight);
        var arrowX = Math.Clamp(centreX - x - ArrowWidth / 2, 0, size.X - ArrowWidth);
        arrow.Layout.At(arrowX, pointDown ? bubbleHeight : 0, ArrowWidth, ArrowHeight);
        arrow.RotationZ = pointDown ? 0 : 180;

        spot?.Layout.At(aim.X - frame.X - 14, aim.Y - frame.Y - 14, aim.Width + 28, aim.Height + 28);
    }
}
