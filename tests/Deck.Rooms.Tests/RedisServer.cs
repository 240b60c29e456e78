using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Deck.Rooms.Tests;

/// <summary>A redis-server of the tests' own, on 127.0.0.1 and a free port, without persistence;
/// stopped when the tests that share it are done.</summary>
public sealed class RedisServer : IDisposable
{
    private Process? _process;
    /// <summary>Where the server writes its contents when told to save (it never saves by itself) and
    /// reads them back when started again.</summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("deck-redis-").FullName;

    /// <summary>Why no Redis server can be started here, or null when one can.</summary>
    public static string? Missing { get; } = FindExecutable() == null
        ? "redis-server is not installed (.ci/run installs Debian's redis-server)"
        : null;

    public RedisServer()
    {
        if (FindExecutable() == null) return;
        for (int attempt = 0; attempt < 3 && _process == null; attempt++)
        {
            Port = FreeTcpPort();
            _process = StartOn(Port, _dir);
        }
        if (_process == null) throw new InvalidOperationException("redis-server did not start");
    }

    /// <summary>The server again on the same port after <see cref="Kill"/>: with what it was last told to
    /// save (a Redis that persists its contents), or empty when it never saved.</summary>
    public void Restart()
    {
        Kill();
        _process?.Dispose();
        _process = StartOn(Port, _dir) ?? throw new InvalidOperationException("redis-server did not start again");
    }

    private static Process? StartOn(int port, string dir)
    {
        var info = new ProcessStartInfo(FindExecutable()!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", port.ToString(), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--daemonize", "no", "--loglevel", "warning",
                     "--dir", dir, "--dbfilename", "dump.rdb" })
            info.ArgumentList.Add(a);
        var process = Process.Start(info)!;
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (WaitUntilListening(port, process)) return process;
        if (!process.HasExited) process.Kill();
        process.Dispose();
        return null;
    }

    public int Port { get; private set; }

    public string Connection => $"127.0.0.1:{Port}";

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

    /// <summary>Stops the server's process (SIGSTOP) for that long, then lets it go on (SIGCONT): a stall
    /// in which connections stay open and every command sent meanwhile waits, to be run afterwards.</summary>
    public Task Stall(TimeSpan length) => Task.Run(() =>
    {
        Signal("-STOP");
        try
        {
            Thread.Sleep(length);
        }
        finally
        {
            Signal("-CONT");
        }
    });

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
        if (_process is { HasExited: false } p)
        {
            p.Kill();
            p.WaitForExit(5000);
        }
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

    private static bool WaitUntilListening(int port, Process process)
    {
        var sw = Stopwatch.StartNew();
        while (sw.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return true;
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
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

[CollectionDefinition("redis")]
public sealed class RedisCollection : ICollectionFixture<RedisServer>;

/// <summary>A theory that needs a real Redis server; skipped, saying why, where none can be started.</summary>
public sealed class RedisTheoryAttribute : TheoryAttribute
{
    public RedisTheoryAttribute()
    {
        if (RedisServer.Missing is { } why) Skip = why;
    }
}
