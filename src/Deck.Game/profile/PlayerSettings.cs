using System.Text.Json;
using System.Text.Json.Serialization;
using Deck.Engine.Audio;
using Deck.Engine.Platform;
using Deck.Engine.Scene;

namespace Deck.Game.Profile;

/// <summary>
/// What the player chose on the settings panel: the music and sound levels. They live in a small JSON file
/// beside the save ("player-settings.json" in the data folder), apart from the save's fixed format, and take
/// effect on the world's sound output as soon as they change. One per world (<see cref="Of"/>).
/// </summary>
/// <remarks>
/// A missing file gives the defaults; a file that cannot be used (not JSON, a level that is not a number in
/// 0…1) gives the defaults too, with one log line saying why, and is replaced by the next change.
/// </remarks>
public sealed class PlayerSettings
{
    public const string FileName = "player-settings.json";

    /// <summary>The steps of a level on the panel: off, a quarter, a half, three quarters, full.</summary>
    public const float Step = 0.25f;

    private readonly string _path;
    private readonly IGameLog _log;
    private readonly IAudioOutput _fallbackAudio;
    private readonly Func<IAudioOutput> _audio;

    private PlayerSettings(string dataFolder, IGameLog log, Func<IAudioOutput> audio)
    {
        _path = Path.Combine(dataFolder, FileName);
        _log = log;
        _audio = audio;
        _fallbackAudio = new SilentAudio();
    }

    public float Music { get; private set; } = 1f;

    public float Sound { get; private set; } = 1f;

    public string FilePath => _path;

    public static PlayerSettings Of(World world) => world.Services.Get<PlayerSettings>();

    /// <summary>Reads the world's settings file, puts the settings among its services and gives their levels to its sound output.</summary>
    public static PlayerSettings Install(World world)
    {
        var settings = Load(world.Services.DataFolder, world.Services.Log, () => world.Services.Audio);
        world.Services.Set(settings);
        settings.Apply();
        return settings;
    }

    /// <summary>The settings of the file in <paramref name="dataFolder"/>, or the defaults when there is no usable one.</summary>
    public static PlayerSettings Load(string dataFolder, IGameLog log, Func<IAudioOutput>? audio = null)
    {
        var settings = new PlayerSettings(dataFolder, log, audio ?? (() => new SilentAudio()));
        var content = new SaveFile(settings._path, log.Warn).ReadAll(out var unusable);
        if (content == null)
        {
            if (unusable != null)
            {
                log.Warn($"player settings: {settings._path} is not used ({unusable}); the defaults apply");
            }

            return settings;
        }

        try
        {
            var levels = JsonSerializer.Deserialize(content, PlayerSettingsJson.Default.Levels)
                ?? throw new JsonException("the file holds null");
            if (!IsLevel(levels.Music) || !IsLevel(levels.Sound))
            {
                throw new JsonException($"a level must be a number from 0 to 1 (music {levels.Music}, sound {levels.Sound})");
            }

            settings.Music = levels.Music;
            settings.Sound = levels.Sound;
        }
        catch (JsonException ex)
        {
            log.Warn($"player settings: {settings._path} cannot be read ({ex.Message}); the defaults apply");
        }

        return settings;
    }

    private static bool IsLevel(float level) => float.IsFinite(level) && level is >= 0f and <= 1f;

    /// <summary>Sets the music level (rounded to the panel's steps, kept within 0…1), applies and saves it.</summary>
    public void SetMusic(float level)
    {
        Music = Snap(level);
        Changed();
    }

    /// <summary>Sets the sound level (rounded to the panel's steps, kept within 0…1), applies and saves it.</summary>
    public void SetSound(float level)
    {
        Sound = Snap(level);
        Changed();
    }

    private static float Snap(float level) => MathF.Round(AudioLevel.Clamp(level) / Step) * Step;

    private void Changed()
    {
        Apply();
        Save();
    }

    /// <summary>Gives the levels to the world's sound output.</summary>
    public void Apply()
    {
        var audio = _audio() ?? _fallbackAudio;
        audio.MusicLevel = Music;
        audio.SoundLevel = Sound;
    }

    /// <summary>Writes the file whole (or not at all: a failure keeps the old file and says so in the log).</summary>
    public bool Save()
    {
        var json = JsonSerializer.SerializeToUtf8Bytes(new Levels { Music = Music, Sound = Sound }, PlayerSettingsJson.Default.Levels);
        return new SaveFile(_path, _log.Warn).Replace(json);
    }

    /// <summary>The file's content.</summary>
    internal sealed class Levels
    {
        public float Music { get; set; } = 1f;

        public float Sound { get; set; } = 1f;
    }
}

[JsonSourceGenerationOptions(WriteIndented = true, NumberHandling = JsonNumberHandling.Strict)]
[JsonSerializable(typeof(PlayerSettings.Levels))]
internal sealed partial class PlayerSettingsJson : JsonSerializerContext;
