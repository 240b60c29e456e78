using Deck.Engine.Resources;

namespace Deck.Engine.Audio;

/// <summary>Sound output of the platform. Without a sound device everything is accepted and nothing is heard.</summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }

    /// <summary>The player's music level, 0 (silent) to 1: every music volume is multiplied by it, the playing music's at once.</summary>
    float MusicLevel { get; set; }

    /// <summary>The player's sound level, 0 (silent) to 1: every effect's volume is multiplied by it.</summary>
    float SoundLevel { get; set; }

    void PlaySound(SoundClip clip, float volume);

    void PlayMusic(SoundClip clip, float volume);

    void SetMusicVolume(float volume);

    void StopMusic();
}

/// <summary>The output of a run without sound: it keeps the levels it is given and plays nothing. One per world.</summary>
public sealed class SilentAudio : IAudioOutput
{
    private float _music = 1f;
    private float _sound = 1f;

    public bool IsAvailable => false;

    public float MusicLevel
    {
        get => _music;
        set => _music = AudioLevel.Clamp(value);
    }

    public float SoundLevel
    {
        get => _sound;
        set => _sound = AudioLevel.Clamp(value);
    }

    public void PlaySound(SoundClip clip, float volume)
    {
    }

    public void PlayMusic(SoundClip clip, float volume)
    {
    }

    public void SetMusicVolume(float volume)
    {
    }

    public void StopMusic()
    {
    }
}

public static class AudioLevel
{
    /// <summary>A level within 0…1; anything that is not a number is silent.</summary>
    public static float Clamp(float level) => float.IsNaN(level) ? 0f : Math.Clamp(level, 0f, 1f);
}
