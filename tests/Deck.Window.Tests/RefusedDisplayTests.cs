using System.Diagnostics;

namespace Deck.Window.Tests;

/// <summary>
/// An X server that answers but does not take the game as a client (it asks for a cookie the game lacks
/// or has wrong) ends the run with one line that says so and a non-zero exit, instead of a crash inside
/// the window's set-up; the right cookie opens the window. Bad settings are named first, as anywhere: the
/// display check, which listens to the error stream while it connects, loses no line of theirs.
/// </summary>
[CasesSideBySide]
public class RefusedDisplayTests
{
    private const string Cookie = "00112233445566778899aabbccddeeff";

    [SkippableTheory]
    [InlineData("none", null)]
    [InlineData("wrong", null)]
    [InlineData("right", null)]
    [InlineData("none", "--settings")]
    [InlineData("none", "--setting")]
    public void A_display_that_refuses_the_game_ends_the_run_with_one_line(string cookie, string? badSettings)
    {
        Skip.IfNot(OperatingSystem.IsLinux(), "an X server of its own needs Linux");
        Skip.IfNot(OnPath("Xvfb") && OnPath("xauth"), "needs Xvfb and xauth");
        using var folder = new DeckProcess();
        var serverCookies = folder.PathOf("server-cookies");
        File.WriteAllBytes(serverCookies, []);
        // The server takes every cookie of its file, whatever display the entry names.
        RunXauth(serverCookies, "add", ":0", ".", Cookie);
        using var server = StartServer(serverCookies);
        var display = ":" + server.StandardOutput.ReadLine()!.Trim();
        var gameCookies = folder.PathOf("game-cookies");
        File.WriteAllBytes(gameCookies, []);
        if (cookie != "none")
        {
            RunXauth(gameCookies, "add", display, ".", cookie == "right" ? Cookie : "ffeeddccbbaa99887766554433221100");
        }

        try
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            foreach (var argument in new[] { DeckProcess.Executable, "--script", Script(folder), "--data-dir", folder.DataFolder })
            {
                start.ArgumentList.Add(argument);
            }

            // A settings file that is not there is refused before the window opens; a bad value, while it does.
            if (badSettings != null)
            {
                start.ArgumentList.Add(badSettings);
                start.ArgumentList.Add(badSettings == "--settings" ? folder.PathOf("no-such-settings.json") : "Profile:Coin=-5");
            }

            start.Environment["DISPLAY"] = display;
            start.Environment["XAUTHORITY"] = gameCookies;
            using var game = Process.Start(start)!;
            var (code, errors) = DeckProcess.Finish(game);
            if (cookie == "right")
            {
                Assert.True(code == 0, $"the game did not open its window on a display it holds the cookie of (exit {code}): {errors}");
                return;
            }

            var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.True(code == 2, $"exit {code} instead of 2; error stream: {errors}");
            Assert.True(lines.Length == 1, "not one line: " + errors);
            Assert.StartsWith(badSettings == null ? "deck: the display '" + display + "' refused the connection" : "deck: settings: ", lines[0]);
        }
        finally
        {
            server.Kill();
            server.WaitForExit(TimeSpan.FromSeconds(10));
        }
    }

    private static string Script(DeckProcess folder)
    {
        File.WriteAllLines(folder.PathOf("script.txt"), ["wait 0.2", "quit"]);
        return folder.PathOf("script.txt");
    }

    /// <summary>An X server on a free display of its choosing that takes only clients with the cookie in that file.</summary>
    private static Process StartServer(string cookies)
    {
        var start = new ProcessStartInfo("Xvfb") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        // It writes the display number it found free once it takes connections.
        foreach (var argument in new[] { "-displayfd", "1", "-auth", cookies, "-nolisten", "tcp", "-screen", "0", "640x960x24" })
        {
            start.ArgumentList.Add(argument);
        }

        var server = Process.Start(start)!;
        _ = server.StandardError.ReadToEndAsync();
        return server;
    }

    private static void RunXauth(string file, params string[] arguments)
    {
        var start = new ProcessStartInfo("xauth") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add("-f");
        start.ArgumentList.Add(file);
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var xauth = Process.Start(start)!;
        _ = xauth.StandardError.ReadToEndAsync();
        _ = xauth.StandardOutput.ReadToEndAsync();
        Assert.True(xauth.WaitForExit(TimeSpan.FromSeconds(30)) && xauth.ExitCode == 0, "xauth failed on " + file);
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Any(dir => File.Exists(Path.Combine(dir, program)));
}
