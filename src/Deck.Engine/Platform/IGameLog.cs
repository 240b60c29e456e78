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

    public void Info(string message) => Write(message);

    public void Warn(string message) => Write("warning: " + message);

    private void Write(string line)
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

    public void Dispose() => _file?.Dispose();
}
