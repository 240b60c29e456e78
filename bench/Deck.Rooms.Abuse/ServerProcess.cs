/*
 * Starts a room server DLL under dotnet as a child process and reads what it prints. The
 * constructor sends both output streams through Read, which hands over the port from the ready
 * line and keeps the newest summary line; it returns only once the port is known. After that,
 * Clients parses the kept line, while Memory reads the kernel's figures from /proc and so needs
 * Linux. Dispose kills the process tree.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Deck.Rooms.Abuse;

/// <summary>A room server started as its own process on 127.0.0.1, so that its memory is its own;
/// any build of it (the one next to this harness, or an older one given by path).</summary>
internal sealed partial class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource<int> _port = new();
    private volatile string _lastSummary = "";

    public ServerProcess(string dll, IEnumerable<string> settings)
    {
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Port 0 leaves the choice of port to the system, so the number can be learned only from
        // the ready line.
        foreach (var a in new[] { dll, "--address", "127.0.0.1", "--port", "0", "--summary-interval", "1" }) info.ArgumentList.Add(a);
        foreach (var s in settings)
        {
            info.ArgumentList.Add("--setting");
            info.ArgumentList.Add(s);
        }
        _process = Process.Start(info) ?? throw new InvalidOperationException("cannot start the server");
        _process.OutputDataReceived += (_, e) => Read(e.Data);
        _process.ErrorDataReceived += (_, e) => Read(e.Data);
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
        if (!_port.Task.Wait(TimeSpan.FromSeconds(20))) throw new InvalidOperationException("the server did not start");
        Port = _port.Task.Result;
    }

    public int Port { get; }

    /// <summary>Clients the server counted in its last summary line.</summary>
    public int Clients => SummaryValue("clients");

    /// <summary>Peak and current resident memory of the server process, in MiB.</summary>
    public (double PeakMb, double NowMb) Memory()
    {
        double peak = 0, now = 0;
        foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
        {
            // The kernel gives these in kB: "VmRSS:   20480 kB" splits into three parts, part 1 is
            // 20480, and that makes 20 MiB.
            if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) peak = Kb(line) / 1024.0;
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal)) now = Kb(line) / 1024.0;
        }
        return (peak, now);
    }

    private static long Kb(string line) => long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>
    /// Gives -1 while no summary has come or the name is not in it, so that differs from a real 0.
    /// From "clients=12" it returns 12.
    /// </summary>
    private int SummaryValue(string name)
    {
        var m = Regex.Match(_lastSummary, name + @"=(\d+)");
        return m.Success ? int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture) : -1;
    }

    private void Read(string? line)
    {
        // Null data marks the end of the stream, not an empty line.
        if (line == null) return;
        var ready = ReadyLine().Match(line);
        if (ready.Success) _port.TrySetResult(int.Parse(ready.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture));
        if (line.Contains("summary ", StringComparison.Ordinal)) _lastSummary = line;
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit(5000);
        }
        _process.Dispose();
    }

    [GeneratedRegex(@"^ready port=(\d+)")]
    private static partial Regex ReadyLine();
}
