using System.Numerics;
using Deck.Engine.Input;
using Deck.Engine.Interface;
using Deck.Engine.Platform;
using Deck.Engine.Resources;
using Deck.Engine.Timing;

namespace Deck.Engine.Scene;

/// <summary>
/// The running scene tree: the current screen's objects, the objects kept across screens, the screen
/// build list, the scheduler and the frame step that drives them all on one thread.
/// </summary>
public sealed class World
{
    private readonly List<ScreenDefinition> _buildList = new();
    private readonly List<SceneNode> _pendingDestroy = new();
    private readonly List<Behaviour> _awaitingStart = new();
    private readonly List<Behaviour> _liveScratch = new();
    private readonly List<Behaviour> _frameSteps = new();
    private ScreenDefinition? _pendingScreen;

    public World(Services services)
    {
        Services = services;
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Input = new InputRouter(this);
        ScreenRoot = new SceneNode("Screen") { World = this };
        KeptRoot = new SceneNode("Kept") { World = this };
    }

    public Services Services { get; }

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public InputRouter Input { get; }

    public ResourceStore Resources => Services.Resources;

    /// <summary>The size of the reference canvas every screen is laid out on.</summary>
    public Vector2 CanvasSize { get; set; } = new(1080, 2340);

    public RectF CanvasRect => new(0, 0, CanvasSize.X, CanvasSize.Y);

    public SceneNode ScreenRoot { get; }

    public SceneNode KeptRoot { get; }

    public ScreenDefinition? CurrentScreen { get; private set; }

    public string CurrentScreenName => CurrentScreen?.Name ?? "";

    public int CurrentScreenIndex => CurrentScreen == null ? -1 : _buildList.IndexOf(CurrentScreen);

    public IReadOnlyList<ScreenDefinition> BuildList => _buildList;

    /// <summary>Raised after a screen's objects were built and activated, with its name and build index.</summary>
    public event Action<string, int>? ScreenLoaded;

    /// <summary>Raised at the end of every frame step, after destruction took effect.</summary>
    public event Action? FrameEnded;

    public void AddScreen(ScreenDefinition screen) => _buildList.Add(screen);

    public int ScreenIndex(string name) => _buildList.FindIndex(s => s.Name == name);

    /// <summary>Requests a screen by name; it is loaded at the start of the next frame step.</summary>
    public void LoadScreen(string name)
    {
        var screen = _buildList.Find(s => s.Name == name)
            ?? throw new ArgumentException($"No screen named '{name}' in the build list.", nameof(name));
        _pendingScreen = screen;
    }

    public void LoadScreen(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= _buildList.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"No screen with build index {buildIndex}.");
        }

        _pendingScreen = _buildList[buildIndex];
    }

    public bool IsLoadPending => _pendingScreen != null;

    /// <summary>Moves a top-level object into the kept set, so that screen changes leave it in place.</summary>
    public void KeepAcrossScreens(SceneNode node)
    {
        var root = node;
        while (root.Parent != null && root.Parent != ScreenRoot && root.Parent != KeptRoot)
        {
            root = root.Parent;
        }

        if (root.Parent != KeptRoot)
        {
            root.SetParent(KeptRoot);
        }
    }

    public bool IsKept(SceneNode node) => node == KeptRoot || node.IsDescendantOf(KeptRoot);

    /// <summary>Adds a new top-level object to the current screen.</summary>
    public SceneNode CreateNode(string name, SceneNode? parent = null)
    {
        var node = new SceneNode(name);
        node.SetParent(parent ?? ScreenRoot);
        return node;
    }

    /// <summary>Builds a copy of a template under a parent (the screen root when none), named template name + "(Clone)".</summary>
    public SceneNode Create(NodeTemplate template, SceneNode? parent = null)
    {
        var node = template.Build();
        node.SetParent(parent ?? ScreenRoot);
        return node;
    }

    /// <summary>The first active object with this name, on the screen or among the kept objects.</summary>
    public SceneNode? Find(string name)
    {
        return FindActive(ScreenRoot, n => n.Name == name) ?? FindActive(KeptRoot, n => n.Name == name);
    }

    public SceneNode? FindWithTag(string tag)
    {
        return FindActive(ScreenRoot, n => n.Tag == tag) ?? FindActive(KeptRoot, n => n.Tag == tag);
    }

    public List<SceneNode> FindAllWithTag(string tag)
    {
        var found = new List<SceneNode>();
        CollectActive(ScreenRoot, n => n.Tag == tag, found);
        CollectActive(KeptRoot, n => n.Tag == tag, found);
        return found;
    }

    /// <summary>Every live behaviour of a type, on the screen and among the kept objects.</summary>
    public List<T> FindAll<T>() where T : class
    {
        var found = new List<T>();
        foreach (var root in Roots)
        {
            root.Visit(node =>
            {
                if (!node.ActiveInTree)
                {
                    return;
                }

                foreach (var behaviour in node.Behaviours)
                {
                    if (behaviour is T match)
                    {
                        found.Add(match);
                    }
                }
            });
        }

        return found;
    }

    public IEnumerable<SceneNode> Roots
    {
        get
        {
            yield return ScreenRoot;
            yield return KeptRoot;
        }
    }

    /// <summary>One frame: load a requested screen, start new behaviours, deliver input, run frame steps,
    /// due delayed steps and routines, then destroy what was asked to go.</summary>
    public void Step(float deltaTime)
    {
        Clock.Advance(deltaTime);
        if (_pendingScreen != null)
        {
            var screen = _pendingScreen;
            _pendingScreen = null;
            PerformLoad(screen);
        }

        RunStarts();
        Arrange();
        Input.Dispatch();
        // A copy, since frame steps may add, move or destroy objects.
        _frameSteps.Clear();
        _frameSteps.AddRange(LiveBehaviours());
        foreach (var behaviour in _frameSteps)
        {
            if (behaviour.IsLive && behaviour.Started && !behaviour.Node.IsDestroyed)
            {
                behaviour.RunFrame(deltaTime);
            }
        }

        Scheduler.Advance();
        FlushDestroyed();
        Arrange();
        FrameEnded?.Invoke();
    }

    /// <summary>Draws the tree in child order with opacity, perspective and clipping.</summary>
    public void Render(ICanvasPainter painter) => FrameRenderer.Render(this, painter);

    internal void RequestDestroy(SceneNode node)
    {
        if (!node.DestroyRequested)
        {
            node.DestroyRequested = true;
            _pendingDestroy.Add(node);
        }
    }

    internal void OnActiveChanged(SceneNode node, bool isActive)
    {
        if (isActive)
        {
            ActivateSubtree(node);
        }
        else
        {
            node.Visit(n =>
            {
                foreach (var behaviour in n.Behaviours)
                {
                    if (behaviour.Activated)
                    {
                        behaviour.NotifyDeactivated();
                    }
                }
            });
        }
    }

    internal void QueueStart(Behaviour behaviour) => _awaitingStart.Add(behaviour);

    internal void ActivateBehaviour(Behaviour behaviour)
    {
        if (!behaviour.Activated)
        {
            behaviour.Activated = true;
            behaviour.RunActivating();
        }

        if (behaviour.Enabled && !behaviour.IsLive && behaviour.Node.ActiveInTree && !behaviour.Node.IsDestroyed)
        {
            behaviour.IsLive = true;
            if (!behaviour.Started)
            {
                _awaitingStart.Add(behaviour);
            }

            behaviour.RunEnabled();
        }
    }

    private void ActivateSubtree(SceneNode node)
    {
        var nodes = new List<SceneNode>();
        CollectActive(node, _ => true, nodes);
        foreach (var n in nodes)
        {
            foreach (var behaviour in n.Behaviours.ToArray())
            {
                if (n.ActiveInTree)
                {
                    ActivateBehaviour(behaviour);
                }
            }
        }
    }

    private void PerformLoad(ScreenDefinition screen)
    {
        foreach (var child in ScreenRoot.Children.ToArray())
        {
            child.DestroyNow();
        }

        _pendingDestroy.RemoveAll(n => n.IsDestroyed);
        Input.Reset();
        CurrentScreen = screen;

        // Build detached so that every object of the screen becomes active together.
        var staging = new SceneNode("Staging");
        screen.Build(staging, this);
        foreach (var child in staging.Children.ToArray())
        {
            child.SetParent(ScreenRoot);
        }

        ScreenLoaded?.Invoke(screen.Name, _buildList.IndexOf(screen));
    }

    private void RunStarts()
    {
        // Starting one behaviour may create others; they start in the same pass, in tree order.
        for (var pass = 0; pass < 8 && _awaitingStart.Count > 0; pass++)
        {
            var pending = new HashSet<Behaviour>(_awaitingStart);
            _awaitingStart.Clear();
            _liveScratch.Clear();
            foreach (var root in Roots)
            {
                CollectLive(root, _liveScratch);
            }

            foreach (var behaviour in _liveScratch)
            {
                if (pending.Contains(behaviour) && behaviour.IsLive && !behaviour.Started && !behaviour.Node.IsDestroyed)
                {
                    behaviour.Started = true;
                    behaviour.RunStart();
                }
            }
        }
    }

    private void FlushDestroyed()
    {
        while (_pendingDestroy.Count > 0)
        {
            var batch = _pendingDestroy.ToArray();
            _pendingDestroy.Clear();
            foreach (var node in batch)
            {
                node.DestroyNow();
            }
        }
    }

    private List<Behaviour> LiveBehaviours()
    {
        _liveScratch.Clear();
        foreach (var root in Roots)
        {
            CollectLive(root, _liveScratch);
        }

        return _liveScratch;
    }

    private static void CollectLive(SceneNode node, List<Behaviour> into)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        foreach (var behaviour in node.Behaviours)
        {
            if (behaviour.IsLive)
            {
                into.Add(behaviour);
            }
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            CollectLive(node.Children[i], into);
        }
    }

    private void Arrange() => FrameRenderer.Arrange(this);

    private static SceneNode? FindActive(SceneNode node, Func<SceneNode, bool> match)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return null;
        }

        if (match(node))
        {
            return node;
        }

        foreach (var child in node.Children)
        {
            var found = FindActive(child, match);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static void CollectActive(SceneNode node, Func<SceneNode, bool> match, List<SceneNode> into)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return;
        }

        if (match(node))
        {
            into.Add(node);
        }

        foreach (var child in node.Children)
        {
            CollectActive(child, match, into);
        }
    }
}
