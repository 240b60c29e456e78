/*
 * Plays a clip through the world's audio service. Play picks the music or the effect channel by
 * IsMusic, and only music sets IsPlaying. Volume and Stop reach the output only while that flag is
 * set, and destruction ends in Stop.
 */
using Deck.Engine.Resources;
using Deck.Engine.Scene;

namespace Deck.Engine.Audio;

/// <summary>A sound attached to an object: a one-shot effect, or the looping music when <see cref="IsMusic"/> is set.</summary>
public sealed class SoundSource : Behaviour
{
    private float _volume = 1f;

    public SoundClip? Clip { get; set; }

    public bool IsMusic { get; set; }

    public bool PlayOnStart { get; set; }

    public int PlayCount { get; private set; }

    public bool IsPlaying { get; private set; }

    public float Volume
    {
        get => _volume;
        set
        {
            // Clamped first, so 1.5 is kept as 1; an effect already started keeps its old volume.
            _volume = Math.Clamp(value, 0f, 1f);
            if (IsMusic && IsPlaying)
            {
                World.Services.Audio.SetMusicVolume(_volume);
            }
        }
    }

    public void Play()
    {
        if (Clip == null || Node.World == null)
        {
            return;
        }

        // Counts calls that pass the guard above, even when the output is silent.
        PlayCount++;
        if (IsMusic)
        {
            IsPlaying = true;
            World.Services.Audio.PlayMusic(Clip, _volume);
        }
        else
        {
            World.Services.Audio.PlaySound(Clip, _volume);
        }
    }

    public void Stop()
    {
        // One-shot effects are not cut off here.
        if (IsMusic && IsPlaying && Node.World != null)
        {
            World.Services.Audio.StopMusic();
        }

        IsPlaying = false;
    }

    protected override void OnStart()
    {
        if (PlayOnStart)
        {
            Play();
        }
    }

    protected override void OnDestroyed() => Stop();
}
