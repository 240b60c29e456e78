using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Deck.Engine.Platform;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// Sends Raylib's own messages (and the windowing library's errors it passes on) to the game's log instead
/// of standard output, which carries only what the command line's options promise.
/// </summary>
/// <remarks>Raylib has one message hook for the whole process, so the target is process-wide too.</remarks>
public static class RaylibTrace
{
    private static readonly List<string> Held = new();
    private static IGameLog? _log;
    private static int _windowThread;

    /// <summary>
    /// The first warning or error Raylib reported since <see cref="Hold"/> on the thread that called it:
    /// when the window cannot open, the first one names the cause (later ones only say that initialisation
    /// failed). Messages of work done meanwhile on other threads (fonts) are logged but never taken for it.
    /// </summary>
    public static string? FirstProblem { get; private set; }

    /// <summary>
    /// From now on Raylib's warnings and errors on this thread count for <see cref="FirstProblem"/>; they wait
    /// in order until <see cref="RouteTo"/> names the log (a window opened before the program's log exists).
    /// </summary>
    public static unsafe void Hold()
    {
        lock (Held)
        {
            _log = null;
            _windowThread = Environment.CurrentManagedThreadId;
            FirstProblem = null;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    /// <summary>From now on Raylib's warnings and errors go to <paramref name="log"/>, those held before first; its chatter is dropped.</summary>
    public static unsafe void RouteTo(IGameLog log)
    {
        lock (Held)
        {
            foreach (var message in Held)
            {
                log.Warn(message);
            }

            Held.Clear();
            _log = log;
            _windowThread = Environment.CurrentManagedThreadId;
        }

        Raylib_cs.Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib_cs.Raylib.SetTraceLogCallback(&OnMessage);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static unsafe void OnMessage(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage((IntPtr)text, (IntPtr)args).Trim();
            if (level < (int)TraceLogLevel.Warning)
            {
                return;
            }

            lock (Held)
            {
                if (Environment.CurrentManagedThreadId == _windowThread)
                {
                    FirstProblem ??= message;
                }

                if (_log == null)
                {
                    Held.Add("window: " + message);
                    return;
                }
            }

            _log.Warn("window: " + message);
        }
        catch (Exception)
        {
            // An exception must never cross back into native code; a lost message is the lesser harm.
        }
    }
}
