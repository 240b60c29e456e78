using System.Diagnostics;
using Deck.Game.Profile;

namespace Deck.Game.Tests.Support;

/// <summary>The real `deck` executable, built with the tests' configuration, run as its own process.</summary>
public static class DeckExecutable
{
    public static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "Deck.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new Xunit.Sdk.XunitException("the repository root (Deck.slnx) was not found above " + AppContext.BaseDirectory);
    }

    /// <summary>The folder of the executable built with the same configuration as these tests.</summary>
    public static string Folder()
    {
        var configuration = AppContext.BaseDirectory.Contains($"{Path.DirectorySeparatorChar}Release{Path.DirectorySeparatorChar}", StringComparison.Ordinal) ? "Release" : "Debug";
        var folder = Path.Combine(RepositoryRoot(), "src", "Deck", "bin", configuration, "net10.0");
        if (!File.Exists(Path.Combine(folder, "deck.dll")))
        {
            throw new Xunit.Sdk.XunitException($"no executable in {folder}: build the solution (or src/Deck) first");
        }

        return folder;
    }

    /// <summary>
    /// Runs the game with these arguments and waits for it; fails the test if it takes longer than the limit.
    /// <paramref name="environment"/> sets variables for the run (a null value removes one).
    /// </summary>
    public static (int Code, string Output, string Errors) Run(
        IEnumerable<string> arguments, string? workingFolder = null, int timeoutSeconds = 120, IReadOnlyDictionary<string, string?>? environment = null)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingFolder != null)
        {
            start.WorkingDirectory = workingFolder;
        }

        foreach (var (name, value) in environment ?? new Dictionary<string, string?>())
        {
            if (value is null)
            {
                start.Environment.Remove(name);
            }
            else
            {
                start.Environment[name] = value;
            }
        }

        start.ArgumentList.Add(Path.Combine(Folder(), "deck.dll"));
        foreach (var argument in arguments)
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start) ?? throw new Xunit.Sdk.XunitException("the executable did not start");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(timeoutSeconds)))
        {
            process.Kill(entireProcessTree: true);
            throw new Xunit.Sdk.XunitException($"the game did not finish within {timeoutSeconds} s: {string.Join(' ', arguments)}");
        }

        process.WaitForExit();
        return (process.ExitCode, output.GetAwaiter().GetResult(), errors.GetAwaiter().GetResult());
    }

    /// <summary>The save file a run left in a data folder.</summary>
    public static PlayerData ReadSave(string dataFolder) =>
        ReadSaveOrNull(dataFolder) ?? throw new Xunit.Sdk.XunitException("no save file after the run in " + dataFolder);

    /// <summary>The record in a data folder's save file, or null when there is none; the file is only read.</summary>
    public static PlayerData? ReadSaveOrNull(string dataFolder)
    {
        var path = Path.Combine(dataFolder, SaveSystem.FileName);
        return File.Exists(path) ? PlayerDataReader.Read(File.ReadAllBytes(path)) : null;
    }
}
