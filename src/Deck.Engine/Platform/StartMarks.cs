using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Deck.Engine.Platform;

/// <summary>
/// Points of the process's start-up (options read, window opened, game installed, ...) with the moment each
/// was reached, from any thread, so that the log can tell where the time before the first frame went. A mark
/// costs a clock reading; the marks are only put into words when asked for.
/// </summary>
/// <remarks>One start per process, so the marks are process-wide.</remarks>
public static class StartMarks
{
    /// <summary>More marks than this are not kept (a long-running process that marks on).</summary>
    public const int MostMarks = 64;

    private static readonly List<(string Name, long At)> Marks = new(MostMarks);

    /// <summary>Notes that the start reached <paramref name="name"/> now.</summary>
    public static void Mark(string name)
    {
        var at = Stopwatch.GetTimestamp();
        lock (Marks)
        {
            if (Marks.Count < MostMarks)
            {
                Marks.Add((name, at));
            }
        }
    }

    /// <summary>
    /// The marks in the order they were reached, each with the milliseconds since the process started, given
    /// that it started <paramref name="sinceStart"/> before now: "main 23 ms, options read 28 ms, ...".
    /// </summary>
    public static string Describe(TimeSpan sinceStart)
    {
        var now = Stopwatch.GetTimestamp();
        var text = new StringBuilder();
        lock (Marks)
        {
            foreach (var (name, at) in Marks.OrderBy(m => m.At))
            {
                var ms = (sinceStart - Stopwatch.GetElapsedTime(at, now)).TotalMilliseconds;
                text.Append(text.Length == 0 ? "" : ", ").Append(name).Append(' ').Append(ms.ToString("0", CultureInfo.InvariantCulture)).Append(" ms");
            }
        }

        return text.ToString();
    }
}
