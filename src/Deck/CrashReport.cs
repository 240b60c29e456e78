using System.Globalization;
using System.Reflection;
using System.Runtime.InteropServices;
using System.Text;
using Deck.Engine.Platform;

namespace Deck;

/// <summary>
/// What a player can send when the game stops on an error nothing else handled: one text file in the data folder
/// with the version, the platform, the exception and the last lines of the log (never the save's contents).
/// The next start is told where the report is (<see cref="TakeUntold"/>), once.
/// </summary>
public sealed class CrashReport
{
    /// <summary>Reports are named crash-TIME.txt; the newest few are kept.</summary>
    public const string Prefix = "crash-";

    /// <summary>The file naming the newest report that no start has told of yet.</summary>
    public const string UntoldFile = "crash-untold";

    public const int LogLines = 60;

    private const int Kept = 5;

    private readonly string _folder;
    private readonly FileGameLog _log;
    private readonly string _mode;
    private readonly Func<DateTimeOffset> _utcNow;
    private readonly object _gate = new();
    private string? _written;

    public CrashReport(string dataFolder, FileGameLog log, string mode, Func<DateTimeOffset>? utcNow = null)
    {
        _folder = dataFolder;
        _log = log;
        _mode = mode;
        _utcNow = utcNow ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>The version that the release's archives are named after.</summary>
    public static string Version =>
        typeof(CrashReport).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "unknown";

    /// <summary>Writes a report of errors that end a thread other than the window's too, where the process stops at once.</summary>
    public void WatchOtherThreads() =>
        AppDomain.CurrentDomain.UnhandledException += (_, e) =>
        {
            if (e.ExceptionObject is Exception exception)
            {
                Write(exception);
            }
        };

    /// <summary>
    /// Writes the report of <paramref name="exception"/> and gives its path, or null when the folder cannot be
    /// written. Only the first error of a run is reported: what follows it is mostly its consequence.
    /// </summary>
    public string? Write(Exception exception)
    {
        lock (_gate)
        {
            if (_written != null)
            {
                return _written;
            }

            try
            {
                var now = _utcNow();
                var path = Path.Combine(_folder, Prefix + now.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture) + ".txt");
                File.WriteAllText(path, Text(exception, now));
                File.WriteAllText(Path.Combine(_folder, UntoldFile), Path.GetFileName(path));
                _log.Warn($"stopped by an unexpected {exception.GetType().Name}; the report is {path}");
                DropOld();
                _written = path;
                return path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return null;
            }
        }
    }

    /// <summary>
    /// The report an earlier run wrote that no start has told of yet, or null; the next call gives null again.
    /// </summary>
    public static string? TakeUntold(string dataFolder)
    {
        var pointer = Path.Combine(dataFolder, UntoldFile);
        try
        {
            if (!File.Exists(pointer))
            {
                return null;
            }

            var name = Path.GetFileName(File.ReadAllText(pointer).Trim());
            File.Delete(pointer);
            var report = Path.Combine(dataFolder, name);
            return name.StartsWith(Prefix, StringComparison.Ordinal) && File.Exists(report) ? report : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private string Text(Exception exception, DateTimeOffset now)
    {
        var text = new StringBuilder();
        text.Append("Deck crash report\n");
        text.Append("version: ").Append(Version).Append('\n');
        text.Append("time: ").Append(now.ToString("yyyy-MM-dd HH:mm:ss 'UTC'", CultureInfo.InvariantCulture)).Append('\n');
        text.Append("platform: ").Append(RuntimeInformation.RuntimeIdentifier).Append(", ").Append(RuntimeInformation.OSDescription)
            .Append(", ").Append(RuntimeInformation.FrameworkDescription).Append('\n');
        text.Append("run: ").Append(_mode).Append('\n');
        text.Append("\nerror:\n").Append(exception.ToString().ReplaceLineEndings("\n")).Append('\n');
        text.Append("\nlast lines of the log:\n");
        foreach (var line in _log.Tail(LogLines))
        {
            text.Append(line).Append('\n');
        }

        return text.ToString();
    }

    private void DropOld()
    {
        foreach (var old in Directory.GetFiles(_folder, Prefix + "*.txt").Order(StringComparer.Ordinal).Reverse().Skip(Kept))
        {
            File.Delete(old);
        }
    }
}

/// <summary>What <c>--crash-test</c> throws once the first screen is asked for, to try the crash report.</summary>
public sealed class CrashTestException() : Exception("--crash-test stopped the game on purpose");
