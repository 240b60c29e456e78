using Deck.Engine.Hosting;

namespace Deck.Game.Screens.Analytics;

/// <summary>
/// Sends unhandled exceptions of the process to the latest session that asked for crash reports. The
/// process-wide event is subscribed once, however many sessions (or test games) start.
/// </summary>
public static class CrashReports
{
    private static readonly object Gate = new();
    private static AnalyticsSession? _target;
    private static bool _subscribed;

    static CrashReports()
    {
        RunWideState.Register(() =>
        {
            lock (Gate)
            {
                _target = null;
            }
        });
    }

    public static AnalyticsSession? Target
    {
        get
        {
            lock (Gate)
            {
                return _target;
            }
        }
    }

    internal static void ReportTo(AnalyticsSession session)
    {
        lock (Gate)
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
    public static void Report(Exception exception, bool terminating) => Target?.ReportCrash(exception, terminating);

    private static void OnUnhandledException(object sender, UnhandledExceptionEventArgs e)
    {
        if (e.ExceptionObject is Exception exception)
        {
            Report(exception, e.IsTerminating);
        }
    }
}
