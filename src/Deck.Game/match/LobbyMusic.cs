using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The lobbies' calls to the music controller on "GlobalWatcher": quieter in the lobbies, back up when leaving them.</summary>
public static class LobbyMusic
{
    public static void GoDown(World world) => AudioControl.Find(world)?.GoDown();

    public static void GoUp(World world) => AudioControl.Find(world)?.GoUp();
}
