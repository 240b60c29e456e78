using System.Globalization;
using Deck.Engine.Platform;
using Deck.Engine.Scene;

namespace Deck.Game.Profile;

/// <summary>
/// Writes the profile to the save file "player.deckbin" in <see cref="DataFolder"/> and reads it back.
/// One lives in each world (<see cref="Of"/>); tests make their own for a folder.
/// </summary>
/// <remarks>
/// Nothing here throws to the caller: a failed save keeps the previous file and gives false, a missing or
/// damaged file loads as null. A file that cannot be used whole is never lost: a damaged one is moved aside
/// before anything can replace it, one that loads only in part is copied aside, and the player is told once
/// (<see cref="TakeNotice"/>). Every refusal is explained in the log. docs/save-file.md describes the file.
/// </remarks>
public sealed class SaveSystem
{
    public const string FileName = "player.deckbin";

    /// <summary>What follows the file name of a save set aside, before its UTC time.</summary>
    public const string SetAsideSuffix = ".damaged-";

    private readonly IGameLog _log;
    private readonly Func<DateTimeOffset> _utcNow;
    private SaveNotice _notice;

    public SaveSystem(string dataFolder, IGameLog log, Func<DateTimeOffset>? utcNow = null)
    {
        ArgumentNullException.ThrowIfNull(dataFolder);
        ArgumentNullException.ThrowIfNull(log);
        DataFolder = dataFolder;
        _log = log;
        _utcNow = utcNow ?? (() => DateTimeOffset.UtcNow);
    }

    /// <summary>The save system of the world's run.</summary>
    public static SaveSystem Of(World world) => world.Services.Get<SaveSystem>();

    public string DataFolder { get; }

    /// <summary>The full path of the save file.</summary>
    public string SavePath => Path.Combine(DataFolder, FileName);

    /// <summary>Where this run put the last save it set aside, or null when it set none aside.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>
    /// Builds a <see cref="PlayerData"/> from <paramref name="profile"/> and replaces the save file with
    /// it. Gives false, with the file unchanged, when a list has more entries than its slots or the
    /// file cannot be written.
    /// </summary>
    public bool SavePlayer(GlobalControl profile)
    {
        ArgumentNullException.ThrowIfNull(profile);
        var data = PlayerData.FromProfile(profile, out var problem);
        if (data is null)
        {
            Warn($"Save refused, the previous save is kept: {problem}");
            return false;
        }

        return CurrentFile.Replace(PlayerDataWriter.Write(data));
    }

    /// <summary>
    /// The saved record, or null when there is no usable file. A file that is there but unusable (not a
    /// save record, values no game writes, too large, unreadable) is moved aside first, so the next save
    /// cannot overwrite it; a record that loads only in part (entries the profile cannot hold) is copied
    /// aside and loads what it can.
    /// </summary>
    public PlayerData? LoadPlayer()
    {
        var file = CurrentFile;
        var content = file.ReadAll(out var unreadable);
        if (content is null)
        {
            if (unreadable is not null)
                SetAside(file, unreadable, move: true);
            return null;
        }

        var data = PlayerDataReader.Read(content, out var leftOut);
        var problem = data is null ? "it does not hold a player record" : PlayerDataCheck.Problem(data);
        if (problem is not null)
        {
            SetAside(file, problem, move: true);
            return null;
        }

        if (leftOut.Count > 0)
            KeepCopy(file, content, "it holds entries the profile cannot keep: " + string.Join(", ", leftOut));
        return data;
    }

    /// <summary>
    /// What the player is to be told about a save set aside in this run: given once, then
    /// <see cref="SaveNotice.None"/> at every later call.
    /// </summary>
    public SaveNotice TakeNotice()
    {
        var notice = _notice;
        _notice = SaveNotice.None;
        return notice;
    }

    /// <summary>Deletes the save file, if there is one.</summary>
    public void Delete() => CurrentFile.Delete();

    private SaveFile CurrentFile => new(SavePath, Warn);

    /// <summary>
    /// Copies a partly loaded file aside, unless an earlier run already kept the same bytes (the file stays
    /// as it is until the first save, so every run in between would add one more copy). The run that made
    /// the copy told the player; a run that finds it made says nothing more.
    /// </summary>
    private void KeepCopy(SaveFile file, byte[] content, string reason)
    {
        var kept = SetAsideFiles().FirstOrDefault(path => SameBytes(path, content));
        if (kept is null)
        {
            SetAside(file, reason, move: false);
            return;
        }

        SetAsidePath = kept;
        Warn($"Save {file.Path} loaded in part ({reason}); the whole file is already kept at {kept}.");
    }

    private IEnumerable<string> SetAsideFiles()
    {
        try
        {
            return Directory.GetFiles(DataFolder, FileName + SetAsideSuffix + "*");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return [];
        }
    }

    private static bool SameBytes(string path, byte[] content)
    {
        try
        {
            return new FileInfo(path).Length == content.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(content);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private void SetAside(SaveFile file, string reason, bool move)
    {
        var stamp = _utcNow().UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        var target = file.Path + SetAsideSuffix + stamp;
        for (var n = 2; File.Exists(target) || Directory.Exists(target); n++)
            target = file.Path + SetAsideSuffix + stamp + "-" + n.ToString(CultureInfo.InvariantCulture);

        if (!file.SetAside(target, move))
        {
            Warn(move
                ? $"Save {file.Path} cannot be used ({reason}) and could not be set aside; starting from the initial values."
                : $"Save {file.Path} loaded in part ({reason}); no copy of the whole file could be kept.");
            return;
        }

        SetAsidePath = target;
        _notice = move ? SaveNotice.StartedFresh : SaveNotice.LoadedInPart;
        Warn(move
            ? $"Save {file.Path} cannot be used ({reason}); moved to {target}, starting from the initial values."
            : $"Save {file.Path} loaded in part ({reason}); the whole file is copied to {target}.");
    }

    private void Warn(string message) => _log.Warn(message);
}

/// <summary>What happened to a save that could not be used whole.</summary>
public enum SaveNotice
{
    None,

    /// <summary>The file was moved aside and the profile started from its initial values.</summary>
    StartedFresh,

    /// <summary>What could be read was loaded; a copy of the whole file was set aside.</summary>
    LoadedInPart,
}
