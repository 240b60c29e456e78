/*
 * Drives simulated two-player games through a room server on loopback and prints match times, call
 * latency and the server's CPU, memory and allocations. LoadTest.Run starts the server first, then
 * the players, and samples their progress every 50 ms until the matched pairs are done or time
 * runs out. A Worker polls its group of Sims on one thread, and each Sim connects, finds a partner
 * and trades timed calls with it; they share the counters and the _play and _stop flags of
 * LoadTest. ServerHandle runs one server, as a child process or in this one, and turns its summary
 * lines and /proc entries into figures. Those figures are running totals, so a baseline has to be
 * read before play and a second reading before the players stop.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.RegularExpressions;
using Deck.Rooms;

namespace Deck.Rooms.Bench;

/// <summary>
/// Clients is the number of players this process plays: the whole run for Run, but only its own
/// share for RunPlayers. ServerEnvironment holds NAME=value entries, and null means none.
/// </summary>
internal sealed record BenchOptions(int Clients, int Rounds, int GapMs, int Threads, double RampSeconds, double TimeoutSeconds,
    bool InProcess, bool Together, string[] ServerSettings, int Nodes = 1, bool Directory = false, bool BareRelay = false,
    int Processes = 1, string[]? ServerEnvironment = null);

internal sealed class LoadTest(BenchOptions o)
{
    private const string App = "deck-bench";
    private const string Version = "1";
    private const int OnlineScene = 4;
    /// <summary>
    /// One name starts with U+200C, a zero-width character, so it must be kept exactly as written:
    /// both the search and the room's properties take their value from here.
    /// </summary>
    private static readonly string[] Cats = ["Cars", "AirPlanes", "\u200cBikes", "Football"];
    private static readonly string[] Types = ["7Cards", "10Cards"];

    /// <summary>
    /// Raised with Interlocked by the Sims, which run on several threads. The counts only go up, so
    /// a player that drops out later still counts as connected and matched.
    /// </summary>
    internal int _connected, _matched, _finished, _roomCounter, _inRounds;
    /// <summary>
    /// Set by the controlling side and read by the workers on each sweep; volatile makes a change
    /// visible to them without a lock.
    /// </summary>
    internal volatile bool _play, _stop;
    /// <summary>The loopback address this process's players bind (a player process of a spread run has one of its own).</summary>
    internal System.Net.IPAddress? _localAddress;
    /// <summary>
    /// Zero point of the connection ramp and the start of the whole-run window.
    /// </summary>
    private readonly long _start = Stopwatch.GetTimestamp();

    public int Run()
    {
        using var server = ServerGroup.Start(o, App, Version);
        Console.WriteLine($"{(o.InProcess ? "server in process" : server.Describe())}; " +
                          $"{o.Clients} players, {o.Rounds} rounds, {o.GapMs} ms gap, {o.Threads} threads" +
                          (o.Processes > 1 ? $" in each of {o.Processes} player processes" : ""));
        IPlayers players = o.Processes > 1
            ? PlayerProcesses.Start(o, server.Ports)
            : new LocalPlayers(this, MakeSims(0, o.Clients, server.PortFor));
        // A using on null does nothing, so players that are not disposable are fine here. Being
        // declared after the server, the players are disposed before it when the method leaves
        // early.
        using var _ = players as IDisposable;

        var deadline = Stopwatch.StartNew();
        double matchEnd = 0, playStart = 0, playEnd = 0;
        // Each pair plays as soon as it is matched, unless all start together.
        _play = !o.Together;
        // Null means play has not opened yet. With Together the baseline is read when _play is
        // set, and Report shows 0 CPU seconds for play if that moment never came.
        ProcessFigures? cpuAtPlay = o.Together ? null : server.Figures();
        var nodeCpuAtPlay = server.CpuPerNode();
        var threadsAtPlay = server.ThreadCpu();
        long playFrom = Stopwatch.GetTimestamp(), playTo = 0;
        long roundsFrom = 0, roundsTo = 0;
        var lastPrint = 0.0;
        while (deadline.Elapsed.TotalSeconds < o.TimeoutSeconds)
        {
            Thread.Sleep(50);
            double t = deadline.Elapsed.TotalSeconds;
            var p = players.Progress;
            // Matching counts as over when each player has matched or failed, or when half the
            // timeout has passed, so a few stuck players can't keep the rest from playing. With a
            // timeout of 120 s that is after 60 s. 0 means not over yet.
            if (matchEnd == 0 && (p.Matched + p.Failed >= o.Clients || t > o.TimeoutSeconds * 0.5)) matchEnd = t;
            // The baselines are read again before _play opens, so the cost of connecting and
            // matching stays out of the play figures. Opening first would let some play slip in
            // ahead of the baseline.
            if (!_play && matchEnd > 0)
            {
                cpuAtPlay = server.Figures();
                nodeCpuAtPlay = server.CpuPerNode();
                threadsAtPlay = server.ThreadCpu();
                playFrom = Stopwatch.GetTimestamp();
                playStart = t;
                _play = true;
            }
            // The matchEnd test is needed: at the start 0 finished is already >= 0 matched, and
            // the run would end on its first pass. Players that failed before finishing are added
            // so that they don't hold up the end.
            if (_play && matchEnd > 0 && p.Finished + p.FailedUnfinished >= p.Matched)
            {
                playEnd = t;
                break;
            }
            // From when every player has had its first round call to when the first one is done, only
            // round calls go through the servers.
            if (roundsFrom == 0 && p.InRounds >= o.Clients) roundsFrom = Stopwatch.GetTimestamp();
            // Both marks are set once, when a pass of this loop first sees the condition, so they
            // can lag the real moment by a pass.
            if (roundsFrom != 0 && roundsTo == 0 && p.Finished > 0) roundsTo = Stopwatch.GetTimestamp();
            if (t - lastPrint >= 2)
            {
                lastPrint = t;
                Console.WriteLine($"  t={t,5:F1}s connected={p.Connected} matched={p.Matched} finished={p.Finished} failed={p.Failed} | server {server.LastSummary}");
            }
        }
        // Still 0 means the loop ran out of time, so the span of play ends here.
        if (playEnd == 0) playEnd = deadline.Elapsed.TotalSeconds;
        playTo = Stopwatch.GetTimestamp();
        // Read before players.Stop(), while the players are still connected, so the resident
        // memory printed is that of a loaded server. The reading after Stop also takes in the
        // disconnects.
        var cpuAtEnd = server.Figures();
        var nodeCpuAtEnd = server.CpuPerNode();
        var threadsAtEnd = server.ThreadCpu();
        var serverAtEnd = server.Peak;
        var results = players.Stop();
        var final = server.Figures();
        var serverGc = server.LastGcPauseMs;
        // The server's allocations while the pairs played (its summary lines come once a second).
        var window = server.Window(playFrom, playTo);
        var whole = server.Window(_start, Stopwatch.GetTimestamp());
        var rounds = roundsTo == 0 ? null : server.Window(roundsFrom, roundsTo);
        int nodes = server.Count;
        // The figures needed from the live server are in hand by now, so it is stopped before the
        // report is printed.
        server.Dispose();

        Report(results, matchEnd, playStart, playEnd, cpuAtPlay, cpuAtEnd, final, serverAtEnd, serverGc);
        // The floor of 1 ms keeps the shares below from dividing by zero.
        double playSpan = Math.Max(0.001, playEnd - playStart);
        if (nodes > 1)
            Console.WriteLine("server CPU per node   " + string.Join(", ", nodeCpuAtEnd.Select((c, i) =>
                string.Create(CultureInfo.InvariantCulture, $"{100 * (c - nodeCpuAtPlay[i]) / playSpan:F0}%"))) + " of one core");
        // One node saturates when one of its threads nears a whole core: the loop, or the transport's logic thread.
        for (int i = 0; i < threadsAtEnd.Count; i++)
        {
            // A thread's share is its added CPU seconds over the span of play: 3 s more in a 10 s
            // span prints as 30%. A thread name that was absent at the baseline counts from 0,
            // shares under 0.5% are dropped, and the five largest stay.
            var busiest = threadsAtEnd[i].Select(t => (t.Key, Share: (t.Value - threadsAtPlay[i].GetValueOrDefault(t.Key)) / playSpan))
                .Where(t => t.Share >= 0.005).OrderByDescending(t => t.Share).Take(5);
            Console.WriteLine($"server threads{(nodes > 1 ? $" (node {i + 1})" : "")}   " + string.Join(", ", busiest.Select(t =>
                string.Create(CultureInfo.InvariantCulture, $"{t.Key} {100 * t.Share:F0}%"))) + " of one core");
        }
        // Null when fewer than two summary samples fell inside the span. Math.Max(1, ...) guards
        // the division when no messages came in.
        if (window != null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server allocations    {window.AllocatedBytes / 1024.0:F0} KB over {window.Seconds:F1} s of play, {window.MessagesIn} messages in: {(double)window.AllocatedBytes / Math.Max(1, window.MessagesIn):F1} B per message in; gen0 {window.Gen0}, gen2 {window.Gen2}, GC pauses {window.GcPauseMs:F1} ms"));
        if (rounds != null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server relaying only  {rounds.AllocatedBytes / 1024.0:F0} KB over {rounds.Seconds:F1} s, {rounds.MessagesIn} calls in: {(double)rounds.AllocatedBytes / Math.Max(1, rounds.MessagesIn):F1} B per relayed call; gen0 {rounds.Gen0} (every player in its rounds, none done yet)"));
        else
            Console.WriteLine("server relaying only  no span with every player in its rounds and none done (use --together and more --rounds)");
        if (whole != null)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"server whole run      {whole.AllocatedBytes / 1048576.0:F1} MB allocated, gen0 {whole.Gen0}, gen2 {whole.Gen2}, GC pauses {whole.GcPauseMs:F1} ms (from its first summary line to its last)"));
        return 0;
    }

    /// <summary>Players <paramref name="first"/> to first+count-1, connecting over the ramp. Players i and
    /// i+1 (i even) search with the same category and size; eight kinds in all.</summary>
    internal Sim[] MakeSims(int first, int count, Func<int, int> portFor)
    {
        var sims = new Sim[count];
        // The ramp is spread over the players made here: 100 players over 10 s start 0.1 s apart,
        // so k = 50 connects 5 s after _start. It goes by k, not by i, so a player process spreads
        // its own share over the full ramp.
        double rampPerClient = o.RampSeconds / count;
        for (int k = 0; k < count; k++)
        {
            int i = first + k;
            // Halving i first gives both players of a pair the same kind. Players 10 and 11 both
            // get 5 % 8 = 5, which is Cats[5 % 4] = AirPlanes and Types[5 / 4] = 10Cards.
            int kind = i / 2 % (Cats.Length * Types.Length);
            sims[k] = new Sim(this, i, Cats[kind % Cats.Length], Types[kind / Cats.Length],
                _start + (long)(k * rampPerClient * Stopwatch.Frequency), portFor(i));
        }
        return sims;
    }

    /// <summary>A player process of a spread load test: plays its share against the given servers, tells
    /// its progress on standard output, and once told to stop (a line on standard input, or its end)
    /// disconnects, writes its samples and ends.</summary>
    public int RunPlayers(int first, int[] ports, string samplesPath, System.Net.IPAddress? localAddress)
    {
        // Play is open from the start here, so a pair begins its rounds as soon as it has matched.
        _play = true;
        _localAddress = localAddress;
        var players = new LocalPlayers(this, MakeSims(first, o.Clients, i => ports[ServerGroup.NodeOf(i, ports.Length)]));
        var stop = new ManualResetEventSlim();
        // ReadLine blocks, so it has a thread of its own; it returns for a line and also, with
        // null, when the input closes, and either one stops the run. As a background thread it
        // doesn't keep the process alive.
        new Thread(() =>
        {
            Console.In.ReadLine();
            stop.Set();
        }) { IsBackground = true }.Start();
        // The wait is both the half-second pace of the progress lines and the stop signal, so a
        // stop is acted on at once.
        while (!stop.Wait(500))
        {
            var p = players.Progress;
            // The six numbers are told apart by position alone, so whatever reads this line must
            // keep the same order.
            Console.WriteLine($"progress {p.Connected} {p.Matched} {p.Finished} {p.Failed} {p.FailedUnfinished} {p.InRounds}");
        }
        var results = players.Stop();
        results.Write(samplesPath);
        return 0;
    }

    private void Report(PlayerResults r, double matchEnd, double playStart, double playEnd,
        ProcessFigures? cpuAtPlay, ProcessFigures cpuAtEnd, ProcessFigures final, ServerPeak peak, double serverGcMs)
    {
        var matchMs = r.MatchMs;
        var latencyMs = r.LatencyMs;
        double playSeconds = Math.Max(0.001, playEnd - playStart);
        // CpuSeconds counts from the start of the process, so the cost of play is the difference
        // of two readings.
        double cpuPlay = cpuAtPlay == null ? 0 : cpuAtEnd.CpuSeconds - cpuAtPlay.CpuSeconds;

        Console.WriteLine();
        string span = o.Together ? "of play (all matches at once)" : "from the first connection (each pair plays once matched)";
        Console.WriteLine($"== room service load test: {o.Clients} players, {o.Rounds} rounds per pair, {o.GapMs} ms gap, {(o.Together ? "all matches at once" : "matches start as pairs meet")} ==");
        if (o.BareRelay) Console.WriteLine("server                the bare relay (the floor), not the room server");
        if (o.Nodes > 1 || o.Directory)
            Console.WriteLine($"nodes                 {o.Nodes} sharing a Redis directory; the two of pair p on nodes p and p+1 mod {o.Nodes}, so they meet across nodes");
        if (o.Processes > 1) Console.WriteLine($"player processes      {o.Processes}, each with its share of the pairs");
        Console.WriteLine($"held at once          clients {peak.Clients}, rooms {peak.Rooms} (server's own count{(o.Nodes > 1 ? ", each node's peak summed" : "")})");
        Console.WriteLine($"connected             {r.Connected} of {o.Clients}; matched {r.Matched}; finished all rounds {r.Finished}");
        Console.WriteLine($"connect failures      {(r.Failures.Count == 0 ? "none" : string.Join(", ", r.Failures.OrderBy(f => f.Key).Select(f => $"{f.Key}={f.Value}")))}");
        Console.WriteLine($"time to match (ms)    {Percentiles(matchMs, false)}   (search start to a full room; all matched after {matchEnd:F1} s)");
        Console.WriteLine($"call latency (ms)     {Percentiles(latencyMs, true)}   ({latencyMs.Length} round calls, sender to receiver through the server)");
        Console.WriteLine($"  all connected (ms)  {Percentiles(r.SteadyLatencyMs, true)}   ({r.SteadyLatencyMs.Length} of them, arrived once every player was connected)");
        Console.WriteLine($"calls delivered       {r.Calls} in {playSeconds:F1} s {span} = {r.Calls / playSeconds:F0}/s; missing dealt cards {r.SpawnsMissing}");
        Console.WriteLine($"server messages/s     peak in {peak.InPerSecond:F0}, peak out {peak.OutPerSecond:F0}");
        // The percentage is of one core, so it can pass 100: 12 CPU seconds over 10 s of play
        // print as 120%.
        Console.WriteLine($"server CPU            {cpuPlay:F1} s over those {playSeconds:F1} s = {100 * cpuPlay / playSeconds:F0}% of one core; {final.CpuSeconds:F1} s in all");
        Console.WriteLine($"server memory         peak RSS {final.PeakRssMb:F0} MB (at the end, all players still connected: {cpuAtEnd.RssMb:F0} MB)");
        Console.WriteLine($"server GC pauses      {serverGcMs:F1} ms in all");
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"bench GC pauses       {r.GcPauseMs:F1} ms in all, gen0 {r.Gen0}, gen2 {r.Gen2} (the players' side{(o.Processes > 1 ? ", all processes" : "")})"));
    }

    /// <summary>
    /// Gives nearest-rank percentiles, so each figure is a real sample and not a value between two.
    /// It sorts the caller's array in place.
    /// </summary>
    private static string Percentiles(double[] values, bool withMax)
    {
        if (values.Length == 0) return "no samples";
        Array.Sort(values);
        // The rank is rounded up and then made zero-based. With 5 values p50 is ceil(2.5) - 1 =
        // index 2, the middle one; with 10 values p95 is ceil(9.5) - 1 = index 9, the largest. The
        // clamp keeps the index inside the array.
        double P(double q) => values[Math.Clamp((int)Math.Ceiling(q * values.Length) - 1, 0, values.Length - 1)];
        var text = string.Create(CultureInfo.InvariantCulture, $"p50 {P(0.5):F1}  p95 {P(0.95):F1}  p99 {P(0.99):F1}");
        return withMax ? text + string.Create(CultureInfo.InvariantCulture, $"  max {values[^1]:F1}") : text;
    }

    /// <summary>The players polled by one thread, the way one game's frame loop polls its client.</summary>
    internal sealed class Worker(LoadTest test, Sim[] sims)
    {
        /// <summary>
        /// These are plain lists without a lock, so the client callbacks that add to them have to
        /// run on this worker's thread, and others should read them only after it has ended.
        /// </summary>
        public readonly List<double> MatchMs = [];
        public readonly List<double> LatencyMs = [];
        /// <summary>Latencies of calls that arrived once every player of this process was connected: play alone,
        /// without the connections and matchmaking of the ramp beside it.</summary>
        public readonly List<double> SteadyLatencyMs = [];
        public long CallsReceived;

        public void Run()
        {
            // Has to come before the first Step: Attach sets the worker and the event handlers
            // that the callbacks rely on.
            foreach (var s in sims) s.Attach(this);
            try
            {
                while (!test._stop)
                {
                    // One timestamp serves the whole sweep, so the players in it compare their due
                    // times with the same moment.
                    long sweepStart = Stopwatch.GetTimestamp();
                    foreach (var s in sims) s.Step(sweepStart);
                    // Sleeps only after a quick sweep, to avoid spinning; a slow one is followed
                    // by the next at once. A call waits for its receiver's next poll, so sweep
                    // time and this sleep are part of the measured latency.
                    if (Stopwatch.GetElapsedTime(sweepStart).TotalMilliseconds < 1) Thread.Sleep(1);
                }
            }
            finally
            {
                // In a finally so that the players are disconnected even when a sweep throws.
                foreach (var s in sims) s.Close();
            }
        }
    }

    /// <summary>One simulated player.</summary>
    internal sealed class Sim(LoadTest test, int index, string cat, string type, long connectAt, int port)
    {
        public readonly RoomClient Client = new() { FollowHostScreens = true, Nickname = $"p{index}" };
        private Worker _worker = null!;
        /// <summary>
        /// One-way marks except _turn: _started, _isMatched and _screenAsked go true once and stay
        /// so, while _turn is true only while this player owes the next round call.
        /// </summary>
        private bool _started, _isMatched, _screenAsked, _turn;
        private long _searchStart, _nextSendAt;
        /// <summary>
        /// _objectId is 0 until this player has made its object. _loaded counts loaded screens, and
        /// _exchanged counts the round calls this player has sent and received together.
        /// </summary>
        private int _objectId, _loaded, _exchanged;
        public int SpawnsReceived;
        public bool Finished;
        /// <summary>
        /// Holds the first cause only; later ones are ignored, so a follow-on error does not hide
        /// what went wrong first.
        /// </summary>
        public DisconnectCause? Failure;
        public string? FailureText;

        /// <summary>
        /// Properties carries the same two values the search asks for, and MatchKeys names them, so
        /// the partner's search can find this room. MaxPlayers is 2 because a room is one pair.
        /// </summary>
        private RoomSetup Setup => new()
        {
            Listed = true,
            Open = true,
            MaxPlayers = 2,
            Properties = new Dictionary<string, string> { ["Cat"] = cat, ["Type"] = type },
            MatchKeys = ["Cat", "Type"],
        };

        public void Attach(Worker worker)
        {
            _worker = worker;
            var c = Client;
            // The search clock starts once connected, so the time to match leaves out the ramp and
            // the connecting.
            c.Connected += () =>
            {
                Interlocked.Increment(ref test._connected);
                _searchStart = Stopwatch.GetTimestamp();
                c.JoinMatchingRoom(new Dictionary<string, string> { ["Cat"] = cat, ["Type"] = type }, 2);
            };
            c.Disconnected += (cause, _) =>
            {
                // Once _stop is set a disconnect is the normal end of the run and not a failure.
                if (!test._stop) Failure ??= cause;
            };
            // A search that finds nothing makes this player open a room, where a later search by
            // its partner can find it.
            c.JoinRandomFailed += (_, _) => CreateRoom();
            c.CreateRoomFailed += (_, _) => CreateRoom();
            // Both events are needed: the player who joins second sees the full room on joining,
            // while the one already waiting learns of it from MemberJoined.
            c.JoinedRoom += room => CheckMatched();
            c.MemberJoined += _ => CheckMatched();
            c.ScreenLoadRequested += screen =>
            {
                // Each player reports to the host, which waits for the reports before it goes on.
                if (screen == OnlineScene) c.SendCall(1, "RPC_LoadedGameScene", CallTarget.Host);
            };
            c.CallReceived += OnCall;
        }

        /// <summary>
        /// Each attempt takes a new number, so a retry doesn't repeat a name used in this process.
        /// Another player process counts from 1 too, so names are distinct only within one process.
        /// </summary>
        private void CreateRoom() => Client.CreateRoom("Room" + Interlocked.Increment(ref test._roomCounter), Setup);

        private void CheckMatched()
        {
            // The pattern is also false when Room is null. _isMatched keeps a second event from
            // adding another sample or counting the player twice.
            if (_isMatched || Client.Room is not { MemberCount: 2 }) return;
            _isMatched = true;
            _worker.MatchMs.Add(Stopwatch.GetElapsedTime(_searchStart).TotalMilliseconds);
            // Only the host closes the room, so that is asked for once per pair.
            if (Client.IsHost) Client.CloseRoom();
            Interlocked.Increment(ref test._matched);
        }

        /// <summary>
        /// Plays the script of one game: loaded screens reach the host, the host has both players
        /// create their objects and deal, and then RPCWon goes back and forth until Rounds calls
        /// have passed. Names without a case, such as RPCTurnOff, only add traffic.
        /// </summary>
        private void OnCall(RemoteCall call)
        {
            var c = Client;
            switch (call.Name)
            {
                case "RPC_LoadedGameScene":
                    // The test is for equality, so the start goes out once, on the report that
                    // completes the room, and not again for a further one.
                    if (++_loaded == c.Room!.MemberCount) c.SendCall(1, "RPC_CreatePlayer", CallTarget.All);
                    break;
                case "RPC_CreatePlayer":
                    // The object comes first because the calls below are addressed to its id.
                    _objectId = c.CreateNetworkObject("NetworkTemplates/Player", 0, 0, 0);
                    for (int i = 0; i < 7; i++) c.SendCall(_objectId, "RPCSpawn", CallTarget.Others, $"card{i}");
                    // Only the host gets the first turn. If both did, two calls would cross and
                    // the strict alternation that _exchanged counts on would be lost.
                    if (c.IsHost)
                    {
                        c.SendCall(_objectId, "RPCTurnOff", CallTarget.Others);
                        _turn = true;
                        _nextSendAt = Stopwatch.GetTimestamp() + test.GapTicks;
                    }
                    break;
                case "RPCSpawn":
                    SpawnsReceived++;
                    break;
                case "RPCWon":
                    // Counts each player once, on its first incoming round call. The guest has
                    // exchanged nothing by then; the host has already sent one, so it stands at 1.
                    // Later calls find higher counts: the guest's second arrives at 2, the host's
                    // at 3.
                    if (_exchanged == 0 || (_exchanged == 1 && c.IsHost)) Interlocked.Increment(ref test._inRounds);
                    // Puts the sender's 64-bit timestamp back together from two ints. The uint
                    // cast matters: a low half with its top bit set arrives negative, and sign
                    // extension would then overwrite the high half with ones. Sender and receiver
                    // must read the same clock, so both have to be on one machine.
                    long sent = ((long)call.IntAt(1) << 32) | (uint)call.IntAt(2);
                    double ms = Stopwatch.GetElapsedTime(sent).TotalMilliseconds;
                    _worker.LatencyMs.Add(ms);
                    if (test.AllConnected) _worker.SteadyLatencyMs.Add(ms);
                    _worker.CallsReceived++;
                    _exchanged++;
                    // Rounds counts the calls of both directions together. With 4 rounds the host
                    // sends the 1st and 3rd and the guest the 2nd and 4th; the guest finishes on
                    // sending the 4th and the host on receiving it.
                    if (_exchanged >= test.Rounds) Finish();
                    else
                    {
                        _turn = true;
                        _nextSendAt = Stopwatch.GetTimestamp() + test.GapTicks;
                    }
                    break;
            }
        }

        private void Finish()
        {
            // Keeps a player from being counted twice in _finished, which Run compares with the
            // number matched.
            if (Finished) return;
            Finished = true;
            Interlocked.Increment(ref test._finished);
        }

        /// <summary>One player's turn in its thread's sweep. A socket the machine cannot give (out of
        /// file handles, buffers) fails this player as a connect failure; the others go on.</summary>
        public void Step(long now)
        {
            // A failed player is skipped only once its client is no longer connected; until then
            // it is still polled.
            if (Failure != null && !Client.IsConnected) return;
            try
            {
                StepConnected(now);
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ObjectDisposedException)
            {
                // Keeps an earlier cause if there is one. Catching here, per player, lets the
                // worker go on with the rest of its sweep.
                Failure ??= DisconnectCause.NetworkError;
                FailureText ??= e is System.Net.Sockets.SocketException se ? se.SocketErrorCode.ToString() : e.GetType().Name;
                Client.Dispose();
            }
        }

        /// <summary>Disconnects at the end of the run, whatever state the player is in.</summary>
        public void Close()
        {
            try
            {
                Client.Disconnect();
                // No sweep follows, and the transport is set to work on the polling thread, so
                // this last poll gives the disconnect a chance to be handled.
                Client.Poll();
            }
            catch (Exception e) when (e is System.Net.Sockets.SocketException or InvalidOperationException or ObjectDisposedException)
            {
                Client.Dispose();
            }
        }

        private void StepConnected(long now)
        {
            if (!_started)
            {
                if (now < connectAt) return;
                // Set before Connect, so a failed attempt is not tried again on each sweep.
                _started = true;
                if (!Client.Connect(new ClientSettings
                    {
                        ServerAddress = "127.0.0.1", Port = port, AppId = App, AppVersion = Version,
                        ConnectTimeout = TimeSpan.FromSeconds(10), SilenceTimeout = TimeSpan.FromSeconds(15),
                        TransportOnPollThread = true, LocalAddress = test._localAddress,
                    }))
                {
                    // The transport could not open its socket (it reports that as false, not as an error).
                    Failure = DisconnectCause.NetworkError;
                    FailureText = "no socket";
                    return;
                }
            }
            // Comes before the test of _play, so connecting and matching go on while play is still
            // held back.
            Client.Poll();
            if (!test._play || !_isMatched || Failure != null) return;
            // The host asks for the screen once, and that request sets off the script in OnCall.
            if (!_screenAsked && Client.IsHost)
            {
                _screenAsked = true;
                Client.LoadScreen(OnlineScene);
            }
            // The turn waits for both the gap and this player's own object, since the call is
            // addressed to _objectId.
            if (_turn && now >= _nextSendAt && _objectId != 0)
            {
                // Cleared before sending; the next turn is granted only by the partner's answer.
                _turn = false;
                long ts = Stopwatch.GetTimestamp();
                // The first argument cycles through 1 to 5, so _exchanged = 7 gives 3. The
                // timestamp travels as its high and low 32 bits, which OnCall joins again.
                Client.SendCall(_objectId, "RPCWon", CallTarget.Others, 1 + _exchanged % 5, (int)(ts >> 32), (int)ts);
                _exchanged++;
                if (_exchanged >= test.Rounds) Finish();
            }
        }
    }

    internal int Threads => o.Threads;

    /// <summary>
    /// Compares with this process's own player count. If one of its players never connects this
    /// stays false, and no steady latency is recorded.
    /// </summary>
    internal bool AllConnected => Volatile.Read(ref _connected) >= o.Clients;

    /// <summary>
    /// GapMs is widened to long by Frequency, and multiplying before dividing keeps the precision.
    /// At 1,000,000,000 ticks a second, 5 ms is 5,000,000 ticks.
    /// </summary>
    private long GapTicks => o.GapMs * Stopwatch.Frequency / 1000;
    private int Rounds => o.Rounds;
}

internal sealed record ProcessFigures(double CpuSeconds, double RssMb, double PeakRssMb);

/// <summary>
/// Each value is a maximum of its own, so the four need not come from the same moment.
/// </summary>
internal sealed record ServerPeak(int Rooms, int Clients, double InPerSecond, double OutPerSecond);

/// <summary>
/// At is this process's timestamp on reading the line. The other values have to be running totals,
/// because Window subtracts one sample from another.
/// </summary>
internal sealed record SummarySample(long At, long MessagesIn, long AllocatedKb, int Gen0, int Gen2, double GcPauseMs);

/// <summary>What a server did between two of its summary lines.</summary>
internal sealed record SummaryWindow(double Seconds, long MessagesIn, long AllocatedBytes, int Gen0, int Gen2, double GcPauseMs);

/// <summary>The server under test: a separate process (honest CPU and memory) or in this process.</summary>
internal sealed partial class ServerHandle : IDisposable
{
    private Process? _process;
    private Deck.RoomServer.ServerCore? _core;
    /// <summary>
    /// Guards _peak, _samples and disposal, which are reached from output callbacks, the polling
    /// thread and the caller.
    /// </summary>
    private readonly object _gate = new();
    private ServerPeak _peak = new(0, 0, 0, 0);

    public int Port { get; private set; }
    /// <summary>
    /// With the server in this process this is the bench's own id, so its figures include the
    /// simulated players as well.
    /// </summary>
    public int Pid => _process?.Id ?? Environment.ProcessId;
    public string LastSummary { get; private set; } = "";
    public double LastGcPauseMs { get; private set; }

    public ServerPeak Peak
    {
        get
        {
            lock (_gate) return _peak;
        }
    }

    /// <summary>
    /// Returns only once the port is known. For a child process that means waiting for its ready
    /// line, and it throws if the process can't start or stays silent for 30 s.
    /// </summary>
    public static ServerHandle Start(BenchOptions o, string app, string version, string[] shared)
    {
        var handle = new ServerHandle();
        string[] settings =
        [
            $"MaxClients={o.Clients + 100}", $"MaxRooms={o.Clients}", "SummaryIntervalSeconds=1",
            // Every simulated player comes from 127.0.0.1: lift the limits per address.
            $"MaxConnectionsPerAddress={o.Clients + 100}", $"MaxRoomsPerAddress={o.Clients}",
            "MaxRoomRequestsPerAddressPerMinute=100000000", "DrainSeconds=0", .. shared, .. o.ServerSettings,
        ];
        if (o.InProcess)
        {
            var s = new Deck.RoomServer.ServerSettings
            {
                Address = "127.0.0.1", Port = 0, AppId = app, AppVersion = version, MaxClients = o.Clients + 100,
                MaxRooms = o.Clients, SummaryIntervalSeconds = 0, MaxConnectionsPerAddress = o.Clients + 100,
                MaxRoomsPerAddress = o.Clients, MaxRoomRequestsPerAddressPerMinute = 100_000_000,
            };
            handle._core = new Deck.RoomServer.ServerCore(s, Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
            handle._core.Start();
            handle.Port = handle._core.Port;
            var poll = new Thread(() =>
            {
                // In process there is no log to parse, so the status is sampled here until
                // DisposeOnce clears _core. No SummarySample is added on this path, so Window
                // returns null, and the GC pauses are those of the whole process, players
                // included.
                while (handle._core != null)
                {
                    var st = handle._core.Status;
                    handle.Observe(st.Rooms, st.Clients, st.MessagesInPerSecond, st.MessagesOutPerSecond);
                    handle.LastSummary = $"rooms={st.Rooms} clients={st.Clients} in/s={st.MessagesInPerSecond:F0}";
                    handle.LastGcPauseMs = GC.GetTotalPauseDuration().TotalMilliseconds;
                    Thread.Sleep(500);
                }
            }) { IsBackground = true };
            poll.Start();
            return handle;
        }

        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (o.BareRelay)
        {
            // The floor: the bench's own bare relay, in a process of its own with the same runtime settings.
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Deck.Rooms.Bench.dll"), "--serve-bare-relay", "--port", "0" })
                info.ArgumentList.Add(a);
            // The room server's packet pool and seat hold, when they were named for it (no seat tokens with a hold of 0).
            foreach (var setting in o.ServerSettings.Where(x => x.StartsWith("TransportPacketPool=", StringComparison.Ordinal)))
            {
                info.ArgumentList.Add("--packet-pool");
                // Passes on the part after the equals sign: TransportPacketPool=64 becomes 64.
                info.ArgumentList.Add(setting["TransportPacketPool=".Length..]);
            }
            foreach (var setting in o.ServerSettings.Where(x => x.StartsWith("SeatHoldSeconds=", StringComparison.Ordinal)))
            {
                info.ArgumentList.Add("--seat-hold");
                info.ArgumentList.Add(setting["SeatHoldSeconds=".Length..]);
            }
        }
        else
        {
            var dll = Path.Combine(AppContext.BaseDirectory, "deck-rooms.dll");
            // Port 0 lets the system pick a free port, so the real one is known only from the
            // ready line.
            foreach (var a in new[] { dll, "--address", "127.0.0.1", "--port", "0", "--app-id", app, "--app-version", version, "--log-level", "Information" })
                info.ArgumentList.Add(a);
            info.ArgumentList.Add("--setting");
            foreach (var s in settings) info.ArgumentList.Add(s);
            // The server also stops by itself when this process goes and its input closes (killed, crashed).
            info.ArgumentList.Add("--stop-when-input-closes");
        }
        // Set before the loop below, so an entry of ServerEnvironment with the same name replaces
        // it.
        info.Environment["DOTNET_gcServer"] = "0";
        // Runtime settings to measure (garbage collection above all), for the room server and the bare relay alike.
        foreach (var pair in o.ServerEnvironment ?? [])
        {
            // Splits at the first equals sign, so A=b=c sets A to b=c. An entry with no equals
            // sign, or with nothing before it, is skipped.
            int at = pair.IndexOf('=');
            if (at > 0) info.Environment[pair[..at]] = pair[(at + 1)..];
        }
        var process = Process.Start(info) ?? throw new InvalidOperationException("cannot start the server");
        handle._process = process;
        // Whatever ends this process, the server it started goes with it.
        AppDomain.CurrentDomain.UnhandledException += (_, _) => handle.Dispose();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => handle.Dispose();
        Console.CancelKeyPress += (_, _) => handle.Dispose();
        // Carries the port from the output callback to the waiting caller. TrySetResult lets a
        // second ready line pass without an exception.
        var ready = new TaskCompletionSource<int>();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            var m = ReadyLine().Match(e.Data);
            if (m.Success) ready.TrySetResult(int.Parse(m.Groups[1].Value, CultureInfo.InvariantCulture));
        };
        // The server logs on standard error: its summary lines are read, its warnings and faults shown.
        process.ErrorDataReceived += (_, e) =>
        {
            // Null data marks the end of the stream. ParseSummary comes first because it also
            // records the figures of a line it recognises; what is left after the routine levels
            // are dropped gets shown.
            if (e.Data == null || handle.ParseSummary(e.Data) || RoutineLogLine().IsMatch(e.Data)) return;
            Console.Error.WriteLine("server: " + e.Data);
        };
        // Reading begins once the handlers are attached, so no line is missed. Both streams have
        // to be drained, or the server could block on a full pipe.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        if (!ready.Task.Wait(TimeSpan.FromSeconds(30))) throw new InvalidOperationException("the server did not start");
        handle.Port = ready.Task.Result;
        return handle;
    }

    /// <summary>
    /// Added to as lines arrive, so it is in time order, and Window relies on that when it takes
    /// the first and last.
    /// </summary>
    private readonly List<SummarySample> _samples = [];

    /// <summary>The server's figures between the first summary line at or after <paramref name="from"/> and
    /// the last at or before <paramref name="to"/> (timestamps of this process), or null without two such lines.</summary>
    public SummaryWindow? Window(long from, long to)
    {
        lock (_gate)
        {
            // With samples at 1, 2, 3 and 4 s, a window from 1.5 to 3.5 s takes those at 2 and 3
            // and reports one second of work. The span is that between the samples, not the one
            // asked for.
            var inside = _samples.Where(x => x.At >= from && x.At <= to).ToList();
            if (inside.Count < 2) return null;
            var (a, b) = (inside[0], inside[^1]);
            return new SummaryWindow(Stopwatch.GetElapsedTime(a.At, b.At).TotalSeconds, b.MessagesIn - a.MessagesIn,
                (b.AllocatedKb - a.AllocatedKb) * 1024, b.Gen0 - a.Gen0, b.Gen2 - a.Gen2, b.GcPauseMs - a.GcPauseMs);
        }
    }

    /// <summary>
    /// Returns whether the line was a summary, so that the caller doesn't print it. A match updates
    /// the peaks, the last summary and, if the totals are there, the samples.
    /// </summary>
    private bool ParseSummary(string line)
    {
        var m = SummaryLine().Match(line);
        if (!m.Success) return false;
        double D(string name) => double.Parse(m.Groups[name].Value, CultureInfo.InvariantCulture);
        Observe((int)D("rooms"), (int)D("clients"), D("inps"), D("outps"));
        // The message and allocation totals are an optional tail of the line that matches as a
        // whole, so testing one group covers both. Without them the peaks are still updated, but
        // Window gets no sample.
        if (m.Groups["alloc"].Success)
            lock (_gate)
                _samples.Add(new SummarySample(Stopwatch.GetTimestamp(), (long)D("msgin"), (long)D("alloc"), (int)D("gen0"), (int)D("gen2"), D("gc")));
        LastGcPauseMs = D("gc");
        LastSummary = $"rooms={m.Groups["rooms"].Value} clients={m.Groups["clients"].Value} in/s={m.Groups["inps"].Value} out/s={m.Groups["outps"].Value}";
        return true;
    }

    private void Observe(int rooms, int clients, double inPerSecond, double outPerSecond)
    {
        // Locked because each new peak is worked out from the old one, and two callers at once
        // could lose a maximum.
        lock (_gate)
            _peak = new ServerPeak(Math.Max(_peak.Rooms, rooms), Math.Max(_peak.Clients, clients),
                Math.Max(_peak.InPerSecond, inPerSecond), Math.Max(_peak.OutPerSecond, outPerSecond));
    }

    /// <summary>CPU seconds and memory of the server process, from /proc.</summary>
    public ProcessFigures Figures()
    {
        int pid = Pid;
        try
        {
            var stat = File.ReadAllText($"/proc/{pid}/stat");
            // The process name stands in parentheses and may itself hold spaces or parentheses, so
            // splitting starts after the last one. Index 0 is then the state, the third field of
            // the line, which puts user and system time at 11 and 12.
            var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
            double ticks = double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture);
            double rss = 0, hwm = 0;
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                // VmRSS is the memory resident now, and VmHWM is its highest value so far.
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) rss = Kb(line);
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) hwm = Kb(line);
            }
            // Linux reports these times in ticks of 1/100 s, so 250 ticks are 2.5 s. The memory
            // values are in kB and become MB.
            return new ProcessFigures(ticks / 100.0, rss / 1024, hwm / 1024);
        }
        catch (IOException)
        {
            // The process has gone, so the figures are zeros and not an error.
            return new ProcessFigures(0, 0, 0);
        }

        // Takes the second word of the line: one that reads VmRSS: 20480 kB gives 20480, which is
        // 20 MB.
        static double Kb(string line) => double.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
    }

    /// <summary>CPU seconds of each of the server's threads by name (the loop, the transport's logic and
    /// receive threads, the runtime's), from /proc; empty for a server in this process.</summary>
    public Dictionary<string, double> ThreadCpu()
    {
        var cpu = new Dictionary<string, double>();
        if (_process == null) return cpu;
        try
        {
            foreach (var task in Directory.GetDirectories($"/proc/{_process.Id}/task"))
            {
                var name = File.ReadAllText(Path.Combine(task, "comm")).Trim();
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                double seconds = (double.Parse(fields[11], CultureInfo.InvariantCulture) + double.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
                // Threads with the same name are added up. Linux keeps only 15 characters of a
                // thread name, so longer names that begin alike share an entry.
                cpu[name] = cpu.GetValueOrDefault(name) + seconds;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The process or a thread ended meanwhile.
        }
        // When a thread or the process ended during the walk, this holds what had been read up to
        // then.
        return cpu;
    }

    public void Dispose()
    {
        // The lock makes a second caller wait until the first has finished, and it then finds
        // nothing left to stop.
        lock (_gate) DisposeOnce();
    }

    private void DisposeOnce()
    {
        if (_core != null)
        {
            _core.Dispose();
            _core = null;
        }
        // A process that has already exited gets no signal and is only released below.
        if (_process is { HasExited: false } p)
        {
            // The same clean stop as Ctrl+C (which a background job may ignore): tell the clients, stop.
            Process.Start("kill", ["-TERM", p.Id.ToString(CultureInfo.InvariantCulture)])?.WaitForExit();
            // Waits up to ten seconds for the clean stop and then ends the process by force, so
            // the bench can't hang here.
            if (!p.WaitForExit(10_000)) p.Kill();
        }
        _process?.Dispose();
        _process = null;
    }

    /// <summary>
    /// Group 1 is the port the server was given, which Start waits for.
    /// </summary>
    [GeneratedRegex(@"^ready port=(\d+)")]
    private static partial Regex ReadyLine();

    /// <summary>
    /// Matches only the three routine levels, so warnings and errors fall through and are shown.
    /// </summary>
    [GeneratedRegex(@"^\d\d:\d\d:\d\d (info|dbug|trce): ")]
    private static partial Regex RoutineLogLine();

    /// <summary>
    /// Not anchored, so a time or level may stand in front. Other fields may come between the out/s
    /// and gc_pause_ms parts and before messages_in, but the order of the named ones is fixed.
    /// </summary>
    [GeneratedRegex(@"summary rooms=(?<rooms>\d+) clients=(?<clients>\d+) in/s=(?<inps>[\d.]+) out/s=(?<outps>[\d.]+) .*gc_pause_ms=(?<gc>[\d.]+) gen0=(?<gen0>\d+) gen2=(?<gen2>\d+)(.* messages_in=(?<msgin>\d+) allocated_kb=(?<alloc>\d+))?")]
    private static partial Regex SummaryLine();
}
