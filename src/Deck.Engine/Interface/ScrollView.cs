using System.Numerics;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>
/// A vertical viewport over a content node that the player drags up and down. The content may be swapped
/// for another node at any time; it is anchored to the top of the viewport and clipped to it.
/// </summary>
public sealed class ScrollView : Behaviour, IArranger, IClipsChildren, IDragHandler, ITapTarget
{
    private SceneNode? _content;
    private float _velocity;
    private bool _dragging;

    public SceneNode? Content
    {
        get => _content;
        set
        {
            _content = value;
            ScrollOffset = 0;
            if (value != null)
            {
                value.Layout.AnchorMin = new Vector2(0, 0);
                value.Layout.AnchorMax = new Vector2(1, 0);
                value.Layout.OffsetMin = Vector2.Zero;
                value.Layout.OffsetMax = new Vector2(0, Math.Max(value.Layout.OffsetMax.Y, 1));
            }
        }
    }

    /// <summary>How far the content has been moved up, in canvas units.</summary>
    public float ScrollOffset { get; set; }

    public bool CatchesTaps => true;

    public float MaxOffset { get; private set; }

    public void Arrange(RectF ownRect)
    {
        if (_content == null)
        {
            return;
        }

        // The content sizes itself first, so the offset is clamped against this frame's height.
        var behaviours = _content.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i] is ISizesToContent sizer && behaviours[i].Enabled && _content.ActiveSelf)
            {
                sizer.FitToContent();
            }
        }

        var contentHeight = _content.Layout.OffsetMax.Y - _content.Layout.OffsetMin.Y;
        MaxOffset = Math.Max(0, contentHeight - ownRect.Height);
        if (!_dragging)
        {
            ScrollOffset = Math.Clamp(ScrollOffset, 0, MaxOffset);
        }

        _content.Layout.Position = new Vector2(0, -ScrollOffset);
    }

    protected override void OnFrame(float deltaTime)
    {
        if (_dragging || MathF.Abs(_velocity) < 1f)
        {
            return;
        }

        ScrollOffset = Math.Clamp(ScrollOffset + _velocity * deltaTime, 0, MaxOffset);
        _velocity *= MathF.Pow(0.05f, deltaTime);
    }

    public void ScrollBy(float amount) => ScrollOffset = Math.Clamp(ScrollOffset + amount, 0, MaxOffset);

    void IDragHandler.DragStarted()
    {
        _dragging = true;
        _velocity = 0;
    }

    void IDragHandler.Dragged(Vector2 delta, float deltaTime)
    {
        ScrollOffset = Math.Clamp(ScrollOffset - delta.Y, 0, MaxOffset);
        if (deltaTime > 0)
        {
            _velocity = Math.Clamp(-delta.Y / deltaTime, -4000f, 4000f);
        }
    }

    void IDragHandler.DragEnded() => _dragging = false;
}
