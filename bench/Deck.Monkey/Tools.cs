using System.Diagnostics;

namespace Deck.Monkey;

/// <summary>The outside programs the monkey runs (xdotool, ImageMagick's import, xmessage), each waited for with a limit.</summary>
public static class Tools
{
    public static readonly string[] Needed = ["Xvfb", "xdotool", "import", "xmessage", "openbox", "xdpyinfo", "xprop"];

    public static bool Installed(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => dir.Length > 0 && File.Exists(Path.Combine(dir, program)));

    public static IEnumerable<string> Missing() => Needed.Where(program => !Installed(program));

    /// <summary>Runs a program to its end; its exit code and standard output (as bytes, for pictures).</summary>
    public static (int ExitCode, byte[] Output, string Errors) RunBytes(string display, string program, IEnumerable<string> arguments, double limitSeconds = 30)
    {
        var start = Info(display, program, arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        using var process = Process.Start(start)!;
        using var output = new MemoryStream();
        var copy = process.StandardOutput.BaseStream.CopyToAsync(output);
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(limitSeconds)))
        {
            process.Kill();
            process.WaitForExit();
            return (-1, [], $"{program} did not finish in {limitSeconds} s");
        }

        copy.Wait();
        return (process.ExitCode, output.ToArray(), errors.Result);
    }

    public static (int ExitCode, string Output) Run(string display, string program, params string[] arguments)
    {
        var (code, output, errors) = RunBytes(display, program, arguments);
        return (code, System.Text.Encoding.UTF8.GetString(output).Trim() + (errors.Length > 0 ? "\n" + errors.Trim() : ""));
    }

    /// <summary>Starts a program that stays (the X server, the window manager, a covering window).</summary>
    public static Process Start(string display, string program, params string[] arguments)
    {
        var start = Info(display, program, arguments);
        start.RedirectStandardOutput = true;
        start.RedirectStandardError = true;
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.ErrorDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return process;
    }

    public static ProcessStartInfo Info(string display, string program, IEnumerable<string> arguments)
    {
        var start = new ProcessStartInfo(program) { UseShellExecute = false };
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        start.Environment["DISPLAY"] = display;
        return start;
    }

    /// <summary>Ends a process the monkey started, by its own handle, and waits for it.</summary>
    public static void End(Process? process)
    {
        if (process == null)
        {
            return;
        }

        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit(10_000);
            }
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
        }
    }

    /// <summary>Waits for a condition, checking it every <paramref name="everySeconds"/>; whether it came true in time.</summary>
    public static bool WaitUntil(Func<bool> condition, double limitSeconds, double everySeconds = 0.05)
    {
        var clock = Stopwatch.StartNew();
        while (true)
        {
            if (condition())
            {
                return true;
            }

            if (clock.Elapsed.TotalSeconds > limitSeconds)
            {
                return false;
            }

            Thread.Sleep(TimeSpan.FromSeconds(everySeconds));
        }
    }
}
