namespace Deck.Game.Screens.Analytics;

/// <summary>
/// Sends unhandled exceptions of the process to the latest session of one analytics service that asked
/// for crash reports. The process-wide event is subscribed once per service, however many sessions start.
/// </summary>
public sealed class CrashReports
{
    private readonly object _gate = new();
    private AnalyticsSession? _target;
    private bool _subscribed;

    public AnalyticsSession? Target
    {
        get
        {
            lock (_gate)
            {
                return _target;
            }
        }
    }

    internal void ReportTo(AnalyticsSession session)
    {
        lock (_gate)
        {
            _target = session;
            if (!_subscribed)
            {
                AppDomain.CurrentDomain.UnhandledException += OnUnhandledException;
                _subscribed = true;
            }
        }
    }

    /// <summary>What the process-wide handler does; separate so that it can be exercised without a crash.</summary>
    public void Report(Exception exception, bool terminating) => Target?.ReportCrash(exception, terminating);

    private void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            Report(exception, e.IsTerminating);
        }
    }
}
