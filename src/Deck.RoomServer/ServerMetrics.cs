/*
 * Builds the node's collectors once in the constructor and then feeds them in two ways. The small
 * event methods add one to a counter or record one duration at the moment something happens, while
 * Publish copies in gauge values and running totals that are kept elsewhere. Serve hands the
 * registry to an HTTP endpoint if the settings ask for one; without it the figures are still
 * collected. Dispose ends that endpoint only, so the collectors still accept values afterwards.
 */
using Deck.Rooms;
using Prometheus;

namespace Deck.RoomServer;

/// <summary>
/// The node's figures in the Prometheus text format, served with its health probes by the operator endpoint when
/// that setting is above 0. Each node has a registry of its own (several nodes may share one
/// process in the tests). The loop counts as things happen; gauges are set once a second. Rates
/// (joins, matches, messages per second) are the scraper's rate() over the counters.
/// </summary>
internal sealed class ServerMetrics : IDisposable
{
    /// <summary>
    /// Null until Serve starts an endpoint, and again once Dispose has taken it.
    /// </summary>
    private OperatorEndpoint? _server;
    private readonly Gauge _clients, _rooms, _joinable, _draining;
    private readonly Counter _joins, _matches, _rejoins, _messagesIn, _messagesOut, _gcPause, _redirects, _restored;
    private readonly Counter _rejects;
    private readonly Histogram _callHandling, _roundTrip, _directoryWait;

    public ServerMetrics()
    {
        Registry = Metrics.NewCustomRegistry();
        // Collectors made through this factory land in this node's registry instead of the
        // library's global one, so equal metric names on two nodes in one process stay separate.
        var f = Metrics.WithCustomRegistry(Registry);
        _clients = f.CreateGauge("deck_rooms_clients", "Connected clients.");
        _rooms = f.CreateGauge("deck_rooms_rooms", "Rooms on this node.");
        _joinable = f.CreateGauge("deck_rooms_joinable_rooms", "Rooms a random search could enter.");
        _draining = f.CreateGauge("deck_rooms_draining", "1 while the node is stopping: it takes no new rooms.");
        _joins = f.CreateCounter("deck_rooms_joins_total", "Players who entered a room (created or joined).");
        _matches = f.CreateCounter("deck_rooms_matches_total", "Rooms that became full (a match can start).");
        _rejoins = f.CreateCounter("deck_rooms_rejoins_total", "Players who took their seat back after a drop.");
        _redirects = f.CreateCounter("deck_rooms_redirects_total", "Games sent to the node that holds their room.");
        _restored = f.CreateCounter("deck_rooms_rooms_restored_total", "Rooms of a dead node re-created here from the directory's snapshot.");
        _messagesIn = f.CreateCounter("deck_rooms_messages_received_total", "Messages received from clients.");
        _messagesOut = f.CreateCounter("deck_rooms_messages_sent_total", "Messages sent to clients.");
        _gcPause = f.CreateCounter("deck_rooms_gc_pause_seconds_total", "Time the process was paused for garbage collection.");
        // WithLabels matches its values by position, so each caller must pass the stage first and
        // the reason second.
        _rejects = f.CreateCounter("deck_rooms_rejects_total", "Refused connections, clients disconnected for misbehaving, and refused room requests.",
            ["stage", "reason"]);
        // Bucket bounds are in seconds, each four times the last: eight of them, from 10
        // microseconds to about 0.16 s. Slower calls count only in the +Inf bucket.
        _callHandling = f.CreateHistogram("deck_rooms_call_handling_seconds", "Time from a remote call's arrival to its forwarding.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.000_01, 4, 8) });
        // Twelve doubling bounds, from 1 ms to 2.048 s.
        _roundTrip = f.CreateHistogram("deck_rooms_round_trip_seconds", "Round-trip time to clients, as the transport measures it.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.001, 2, 12) });
        // Ten bounds, each three times the last, from 0.1 ms to about 1.97 s.
        _directoryWait = f.CreateHistogram("deck_rooms_directory_seconds", "Time the shared directory took to answer a room request.",
            new HistogramConfiguration { Buckets = Histogram.ExponentialBuckets(0.000_1, 3, 10) });
        DotNetStats.Register(Registry);
    }

    /// <summary>Starts the HTTP listener (figures and health probes) when the settings ask for one.</summary>
    public void Serve(ServerSettings settings, INodeHealth health, Microsoft.Extensions.Logging.ILogger log)
    {
        if (settings.MetricsPort > 0)
        {
            _server = OperatorEndpoint.Start(settings, Registry, health, log);
        }
    }

    public CollectorRegistry Registry { get; }

    public void Joined() => _joins.Inc();

    public void Matched() => _matches.Inc();

    public void Rejoined() => _rejoins.Inc();

    public void Redirected() => _redirects.Inc();

    public void Restored() => _restored.Inc();

    public void Refused(DisconnectCause cause) => _rejects.WithLabels("connection", cause.ToString()).Inc();

    public void Kicked(DisconnectCause cause) => _rejects.WithLabels("disconnect", cause.ToString()).Inc();

    public void RequestFailed(RoomError error) => _rejects.WithLabels("request", error.ToString()).Inc();

    public void CallHandled(double seconds) => _callHandling.Observe(seconds);

    /// <summary>
    /// Dividing by 1000.0 keeps the fraction: 45 ms is recorded as 0.045 s and falls under the
    /// 0.064 bound, where integer division would give 0.
    /// </summary>
    public void RoundTrip(int milliseconds) => _roundTrip.Observe(milliseconds / 1000.0);

    public void DirectoryAnswered(double seconds) => _directoryWait.Observe(seconds);

    /// <summary>Once a second, from the loop.</summary>
    public void Publish(int clients, int rooms, int joinable, bool draining, long messagesIn, long messagesOut)
    {
        _clients.Set(clients);
        _rooms.Set(rooms);
        _joinable.Set(joinable);
        _draining.Set(draining ? 1 : 0);
        // The message arguments are totals since the start, not amounts since the last call. IncTo
        // raises the counter to the total and leaves it alone if it is already there or higher, so
        // repeating a value counts nothing twice.
        _messagesIn.IncTo(messagesIn);
        _messagesOut.IncTo(messagesOut);
        // The runtime reports this pause total for the whole process, so nodes sharing one process
        // each show the same pauses.
        _gcPause.IncTo(GC.GetTotalPauseDuration().TotalSeconds);
    }

    public void Dispose()
    {
        // The field is cleared before the endpoint is disposed, so a later call finds null and
        // does nothing. The call blocks until the asynchronous disposal ends.
        var server = _server;
        _server = null;
        server?.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
