using Deck.Engine.Scene;
using Deck.Game.Match;

namespace Deck.Game.Profile;

/// <summary>
/// Tells the player when a save could not be written (a read-only or full data folder): the previous save is
/// kept, but what was just won or bought is not in it. Said on the screen of the change, and again on the next one when
/// that screen goes meanwhile; a save that fails again soon after is not told again at once.
/// </summary>
public sealed class UnsavedNotice
{
    public const string Text = "ﺪﺸﻧ ﻩﺮﯿﺧﺫ ﯼﺯﺎﺑ ﺖﻓﺮﺸﯿﭘ"; // the game's progress was not saved

    /// <summary>Game seconds after a notice in which another failed save is not told again.</summary>
    public const double QuietSeconds = 30;

    private readonly World _world;
    private double? _toldAt;

    public UnsavedNotice(World world)
    {
        _world = world;
        world.ScreenLoaded += (_, _) => ShowAgain();
    }

    /// <summary>The outcome of one save: a failure is told, unless one was told within <see cref="QuietSeconds"/>.</summary>
    public void Saved(bool written)
    {
        if (written)
        {
            _toldAt = null;
            return;
        }

        var now = _world.Clock.Time;
        if (_toldAt is { } told && now - told < QuietSeconds)
        {
            return;
        }

        _toldAt = now;
        LobbyNotice.Show(_world, Text);
    }

    // A change saved as its screen goes (a fade to the next one, a load at the next step) would take the notice with
    // it: the screen that comes shows it too, while it is recent.
    private void ShowAgain()
    {
        if (_toldAt is { } told && _world.Clock.Time - told < LobbyNotice.Seconds)
        {
            LobbyNotice.Show(_world, Text);
        }
    }
}
