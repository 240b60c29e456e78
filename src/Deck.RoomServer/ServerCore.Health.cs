namespace Deck.RoomServer;

/// <summary>The node's health as the operator endpoint reads it, from the web server's threads.</summary>
public sealed partial class ServerCore : INodeHealth
{
    /// <summary>A loop that has not turned for this long is stuck (a turn takes a millisecond or so).</summary>
    private const long StuckAfterMs = 5000;

    /// <summary>When the loop last turned, as a timestamp of the server's clock.</summary>
    private long _lastTurnAt;

    bool INodeHealth.LoopAlive => _loop != null && !_stopRequested &&
        _time.GetElapsedTime(Volatile.Read(ref _lastTurnAt)).TotalMilliseconds < StuckAfterMs;

    string? INodeHealth.NotReadyBecause =>
        _loop == null ? "not listening yet" :
        _draining ? "stopping: the node takes no new rooms" :
        _link.BeatFailing ? "out of the room directory: its heartbeat fails" :
        null;
}
