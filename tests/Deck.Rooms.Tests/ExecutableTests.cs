/*
 * Runs deck-rooms.dll in a child dotnet process and judges it from outside, by its exit code, its
 * two output streams and what connected clients are told. Where the server should end by itself, a
 * test reads a stream to its end, waits for the exit and then checks the code: 0 for a clean stop,
 * 2 for bad settings, 1 for a port it cannot bind. The Ctrl+C test keeps the server up instead,
 * takes the port from the ready line, drives Probe clients through Pump and then sends the signal.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Deck.Rooms.Tests;

/// <summary>The server executable as an operator starts it: settings from the command line, a
/// ready line with the port, and a clean stop on Ctrl+C that tells the clients.</summary>
public partial class ExecutableTests
{
    private static Process Start(params string[] args) => Start(new Dictionary<string, string>(), args);

    /// <summary>
    /// The child inherits the test run's environment, and the entries given here are set on top,
    /// replacing a variable of the same name. The caller owns the process; disposing it does not
    /// end it.
    /// </summary>
    private static Process Start(Dictionary<string, string> environment, params string[] args)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        // The server's dll has to lie beside the test assembly.
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deck-rooms.dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        foreach (var (key, value) in environment) info.Environment[key] = value;
        return Process.Start(info)!;
    }

    // Misspelled keys are named wherever they come from, all at once, with their section.
    [Theory]
    [InlineData("DECK_ROOMS_RoomServer__MaxRoms", "--setting", "MaxRooms=5", "unknown setting RoomServer:MaxRoms")]
    [InlineData("DECK_ROOMS_RoomServer__MaxRooms", "--setting", "SeatHold=5", "unknown setting RoomServer:SeatHold")]
    [InlineData("DECK_ROOMS_RoomServer__MaxRoms", "--setting", "SeatHold=5", "unknown settings RoomServer:MaxRoms, RoomServer:SeatHold")]
    public void Unknown_settings_from_the_environment_or_the_command_line_are_named_in_one_line(string variable, string option, string value, string named)
    {
        // A double underscore in a variable's name is read as a colon, so
        // DECK_ROOMS_RoomServer__MaxRoms is reported as RoomServer:MaxRoms. The second case spells
        // its variable correctly, so just the option is named; the third gets both wrong and
        // expects the plural, with the variable first.
        using var process = Start(new Dictionary<string, string> { [variable] = "3" }, "--address", "127.0.0.1", "--port", "0", option, value);
        // Reading comes before waiting, because a child blocked on a full pipe would not exit.
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));
        Assert.Equal(2, process.ExitCode);
        Assert.Equal("Bad settings: " + named, Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries)));
    }

    // The game's variables share the server's prefix's start (DECK_Rooms__Port): they are the game's, and the server starts.
    [Fact]
    public void The_game_s_variables_in_the_environment_are_left_to_the_game()
    {
        using var process = Start(new Dictionary<string, string> { ["DECK_Rooms__Port"] = "9", ["DECK_Profile__Coin"] = "1", ["DECK_Lobby__RandomAloneSeconds"] = "2" },
            "--address", "127.0.0.1", "--port", "0", "--summary-interval", "0", "--stop-when-input-closes");
        // With --stop-when-input-closes this is the order to stop, and it must come before the
        // read below, which lasts until the server closes its output.
        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));
        Assert.Equal(0, process.ExitCode);
        Assert.StartsWith("ready port=", output);
    }

    [Fact]
    public void The_server_takes_its_settings_from_the_command_line_and_stops_cleanly_on_ctrl_c()
    {
        using var process = Start("--address", "127.0.0.1", "--port", "0", "--app-id", "exe-test", "--app-version", "3",
            "--setting", "MaxRooms=1", "--summary-interval", "0.2");
        // Standard output carries the ready line alone; the log goes to standard error.
        var output = new List<string>();
        var log = new List<string>();
        using var ready = new ManualResetEventSlim(false);
        int port = 0;
        // The handlers run on other threads, hence the locks, and port is written before the event
        // is set. A null Data marks the end of the stream.
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.Add(e.Data);
            var m = ReadyLine().Match(e.Data);
            if (!m.Success) return;
            port = int.Parse(m.Groups[1].Value);
            ready.Set();
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) lock (log) log.Add(e.Data);
        };
        // Reading starts after the handlers are attached, so no line is missed, and on both
        // streams, so neither pipe fills up and stalls the server.
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        try
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(30)), "no ready line");
            var settings = new ClientSettings { ServerAddress = "127.0.0.1", Port = port, AppId = "exe-test", AppVersion = "3" };
            using var a = new Probe();
            using var b = new Probe();
            using var wrong = new Probe();
            a.Client.Connect(settings);
            b.Client.Connect(settings);
            wrong.Client.Connect(settings with { AppVersion = "2" });
            Pump.Until(() => a.Client.IsConnected && b.Client.IsConnected && wrong.Client.State == ConnectionState.Disconnected,
                [a, b, wrong], "connections");
            Assert.Equal(DisconnectCause.WrongVersion, wrong.Client.LastDisconnectCause);

            a.Client.CreateRoom("one", Setups.Friend());
            Pump.Until(() => a.Client.InRoom, [a, b], "first room");
            b.Client.CreateRoom("two", Setups.Friend());
            // b has logged just "connected" so far, so a second entry is the answer to its
            // request.
            Pump.Until(() => b.Events.Count > 1, [a, b], "room limit");
            Assert.Equal("create-failed ServerRoomLimit", b.Events[^1]);

            // The whole log is searched, because summaries written before the room existed carry
            // other counts. clients=2 also shows that the refused client is not counted.
            bool Summarised()
            {
                lock (log) return log.Any(l => l.Contains("summary rooms=1 clients=2 in/s="));
            }
            Pump.Until(Summarised, [a, b], "a summary line counting the room and both clients");

            // Ctrl+C is SIGINT; a shell's background job inherits SIGINT ignored, and then only
            // SIGTERM (the same clean stop in the server) can reach it.
            Process.Start("kill", [SigIntIgnored() ? "-TERM" : "-INT", process.Id.ToString()])!.WaitForExit();
            Pump.Until(() => a.Client.State == ConnectionState.Disconnected && b.Client.State == ConnectionState.Disconnected,
                [a, b], "shutdown notice");
            Assert.Equal(DisconnectCause.ServerShutdown, a.Client.LastDisconnectCause);
            // The timed wait catches a server that hangs, but it may return before the last lines
            // reach the handlers; the wait without a limit below covers those.
            Assert.True(process.WaitForExit(10_000));
            Assert.Equal(0, process.ExitCode);
            process.WaitForExit(); // drains the output
            lock (log)
            {
                Assert.Contains(log, l => l.Contains("Listening on 127.0.0.1:"));
                Assert.Contains(log, l => l.Contains("Stopped; told 2 clients"));
            }
            lock (output) Assert.Equal(["ready port=" + port], output);
        }
        finally
        {
            if (!process.HasExited) process.Kill();
        }
    }

    [Theory]
    [InlineData("--setting", "MaxRooms=0")]
    [InlineData("--setting", "NoSuchSetting=1")]
    [InlineData("--setting", "MaxRooms")]
    [InlineData("--address", "not-an-address")]
    public void Bad_settings_stop_the_server_before_it_starts_with_a_reason(string option, string value)
    {
        using var process = Start("--port", "0", option, value);
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));
        Assert.Equal(2, process.ExitCode);
        Assert.NotEmpty(error.Trim());
    }

    /// <summary>
    /// A null json leaves the file unwritten, so the path leads nowhere. Expecting a single line is
    /// what rules out a stack trace, which would take several.
    /// </summary>
    [Theory]
    [InlineData("{ \"RoomServer\": ")]                                  // cut short
    [InlineData(null)]                                                     // no such file
    [InlineData("{ \"RoomServer\": { \"AppId\": null } }")]
    [InlineData("{ \"RoomServer\": { \"Redis\": null, \"NodeId\": null } }")]
    public void A_bad_config_file_stops_the_server_with_one_line_and_no_stack_trace(string? json)
    {
        var file = Path.Combine(Path.GetTempPath(), "deck-rooms-config-" + Guid.NewGuid().ToString("N") + ".json");
        if (json != null) File.WriteAllText(file, json);
        try
        {
            using var process = Start("--port", "0", "--config", file);
            string error = process.StandardError.ReadToEnd();
            Assert.True(process.WaitForExit(30_000));
            Assert.Equal(2, process.ExitCode);
            var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
            Assert.StartsWith("Bad settings: ", line);
        }
        finally
        {
            // Deleting a file that does not exist does not throw, which the null case relies on.
            File.Delete(file);
        }
    }

    // The transport's own report of the failed bind (with its stack trace) stays off standard output too.
    [Fact]
    public void A_port_already_taken_stops_the_server_with_one_line_exit_code_1_and_nothing_on_standard_output()
    {
        // Binding to port 0 lets the system pick a free port, and holding the socket until the
        // test ends keeps it taken while the server tries it.
        using var taken = new System.Net.Sockets.UdpClient(new System.Net.IPEndPoint(System.Net.IPAddress.Loopback, 0));
        int port = ((System.Net.IPEndPoint)taken.Client.LocalEndPoint!).Port;
        using var process = Start("--address", "127.0.0.1", "--port", port.ToString(), "--summary-interval", "0");
        // Started without waiting so that both pipes are drained at once; read one after the
        // other, a full second pipe could block the child.
        var output = process.StandardOutput.ReadToEndAsync();
        string error = process.StandardError.ReadToEnd();
        Assert.True(process.WaitForExit(30_000));
        Assert.Equal(1, process.ExitCode);
        Assert.Equal("", output.Result);
        var line = Assert.Single(error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"cannot listen on 127.0.0.1:{port}", line);
    }

    /// <summary>
    /// The SigIgn mask is hexadecimal with signal n at bit n-1, so SIGINT, signal 2, is 0x2: a mask
    /// of 6 gives 6 &amp; 2 = 2, ignored, and a mask of 1000 gives 0. It is the test process's own
    /// mask, which a child inherits. This needs Linux's /proc; without the line the answer is
    /// false.
    /// </summary>
    private static bool SigIntIgnored()
    {
        var line = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
        return line != null && (Convert.ToUInt64(line[7..].Trim(), 16) & 0x2) != 0;
    }

    [GeneratedRegex(@"^ready port=(\d+)")]
    private static partial Regex ReadyLine();
}
