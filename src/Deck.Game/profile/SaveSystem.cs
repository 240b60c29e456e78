namespace Deck.Game.Profile;

/// <summary>
/// Writes the profile to the save file "player.deckbin" in <see cref="DataFolder"/> and reads it back.
/// </summary>
/// <remarks>
/// Nothing here throws to the caller: a failed save keeps the previous file and gives false, a
/// missing or damaged file loads as null. Every refusal is explained on <see cref="Log"/>.
/// docs/save-file.md describes the file.
/// </remarks>
public static class SaveSystem
{
    public const string FileName = "player.deckbin";

    /// <summary>
    /// The folder of the save file; the host sets it at start. The default is the per-user application
    /// data folder + "/Deck".
    /// </summary>
    public static string DataFolder { get; set; } = DefaultDataFolder;

    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData), "Deck");

    /// <summary>Where the save system explains a refused save or an unreadable file; standard error by default.</summary>
    public static Action<string> Log { get; set; } = DefaultLog;

    /// <summary>The full path of the save file.</summary>
    public static string SavePath => Path.Combine(DataFolder, FileName);

    /// <summary>
    /// Builds a <see cref="PlayerData"/> from <paramref name="profile"/> and replaces the save file with
    /// it. Gives false, with the file unchanged, when a list has more entries than its slots or the
    /// file cannot be written.
    /// </summary>
    public static bool SavePlayer(GlobalControl profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var data = PlayerData.FromProfile(profile, out var problem);
        if (data is null)
        {
            Log($"Save refused, the previous save is kept: {problem}");
            return false;
        }

        return CurrentFile.Replace(PlayerDataWriter.Write(data));
    }

    /// <summary>The saved record, or null when there is no file or it does not hold a save record.</summary>
    public static PlayerData? LoadPlayer()
    {
        var file = CurrentFile;
        var content = file.ReadAll();
        if (content is null)
            return null;

        var data = PlayerDataReader.Read(content);
        if (data is null)
            Log($"Save {file.Path} does not hold a player record; starting from the initial values and leaving the file as it is.");
        return data;
    }

    /// <summary>Deletes the save file, if there is one.</summary>
    public static void Delete() => CurrentFile.Delete();

    /// <summary>The run-wide settings back to their defaults (for a new game host).</summary>
    public static void ResetSettings()
    {
        DataFolder = DefaultDataFolder;
        Log = DefaultLog;
    }

    private static SaveFile CurrentFile => new(SavePath, message => Log(message));

    private static void DefaultLog(string message) => Console.Error.WriteLine(message);
}
