using System.Collections;
using Deck.Engine.Scene;

namespace Deck.Engine.Timing;

/// <summary>
/// Runs named delayed steps and timed routines against the world's game clock. A routine's first step
/// runs when it is started; each later step runs in a later frame, after the frame steps of behaviours.
/// </summary>
public sealed class Scheduler
{
    private static readonly List<ScheduledStep> NoSteps = new();

    private readonly List<ScheduledStep> _steps = new();
    private readonly List<Routine> _routines = new();
    private long _order;

    public Scheduler(GameClock clock)
    {
        Clock = clock;
    }

    public GameClock Clock { get; }

    public int PendingStepCount => _steps.Count(s => s.IsPending);

    public int RunningRoutineCount => _routines.Count(r => r.IsRunning);

    public ScheduledStep RunLater(Behaviour? owner, string name, float seconds, Action action)
    {
        var step = new ScheduledStep(owner, name, Clock.Time + Math.Max(0f, seconds), action, _order++);
        _steps.Add(step);
        return step;
    }

    public void Cancel(Behaviour owner, string name)
    {
        foreach (var step in _steps)
        {
            if (step.Owner == owner && step.Name == name)
            {
                step.Cancel();
            }
        }
    }

    public void CancelAll(Behaviour owner)
    {
        foreach (var step in _steps)
        {
            if (step.Owner == owner)
            {
                step.Cancel();
            }
        }
    }

    public bool IsPending(Behaviour owner, string name) =>
        _steps.Any(s => s.Owner == owner && s.Name == name && s.IsPending);

    public Routine StartRoutine(Behaviour? owner, IEnumerator steps)
    {
        var routine = new Routine(owner, steps) { StartedOnFrame = Clock.FrameCount };
        if (routine.Step(Clock.Time))
        {
            _routines.Add(routine);
        }

        return routine;
    }

    public void StopRoutines(Behaviour owner)
    {
        foreach (var routine in _routines)
        {
            if (routine.Owner == owner)
            {
                routine.Stop();
            }
        }
    }

    /// <summary>Drops every step and routine, for example when the world is torn down.</summary>
    public void Clear()
    {
        _steps.Clear();
        _routines.Clear();
    }

    /// <summary>Runs the steps that are due, in due-time order, then advances the routines once.</summary>
    internal void Advance()
    {
        var now = Clock.Time;
        var due = _steps.Count == 0 ? NoSteps : _steps.Where(s => s.IsPending && s.DueTime <= now + 1e-9)
            .OrderBy(s => s.DueTime).ThenBy(s => s.Order).ToList();
        foreach (var step in due)
        {
            if (!step.IsPending)
            {
                continue;
            }

            if (step.Owner != null && (step.Owner.Node.IsDestroyed || step.Owner.Node.World == null))
            {
                step.Cancel();
                continue;
            }

            step.HasRun = true;
            step.Action();
        }

        if (due.Count > 0)
        {
            _steps.RemoveAll(s => !s.IsPending);
        }

        if (_routines.Count == 0)
        {
            return;
        }

        // Routines started during this frame already took their first step.
        var frame = Clock.FrameCount;
        var current = _routines.ToArray();
        foreach (var routine in current)
        {
            if (!routine.IsRunning || routine.StartedOnFrame == frame || routine.ResumeAt > now + 1e-9)
            {
                continue;
            }

            if (routine.Owner != null && !routine.Owner.IsActiveAndEnabled && routine.Owner.Node.IsDestroyed)
            {
                routine.Stop();
                continue;
            }

            routine.Step(now);
        }

        _routines.RemoveAll(r => !r.IsRunning);
    }
}
