using System.Numerics;
using Deck.Engine.Interface;

namespace Deck.Engine.Scene;

/// <summary>Which side of a turned object a node belongs to; the renderer hides the other side.</summary>
public enum FaceSide
{
    Both,
    Front,
    Back,
}

/// <summary>
/// One object of the scene tree: a name, an optional tag, an active flag, ordered children,
/// a rectangle layout and the behaviours attached to it.
/// </summary>
public sealed class SceneNode
{
    private readonly List<SceneNode> _children = new();
    private readonly List<Behaviour> _behaviours = new();
    private bool _activeSelf = true;
    private string _name;
    private string _tag = "";

    public SceneNode(string name)
    {
        _name = name;
    }

    public string Name
    {
        get => _name;
        set
        {
            if (_name == value)
            {
                return;
            }

            var old = _name;
            _name = value;
            World?.OnNameChanged(this, old);
        }
    }

    /// <summary>Tag used by tag look-ups; empty when the node has none.</summary>
    public string Tag
    {
        get => _tag;
        set
        {
            if (_tag == value)
            {
                return;
            }

            var old = _tag;
            _tag = value;
            World?.OnTagChanged(this, old);
        }
    }

    public SceneNode? Parent { get; private set; }

    public ReadOnlyItems<SceneNode> Children => new(_children);

    public ReadOnlyItems<Behaviour> Behaviours => new(_behaviours);

    public RectLayout Layout { get; } = new();

    /// <summary>Rotation about the vertical axis in degrees (card flips); drawn in perspective.</summary>
    public float RotationY { get; set; }

    /// <summary>Rotation in the screen plane, degrees clockwise.</summary>
    public float RotationZ { get; set; }

    public Vector2 Scale { get; set; } = Vector2.One;

    /// <summary>Which side of a turned ancestor this node shows on.</summary>
    public FaceSide Face { get; set; } = FaceSide.Both;

    /// <summary>The world this node lives in, once attached to one of its roots.</summary>
    public World? World { get; private set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Where the node was laid out and drawn in the last arrange pass.</summary>
    public NodeGeometry Geometry { get; internal set; }

    internal bool DestroyRequested { get; set; }

    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this node and every ancestor are active.</summary>
    public bool ActiveInTree
    {
        get
        {
            for (var node = this; node != null; node = node.Parent)
            {
                if (!node._activeSelf || node.IsDestroyed)
                {
                    return false;
                }
            }

            return true;
        }
    }

    public int ChildCount => _children.Count;

    public SceneNode? FirstChild => _children.Count > 0 ? _children[0] : null;

    public SceneNode? LastChild => _children.Count > 0 ? _children[^1] : null;

    public SceneNode GetChild(int index) => _children[index];

    public int SiblingIndex => Parent?._children.IndexOf(this) ?? 0;

    public void SetActive(bool active)
    {
        if (_activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInTree;
        _activeSelf = active;
        var isActive = ActiveInTree;
        if (wasActive != isActive)
        {
            World?.OnActiveChanged(this, isActive);
        }
    }

    /// <summary>Adds a child at the end, keeping its local layout.</summary>
    public SceneNode Add(SceneNode child)
    {
        child.SetParent(this);
        return child;
    }

    /// <summary>
    /// Moves this node under a new parent (null detaches it), keeping its local layout,
    /// at the given index or at the end.
    /// </summary>
    public void SetParent(SceneNode? newParent, int index = -1)
    {
        if (newParent == this || (newParent != null && newParent.IsDescendantOf(this)))
        {
            throw new InvalidOperationException($"'{Name}' cannot become a child of its own subtree.");
        }

        var wasActive = ActiveInTree && World != null;
        Parent?._children.Remove(this);
        Parent = newParent;
        if (newParent != null)
        {
            if (index < 0 || index > newParent._children.Count)
            {
                newParent._children.Add(this);
            }
            else
            {
                newParent._children.Insert(index, this);
            }
        }

        var newWorld = newParent?.World;
        if (newWorld != World)
        {
            SetWorldRecursive(newWorld);
        }

        if (World != null)
        {
            World.TreeChanged = true;
        }

        var isActive = ActiveInTree && World != null;
        if (wasActive != isActive)
        {
            World?.OnActiveChanged(this, isActive);
        }
    }

    /// <summary>Moves this node to a position among its siblings.</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null)
        {
            return;
        }

        var siblings = Parent._children;
        siblings.Remove(this);
        siblings.Insert(Math.Clamp(index, 0, siblings.Count), this);
        if (World != null)
        {
            World.TreeChanged = true;
        }
    }

    public void MoveToFirst() => SetSiblingIndex(0);

    public void MoveToLast() => SetSiblingIndex(int.MaxValue);

    public bool IsDescendantOf(SceneNode ancestor)
    {
        for (var node = Parent; node != null; node = node.Parent)
        {
            if (node == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    public T Add<T>() where T : Behaviour, new() => Add(new T());

    public T Add<T>(T behaviour) where T : Behaviour
    {
        behaviour.Attach(this);
        _behaviours.Add(behaviour);
        if (World != null)
        {
            World.TreeChanged = true;
        }

        if (World != null && ActiveInTree)
        {
            World.ActivateBehaviour(behaviour);
        }

        return behaviour;
    }

    public T? Get<T>() where T : class
    {
        foreach (var behaviour in _behaviours)
        {
            if (behaviour is T match)
            {
                return match;
            }
        }

        return null;
    }

    public T Require<T>() where T : class =>
        Get<T>() ?? throw new InvalidOperationException($"'{Name}' has no {typeof(T).Name}.");

    /// <summary>The first behaviour of the type on this node or any descendant, depth first.</summary>
    public T? GetInSubtree<T>(bool includeInactive = true) where T : class
    {
        if (!includeInactive && !ActiveSelf)
        {
            return null;
        }

        var own = Get<T>();
        if (own != null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetInSubtree<T>(includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public List<T> GetAllInSubtree<T>() where T : class
    {
        var found = new List<T>();
        Visit(node =>
        {
            foreach (var behaviour in node._behaviours)
            {
                if (behaviour is T match)
                {
                    found.Add(match);
                }
            }
        });
        return found;
    }

    public T? GetInParents<T>() where T : class
    {
        for (var node = this; node != null; node = node.Parent)
        {
            var found = node.Get<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a direct or deeper child by name, active or not.</summary>
    public SceneNode? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name)
            {
                return child;
            }
        }

        foreach (var child in _children)
        {
            var found = child.FindChild(name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    public void Visit(Action<SceneNode> action)
    {
        action(this);
        for (var i = 0; i < _children.Count; i++)
        {
            _children[i].Visit(action);
        }
    }

    /// <summary>Asks for this node's destruction; it takes effect at the end of the frame.</summary>
    public void Destroy()
    {
        if (World == null)
        {
            DestroyNow();
            return;
        }

        World.RequestDestroy(this);
    }

    internal void DestroyNow()
    {
        if (IsDestroyed)
        {
            return;
        }

        var wasActive = ActiveInTree && World != null;
        foreach (var child in _children.ToArray())
        {
            child.DestroyNow();
        }

        if (wasActive)
        {
            foreach (var behaviour in _behaviours)
            {
                behaviour.NotifyDeactivated();
            }
        }

        foreach (var behaviour in _behaviours)
        {
            behaviour.NotifyDestroyed();
        }

        IsDestroyed = true;
        Parent?._children.Remove(this);
        Parent = null;
        World?.OnLeft(this);
        World = null;
    }

    internal void SetWorldRecursive(World? world)
    {
        if (World != world)
        {
            World?.OnLeft(this);
            World = world;
            world?.OnJoined(this);
        }

        foreach (var child in _children)
        {
            child.SetWorldRecursive(world);
        }
    }

    public override string ToString() => Name;
}
