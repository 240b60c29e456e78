namespace Deck.RoomServer;

/// <summary>
/// The server's one clock: seat holds, turn clocks, limits per second and minute, the drain and the
/// directory's beats all read it, in seconds since the server was made (tests give a fake
/// <see cref="TimeProvider"/>). The transport keeps its own time.
/// </summary>
internal sealed class ServerClock(TimeProvider time)
{
    private readonly long _startedAt = time.GetTimestamp();

    /// <summary>Seconds since the server was made.</summary>
    public double Now => time.GetElapsedTime(_startedAt).TotalSeconds;
}
