/*
 * Builds the screen where the player picks an opponent. Build makes one LobbyManManager, has
 * LobbyLook.Frame place it on its own object, and wires each button to one of its go methods. A
 * later tap runs that method, which changes the screen.
 */
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The "LobbyDecider" screen: a random opponent, a friend, the computer, or back.</summary>
public sealed class LobbyDeciderScreen : ScreenDefinition
{
    public override string Name => ScreenNames.LobbyDecider;

    public override void Build(SceneNode root, World world)
    {
        // Made before the frame, since Frame attaches it to a node and returns the coin label that
        // its OnStart fills.
        var manager = new LobbyManManager();
        (var canvas, var safe, manager.Coins) = LobbyLook.Frame(root, world, "LobbyManager", manager, LobbyTexts.Title, 420);

        var panel = LobbyLook.Panel(safe, world, "ChoicePanel", l => l.Anchored(0.5f, 0.5f, 900, 1060, 0, 80), dark: true);
        LobbyLook.Button(panel, world, "RandomButton", l => l.At(90, 100, 720, 210), "ButtonGreen", Theme.Green,
            LobbyTexts.RandomOpponent, "LobbyManManager.goRandom", manager.goRandom);
        LobbyLook.Button(panel, world, "FriendButton", l => l.At(90, 340, 720, 210), "ButtonBlue", Theme.Sky,
            LobbyTexts.WithFriend, "LobbyManManager.goFriend", manager.goFriend);
        LobbyLook.Button(panel, world, "ComputerButton", l => l.At(90, 580, 720, 210), "ButtonOrange", Theme.Orange,
            LobbyTexts.PlayComputer, "LobbyManManager.goComputer", manager.goComputer);
        LobbyLook.Button(panel, world, "BackButton", l => l.At(190, 840, 520, 160), "ButtonGrey", Theme.PanelLight,
            LobbyTexts.Back, "LobbyManManager.goPlay", manager.goPlay, Theme.BodySize);

        // Added to the canvas after the safe frame, so it can cover the buttons. Without it goPlay
        // would raise the music but leave this screen up.
        manager.sceneFader = SceneFader.AddTo(canvas);
    }
}
