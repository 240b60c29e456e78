namespace Deck.Engine.Platform;

/// <summary>The game's log: one line per message, to the console's error stream and, when set, a file.</summary>
public interface IGameLog
{
    void Info(string message);

    void Warn(string message);
}

public sealed class GameLog : IGameLog, IDisposable
{
    private readonly TextWriter? _file;
    private readonly bool _echo;
    private readonly List<string> _recent = new();

    public GameLog(string? filePath = null, bool echoToConsole = true)
    {
        _echo = echoToConsole;
        if (filePath != null)
        {
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(filePath)!);
                _file = new StreamWriter(new FileStream(filePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
            }
            catch (IOException)
            {
                _file = null;
            }
            catch (UnauthorizedAccessException)
            {
                _file = null;
            }
        }
    }

    /// <summary>The last lines written, newest last (tests and dumps read them).</summary>
    public IReadOnlyList<string> Recent => _recent;

    /// <summary>A copy of the last <paramref name="count"/> lines, newest last, safe to take from any thread.</summary>
    public string[] Tail(int count)
    {
        lock (_recent)
        {
            return _recent.Skip(Math.Max(0, _recent.Count - count)).ToArray();
        }
    }

    public void Info(string message) => Write(message);

    public void Warn(string message) => Write("warning: " + message);

    private void Write(string line)
    {
        line = OneLine(line);
        // Work started side by side with the window (the card library, the fonts) may report at any time.
        lock (_recent)
        {
            _recent.Add(line);
            if (_recent.Count > 500)
            {
                _recent.RemoveAt(0);
            }

            if (_echo)
            {
                Console.Error.WriteLine(line);
            }

            _file?.WriteLine(line);
        }
    }

    public void Dispose() => _file?.Dispose();

    /// <summary>
    /// The message with its control characters (NUL, line breaks, escapes) written as <c>\uXXXX</c>: a message
    /// may quote a name from a save file or another player, and such a name must not split or garble the log.
    /// </summary>
    public static string OneLine(string message)
    {
        if (!message.Any(char.IsControl))
        {
            return message;
        }

        var text = new System.Text.StringBuilder(message.Length + 16);
        foreach (var c in message)
        {
            if (char.IsControl(c))
            {
                text.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                text.Append(c);
            }
        }

        return text.ToString();
    }
}
