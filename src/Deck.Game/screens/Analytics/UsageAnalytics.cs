using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Deck.Engine.Platform;

namespace Deck.Game.Screens.Analytics;

/// <summary>
/// The usage-analytics service of the game. On the desktop it keeps its records next to the save file:
/// one JSON object per line in <see cref="FileName"/>, written at once so that a crash loses nothing.
/// </summary>
public sealed class UsageAnalytics
{
    public const string FileName = "analytics.jsonl";

    // Records are read by people too: keep "…" and "+" as they are instead of escaping them.
    private static readonly JsonSerializerOptions LineFormat = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly IGameLog _log;
    private readonly Func<DateTimeOffset> _now;
    private readonly List<AnalyticsSession> _sessions = new();

    public UsageAnalytics(string dataFolder, IGameLog log, Func<DateTimeOffset>? now = null)
    {
        DataFolder = dataFolder;
        _log = log;
        _now = now ?? (() => DateTimeOffset.UtcNow);
    }

    public string DataFolder { get; }

    public string FilePath => Path.Combine(DataFolder, FileName);

    /// <summary>Where this service's crash reports go: its latest session that asked for them.</summary>
    public CrashReports Crashes { get; } = new();

    /// <summary>The sessions started in this run, oldest first.</summary>
    public IReadOnlyList<AnalyticsSession> Sessions => _sessions;

    public AnalyticsSessionBuilder NewSession() => new(this);

    internal AnalyticsSession? Start(AnalyticsSessionOptions options, string? keyText)
    {
        var key = ApplicationKey.Parse(keyText, out var problem);
        if (key == null)
        {
            _log.Warn($"analytics: {problem}; no session started");
            return null;
        }

        var session = new AnalyticsSession(this, options, key);
        _sessions.Add(session);
        var start = session.NewEvent("session_start");
        start["crashReporting"] = options.CrashReporting;
        start["logLevel"] = options.LogLevel.ToString().ToLowerInvariant();
        session.Write(start);
        session.Log(AnalyticsLogLevel.Info, $"session {session.Id} started with application key {key.Hint}");
        session.Log(AnalyticsLogLevel.Verbose, $"session {session.Id} records to {FilePath}");
        if (options.CrashReporting)
        {
            Crashes.ReportTo(session);
        }

        return session;
    }

    internal DateTimeOffset Now => _now();

    internal void Append(JsonObject record)
    {
        try
        {
            Directory.CreateDirectory(DataFolder);
            File.AppendAllText(FilePath, record.ToJsonString(LineFormat) + "\n");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warn($"analytics: could not write to {FilePath}: {e.Message}");
        }
    }

    internal void Log(AnalyticsLogLevel level, string message)
    {
        if (level >= AnalyticsLogLevel.Warn)
        {
            _log.Warn("analytics: " + message);
        }
        else
        {
            _log.Info("analytics: " + message);
        }
    }
}

/// <summary>What a session is started with.</summary>
public sealed record AnalyticsSessionOptions(bool CrashReporting, bool Logging, AnalyticsLogLevel LogLevel);

/// <summary>Collects a session's switches, then starts it with the application key.</summary>
public sealed class AnalyticsSessionBuilder
{
    private readonly UsageAnalytics _service;
    private bool _crashReporting;
    private bool _logging;
    private AnalyticsLogLevel _level = AnalyticsLogLevel.Warn;

    internal AnalyticsSessionBuilder(UsageAnalytics service)
    {
        _service = service;
    }

    public AnalyticsSessionBuilder WithCrashReporting(bool on)
    {
        _crashReporting = on;
        return this;
    }

    public AnalyticsSessionBuilder WithLogging(bool on)
    {
        _logging = on;
        return this;
    }

    public AnalyticsSessionBuilder WithLogLevel(AnalyticsLogLevel level)
    {
        _level = level;
        return this;
    }

    /// <summary>Starts the session; null (with a warning in the game's log) when the key has the wrong shape.</summary>
    public AnalyticsSession? BuildAndStart(string? applicationKey) =>
        _service.Start(new AnalyticsSessionOptions(_crashReporting, _logging, _level), applicationKey);
}

/// <summary>A started session: its records carry its id and the hint of its key, never the key itself.</summary>
public sealed class AnalyticsSession
{
    private readonly UsageAnalytics _service;
    private readonly ApplicationKey _key;

    internal AnalyticsSession(UsageAnalytics service, AnalyticsSessionOptions options, ApplicationKey key)
    {
        _service = service;
        _key = key;
        Options = options;
        Id = Guid.NewGuid().ToString("N");
    }

    public string Id { get; }

    public AnalyticsSessionOptions Options { get; }

    public string KeyHint => _key.Hint;

    /// <summary>Records an unhandled exception; the key is taken out of its texts first.</summary>
    public void ReportCrash(Exception exception, bool terminating)
    {
        var crash = NewEvent("crash");
        crash["type"] = exception.GetType().FullName;
        crash["message"] = _key.Redact(exception.Message);
        crash["stack"] = _key.Redact(exception.ToString());
        crash["terminating"] = terminating;
        Write(crash);
        Log(AnalyticsLogLevel.Error, $"session {Id} recorded a crash: {exception.GetType().Name}");
    }

    internal JsonObject NewEvent(string name) => new()
    {
        ["time"] = _service.Now.UtcDateTime.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
        ["event"] = name,
        ["session"] = Id,
        ["key"] = _key.Hint,
    };

    internal void Write(JsonObject record) => _service.Append(record);

    internal void Log(AnalyticsLogLevel level, string message)
    {
        if (Options.Logging && level >= Options.LogLevel)
        {
            _service.Log(level, _key.Redact(message));
        }
    }
}
