using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// Keeps the match screen from waiting for ever before the player objects exist: when this game's player
/// object has not come within <see cref="StartLimit"/> (the other game never reported the screen loaded, or
/// the connection went first), the match is left for the hub as if the connection were lost.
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

        // A game that never went online (the screen opened on its own) has nothing to wait for.
        var session = OnlineRooms.Session(World);
        if (session is not { ConnectAttempted: true })
        {
            return;
        }

        _waited += deltaTime;
        if (_waited < StartLimit)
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
