using System.Collections;
using Deck.Engine.Timing;

namespace Deck.Engine.Scene;

/// <summary>
/// A piece of behaviour attached to a scene node. Steps run in this order for a node that comes into
/// an active tree: <see cref="OnActivating"/> once, <see cref="OnEnabled"/>, then <see cref="OnStart"/>
/// once before its first <see cref="OnFrame"/>.
/// </summary>
public abstract class Behaviour
{
    private bool _enabled = true;

    public SceneNode Node { get; private set; } = null!;

    public World World => Node.World ?? throw new InvalidOperationException($"'{Node.Name}' is not in a world.");

    internal bool Activated { get; set; }

    internal bool Started { get; set; }

    internal bool IsLive { get; set; }

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            if (Node?.World != null && Node.ActiveInTree && Activated)
            {
                if (value)
                {
                    IsLive = true;
                    if (!Started)
                    {
                        Node.World.QueueStart(this);
                    }

                    OnEnabled();
                }
                else
                {
                    IsLive = false;
                    OnDisabled();
                }
            }
        }
    }

    /// <summary>True while the behaviour is enabled on a node that is active in the tree.</summary>
    public bool IsActiveAndEnabled => _enabled && Node?.World != null && Node.ActiveInTree;

    internal void Attach(SceneNode node)
    {
        if (Node != null)
        {
            throw new InvalidOperationException("A behaviour belongs to one node.");
        }

        Node = node;
    }

    /// <summary>Runs once when the node first becomes active, before any start-up step of that screen.</summary>
    protected virtual void OnActivating()
    {
    }

    /// <summary>Runs once before the first frame step.</summary>
    protected virtual void OnStart()
    {
    }

    /// <summary>Runs once per frame with the frame time in seconds.</summary>
    protected virtual void OnFrame(float deltaTime)
    {
    }

    protected virtual void OnEnabled()
    {
    }

    protected virtual void OnDisabled()
    {
    }

    protected virtual void OnDestroyed()
    {
    }

    /// <summary>Schedules a named step; it runs after <paramref name="seconds"/> of game time.</summary>
    public ScheduledStep RunLater(string name, float seconds, Action step) =>
        World.Scheduler.RunLater(this, name, seconds, step);

    /// <summary>Schedules a step after <paramref name="seconds"/> of game time; cancel the returned handle to drop it.</summary>
    public ScheduledStep RunLater(float seconds, Action step) => World.Scheduler.RunLater(this, seconds, step);

    /// <summary>Cancels every pending step of this behaviour with that name.</summary>
    public void CancelLater(string name) => World.Scheduler.Cancel(this, name);

    public void CancelAllLater() => World.Scheduler.CancelAll(this);

    public bool IsPending(string name) => World.Scheduler.IsPending(this, name);

    /// <summary>
    /// Starts a timed routine: its first step runs at once, every later step one frame after the
    /// previous one. Yield <c>null</c> to wait a frame or a <see cref="Wait"/> to wait game time.
    /// </summary>
    public Routine StartRoutine(IEnumerator steps) => World.Scheduler.StartRoutine(this, steps);

    public void StopRoutine(Routine routine) => routine.Stop();

    public void StopAllRoutines() => World.Scheduler.StopRoutines(this);

    internal void RunActivating() => OnActivating();

    internal void RunStart() => OnStart();

    internal void RunFrame(float deltaTime) => OnFrame(deltaTime);

    internal void RunEnabled() => OnEnabled();

    internal void RunDisabled() => OnDisabled();

    internal void NotifyDeactivated()
    {
        if (IsLive)
        {
            IsLive = false;
            OnDisabled();
        }

        Node.World?.Scheduler.StopRoutines(this);
    }

    internal void NotifyDestroyed()
    {
        Node.World?.Scheduler.CancelAll(this);
        Node.World?.Scheduler.StopRoutines(this);
        OnDestroyed();
    }
}
