using Deck.Engine.Scene;

namespace Deck.Game.Match;

/// <summary>Puts online play into a world: the room session every screen shares and the online templates.</summary>
public static class OnlinePlay
{
    public static RoomServiceSession Install(World world, GameSettings settings)
    {
        world.Services.Find<RoomServiceSession>()?.Dispose();
        var session = new RoomServiceSession(settings.Rooms, settings.InternetReachable, world.Services.Log);
        session.Attach(world);
        world.Services.Set(session);
        world.Services.Set<IRoomSession>(session);
        OnlineScreen.Install(world);
        return session;
    }
}
