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
    private readonly List<SceneNode> _roots = new(2);
    private readonly List<SceneNode> _activationScratch = new();
    private readonly NodeIndex _byName = new();
    private readonly NodeIndex _byTag = new();
    private ScreenDefinition? _pendingScreen;
    private (ScreenDefinition Screen, SceneNode Staging)? _builtAhead;
    private (Action? Source, Delegate[] List) _endedListeners = (null, []);
    private (Action? Source, Delegate[] List) _closingListeners = (null, []);
    private Vector2 _canvasSize = new(1080, 2340);

    public World(Services services)
    {
        Services = services;
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Faults = new FrameFaults(this);
        Scheduler.Faults = Faults;
        Input = new InputRouter(this);
        ScreenRoot = new SceneNode("Screen");
        KeptRoot = new SceneNode("Kept");
        ScreenRoot.SetWorldRecursive(this);
        KeptRoot.SetWorldRecursive(this);
        _roots.Add(ScreenRoot);
        _roots.Add(KeptRoot);
    }

    public Services Services { get; }

    public GameClock Clock { get; }

    public Scheduler Scheduler { get; }

    public InputRouter Input { get; }

    /// <summary>What an exception thrown by game code in a frame step leads to: let through, or logged and recovered from.</summary>
    public FrameFaults Faults { get; }

    public ResourceStore Resources => Services.Resources;

    /// <summary>The size of the reference canvas every screen is laid out on.</summary>
    public Vector2 CanvasSize
    {
        get => _canvasSize;
        set
        {
            if (_canvasSize != value)
            {
                _canvasSize = value;
                TreeChanged = true;
            }
        }
    }

    /// <summary>
    /// Set when objects were added, moved, shown, hidden or removed since the tree was last laid out;
    /// the frame step then lays it out before delivering input as well as at its end.
    /// </summary>
    internal bool TreeChanged { get; set; } = true;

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

    /// <summary>Raised after <see cref="FrameEnded"/>, for work that must see all the frame changed (saving it).</summary>
    public event Action? FrameClosing;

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

    /// <summary>
    /// Builds the requested screen ahead of the frame step that loads it, on the calling thread (a host with
    /// time to spare before its first frame, while nothing else touches the world). Its objects wait outside
    /// the world until that step puts them in, so until then the world looks to everything else as if nothing
    /// had been built. Only the first screen of a world is built ahead; a build that fails is left to that step,
    /// which builds it again and takes the fault as ever.
    /// </summary>
    /// <returns>The objects built, held outside the world; null when nothing was built.</returns>
    public SceneNode? BuildAhead()
    {
        if (_pendingScreen is not { } screen || _builtAhead != null || CurrentScreen != null)
        {
            return null;
        }

        var staging = new SceneNode("Staging");
        try
        {
            screen.Build(staging, this);
        }
        catch (Exception)
        {
            // Not this thread's to report: the step builds the screen again, and a fault there is taken as always.
            return null;
        }

        _builtAhead = (screen, staging);
        return staging;
    }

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
    public SceneNode? Find(string name) => FirstActive(_byName, name, static (n, name) => n.Name == name);

    public SceneNode? FindWithTag(string tag) => FirstActive(_byTag, tag, static (n, tag) => n.Tag == tag);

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
        foreach (var root in _roots)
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

    /// <summary>The screen root, then the root of the kept objects.</summary>
    public ReadOnlyItems<SceneNode> Roots => new(_roots);

    /// <summary>One frame: load a requested screen, start new behaviours, deliver input, run frame steps,
    /// due delayed steps and routines, then destroy what was asked to go. An exception of game code in any of
    /// these goes to <see cref="Faults"/>.</summary>
    public void Step(float deltaTime)
    {
        Clock.Advance(deltaTime);
        if (_pendingScreen != null)
        {
            var screen = _pendingScreen;
            _pendingScreen = null;
            try
            {
                PerformLoad(screen);
            }
            catch (Exception e) when (Faults.Takes(e))
            {
                Faults.Note(e, "the build of screen " + screen.Name);
            }
        }

        RunStarts();
        if (TreeChanged)
        {
            // New or moved objects get their places before taps are matched against them.
            ArrangeGuarded();
        }

        try
        {
            Input.Dispatch();
        }
        catch (Exception e) when (Faults.Takes(e))
        {
            // Input still queued waits for the next frame; a recovery's new screen starts the input afresh.
            Faults.Note(e, "the handling of input");
        }

        // A copy, since frame steps may add, move or destroy objects.
        _frameSteps.Clear();
        _frameSteps.AddRange(LiveBehaviours());
        foreach (var behaviour in _frameSteps)
        {
            if (behaviour.IsLive && behaviour.Started && !behaviour.Node.IsDestroyed)
            {
                try
                {
                    behaviour.RunFrame(deltaTime);
                }
                catch (Exception e) when (Faults.Takes(e))
                {
                    Faults.Note(e, Describe(behaviour, "frame step"));
                }
            }
        }

        Scheduler.Advance();
        FlushDestroyed();
        // End-of-frame listeners (network polling, services) act before the layout, so the drawn frame
        // and the next frame's taps both see what they changed.
        RaiseGuarded(FrameEnded, ref _endedListeners, "an end-of-frame listener");
        RaiseGuarded(FrameClosing, ref _closingListeners, "a closing listener");
        ArrangeGuarded();
        Faults.EndOfStep();
    }

    /// <summary>"Class.step on 'node'", for the log line of a fault.</summary>
    internal static string Describe(Behaviour behaviour, string step) => $"{behaviour.GetType().Name} {step} on '{behaviour.Node.Name}'";

    /// <summary>Raises an event one listener at a time, so a listener that throws leaves the others their turn.</summary>
    private void RaiseGuarded(Action? handlers, ref (Action? Source, Delegate[] List) listeners, string what)
    {
        if (handlers == null)
        {
            return;
        }

        if (Faults.Strict || Faults.Recover == null)
        {
            handlers();
            return;
        }

        // The listener list is taken apart again only when a listener came or went.
        if (!ReferenceEquals(listeners.Source, handlers))
        {
            listeners = (handlers, handlers.GetInvocationList());
        }

        foreach (var handler in listeners.List)
        {
            try
            {
                ((Action)handler).Invoke();
            }
            catch (Exception e) when (Faults.Takes(e))
            {
                Faults.Note(e, $"{what} ({handler.Method.DeclaringType?.Name}.{handler.Method.Name})");
            }
        }
    }

    private void ArrangeGuarded()
    {
        try
        {
            Arrange();
        }
        catch (Exception e) when (Faults.Takes(e))
        {
            TreeChanged = false;
            Faults.Note(e, "the layout");
        }
    }

    /// <summary>Draws the tree in child order with opacity, perspective and clipping; what an opaque full-canvas
    /// picture drawn later would hide is not drawn.</summary>
    /// <returns>Whether an opaque picture covered the whole canvas, so nothing drawn before the frame shows.</returns>
    public bool Render(ICanvasPainter painter) => FrameRenderer.Render(this, painter);

    /// <summary>Whether an opaque picture will cover the whole canvas in the next <see cref="Render"/>.</summary>
    public bool IsCanvasCovered(ICanvasPainter painter) => FrameRenderer.HasCover(this, painter);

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
        TreeChanged = true;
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
        // Activation may activate more objects, so it works on a list of its own.
        var nodes = _activationScratch.Count == 0 ? _activationScratch : new List<SceneNode>();
        CollectActive(node, static _ => true, nodes);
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

        nodes.Clear();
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
        var staging = _builtAhead is { } ahead && ahead.Screen == screen ? ahead.Staging : null;
        _builtAhead = null;
        if (staging == null)
        {
            staging = new SceneNode("Staging");
            screen.Build(staging, this);
        }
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
            TreeChanged = true;
            _liveScratch.Clear();
            foreach (var root in _roots)
            {
                CollectLive(root, _liveScratch);
            }

            foreach (var behaviour in _liveScratch)
            {
                if (pending.Contains(behaviour) && behaviour.IsLive && !behaviour.Started && !behaviour.Node.IsDestroyed)
                {
                    behaviour.Started = true;
                    try
                    {
                        behaviour.RunStart();
                    }
                    catch (Exception e) when (Faults.Takes(e))
                    {
                        Faults.Note(e, Describe(behaviour, "start"));
                    }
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
                try
                {
                    node.DestroyNow();
                }
                catch (Exception e) when (Faults.Takes(e))
                {
                    Faults.Note(e, $"the removal of '{node.Name}'");
                }
            }
        }
    }

    private List<Behaviour> LiveBehaviours()
    {
        _liveScratch.Clear();
        foreach (var root in _roots)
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

        var behaviours = node.Behaviours;
        for (var i = 0; i < behaviours.Count; i++)
        {
            if (behaviours[i].IsLive)
            {
                into.Add(behaviours[i]);
            }
        }

        for (var i = 0; i < node.Children.Count; i++)
        {
            CollectLive(node.Children[i], into);
        }
    }

    private void Arrange()
    {
        TreeChanged = false;
        FrameRenderer.Arrange(this);
    }

    internal void OnNameChanged(SceneNode node, string oldName)
    {
        _byName.Remove(oldName, node);
        _byName.Add(node.Name, node);
    }

    internal void OnTagChanged(SceneNode node, string oldTag)
    {
        _byTag.Remove(oldTag, node);
        _byTag.Add(node.Tag, node);
    }

    internal void OnJoined(SceneNode node)
    {
        _byName.Add(node.Name, node);
        _byTag.Add(node.Tag, node);
        TreeChanged = true;
    }

    internal void OnLeft(SceneNode node)
    {
        _byName.Remove(node.Name, node);
        _byTag.Remove(node.Tag, node);
        TreeChanged = true;
    }

    /// <summary>
    /// The first active object, in tree order with the screen before the kept objects, among those the
    /// index holds under <paramref name="key"/>; only a key held by several live objects needs the tree walk.
    /// </summary>
    private SceneNode? FirstActive(NodeIndex index, string key, Func<SceneNode, string, bool> match)
    {
        var candidates = index.Get(key);
        if (candidates == null)
        {
            return null;
        }

        if (candidates.Count == 1)
        {
            var only = candidates[0];
            return only.ActiveInTree ? only : null;
        }

        return FindActive(ScreenRoot, key, match) ?? FindActive(KeptRoot, key, match);
    }

    private static SceneNode? FindActive(SceneNode node, string key, Func<SceneNode, string, bool> match)
    {
        if (!node.ActiveSelf || node.IsDestroyed)
        {
            return null;
        }

        if (match(node, key))
        {
            return node;
        }

        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindActive(children[i], key, match);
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
