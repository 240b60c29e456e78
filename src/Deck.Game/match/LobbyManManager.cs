using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Profile;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The lobby choice screen: a random opponent, a friend, the computer, or back to the hub.</summary>
public sealed class LobbyManManager : Behaviour
{
    public SceneFader? sceneFader;
    public Label? Coins;
    public SceneNode? GlobalWatcher;

    protected override void OnStart()
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        if (Coins != null)
        {
            Coins.Text = OnlineRooms.CoinText(World, GlobalWatcher);
        }
    }

    public void goRandom()
    {
        RunPart.Of(World).WithFriend = false;
        World.LoadScreen(ScreenNames.RandomLobby);
        LobbyMusic.GoDown(World);
    }

    public void goFriend()
    {
        RunPart.Of(World).WithFriend = true;
        World.LoadScreen(ScreenNames.FriendLobby);
        LobbyMusic.GoDown(World);
    }

    /// <summary>A match against the computer with the hand just picked, no server needed.</summary>
    public void goComputer()
    {
        RunPart.Of(World).WithFriend = false;
        World.LoadScreen(ScreenNames.Offline);
    }

    public void goPlay()
    {
        sceneFader?.FadeTo(ScreenNames.CategorySelection);
        LobbyMusic.GoUp(World);
    }
}
