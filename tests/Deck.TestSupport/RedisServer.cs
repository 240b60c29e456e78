using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Deck.TestSupport;

/// <summary>A redis-server of the tests' own on 127.0.0.1, without persistence; stopped when the tests that
/// share it are done. Redis cannot be told to take a port the system picks, so it is started on one the system
/// just handed out and then asked for its process id: only our own server answers with it. A port someone
/// took in between ends that server, and another port is tried.</summary>
public sealed class RedisServer : IDisposable
{
    private Process? _process;
    /// <summary>Where the server writes its contents when told to save (it never saves by itself) and
    /// reads them back when started again.</summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("deck-redis-").FullName;
    private string _lastWords = "";

    /// <summary>Why no Redis server can be started here, or null when one can.</summary>
    public static string? Missing { get; } = FindExecutable() == null
        ? "redis-server is not installed (.ci/run installs Debian's redis-server)"
        : null;

    public RedisServer()
    {
        if (FindExecutable() == null) return;
        for (int attempt = 0; attempt < 5 && _process == null; attempt++)
        {
            Port = FreeTcpPort();
            _process = StartOn(Port);
        }
        if (_process == null) throw new InvalidOperationException("redis-server did not start: " + _lastWords);
    }

    public int Port { get; private set; }

    public string Connection => $"127.0.0.1:{Port}";

    /// <summary>The server again on the same port after <see cref="Kill"/>: with what it was last told to
    /// save (a Redis that persists its contents), or empty when it never saved.</summary>
    public void Restart()
    {
        Kill();
        _process?.Dispose();
        _process = StartOn(Port) ?? throw new InvalidOperationException("redis-server did not start again: " + _lastWords);
    }

    private Process? StartOn(int port)
    {
        var info = new ProcessStartInfo(FindExecutable()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no", "--loglevel", "warning",
                     "--dir", _dir, "--dbfilename", "dump.rdb" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        var words = new System.Collections.Concurrent.ConcurrentQueue<string>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null) words.Enqueue(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) words.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (AnswersAsOurs(port, process)) return process;
        if (!process.HasExited) process.Kill();
        process.WaitForExit(5000);
        _lastWords = string.Join(" | ", words.TakeLast(3));
        process.Dispose();
        return null;
    }

    /// <summary>A settings tune that makes a node of a directory of its own (keys under a fresh
    /// prefix) on this server, with a quick heartbeat.</summary>
    public Action<Deck.RoomServer.ServerSettings> Node(string prefix, Action<Deck.RoomServer.ServerSettings>? more = null) => s =>
    {
        s.Redis = Connection;
        s.DirectoryPrefix = prefix;
        s.HeartbeatMs = 200;
        s.NodeExpiryMs = 1000;
        more?.Invoke(s);
    };

    /// <summary>Stops the server's process (SIGSTOP) now, and lets it go on (SIGCONT) when that long has
    /// passed: a stall in which connections stay open and every command sent meanwhile waits, to be run
    /// afterwards. The task ends with the stall.</summary>
    public Task Stall(TimeSpan length)
    {
        Signal("-STOP");
        return Task.Run(async () =>
        {
            try
            {
                await Task.Delay(length);
            }
            finally
            {
                Signal("-CONT");
            }
        });
    }

    /// <summary>Kills the server now and starts it again when that long has passed; the task ends once it
    /// answers again.</summary>
    public Task Outage(TimeSpan length)
    {
        Kill();
        return Task.Run(async () =>
        {
            await Task.Delay(length);
            Restart();
        });
    }

    private void Signal(string signal)
    {
        using var kill = Process.Start(new ProcessStartInfo("kill", [signal, _process!.Id.ToString()]) { UseShellExecute = false })!;
        kill.WaitForExit();
    }

    /// <summary>Ends the server at once, as a crash would.</summary>
    public void Kill()
    {
        if (_process is { HasExited: false } p)
        {
            p.Kill();
            p.WaitForExit(5000);
        }
    }

    public void Dispose()
    {
        Kill();
        _process?.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static string? FindExecutable() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
        .Append("/usr/bin").Append("/usr/sbin")
        .Select(d => Path.Combine(d, "redis-server")).FirstOrDefault(File.Exists);

    private static int FreeTcpPort()
    {
        using var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }

    /// <summary>Waits until the port answers, and tells whether the server answering is this process.</summary>
    private static bool AnswersAsOurs(int port, Process process)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(20) && !process.HasExited)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                c.ReceiveTimeout = 5000;
                var stream = c.GetStream();
                stream.Write("INFO server\r\n"u8);
                // The reply lists "process_id:N" among the server's facts; read until that line is whole.
                var text = new StringBuilder();
                var buffer = new byte[4096];
                int at;
                while ((at = text.ToString().IndexOf("process_id:", StringComparison.Ordinal)) < 0
                       || text.ToString().IndexOf("\r\n", at, StringComparison.Ordinal) < 0)
                {
                    var n = stream.Read(buffer);
                    if (n == 0) return false;
                    text.Append(Encoding.ASCII.GetString(buffer, 0, n));
                }

                return text.ToString().Contains("process_id:" + process.Id + "\r\n", StringComparison.Ordinal);
            }
            catch (Exception e) when (e is SocketException or IOException)
            {
                Thread.Sleep(20);
            }
        }
        return false;
    }
}

/// <summary>A test that needs a real Redis server; skipped, saying why, where none can be started.</summary>
public sealed class RedisFactAttribute : FactAttribute
{
    public RedisFactAttribute()
    {
        if (RedisServer.Missing is { } why) Skip = why;
    }
}

/// <summary>A theory that needs a real Redis server; skipped, saying why, where none can be started.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (RedisServer.Missing is { } why) Skip = why;
    }
}
