using System.Collections;
using Deck.Engine.Scene;

namespace Deck.Engine.Timing;

/// <summary>
/// Runs delayed steps and timed routines against the world's game clock. Steps are kept in due-time
/// order as they are added, so a frame only looks at the front of the queue. A routine's first step
/// runs when it is started; each later step runs in a later frame, after the frame steps of behaviours.
/// </summary>
public sealed class Scheduler
{
    /// <summary>Steps due at or before now plus this much run now (game time adds up in float steps).</summary>
    private const double DueSlack = 1e-9;

    // Pending (and not yet dropped cancelled) steps, sorted by due time, then by the order they were added.
    private readonly List<ScheduledStep> _steps = new();
    private readonly List<ScheduledStep> _due = new();
    private readonly List<Routine> _routines = new();
    private readonly List<Routine> _routineScratch = new();
    private long _order;

    public Scheduler(GameClock clock)
    {
        Clock = clock;
    }

    public GameClock Clock { get; }

    /// <summary>The world's fault handling; a step or routine that throws is noted there (and a routine stopped) when it takes the fault.</summary>
    internal FrameFaults? Faults { get; set; }

    public int PendingStepCount
    {
        get
        {
            var count = 0;
            foreach (var step in _steps)
            {
                if (step.IsPending)
                {
                    count++;
                }
            }

            return count;
        }
    }

    public int RunningRoutineCount
    {
        get
        {
            var count = 0;
            foreach (var routine in _routines)
            {
                if (routine.IsRunning)
                {
                    count++;
                }
            }

            return count;
        }
    }

    /// <summary>Runs <paramref name="action"/> after <paramref name="seconds"/> of game time; cancel the returned handle to drop it.</summary>
    public ScheduledStep RunLater(Behaviour? owner, float seconds, Action action) => RunLater(owner, "", seconds, action);

    /// <summary>The named form, for callers that still cancel or ask by name.</summary>
    public ScheduledStep RunLater(Behaviour? owner, string name, float seconds, Action action)
    {
        var step = new ScheduledStep(owner, name, Clock.Time + Math.Max(0f, seconds), action, _order++);
        _steps.Insert(InsertionIndex(step.DueTime), step);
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

    public bool IsPending(Behaviour owner, string name)
    {
        foreach (var step in _steps)
        {
            if (step.Owner == owner && step.Name == name && step.IsPending)
            {
                return true;
            }
        }

        return false;
    }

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
        RunDueSteps(now);
        AdvanceRoutines(now);
    }

    /// <summary>After the last step due at or before <paramref name="dueTime"/>: equal times keep the order they were added in.</summary>
    private int InsertionIndex(double dueTime)
    {
        int low = 0, high = _steps.Count;
        while (low < high)
        {
            var mid = (low + high) >> 1;
            if (_steps[mid].DueTime <= dueTime)
            {
                low = mid + 1;
            }
            else
            {
                high = mid;
            }
        }

        return low;
    }

    private void RunDueSteps(double now)
    {
        var dueCount = 0;
        while (dueCount < _steps.Count && _steps[dueCount].DueTime <= now + DueSlack)
        {
            dueCount++;
        }

        if (dueCount == 0)
        {
            return;
        }

        // Taken off the queue first: steps added while these run wait for a later frame.
        _due.Clear();
        for (var i = 0; i < dueCount; i++)
        {
            _due.Add(_steps[i]);
        }

        _steps.RemoveRange(0, dueCount);
        foreach (var step in _due)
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
            try
            {
                step.Action();
            }
            catch (Exception e) when (Faults?.Takes(e) == true)
            {
                Faults.Note(e, step.Owner == null ? "a delayed step" : World.Describe(step.Owner, $"delayed step '{step.Name}'"));
            }
        }

        _due.Clear();
    }

    private void AdvanceRoutines(double now)
    {
        if (_routines.Count == 0)
        {
            return;
        }

        // Routines started during this frame already took their first step.
        var frame = Clock.FrameCount;
        _routineScratch.Clear();
        _routineScratch.AddRange(_routines);
        foreach (var routine in _routineScratch)
        {
            if (!routine.IsRunning || routine.StartedOnFrame == frame || routine.ResumeAt > now + DueSlack)
            {
                continue;
            }

            if (routine.Owner != null && !routine.Owner.IsActiveAndEnabled && routine.Owner.Node.IsDestroyed)
            {
                routine.Stop();
                continue;
            }

            try
            {
                routine.Step(now);
            }
            catch (Exception e) when (Faults?.Takes(e) == true)
            {
                routine.Stop();
                Faults.Note(e, routine.Owner == null ? "a routine" : World.Describe(routine.Owner, "routine"));
            }
        }

        _routineScratch.Clear();
        _routines.RemoveAll(IsStopped);
    }

    private static bool IsStopped(Routine routine) => !routine.IsRunning;
}
