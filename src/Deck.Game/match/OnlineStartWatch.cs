using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// Keeps the match screen from waiting for ever before the player objects exist: when the connection is
/// gone, or this game's player object has not come within <see cref="StartLimit"/> (the other game never
/// reported the screen loaded), the match is left for the hub as if the connection were lost.
/// </summary>
public sealed class OnlineStartWatch : Behaviour
{
    public const float StartLimit = 15f;

    private float _waited;
    private bool _leaving;

    protected override void OnFrame(float deltaTime)
    {
        if (_leaving || World.FindAll<OnlineCardGenerator>().Any(g => g.IsOwn))
        {
            return;
        }

        var session = OnlineRooms.Session(World);
        _waited += deltaTime;
        if (session is { IsConnected: true } && _waited < StartLimit)
        {
            return;
        }

        if (session is { IsConnected: true })
        {
            session.DropConnection("the match did not start: the other game did not load it");
        }

        _leaving = true;
        World.Find(SceneFader.ObjectName)?.Get<SceneFader>()?.FadeTo(ScreenNames.CategorySelection);
    }
}
