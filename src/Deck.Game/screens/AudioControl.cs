using System.Collections;
using Deck.Engine.Audio;
using Deck.Engine.Scene;
using Deck.Game.Match;

namespace Deck.Game.Screens;

/// <summary>
/// Lowers the background music while the player is in the online lobbies and raises it again afterwards.
/// Lives on the long-lived profile carrier, next to the music's sound source, so a fade started just
/// before a screen change carries on into the next screen.
/// </summary>
public sealed class AudioControl : Behaviour, IMusicControl
{
    public const float LobbyVolume = 0.35f;
    public const float MenuVolume = 0.8f;
    private const float StepSize = 0.05f;

    /// <summary>Fades the music from the lobby level back up to the menu level over 9 frames.</summary>
    public void GoUp() => StartRoutine(VolumeUp());

    /// <summary>Fades the music from the menu level down to the lobby level over 9 frames.</summary>
    public void GoDown() => StartRoutine(VolumeDown());

    /// <summary>The music controller of the run, on the object named "GlobalWatcher", if it is there.</summary>
    public static AudioControl? Find(World world) => world.Find("GlobalWatcher")?.Get<AudioControl>();

    // Each fade starts from its own fixed level whatever the music is at, and two fades started close
    // together both keep setting the volume until each has ended.
    private IEnumerator VolumeDown()
    {
        var v = MenuVolume;
        SetVolume(v);
        do
        {
            v -= StepSize;
            SetVolume(v);
            yield return null;
        }
        while (v > LobbyVolume);
    }

    private IEnumerator VolumeUp()
    {
        var v = LobbyVolume;
        SetVolume(v);
        do
        {
            v += StepSize;
            SetVolume(v);
            yield return null;
        }
        while (v <= MenuVolume);
    }

    private void SetVolume(float volume)
    {
        if (Node.Get<SoundSource>() is { } music)
        {
            music.Volume = volume;
        }
    }
}
