using System.Collections;
using Deck.Engine.Audio;
using Deck.Engine.Scene;
using Deck.Engine.Timing;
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
    /// <summary>Volume per second of a fade: from one level to the other in 0.15 s.</summary>
    private const float FadePerSecond = 3f;

    /// <summary>Fades the music from the lobby level back up to the menu level in 0.15 s.</summary>
    public void GoUp() => StartRoutine(VolumeUp());

    /// <summary>Fades the music from the menu level down to the lobby level in 0.15 s.</summary>
    public void GoDown() => StartRoutine(VolumeDown());

    /// <summary>The music controller of the run, on the object named "GlobalWatcher", if it is there.</summary>
    public static AudioControl? Find(World world) => world.Find(Profile.GlobalControl.CarrierName)?.Get<AudioControl>();

    // Each fade starts from its own fixed level whatever the music is at, and two fades started close
    // together both keep setting the volume until each has ended.
    private IEnumerator VolumeDown()
    {
        SetVolume(MenuVolume);
        yield return Ramp.AtRate(World.Clock, MenuVolume, LobbyVolume, FadePerSecond, SetVolume);
    }

    private IEnumerator VolumeUp()
    {
        SetVolume(LobbyVolume);
        yield return Ramp.AtRate(World.Clock, LobbyVolume, MenuVolume, FadePerSecond, SetVolume);
    }

    private void SetVolume(float volume)
    {
        if (Node.Get<SoundSource>() is { } music)
        {
            music.Volume = volume;
        }
    }
}
