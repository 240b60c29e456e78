namespace Deck.Game.Profile;

/// <summary>
/// Where a run without a data folder of its own keeps the save, the log and the reports: the platform's per-user
/// application data folder (%APPDATA% on Windows, ~/Library/Application Support on macOS, $XDG_DATA_HOME or
/// ~/.local/share elsewhere), each with a "Deck" folder inside.
/// </summary>
/// <remarks>
/// Earlier versions kept everything in the settings folder (~/.config/Deck) on Linux and macOS.
/// <see cref="Settle"/> moves such a folder to its new place once, and keeps using it where that cannot be done.
/// </remarks>
public static class DataFolders
{
    public const string FolderName = "Deck";

    public enum Platform
    {
        Windows,
        MacOS,
        Linux,
    }

    public static Platform Current =>
        OperatingSystem.IsWindows() ? Platform.Windows : OperatingSystem.IsMacOS() ? Platform.MacOS : Platform.Linux;

    /// <summary>The data folder of this user on this machine.</summary>
    public static string Default => For(Current, Environment.GetEnvironmentVariable, Home);

    /// <summary>The folder earlier versions used on this machine, or null where it has not changed.</summary>
    public static string? Earlier => EarlierFor(Current, Environment.GetEnvironmentVariable, Home);

    /// <summary>The data folder on <paramref name="platform"/>, given its environment variables and the home folder.</summary>
    public static string For(Platform platform, Func<string, string?> environment, string home) => platform switch
    {
        Platform.Windows => Path.Combine(Absolute(environment("APPDATA")) ?? Path.Combine(home, "AppData", "Roaming"), FolderName),
        Platform.MacOS => Path.Combine(home, "Library", "Application Support", FolderName),
        _ => Path.Combine(Absolute(environment("XDG_DATA_HOME")) ?? Path.Combine(home, ".local", "share"), FolderName),
    };

    /// <summary>The settings folder that earlier versions kept their data in, or null on Windows (where it stays).</summary>
    public static string? EarlierFor(Platform platform, Func<string, string?> environment, string home) => platform switch
    {
        Platform.Windows => null,
        _ => Path.Combine(Absolute(environment("XDG_CONFIG_HOME")) ?? Path.Combine(home, ".config"), FolderName),
    };

    /// <summary>
    /// The folder this run uses: <paramref name="target"/>, after moving into it what an earlier version left in
    /// <paramref name="earlier"/> when the target holds no save yet. A folder that cannot be moved whole stays
    /// where it is and is used there. <paramref name="note"/> says what was done, for the log, or is null.
    /// </summary>
    public static string Settle(string target, string? earlier, out string? note)
    {
        note = null;
        if (earlier is null || !Directory.Exists(earlier) || SamePath(earlier, target))
        {
            return target;
        }

        try
        {
            if (!Directory.EnumerateFileSystemEntries(earlier).Any())
            {
                return target;
            }

            if (File.Exists(Path.Combine(target, SaveSystem.FileName)))
            {
                note = $"data folder {target} already has a save: the earlier data folder {earlier} is left as it is";
                return target;
            }

            if (!Directory.Exists(target))
            {
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                try
                {
                    // One rename on the same file system: nothing can be half moved.
                    Directory.Move(earlier, target);
                    note = $"moved the data folder from {earlier} to {target}";
                    return target;
                }
                catch (IOException)
                {
                    // Another file system: copied below.
                }
            }

            CopyInto(earlier, target);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note = $"could not move the data folder {earlier} to {target} ({e.Message.ReplaceLineEndings(" ")}): it is used where it is";
            return earlier;
        }

        // The target holds everything now, so it is used even when the earlier folder cannot be removed.
        try
        {
            Directory.Delete(earlier, recursive: true);
            note = $"moved the data folder from {earlier} to {target}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            note = $"copied the data folder {earlier} to {target}; the earlier one could not be removed ({e.Message.ReplaceLineEndings(" ")})";
        }

        return target;
    }

    /// <summary>
    /// Copies every file of <paramref name="from"/> into <paramref name="to"/>; a name the target already has
    /// (a log of a run in between) gets the copy beside it with ".earlier". The save goes last, written under
    /// another name and renamed, so that a copy cut short never leaves a save that the next start would take.
    /// </summary>
    private static void CopyInto(string from, string to)
    {
        Directory.CreateDirectory(to);
        string? save = null;
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(from, file);
            if (relative == SaveSystem.FileName)
            {
                save = file;
                continue;
            }

            var destination = Path.Combine(to, relative);
            Directory.CreateDirectory(Path.GetDirectoryName(destination)!);
            File.Copy(file, File.Exists(destination) ? destination + ".earlier" : destination, overwrite: true);
        }

        if (save != null)
        {
            var partial = Path.Combine(to, SaveSystem.FileName + ".moving");
            File.Copy(save, partial, overwrite: true);
            File.Move(partial, Path.Combine(to, SaveSystem.FileName));
        }
    }

    private static string Home => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);

    /// <summary>The variable's value when it is an absolute path; a relative one is to be ignored.</summary>
    private static string? Absolute(string? value) => !string.IsNullOrEmpty(value) && Path.IsPathRooted(value) ? value : null;

    private static bool SamePath(string a, string b) =>
        string.Equals(Path.GetFullPath(a).TrimEnd(Path.DirectorySeparatorChar), Path.GetFullPath(b).TrimEnd(Path.DirectorySeparatorChar), StringComparison.Ordinal);
}
