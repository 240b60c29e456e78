using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace Deck.Rooms.Bench;

/// <summary>The room servers under test: one, or several nodes that share a Redis directory (a
/// redis-server of the bench's own on a free loopback port). Figures are summed over the nodes; the two
/// players of a pair reach different nodes (<see cref="NodeOf"/>).</summary>
internal sealed class ServerGroup : IDisposable
{
    private readonly List<ServerHandle> _nodes = [];
    private RedisProcess? _redis;

    public static ServerGroup Start(BenchOptions o, string app, string version)
    {
        var group = new ServerGroup();
        try
        {
            string[] shared = [];
            if (o.Nodes > 1 || o.Directory)
            {
                // Checked before Redis is started. It also covers a single in-process node with
                // the directory option.
                if (o.InProcess) throw new InvalidOperationException("several nodes run as processes only (leave out --in-process)");
                group._redis = RedisProcess.Start();
                shared = [$"Redis={group._redis.Connection}", "DirectoryPrefix=bench"];
            }
            // Each Start returns only when its node has reported a port, so the group is complete
            // and reachable once this loop ends.
            for (int i = 0; i < o.Nodes; i++) group._nodes.Add(ServerHandle.Start(o, app, version, shared));
            return group;
        }
        catch
        {
            // If a later node fails to start, the nodes and the Redis already running are stopped
            // before the error goes on to the caller.
            group.Dispose();
            throw;
        }
    }

    public int Count => _nodes.Count;

    public int PortFor(int player) => _nodes[NodeOf(player, _nodes.Count)].Port;

    /// <summary>The node a player connects to: the two of pair p (players 2p and 2p+1) go to nodes p and
    /// p+1 (mod N), so they meet across nodes, and the first of each pair, who opens the room, goes to
    /// every node in turn: the rooms spread evenly whatever the number of nodes.</summary>
    public static int NodeOf(int player, int nodes) => (player / 2 + player % 2) % nodes;

    public IReadOnlyList<int> Ports => _nodes.Select(n => n.Port).ToList();

    /// <summary>
    /// The second form may rely on _redis being set, since Start creates it whenever there is more
    /// than one node.
    /// </summary>
    public string Describe() => _nodes.Count == 1 && _redis == null
        ? $"server on 127.0.0.1:{_nodes[0].Port} (process {_nodes[0].Pid})"
        : $"{_nodes.Count} nodes on 127.0.0.1:{string.Join(",", _nodes.Select(n => n.Port))} (processes {string.Join(",", _nodes.Select(n => n.Pid))}), directory redis-server on port {_redis!.Port}";

    public string LastSummary => string.Join(" | ", _nodes.Select(n => n.LastSummary));

    public double LastGcPauseMs => _nodes.Sum(n => n.LastGcPauseMs);

    /// <summary>Each node's own peak, summed (the nodes may peak at slightly different moments).</summary>
    public ServerPeak Peak
    {
        get
        {
            // One reading per node is kept in a list, so the four sums come from the same
            // readings.
            var peaks = _nodes.Select(n => n.Peak).ToList();
            return new ServerPeak(peaks.Sum(p => p.Rooms), peaks.Sum(p => p.Clients), peaks.Sum(p => p.InPerSecond), peaks.Sum(p => p.OutPerSecond));
        }
    }

    /// <summary>Every node's figures over its summary lines inside the span, summed; null when a node had fewer than two there.</summary>
    public SummaryWindow? Window(long from, long to)
    {
        var all = _nodes.Select(n => n.Window(from, to)).ToList();
        if (all.Any(w => w == null)) return null;
        return new SummaryWindow(all.Max(w => w!.Seconds), all.Sum(w => w!.MessagesIn), all.Sum(w => w!.AllocatedBytes),
            all.Sum(w => w!.Gen0), all.Sum(w => w!.Gen2), all.Sum(w => w!.GcPauseMs));
    }

    /// <summary>Each node's CPU seconds per thread name, in node order.</summary>
    public IReadOnlyList<Dictionary<string, double>> ThreadCpu() => _nodes.Select(n => n.ThreadCpu()).ToList();

    /// <summary>Each node's CPU seconds, in node order.</summary>
    public IReadOnlyList<double> CpuPerNode() => _nodes.Select(n => n.Figures().CpuSeconds).ToList();

    public ProcessFigures Figures()
    {
        var all = _nodes.Select(n => n.Figures()).ToList();
        return new ProcessFigures(all.Sum(f => f.CpuSeconds), all.Sum(f => f.RssMb), all.Sum(f => f.PeakRssMb));
    }

    public void Dispose()
    {
        // Nodes stop while Redis is still up, so they can still reach it during their shutdown.
        // Clearing the list and the field makes a second call do nothing.
        foreach (var n in _nodes) n.Dispose();
        _nodes.Clear();
        _redis?.Dispose();
        _redis = null;
    }
}

/// <summary>A redis-server of the bench's own: loopback, a free port, no persistence; stopped with the bench.</summary>
internal sealed class RedisProcess : IDisposable
{
    private readonly Process _process;

    private RedisProcess(Process process, int port)
    {
        _process = process;
        Port = port;
        // These hooks stop Redis even when the group is not disposed in the ordinary way.
        AppDomain.CurrentDomain.ProcessExit += (_, _) => Dispose();
        AppDomain.CurrentDomain.UnhandledException += (_, _) => Dispose();
    }

    public int Port { get; }

    public string Connection => $"127.0.0.1:{Port}";

    public static RedisProcess Start()
    {
        int port;
        // Listening on port 0 makes the system pick a free port. The listener is closed at the end
        // of this block, so that redis-server can take the same number.
        using (var l = new TcpListener(IPAddress.Loopback, 0))
        {
            l.Start();
            port = ((IPEndPoint)l.LocalEndpoint).Port;
        }
        var info = new ProcessStartInfo("redis-server") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in new[] { "--port", port.ToString(CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no", "--loglevel", "warning" })
            info.ArgumentList.Add(a);
        Process process;
        try
        {
            process = Process.Start(info)!;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            throw new InvalidOperationException("several nodes need redis-server (apt-get install redis-server)");
        }
        // The output is not used, but it has to be drained: a full pipe would block redis-server
        // on its next write.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var sw = Stopwatch.StartNew();
        // Tries until a connection is accepted, which is the sign that Redis is ready. It gives up
        // after 10 s, or at once if the process has ended.
        while (sw.Elapsed < TimeSpan.FromSeconds(10) && !process.HasExited)
        {
            try
            {
                using var c = new TcpClient();
                c.Connect(IPAddress.Loopback, port);
                return new RedisProcess(process, port);
            }
            catch (SocketException)
            {
                Thread.Sleep(50);
            }
        }
        if (!process.HasExited) process.Kill();
        throw new InvalidOperationException("redis-server did not start");
    }

    /// <summary>
    /// May run twice, from the group and again from an exit hook; the process object is kept
    /// undisposed, so HasExited can still be asked the second time.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
        }
        catch (InvalidOperationException)
        {
            // Already gone.
        }
    }
}
