/*
 * Runs the simulated players of a load test behind one interface, either on polling threads of
 * this process or in child processes of the same bench. LocalPlayers starts its threads in its
 * constructor, counts progress from the shared test object, and gathers the samples when stopped.
 * PlayerProcesses deals whole pairs out to children, follows the progress lines on their standard
 * output, writes a stop line to their standard input and then waits for them to exit. The results
 * come back through a temporary file, for which Write and Read are the two ends, and are merged
 * into one set.
 */
using System.Diagnostics;
using System.Globalization;

namespace Deck.Rooms.Bench;

/// <summary>How far the players are: counts over all of them.</summary>
internal readonly record struct PlayerProgress(int Connected, int Matched, int Finished, int Failed, int FailedUnfinished, int InRounds)
{
    /// <summary>
    /// Adds field by field, so a sum over processes can start from the default value, which is all
    /// zeros.
    /// </summary>
    public static PlayerProgress operator +(PlayerProgress a, PlayerProgress b) =>
        new(a.Connected + b.Connected, a.Matched + b.Matched, a.Finished + b.Finished, a.Failed + b.Failed,
            a.FailedUnfinished + b.FailedUnfinished, a.InRounds + b.InRounds);
}

/// <summary>What the players measured, once they stopped.</summary>
internal sealed class PlayerResults
{
    public double[] MatchMs = [];
    /// <summary>
    /// The sample arrays start empty rather than null, so results without samples can still be
    /// written, read and merged.
    /// </summary>
    public double[] LatencyMs = [];
    public double[] SteadyLatencyMs = [];
    public long Calls, SpawnsMissing;
    public int Connected, Matched, Finished;
    /// <summary>
    /// Counts players by failure text, which is the key that Merge adds up on.
    /// </summary>
    public Dictionary<string, int> Failures = [];
    public double GcPauseMs;
    public int Gen0, Gen2;

    /// <summary>Writes the results to a file, for the process that spread the players.</summary>
    public void Write(string path)
    {
        // The file has no field names or version: its layout is just the order and width of these
        // writes. A change here needs the same change in Read, or every later value is read from
        // the wrong bytes.
        using var w = new BinaryWriter(File.Create(path));
        w.Write(Connected);
        w.Write(Matched);
        w.Write(Finished);
        w.Write(Calls);
        w.Write(SpawnsMissing);
        w.Write(GcPauseMs);
        w.Write(Gen0);
        w.Write(Gen2);
        // Each variable-length part is preceded by its count, which tells Read how many items to
        // take.
        w.Write(Failures.Count);
        foreach (var (k, v) in Failures)
        {
            w.Write(k);
            w.Write(v);
        }
        w.Write(MatchMs.Length);
        foreach (var x in MatchMs) w.Write(x);
        w.Write(LatencyMs.Length);
        foreach (var x in LatencyMs) w.Write(x);
        w.Write(SteadyLatencyMs.Length);
        foreach (var x in SteadyLatencyMs) w.Write(x);
    }

    public static PlayerResults Read(string path)
    {
        using var r = new BinaryReader(File.OpenRead(path));
        // Initializers run in the order they are written, so these reads follow the file. Sorting
        // them differently would mix up the values, and Calls and SpawnsMissing take eight bytes
        // where the other counts take four.
        var p = new PlayerResults
        {
            Connected = r.ReadInt32(), Matched = r.ReadInt32(), Finished = r.ReadInt32(), Calls = r.ReadInt64(),
            SpawnsMissing = r.ReadInt64(), GcPauseMs = r.ReadDouble(), Gen0 = r.ReadInt32(), Gen2 = r.ReadInt32(),
        };
        int failures = r.ReadInt32();
        // The index is evaluated before the right-hand side, so the key is read first and its
        // count second, as Write put them.
        for (int i = 0; i < failures; i++) p.Failures[r.ReadString()] = r.ReadInt32();
        p.MatchMs = new double[r.ReadInt32()];
        for (int i = 0; i < p.MatchMs.Length; i++) p.MatchMs[i] = r.ReadDouble();
        p.LatencyMs = new double[r.ReadInt32()];
        for (int i = 0; i < p.LatencyMs.Length; i++) p.LatencyMs[i] = r.ReadDouble();
        p.SteadyLatencyMs = new double[r.ReadInt32()];
        for (int i = 0; i < p.SteadyLatencyMs.Length; i++) p.SteadyLatencyMs[i] = r.ReadDouble();
        return p;
    }

    public static PlayerResults Merge(IReadOnlyList<PlayerResults> all)
    {
        // Samples are joined, not averaged, so a process with more players weighs more in figures
        // drawn from them. The pause time is a sum over processes that ran side by side and can
        // therefore exceed the elapsed time.
        var m = new PlayerResults
        {
            MatchMs = all.SelectMany(a => a.MatchMs).ToArray(),
            LatencyMs = all.SelectMany(a => a.LatencyMs).ToArray(),
            SteadyLatencyMs = all.SelectMany(a => a.SteadyLatencyMs).ToArray(),
            Calls = all.Sum(a => a.Calls),
            SpawnsMissing = all.Sum(a => a.SpawnsMissing),
            Connected = all.Sum(a => a.Connected),
            Matched = all.Sum(a => a.Matched),
            Finished = all.Sum(a => a.Finished),
            GcPauseMs = all.Sum(a => a.GcPauseMs),
            Gen0 = all.Sum(a => a.Gen0),
            Gen2 = all.Sum(a => a.Gen2),
        };
        // The same failure in several processes adds up: 2 in one and 3 in another give 5, and a
        // key not met before starts from 0.
        foreach (var (k, v) in all.SelectMany(a => a.Failures)) m.Failures[k] = m.Failures.GetValueOrDefault(k) + v;
        return m;
    }
}

/// <summary>The simulated players: in this process, or spread over several.</summary>
internal interface IPlayers
{
    PlayerProgress Progress { get; }

    /// <summary>Disconnects every player and gathers what they measured.</summary>
    PlayerResults Stop();
}

/// <summary>Players in this process, polled by the bench's threads.</summary>
internal sealed class LocalPlayers : IPlayers
{
    private readonly LoadTest _test;
    private readonly LoadTest.Sim[] _sims;
    private readonly LoadTest.Worker[] _workers;
    private readonly Thread[] _threads;

    public LocalPlayers(LoadTest test, LoadTest.Sim[] sims)
    {
        _test = test;
        _sims = sims;
        int threads = test.Threads;
        // Deals the players out in turn by index: with 5 players and 2 threads, worker 0 gets 0, 2
        // and 4, and worker 1 gets 1 and 3. Each player belongs to one worker only.
        _workers = Enumerable.Range(0, threads)
            .Select(t => new LoadTest.Worker(test, sims.Where((_, i) => i % threads == t).ToArray()))
            .ToArray();
        // Background threads do not keep the process alive if the bench ends without stopping
        // them.
        _threads = _workers.Select((w, t) => new Thread(w.Run) { Name = $"players-{t}", IsBackground = true }).ToArray();
        foreach (var t in _threads) t.Start();
    }

    public PlayerProgress Progress
    {
        get
        {
            // Failures are counted by going through the players, while the other numbers are
            // counters of the test. The threads keep running meanwhile, so the figures need not
            // belong to one instant. A player that finished and then failed counts as failed, but
            // not as failed unfinished.
            int failed = 0, failedUnfinished = 0;
            foreach (var s in _sims)
            {
                if (s.Failure == null) continue;
                failed++;
                if (!s.Finished) failedUnfinished++;
            }
            return new PlayerProgress(_test._connected, _test._matched, _test._finished, failed, failedUnfinished, _test._inRounds);
        }
    }

    public PlayerResults Stop()
    {
        // The flag has to be up before the joins, which otherwise would just wait out their limit.
        // Each join waits at most 20 seconds, so a stuck thread cannot hang the bench.
        _test._stop = true;
        foreach (var t in _threads) t.Join(TimeSpan.FromSeconds(20));
        // Only finished players count towards missing spawns, against 7 expected: 5 received adds
        // 2, and 8 received adds 0. Failures group by reason, with the text in brackets when there
        // is one. The collection figures cover the whole process since it started.
        return new PlayerResults
        {
            MatchMs = _workers.SelectMany(w => w.MatchMs).ToArray(),
            LatencyMs = _workers.SelectMany(w => w.LatencyMs).ToArray(),
            SteadyLatencyMs = _workers.SelectMany(w => w.SteadyLatencyMs).ToArray(),
            Calls = _workers.Sum(w => w.CallsReceived),
            SpawnsMissing = _sims.Where(s => s.Finished).Sum(s => Math.Max(0, 7 - s.SpawnsReceived)),
            Connected = _test._connected,
            Matched = _test._matched,
            Finished = _test._finished,
            Failures = _sims.Where(s => s.Failure != null)
                .GroupBy(s => s.FailureText == null ? s.Failure!.Value.ToString() : $"{s.Failure}({s.FailureText})")
                .ToDictionary(g => g.Key, g => g.Count()),
            GcPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds,
            Gen0 = GC.CollectionCount(0),
            Gen2 = GC.CollectionCount(2),
        };
    }
}

/// <summary>
/// Players spread over several processes of this bench, each with its share of the pairs: one process
/// holds at most as many players as it may open sockets (its open-file limit), so more players than
/// that need more processes. Each tells its progress on standard output; told to stop, it disconnects
/// its players and writes what they measured to a file this process reads.
/// </summary>
internal sealed class PlayerProcesses : IPlayers, IDisposable
{
    private readonly List<Child> _children = [];

    public static PlayerProcesses Start(BenchOptions o, IReadOnlyList<int> ports)
    {
        if (o.Together) throw new InvalidOperationException("--together runs in one player process (leave out --processes)");
        var spread = new PlayerProcesses();
        // Shares of whole pairs; the two of a pair are in one process.
        int pairs = o.Clients / 2;
        // Index of the next process's first player. It stays even, because each share is a whole
        // number of pairs.
        int first = 0;
        for (int i = 0; i < o.Processes; i++)
        {
            // The remainder goes to the first processes, one pair each: 500 pairs over 3 processes
            // make 167, 167 and 166, so 334, 334 and 332 players starting at 0, 334 and 668.
            int count = 2 * (pairs / o.Processes + (i < pairs % o.Processes ? 1 : 0));
            // With more processes than pairs the last ones have no share. They must not be
            // started, because the command line raises a player count of 0 to 2.
            if (count == 0) continue;
            // Each process's players bind a loopback address of their own: the machine's ephemeral ports
            // (about 28,000) are counted per local address.
            spread._children.Add(Child.Start(o, ports, first, count, $"127.0.0.{10 + i}"));
            first += count;
        }
        return spread;
    }

    public PlayerProgress Progress
    {
        get
        {
            var sum = new PlayerProgress();
            foreach (var c in _children) sum += c.Progress;
            return sum;
        }
    }

    public PlayerResults Stop()
    {
        // All children are told before any is waited for, so they wind down at the same time. Call
        // this once, as Results deletes each child's file.
        foreach (var c in _children) c.TellStop();
        return PlayerResults.Merge(_children.Select(c => c.Results()).ToList());
    }

    public void Dispose()
    {
        // Kills the children still running, so a run given up early leaves no player processes
        // behind.
        foreach (var c in _children) c.Dispose();
    }

    private sealed class Child : IDisposable
    {
        private readonly Process _process;
        private readonly string _samples;
        /// <summary>
        /// Written by the thread that reads the child's output and read by the bench; both lock
        /// this child, so the six numbers come from one line.
        /// </summary>
        private PlayerProgress _progress;

        private Child(Process process, string samples)
        {
            _process = process;
            _samples = samples;
        }

        public PlayerProgress Progress
        {
            get
            {
                lock (this) return _progress;
            }
        }

        public static Child Start(BenchOptions o, IReadOnlyList<int> ports, int first, int count, string localAddress)
        {
            // The process id and the first index keep the files of parallel benches and of sibling
            // children apart.
            var samples = Path.Combine(Path.GetTempPath(), $"deck-rooms-bench-{Environment.ProcessId}-{first}.bin");
            var info = new ProcessStartInfo("dotnet")
            {
                RedirectStandardOutput = true,
                RedirectStandardInput = true,
                UseShellExecute = false,
            };
            // Invariant format keeps 0.5 from becoming 0,5 on a machine whose culture uses a
            // decimal comma.
            string I(double v) => v.ToString(CultureInfo.InvariantCulture);
            foreach (var a in new[]
                     {
                         Path.Combine(AppContext.BaseDirectory, "Deck.Rooms.Bench.dll"), "--player-process",
                         "--first", I(first), "--clients", I(count), "--ports", string.Join(",", ports),
                         "--rounds", I(o.Rounds), "--round-gap-ms", I(o.GapMs), "--threads", I(o.Threads),
                         "--ramp-seconds", I(o.RampSeconds), "--samples", samples, "--local-address", localAddress,
                     })
                info.ArgumentList.Add(a);
            // Turns the server garbage collector off in the child, whatever it would inherit from
            // this process's environment.
            info.Environment["DOTNET_gcServer"] = "0";
            var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start a player process");
            var child = new Child(process, samples);
            // Attached before reading begins, so no early progress line is missed.
            process.OutputDataReceived += (_, e) =>
            {
                // Null marks the end of the output; lines without the prefix are ignored.
                if (e.Data == null || !e.Data.StartsWith("progress ", StringComparison.Ordinal)) return;
                // The numbers stand in the order of PlayerProgress's parameters: "progress 334 320
                // 100 2 1 220" means 334 connected, 320 matched, 100 finished, 2 failed, 1 of them
                // unfinished, and 220 in rounds.
                var f = e.Data.Split(' ').Skip(1).Select(x => int.Parse(x, CultureInfo.InvariantCulture)).ToArray();
                lock (child) child._progress = new PlayerProgress(f[0], f[1], f[2], f[3], f[4], f[5]);
            };
            process.BeginOutputReadLine();
            return child;
        }

        public void TellStop()
        {
            try
            {
                _process.StandardInput.WriteLine("stop");
                _process.StandardInput.Close();
            }
            catch (IOException)
            {
                // It ended already.
            }
        }

        public PlayerResults Results()
        {
            // A child that has not ended after a minute is killed. The second wait lets the kill
            // take effect and the redirected output drain, and the exit code can be read only
            // after the exit.
            if (!_process.WaitForExit(60_000)) _process.Kill();
            _process.WaitForExit();
            if (!File.Exists(_samples)) throw new InvalidOperationException($"player process {_process.Id} left no results (exit code {_process.ExitCode})");
            var results = PlayerResults.Read(_samples);
            File.Delete(_samples);
            return results;
        }

        public void Dispose()
        {
            try
            {
                // The child may end between the check and the kill, which the catch below covers.
                if (!_process.HasExited) _process.Kill();
            }
            catch (InvalidOperationException)
            {
                // Already gone.
            }
            _process.Dispose();
        }
    }
}
