/*
 * Plays short sounds and one streamed music track at a time. The first instance in the process
 * tries the audio device and keeps the outcome in static fields, which later instances only read.
 * Sounds load on first play and stay cached by path until Dispose, while a music stream is
 * replaced as soon as another path is asked for. What is heard is the caller's volume times the
 * level held here for music or for sounds, and playing music depends on regular calls to Update.
 */
using Deck.Engine.Audio;
using Deck.Engine.Resources;
using Raylib_cs;

namespace Deck.Engine.Raylib;

/// <summary>
/// Sound through Raylib's audio device. The device is opened once per process; when it cannot be opened
/// (no sound card, a server without audio) every call is accepted and nothing is played.
/// </summary>
internal sealed class RaylibAudio : IAudioOutput, IDisposable
{
    /// <summary>
    /// Set before the attempt, so a device that failed to open is not tried again by a later
    /// instance.
    /// </summary>
    private static bool _deviceTried;
    private static bool _deviceReady;

    private readonly ResourceStore _resources;
    /// <summary>
    /// A null value records that a clip has no file, which spares the lookup on its next play.
    /// </summary>
    private readonly Dictionary<string, Sound?> _sounds = new(StringComparer.Ordinal);
    private Music? _music;
    private string? _musicPath;
    private float _musicVolume = 1f;
    private float _musicLevel = 1f;
    private float _soundLevel = 1f;

    public RaylibAudio(ResourceStore resources)
    {
        _resources = resources;
        if (!_deviceTried)
        {
            _deviceTried = true;
            if (SoundDeviceMayExist())
            {
                Raylib_cs.Raylib.InitAudioDevice();
                _deviceReady = Raylib_cs.Raylib.IsAudioDeviceReady();
            }
        }
    }

    public bool IsAvailable => _deviceReady;

    public float MusicLevel
    {
        get => _musicLevel;
        set
        {
            _musicLevel = AudioLevel.Clamp(value);
            // Reapplying the last requested volume makes the new level take effect on music
            // already playing; a sound takes the level when it is next played.
            SetMusicVolume(_musicVolume);
        }
    }

    public float SoundLevel
    {
        get => _soundLevel;
        set => _soundLevel = AudioLevel.Clamp(value);
    }

    /// <summary>
    /// On Linux, a machine with no sound card and no sound server cannot play anything, and probing it
    /// floods the console with driver errors; skip the device there and stay silent.
    /// </summary>
    private static bool SoundDeviceMayExist()
    {
        if (!OperatingSystem.IsLinux())
        {
            return true;
        }

        // The directory alone is not enough: a card counts only when it has a pcm entry.
        var hasCards = Directory.Exists("/dev/snd") && Directory.EnumerateFileSystemEntries("/dev/snd", "pcm*").Any();
        var runtime = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        var hasServer = Environment.GetEnvironmentVariable("PULSE_SERVER") != null ||
                        (runtime != null && (Directory.Exists(Path.Combine(runtime, "pulse")) || File.Exists(Path.Combine(runtime, "pipewire-0"))));
        return hasCards || hasServer;
    }

    public void PlaySound(SoundClip clip, float volume)
    {
        if (!_deviceReady || _soundLevel <= 0f)
        {
            return;
        }

        if (!_sounds.TryGetValue(clip.Path, out var sound))
        {
            var file = _resources.SoundFile(clip);
            sound = file == null ? null : Raylib_cs.Raylib.LoadSound(file);
            _sounds[clip.Path] = sound;
        }

        if (sound is { } s)
        {
            Raylib_cs.Raylib.SetSoundVolume(s, volume * _soundLevel);
            Raylib_cs.Raylib.PlaySound(s);
        }
    }

    public void PlayMusic(SoundClip clip, float volume)
    {
        if (!_deviceReady)
        {
            return;
        }

        // Asking for the current track again keeps its stream loaded and only updates the volume.
        // For another path the old track stops first, so a missing file leaves silence.
        if (_musicPath != clip.Path)
        {
            StopMusic();
            var file = _resources.SoundFile(clip);
            if (file == null)
            {
                return;
            }

            _music = Raylib_cs.Raylib.LoadMusicStream(file);
            _musicPath = clip.Path;
        }

        // Kept unscaled, so that a later change of MusicLevel starts from the caller's value.
        _musicVolume = volume;
        if (_music is { } music)
        {
            Raylib_cs.Raylib.SetMusicVolume(music, volume * _musicLevel);
            Raylib_cs.Raylib.PlayMusicStream(music);
        }
    }

    public void SetMusicVolume(float volume)
    {
        _musicVolume = volume;
        if (_deviceReady && _music is { } music)
        {
            Raylib_cs.Raylib.SetMusicVolume(music, volume * _musicLevel);
        }
    }

    public void StopMusic()
    {
        if (_music is { } music)
        {
            Raylib_cs.Raylib.StopMusicStream(music);
            Raylib_cs.Raylib.UnloadMusicStream(music);
        }

        _music = null;
        _musicPath = null;
    }

    /// <summary>Music streams need feeding every frame.</summary>
    public void Update()
    {
        if (_deviceReady && _music is { } music)
        {
            Raylib_cs.Raylib.UpdateMusicStream(music);
        }
    }

    /// <summary>
    /// The device stays open: its state is static, and a later instance would not open it again.
    /// </summary>
    public void Dispose()
    {
        StopMusic();
        foreach (var sound in _sounds.Values)
        {
            if (sound is { } s)
            {
                Raylib_cs.Raylib.UnloadSound(s);
            }
        }

        _sounds.Clear();
    }
}
