using Deck.Engine.Resources;

namespace Deck.Engine.Audio;

/// <summary>Sound output of the platform. Without a sound device everything is accepted and nothing is heard.</summary>
public interface IAudioOutput
{
    bool IsAvailable { get; }

    void PlaySound(SoundClip clip, float volume);

    void PlayMusic(SoundClip clip, float volume);

    void SetMusicVolume(float volume);

    void StopMusic();
}

public sealed class SilentAudio : IAudioOutput
{
    public static readonly SilentAudio Instance = new();

    public bool IsAvailable => false;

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
