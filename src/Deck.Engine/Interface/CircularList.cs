using System.Numerics;
using Deck.Engine.Scene;

namespace Deck.Engine.Interface;

/// <summary>Where a circular list takes its contents from: a number of texts, read by position.</summary>
public interface IListBank
{
    /// <summary>The content at <paramref name="index"/>; the list only asks for indexes below <see cref="GetListLength"/>.</summary>
    string GetListContent(int index);

    int GetListLength();
}

/// <summary>Something on a list box that shows the content the box currently holds (a label, a card picture).</summary>
public interface IListBoxView
{
    void ShowContent(string content, int contentIndex);
}

public enum ListDirection
{
    Horizontal,
    Vertical,
}

/// <summary>
/// A list of boxes that scrolls by drag and wraps around: the box that leaves one end comes back at the
/// other, taking the next content of the bank. Boxes are entered in the box table, then the list is
/// started with <see cref="ListThem"/> and every box with <see cref="CircularListBox.ListBoxThem"/>;
/// nothing moves before that. The box nearest the middle is the centred one; it is drawn on top and
/// largest, the others shrink and fade with their distance.
/// </summary>
public sealed class CircularList : Behaviour, IArranger, IDragHandler, ITapTarget
{
    private readonly List<CircularListBox?> _boxes = new();
    private float _position;
    private float _target;
    private float _velocity;
    private bool _dragging;

    /// <summary>The content bank; when none is set, the first bank on the list's own node is used.</summary>
    public IListBank? Bank { get; set; }

    public ListDirection Direction { get; set; } = ListDirection.Horizontal;

    /// <summary>Distance between the centres of neighbouring boxes, in canvas units.</summary>
    public float Spacing { get; set; } = 400;

    /// <summary>Scale of a box one step away from the middle; further boxes shrink on in proportion.</summary>
    public float SideScale { get; set; } = 0.78f;

    /// <summary>Boxes up to this many steps from the middle are fully visible; they fade out over the next half step.</summary>
    public float VisibleSteps { get; set; } = 1.5f;

    /// <summary>How quickly a released list settles on a box, per second.</summary>
    public float SnapRate { get; set; } = 10f;

    /// <summary>The most boxes that may stay hidden because the bank holds fewer contents than there are boxes.</summary>
    public int MaxDisabledBoxes { get; set; }

    public bool IsStarted { get; private set; }

    /// <summary>Scroll position in boxes: 0 centres box 0, 1 centres box 1, and so on without end.</summary>
    public float Position => _position;

    public bool IsDragging => _dragging;

    public IReadOnlyList<CircularListBox?> Boxes => _boxes;

    public bool CatchesTaps => true;

    /// <summary>Raised when the centred box is tapped, with its content index.</summary>
    public event Action<int>? ContentClicked;

    /// <summary>Raised when another content becomes the one nearest the middle.</summary>
    public event Action<int>? CentredContentChanged;

    public int CentredContent { get; private set; } = -1;

    /// <summary>Sizes the box table; boxes already entered below the new size stay.</summary>
    public void SetBoxCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        while (_boxes.Count > count)
        {
            _boxes.RemoveAt(_boxes.Count - 1);
        }

        while (_boxes.Count < count)
        {
            _boxes.Add(null);
        }
    }

    /// <summary>Makes <paramref name="box"/> entry <paramref name="index"/> of the box table.</summary>
    public void SetBox(int index, CircularListBox box)
    {
        ArgumentNullException.ThrowIfNull(box);
        _boxes[index] = box;
        box.ListBoxId = index;
    }

    /// <summary>
    /// Starts the list: layout values, input, the links between neighbouring boxes, in that order; then
    /// half the boxes (rounded down) may stay hidden.
    /// </summary>
    public void ListThem()
    {
        Bank ??= Node.Get<IListBank>();
        _position = _target = 0;
        _velocity = 0;
        _dragging = false;
        var count = _boxes.Count;
        for (var i = 0; i < count; i++)
        {
            var box = _boxes[i];
            if (box == null)
            {
                continue;
            }

            box.Previous = _boxes[(i - 1 + count) % count];
            box.Next = _boxes[(i + 1) % count];
        }

        IsStarted = true;
        MaxDisabledBoxes = count / 2;
    }

    /// <summary>Scrolls by whole boxes (positive: the next contents come to the middle), smoothly.</summary>
    public void MoveBy(int steps)
    {
        if (!IsStarted || _boxes.Count == 0)
        {
            return;
        }

        _velocity = 0;
        _target = MathF.Round(_target) + steps;
    }

    /// <summary>Jumps without animation to a scroll position.</summary>
    public void JumpTo(float position)
    {
        _position = _target = position;
        _velocity = 0;
    }

    /// <summary>Signed distance of a box from the middle, in boxes, wrapped into [−n/2, n/2).</summary>
    public float OffsetOf(int boxIndex)
    {
        var n = _boxes.Count;
        if (n == 0)
        {
            return 0;
        }

        var d = boxIndex - _position;
        return d - n * MathF.Floor((d + n / 2f) / n);
    }

    /// <summary>The content a box holds at the current position: its slot on the endless strip, wrapped into the bank.</summary>
    public int ContentIndexOf(int boxIndex)
    {
        var length = Bank?.GetListLength() ?? 0;
        var n = _boxes.Count;
        if (length <= 0 || n == 0)
        {
            return -1;
        }

        var slot = (int)MathF.Round(_position + OffsetOf(boxIndex));
        return ((slot % length) + length) % length;
    }

    // The boxes by distance from the middle, kept between frames: a list that moves arranges them every frame.
    private readonly List<(float Distance, CircularListBox Box)> _order = new();

    public void Arrange(RectF ownRect)
    {
        if (!IsStarted)
        {
            return;
        }

        var order = _order;
        order.Clear();
        for (var i = 0; i < _boxes.Count; i++)
        {
            var box = _boxes[i];
            if (box == null || box.Node.IsDestroyed || !box.IsStarted)
            {
                continue;
            }

            var d = OffsetOf(i);
            box.Place(d, this);
            order.Add((MathF.Abs(d), box));
        }

        // The nearest box is drawn last, on top of its neighbours, and so also takes the tap.
        order.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        for (var i = 0; i < order.Count; i++)
        {
            var node = order[i].Box.Node;
            if (node.Parent != null && node.SiblingIndex != node.Parent.ChildCount - order.Count + i)
            {
                node.SetSiblingIndex(node.Parent.ChildCount - order.Count + i);
            }
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        if (!IsStarted || _dragging || _boxes.Count == 0)
        {
            return;
        }

        if (MathF.Abs(_velocity) > 0.05f)
        {
            _position += _velocity * deltaTime;
            _velocity *= MathF.Pow(0.02f, deltaTime);
            _target = MathF.Round(_position);
        }
        else
        {
            _velocity = 0;
            var step = Math.Min(1f, SnapRate * deltaTime);
            _position += (_target - _position) * step;
            if (MathF.Abs(_target - _position) < 0.001f)
            {
                _position = _target;
            }
        }

        UpdateCentred();
    }

    internal void BoxClicked(CircularListBox box)
    {
        if (!IsStarted || _dragging)
        {
            return;
        }

        var d = OffsetOf(box.ListBoxId);
        if (MathF.Abs(d) < 0.5f)
        {
            ContentClicked?.Invoke(ContentIndexOf(box.ListBoxId));
        }
        else
        {
            _velocity = 0;
            _target = MathF.Round(_position + d);
        }
    }

    void IDragHandler.DragStarted()
    {
        _dragging = true;
        _velocity = 0;
    }

    void IDragHandler.Dragged(Vector2 delta, float deltaTime)
    {
        if (!IsStarted || Spacing <= 0)
        {
            return;
        }

        var along = Direction == ListDirection.Horizontal ? delta.X : delta.Y;
        var moved = -along / Spacing;
        _position += moved;
        if (deltaTime > 0)
        {
            _velocity = Math.Clamp(moved / deltaTime, -12f, 12f);
        }
    }

    void IDragHandler.DragEnded()
    {
        _dragging = false;
        _target = MathF.Round(_position + _velocity * 0.12f);
        _velocity = 0;
    }

    private void UpdateCentred()
    {
        var best = -1;
        var bestDistance = float.MaxValue;
        for (var i = 0; i < _boxes.Count; i++)
        {
            var distance = MathF.Abs(OffsetOf(i));
            if (_boxes[i] != null && distance < bestDistance)
            {
                best = i;
                bestDistance = distance;
            }
        }

        var content = best < 0 ? -1 : ContentIndexOf(best);
        if (content != CentredContent)
        {
            CentredContent = content;
            CentredContentChanged?.Invoke(content);
        }
    }
}

/// <summary>
/// One box of a <see cref="CircularList"/>: it is placed by the list, shows the content the list gives it
/// through every <see cref="IListBoxView"/> in its subtree, and passes the taps of its button to the list.
/// </summary>
public sealed class CircularListBox : Behaviour
{
    private int _shown = -1;

    /// <summary>The box's entry in the list's box table.</summary>
    public int ListBoxId { get; internal set; }

    public CircularList? List { get; private set; }

    public IListBank? Bank { get; private set; }

    public CircularListBox? Previous { get; internal set; }

    public CircularListBox? Next { get; internal set; }

    /// <summary>The bank position of the content on show, or −1.</summary>
    public int ContentIndex => _shown;

    public bool IsStarted { get; private set; }

    /// <summary>
    /// Starts the box: finds the list on its node or the nearest ancestor, takes the list's bank, places
    /// itself, shows its first content and registers its click.
    /// </summary>
    public void ListBoxThem()
    {
        List = Node.GetInParents<CircularList>();
        if (List == null)
        {
            return;
        }

        Bank = List.Bank;
        IsStarted = true;
        Place(List.OffsetOf(ListBoxId), List);
        var button = Node.Get<Button>();
        button?.OnClick(() => List?.BoxClicked(this));
    }

    internal void Place(float offset, CircularList list)
    {
        var along = offset * list.Spacing;
        Node.Layout.Position = list.Direction == ListDirection.Horizontal ? new Vector2(along, 0) : new Vector2(0, along);
        var distance = MathF.Abs(offset);
        var scale = MathF.Max(0.3f, 1f - (1f - list.SideScale) * distance);
        Node.Scale = new Vector2(scale, scale);

        var hidden = ContentHidden(list);
        var alpha = hidden ? 0f : Math.Clamp((list.VisibleSteps + 0.5f - distance) * 2f, 0f, 1f);
        var group = Node.Get<OpacityGroup>() ?? Node.AddGroup();
        group.Alpha = alpha;
        group.BlocksInput = alpha > 0.5f;

        var content = list.ContentIndexOf(ListBoxId);
        if (content != _shown && content >= 0 && !hidden)
        {
            _shown = content;
            var text = Bank?.GetListContent(content) ?? "";
            foreach (var view in Node.GetAllInSubtree<IListBoxView>())
            {
                view.ShowContent(text, content);
            }
        }
    }

    // With fewer contents than boxes, the surplus boxes (up to the list's limit) stay hidden rather than repeat.
    private bool ContentHidden(CircularList list)
    {
        var length = Bank?.GetListLength() ?? 0;
        var surplus = list.Boxes.Count - length;
        return length == 0 || (surplus > 0 && ListBoxId >= length && ListBoxId - length < list.MaxDisabledBoxes);
    }
}
