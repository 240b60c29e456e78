/*
 * Pointer, key and text events wait in a queue until Dispatch drains them in order; queuing one
 * calls no handler. OnDown fixes a gesture's targets once, as the hit node and the nearest
 * pressable and drag handler at or above it, and they are kept until OnUp. OnMove may turn the
 * press into a drag, which cancels the pressable, so OnUp either ends a drag or releases a
 * pressable. Keys and text skip hit testing and depend on FocusedInput.
 */
using System.Numerics;
using Deck.Engine.Interface;
using Deck.Engine.Scene;

namespace Deck.Engine.Input;

/// <summary>
/// Turns pointer and key events into taps, drags and typing. The pointer acts as a finger: a tap reaches
/// the top-most thing under it that catches taps, and acts only if that leads to an interactable button
/// or field. Events are queued by the host and delivered in the frame step, on the frame thread.
/// </summary>
public sealed class InputRouter
{
    private readonly World _world;
    private readonly Queue<InputEvent> _queue = new();
    /// <summary>
    /// Dropped as soon as the press becomes a drag, so one gesture cannot end as both.
    /// </summary>
    private IPressable? _pressed;
    private SceneNode? _pressedNode;
    private IDragHandler? _dragHandler;
    private Vector2 _downAt;
    private Vector2 _lastAt;
    private bool _dragging;

    internal InputRouter(World world)
    {
        _world = world;
    }

    /// <summary>Screen pixels per canvas unit, set by the host from its window; used for the drag threshold.</summary>
    public float PixelsPerCanvasUnit { get; set; } = 1f;

    /// <summary>How far a press must move, in screen pixels, before it becomes a drag.</summary>
    public float DragThresholdPixels { get; set; } = 10f;

    public TextInput? FocusedInput { get; set; }

    public Vector2 PointerPosition { get; private set; }

    /// <summary>
    /// Stays false while the pointer is held where nothing catches taps, because OnDown then leaves
    /// both fields null.
    /// </summary>
    public bool IsPointerDown => _pressedNode != null || _dragHandler != null;

    public event Action<Key>? KeyPressed;

    /// <summary>Whether events wait for the next frame step.</summary>
    public bool HasPending => _queue.Count > 0;

    public void PointerDown(Vector2 canvasPoint) => _queue.Enqueue(new InputEvent(InputKind.Down, canvasPoint));

    public void PointerMove(Vector2 canvasPoint) => _queue.Enqueue(new InputEvent(InputKind.Move, canvasPoint));

    public void PointerUp(Vector2 canvasPoint) => _queue.Enqueue(new InputEvent(InputKind.Up, canvasPoint));

    public void KeyDown(Key key) => _queue.Enqueue(new InputEvent(InputKind.Key, default, key));

    public void TextTyped(string text) => _queue.Enqueue(new InputEvent(InputKind.Text, default, Key.None, text));

    /// <summary>Queues a press and release at the centre of a node's drawn rectangle, as a finger would.</summary>
    public void TapAt(SceneNode node)
    {
        // The point is taken now but hit-tested in Dispatch, so whatever is top-most there by then
        // gets the tap, even if it is another node.
        var center = node.Geometry.Quad.Bounds.Center;
        PointerDown(center);
        PointerUp(center);
    }

    /// <summary>The node that would catch a tap at this point, or null.</summary>
    public SceneNode? HitTest(Vector2 point)
    {
        SceneNode? hit = null;
        foreach (var root in _world.Roots)
        {
            HitNode(root, point, ref hit);
        }

        return hit;
    }

    /// <summary>
    /// Forgets a press in progress without calling PointerCancelled or DragEnded. The two stored
    /// points can stay, as OnDown sets them before they are next read.
    /// </summary>
    internal void Reset()
    {
        _queue.Clear();
        _pressed = null;
        _pressedNode = null;
        _dragHandler = null;
        _dragging = false;
        FocusedInput = null;
    }

    internal void Dispatch()
    {
        // Events that a handler queues during this loop are delivered in the same call.
        while (_queue.Count > 0)
        {
            var e = _queue.Dequeue();
            switch (e.Kind)
            {
                case InputKind.Down:
                    OnDown(e.Point);
                    break;
                case InputKind.Move:
                    OnMove(e.Point);
                    break;
                case InputKind.Up:
                    OnUp(e.Point);
                    break;
                case InputKind.Key:
                    OnKey(e.Key);
                    break;
                case InputKind.Text:
                    if (FocusedInput is { IsActiveAndEnabled: true } input)
                    {
                        input.Type(e.Text);
                    }

                    break;
            }
        }
    }

    private void OnDown(Vector2 point)
    {
        PointerPosition = point;
        _downAt = _lastAt = point;
        _dragging = false;
        var hit = HitTest(point);
        _pressedNode = hit;
        _pressed = hit == null ? null : FindUp<IPressable>(hit);
        _dragHandler = hit == null ? null : FindUp<IDragHandler>(hit);
        _pressed?.PointerDown();
    }

    private void OnMove(Vector2 point)
    {
        PointerPosition = point;
        if (_pressedNode == null)
        {
            return;
        }

        if (!_dragging && _dragHandler != null)
        {
            // Measured from the press point, and the threshold must be exceeded: at 2 pixels per
            // unit and a threshold of 10, 5 units is still a press and 6 starts a drag.
            var movedPixels = Vector2.Distance(point, _downAt) * PixelsPerCanvasUnit;
            if (movedPixels > DragThresholdPixels)
            {
                _dragging = true;
                _pressed?.PointerCancelled();
                _pressed = null;
                _dragHandler.DragStarted();
            }
        }

        if (_dragging)
        {
            _dragHandler?.Dragged(point - _lastAt, _world.Clock.DeltaTime);
        }

        // Also updated before a drag starts, so the first Dragged gets only the latest move: for
        // points at 0, 4 and 12, with one pixel per unit and a threshold of 10, it gets 8, not 12.
        _lastAt = point;
    }

    private void OnUp(Vector2 point)
    {
        PointerPosition = point;
        if (_dragging)
        {
            _dragHandler?.DragEnded();
        }
        else if (_pressed != null)
        {
            var hit = HitTest(point);
            // The pressable may sit on the node now hit or on an ancestor, so a finger can slide
            // between the children of one button and still release inside it.
            var inside = hit != null && hit.Behaviours.Concat(Ancestors(hit).SelectMany(n => n.Behaviours)).Any(b => ReferenceEquals(b, _pressed));
            // Focus is cleared before PointerUp runs, so a field that takes focus in that call
            // keeps it. A drag skips this branch and leaves focus alone.
            if (FocusedInput != null && !ReferenceEquals(_pressed, FocusedInput))
            {
                FocusedInput = null;
            }

            _pressed.PointerUp(inside);
        }
        else if (FocusedInput != null)
        {
            FocusedInput = null;
        }

        _pressed = null;
        _pressedNode = null;
        _dragHandler = null;
        _dragging = false;
    }

    private void OnKey(Key key)
    {
        // An active focused field consumes just these three keys; others, digits included, still
        // raise KeyPressed.
        if (FocusedInput is { IsActiveAndEnabled: true } input)
        {
            switch (key)
            {
                case Key.Backspace:
                    input.Backspace();
                    return;
                case Key.Enter:
                    input.Submit();
                    return;
                case Key.Paste:
                    input.Type(_world.Services.Clipboard.Text);
                    return;
            }
        }

        KeyPressed?.Invoke(key);
    }

    private static IEnumerable<SceneNode> Ancestors(SceneNode node)
    {
        for (var n = node.Parent; n != null; n = n.Parent)
        {
            yield return n;
        }
    }

    /// <summary>
    /// Starts at the node itself and passes over inactive or disabled matches. An active button
    /// with Interactable false still matches, so it takes the press and ignores it instead of
    /// leaving it to a pressable further up.
    /// </summary>
    private static T? FindUp<T>(SceneNode node) where T : class
    {
        for (var n = node; n != null; n = n.Parent)
        {
            foreach (var behaviour in n.Behaviours)
            {
                if (behaviour is T match && behaviour.IsActiveAndEnabled)
                {
                    return match;
                }
            }
        }

        return null;
    }

    /// <summary>
    /// Each match overwrites hit, and children come after their parent, so the last match in tree
    /// order wins. The early returns skip the whole subtree, but a node that the point merely
    /// misses still has its children tested, unless it clips them.
    /// </summary>
    private static void HitNode(SceneNode node, Vector2 point, ref SceneNode? hit)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        var group = node.Get<OpacityGroup>();
        if (group is { Enabled: true, BlocksInput: false })
        {
            return;
        }

        var geometry = node.Geometry;
        if ((node.Face == FaceSide.Front && geometry.FacingAway) || (node.Face == FaceSide.Back && !geometry.FacingAway))
        {
            return;
        }

        foreach (var behaviour in node.Behaviours)
        {
            if (behaviour is ITapTarget { CatchesTaps: true } && behaviour.Enabled && geometry.Quad.Contains(point))
            {
                hit = node;
                break;
            }
        }

        if (node.Get<IClipsChildren>() != null && !geometry.Quad.Contains(point))
        {
            return;
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            HitNode(node.Children[i], point, ref hit);
        }
    }

    private enum InputKind
    {
        Down,
        Move,
        Up,
        Key,
        Text,
    }

    private readonly record struct InputEvent(InputKind Kind, Vector2 Point, Key Key = Key.None, string Text = "");
}
