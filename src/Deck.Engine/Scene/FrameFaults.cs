using System.Runtime.ExceptionServices;
using Deck.Engine.Platform;

namespace Deck.Engine.Scene;

/// <summary>An exception that game code threw inside a frame step, with where in the step it came from.</summary>
public sealed record FrameFault(Exception Exception, string Where, long Frame);

/// <summary>
/// What the world does with an exception thrown by game code during a frame step: a screen's build, a
/// behaviour's start or frame step, a delayed step, a routine, an input handler, an end-of-frame listener
/// (the room client's events come through one) or a layout step.
/// <para>
/// With a recovery set and not <see cref="Strict"/>, the world writes the fault to the log, lets the rest of the
/// frame run (a routine that threw is stopped), and at the end of the step hands the frame's first fault to
/// <see cref="Recover"/>, which takes the game somewhere safe. A game that keeps faulting right after being
/// brought back (more than <see cref="RecoveryLimit"/> recoveries within <see cref="RecoveryWindowSeconds"/>)
/// cannot be helped: the fault is thrown from the step as it would be without a recovery.
/// </para>
/// <para>
/// <see cref="Strict"/> (tests, scripted and automated runs) and a world without a recovery let every exception
/// through unchanged, where it was thrown.
/// </para>
/// </summary>
public sealed class FrameFaults
{
    private readonly World _world;
    private readonly List<FrameFault> _caught = [];
    private readonly Queue<double> _recoveries = new();
    private FrameFault? _pending;

    internal FrameFaults(World world)
    {
        _world = world;
    }

    /// <summary>Every exception goes through unchanged; set by tests and by runs that a script or a bot drives.</summary>
    public bool Strict { get; set; }

    /// <summary>The game's way back to a safe place after a fault, run at the end of the frame step; null lets every exception through.</summary>
    public Action<FrameFault>? Recover { get; set; }

    /// <summary>Recoveries allowed within <see cref="RecoveryWindowSeconds"/> of game time before a fault is let through.</summary>
    public int RecoveryLimit { get; set; } = 3;

    public float RecoveryWindowSeconds { get; set; } = 10f;

    /// <summary>The faults caught in this run, oldest first.</summary>
    public IReadOnlyList<FrameFault> Caught => _caught;

    /// <summary>Whether an exception is caught here rather than let through (an exception filter asks this).</summary>
    internal bool Takes(Exception exception) => !Strict && Recover != null && exception is not OutOfMemoryException;

    /// <summary>Notes a caught exception; the first of a frame is recovered from at the end of the step.</summary>
    internal void Note(Exception exception, string where)
    {
        var fault = new FrameFault(exception, where, _world.Clock.FrameCount);
        _caught.Add(fault);
        var log = _world.Services.Log;
        log.Warn($"fault in {where} on screen {_world.CurrentScreenName}: {exception.GetType().FullName}: {exception.Message}");
        foreach (var line in (exception.StackTrace ?? "").Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            log.Info("  " + line);
        }

        _pending ??= fault;
    }

    /// <summary>
    /// An exception the host caught outside the frame step (while drawing the frame: a drawable, the text
    /// layout, the painter): written to the log and recovered from at once, as a step's first fault is at the
    /// step's end. False when it is to go through (<see cref="Strict"/>, no recovery, or too many recoveries,
    /// when this throws it itself): the caller throws it on.
    /// </summary>
    public bool TakeOutsideStep(Exception exception, string where)
    {
        if (!Takes(exception))
        {
            return false;
        }

        Note(exception, where);
        EndOfStep();
        return true;
    }

    /// <summary>Runs at the end of a frame step: the recovery from the step's first fault, if it had one.</summary>
    internal void EndOfStep()
    {
        if (_pending is not { } fault)
        {
            return;
        }

        _pending = null;
        var now = _world.Clock.Time;
        while (_recoveries.Count > 0 && now - _recoveries.Peek() > RecoveryWindowSeconds)
        {
            _recoveries.Dequeue();
        }

        var recover = Recover;
        if (_recoveries.Count >= RecoveryLimit || recover == null)
        {
            _world.Services.Log.Warn($"fault in {fault.Where} after {_recoveries.Count} recoveries in {RecoveryWindowSeconds:0.#} s; giving up");
            ExceptionDispatchInfo.Throw(fault.Exception);
            return;
        }

        _recoveries.Enqueue(now);
        recover(fault);
    }
}
