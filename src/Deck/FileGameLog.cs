using Deck.Engine.Platform;
using Microsoft.Extensions.Logging;
using Serilog;
using Serilog.Extensions.Logging;

namespace Deck;

/// <summary>
/// The game's log of a run: the engine's <see cref="IGameLog"/> on <see cref="Microsoft.Extensions.Logging.ILogger"/>,
/// written to <c>deck.log</c> in the data folder with the time and level of every line. The file is capped at
/// <see cref="FileBytes"/>; a full one goes on in <c>deck_001.log</c>, <c>deck_002.log</c>, ... (the newest lines
/// are in the highest number), and only the newest <see cref="FilesKept"/> files are kept. The last lines also stay
/// in memory for a crash report.
/// </summary>
public sealed class FileGameLog : IGameLog, IDisposable
{
    public const string FileName = "deck.log";

    /// <summary>Largest size of one log file, in bytes.</summary>
    public const long FileBytes = 4L * 1024 * 1024;

    /// <summary>Log files kept in the data folder, the one being written included.</summary>
    public const int FilesKept = 3;

    private readonly Task<(ILoggerFactory Factory, Microsoft.Extensions.Logging.ILogger Logger)> _opening;
    private readonly Queue<string> _recent = new();
    private readonly List<(LogLevel Level, string Line)> _waiting = new();
    private Microsoft.Extensions.Logging.ILogger? _logger;

    public FileGameLog(string dataFolder, long fileBytes = FileBytes, int filesKept = FilesKept)
    {
        // Setting the logging libraries up takes tens of milliseconds of a start, most of it compiling their
        // code: it is done beside the window's opening, and the lines said meanwhile wait for it in order.
        _opening = Task.Run(() =>
        {
            var serilog = new LoggerConfiguration()
                .MinimumLevel.Verbose()
                .WriteTo.File(
                    Path.Combine(dataFolder, FileName),
                    outputTemplate: "{Timestamp:yyyy-MM-dd HH:mm:ss.fff zzz} [{Level:u3}] {Message:l}{NewLine}",
                    formatProvider: System.Globalization.CultureInfo.InvariantCulture,
                    fileSizeLimitBytes: fileBytes,
                    rollOnFileSizeLimit: true,
                    retainedFileCountLimit: filesKept)
                .CreateLogger();
            var factory = LoggerFactory.Create(b => b.SetMinimumLevel(LogLevel.Trace).AddProvider(new SerilogLoggerProvider(serilog, dispose: true)));
            var logger = factory.CreateLogger("deck");
            lock (_recent)
            {
                foreach (var (level, line) in _waiting)
                {
                    logger.Log(level, "{Line}", line);
                }

                _waiting.Clear();
                _logger = logger;
            }

            return (factory, logger);
        });
    }

    /// <summary>Lines kept in memory for <see cref="Tail"/>.</summary>
    public const int RecentLines = 500;

    public void Info(string message) => Write(LogLevel.Information, message);

    public void Warn(string message) => Write(LogLevel.Warning, message);

    /// <summary>A copy of the last <paramref name="count"/> lines (each with its level), newest last, safe to take from any thread.</summary>
    public string[] Tail(int count)
    {
        lock (_recent)
        {
            return _recent.Skip(Math.Max(0, _recent.Count - count)).ToArray();
        }
    }

    private void Write(LogLevel level, string message)
    {
        // A message may quote a name from a save file or another player: it stays one line.
        var line = GameLog.OneLine(message);
        // Work started side by side with the window (the card library, the fonts) may report at any time.
        lock (_recent)
        {
            _recent.Enqueue((level == LogLevel.Warning ? "warning: " : "") + line);
            if (_recent.Count > RecentLines)
            {
                _recent.Dequeue();
            }

            if (_logger != null)
            {
                _logger.Log(level, "{Line}", line);
            }
            else
            {
                _waiting.Add((level, line));
            }
        }
    }

    public void Dispose()
    {
        // A log that could not be opened (its folder went away) has nothing to close.
        try
        {
            _opening.GetAwaiter().GetResult().Factory.Dispose();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }
}
