using Microsoft.Extensions.Logging;

namespace Deck.RoomServer;

/// <summary>
/// The loop's figures: once a second the status others read (<see cref="ServerCore.Status"/>) and the
/// gauges served for scraping, and at its interval the summary line in the log. Belongs to the server loop.
/// </summary>
internal sealed partial class LoopFigures(ServerSettings settings, ServerMetrics metrics, ILogger log)
{
    private readonly ILogger _log = log;
    private long _lastIn, _lastOut;
    private double _lastRateAt, _lastSummaryAt;

    /// <summary>Figures as of the last second.</summary>
    public ServerStatus Status { get; private set; } = new(0, 0, 0, 0, 0, 0, 0, 0);

    /// <summary>Once a second: the status with the message rates since the last one, and the gauges.</summary>
    public void Rate(double now, int rooms, int clients, int joinable, bool draining, long messagesIn, long messagesOut, long kicked, long refused)
    {
        if (now - _lastRateAt < 1) return;
        double span = now - _lastRateAt;
        Status = new ServerStatus(rooms, clients, (messagesIn - _lastIn) / span, (messagesOut - _lastOut) / span,
            messagesIn, messagesOut, kicked, refused);
        _lastIn = messagesIn;
        _lastOut = messagesOut;
        _lastRateAt = now;
        metrics.Publish(clients, rooms, joinable, draining, messagesIn, messagesOut);
    }

    /// <summary>At the summary interval (none when it is 0): one line of the status, the runtime's figures beside it.</summary>
    public void Summarise(double now, int joinable, long messagesIn)
    {
        if (settings.SummaryIntervalSeconds <= 0 || now - _lastSummaryAt < settings.SummaryIntervalSeconds) return;
        _lastSummaryAt = now;
        var s = Status;
        LogSummary(s.Rooms, s.Clients, s.MessagesInPerSecond, s.MessagesOutPerSecond, joinable, s.Disconnected,
            s.Refused, GC.GetTotalPauseDuration().TotalMilliseconds, GC.CollectionCount(0), GC.CollectionCount(2),
            Environment.WorkingSet / (1024.0 * 1024.0), messagesIn, GC.GetTotalAllocatedBytes() / 1024);
    }

    [LoggerMessage(Level = LogLevel.Information,
        Message = "summary rooms={Rooms} clients={Clients} in/s={InPerSecond:F0} out/s={OutPerSecond:F0} joinable={Joinable} kicked={Kicked} refused={Refused} gc_pause_ms={GcPauseMs:F1} gen0={Gen0} gen2={Gen2} rss_mb={RssMb:F0} messages_in={MessagesIn} allocated_kb={AllocatedKb}")]
    private partial void LogSummary(int rooms, int clients, double inPerSecond, double outPerSecond, int joinable, long kicked,
        long refused, double gcPauseMs, int gen0, int gen2, double rssMb, long messagesIn, long allocatedKb);
}
