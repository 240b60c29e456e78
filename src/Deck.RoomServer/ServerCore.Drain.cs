using Microsoft.Extensions.Logging;

namespace Deck.RoomServer;

/// <summary>
/// A gentle stop, so that a rolling restart loses no match: the node opens no new room, tells the
/// directory (which sends no more random players here), and keeps serving the rooms it holds until no
/// match runs any more or the time limit passes; then it stops as usual. It still takes connections:
/// a player whose connection dropped comes back to its seat, and a new one can still join a friend's
/// room here or be sent to a room on another node.
/// </summary>
public sealed partial class ServerCore
{
    private volatile bool _draining;
    private double _drainStartedAt = -1, _drainCheckedAt;
    private double _drainLimitSeconds;
    private readonly ManualResetEventSlim _drained = new(false);

    /// <summary>True once <see cref="Drain"/> was called.</summary>
    public bool Draining => _draining;

    /// <summary>Stops opening rooms, and waits until the running matches have ended or
    /// <paramref name="limit"/> has passed, or <paramref name="hurry"/> is cancelled. True when every
    /// match ended in time. Call <see cref="Stop"/> afterwards.</summary>
    public bool Drain(TimeSpan limit, CancellationToken hurry = default)
    {
        if (_loop == null) return true;
        _drainLimitSeconds = limit.TotalSeconds;
        _draining = true;
        // The loop ends the drain by the server's clock; this wait gives up a second after the limit by the same
        // clock, in case the loop has died.
        double until = Now + limit.TotalSeconds + 1;
        try
        {
            while (!_drained.Wait(TimeSpan.FromMilliseconds(50), hurry))
                if (Now >= until || _stopped.IsSet) return false;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
        return !RunningMatchesAtEnd;
    }

    /// <summary>Whether matches were still running when the drain ended.</summary>
    private volatile bool RunningMatchesAtEnd;

    private void DrainTick(double now)
    {
        if (!_draining || _drained.IsSet) return;
        if (_drainStartedAt < 0)
        {
            _drainStartedAt = now;
            _link.BeatNow(); // tell the directory at once
            LogDraining(_table.RunningMatches(), _drainLimitSeconds);
        }
        if (now - _drainCheckedAt < 0.1) return;
        _drainCheckedAt = now;
        int running = _table.RunningMatches();
        bool late = now - _drainStartedAt >= _drainLimitSeconds;
        if (running > 0 && !late) return;
        RunningMatchesAtEnd = running > 0;
        LogDrained(running, now - _drainStartedAt);
        _drained.Set();
    }

    [LoggerMessage(Level = LogLevel.Information, Message = "Draining: no new rooms; waiting for {Running} running matches, at most {Limit} s")]
    private partial void LogDraining(int running, double limit);

    [LoggerMessage(Level = LogLevel.Information, Message = "Drained: {Running} matches still running after {Seconds:F1} s")]
    private partial void LogDrained(int running, double seconds);
}
