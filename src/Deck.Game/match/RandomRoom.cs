using System.Collections;
using Deck.Engine.Hosting;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>The room controller of the random lobby; alone in its room for 8 s, it sends the player to the computer.</summary>
public sealed class RandomRoom : RoomControl
{
    public bool goOffline;
    public float OfflinePageTimer = 8f;
    public string? scene;

    protected override string? LeftOnScreen
    {
        get => scene;
        set => scene = value;
    }

    protected override string LobbyScreen => ScreenNames.RandomLobby;

    protected override RoomControl? Live
    {
        get => GameSession.Of(World).RandomRoom;
        set => GameSession.Of(World).RandomRoom = (RandomRoom?)value;
    }

    protected override void OnStart()
    {
        goOffline = true;
        OfflinePageTimer = 8f;
        base.OnStart();
    }

    protected override void WhileAlone(float deltaTime)
    {
        if (!goOffline)
        {
            return;
        }

        OfflinePageTimer -= deltaTime;
        if (OfflinePageTimer <= 0f)
        {
            goOffline = false;
            Session?.LeaveRoom();
            StartRoutine(DisconnectAndLoad());
        }
    }

    private IEnumerator DisconnectAndLoad()
    {
        var t = 0f;
        while (t < 15f)
        {
            t += 0.05f;
            yield return null;
        }

        goOffline = false;
        Session?.Disconnect();
        while (Session?.IsConnected == true)
        {
            yield return null;
        }

        World.LoadScreen(ScreenNames.Offline);
    }

    protected override void OnGoingOut() => goOffline = false;

    public void GoOffline() => World.LoadScreen(ScreenNames.Offline);
}
