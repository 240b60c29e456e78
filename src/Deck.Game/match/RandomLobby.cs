using System.Collections.Immutable;
using Deck.Engine.Interface;
using Deck.Engine.Scene;
using Deck.Game.Screens;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// The random lobby: connects, looks for an open room of the same category and hand size and opens one
/// when there is none; without a connection in time it sends the player to the computer. A refused
/// open (or search) is tried again after a growing pause, and after a few refusals the player goes
/// to the computer as when no server answers.
/// </summary>
public sealed class RandomLobby : LobbyControl
{
    public SceneNode? battleButton;
    public SceneNode? cancelButton;
    public SceneNode? StartButton;
    public SceneNode? OfflineButton;
    public SceneNode? ReloadSceneButton;
    public SceneNode? Offlini;
    public bool isConnected;
    /// <summary>Game seconds left to wait for the welcome; set from Lobby:ConnectSeconds when the lobby starts.</summary>
    public float ConnectionTimer;
    public SceneNode? GlobalWatcher;
    public Label? Coins;

    /// <summary>Pauses before searching again after the first, second, ... refusal.</summary>
    public static readonly ImmutableArray<float> RetryPauses = [1f, 2f, 4f];

    /// <summary>Refusals after which the player plays the computer instead.</summary>
    public const int RefusalsBeforeComputer = 3;

    /// <summary>Seconds the "no opponent found, playing the computer" notice shows before the computer match.</summary>
    public const float NoticeBeforeComputer = 2f;

    private int _refusals;
    private bool _leaving;

    /// <summary>The notice that no opponent was found and the computer is next.</summary>
    public SceneNode? NoOpponentNotice { get; set; }

    /// <summary>True while a search is on (its cancel button shows).</summary>
    public bool IsSearching => cancelButton?.ActiveSelf == true;

    private bool Reachable => Rooms?.InternetReachable ?? false;

    protected override LobbyControl? Live
    {
        get => LobbyPart.Of(World).RandomLobby;
        set => LobbyPart.Of(World).RandomLobby = (RandomLobby?)value;
    }

    private protected override LobbyEvents Listen(RoomServiceSession? rooms) => new(rooms, HandleConnected, HandleNoMatchingRoom, HandleOpenRefused, joinsMatchingRoom: true);

    protected override void OnStart()
    {
        isConnected = false;
        ConnectionTimer = World.Services.Find<GameSettings>()?.Lobby.ConnectSeconds ?? new LobbySettings().ConnectSeconds;
        _refusals = 0;
        _leaving = false;
        LobbyNotice.ShowPending(World);
        (GlobalWatcher, var alreadyUp) = OnlineRooms.EnterLobby(World, Rooms, Coins);
        if (Reachable)
        {
            StartButton?.SetActive(true);
        }
        else
        {
            Offlini?.SetActive(true);
            OfflineButton?.SetActive(true);
            ReloadSceneButton?.SetActive(true);
        }

        // Back in the lobby with the connection still up: no new "connected" will come, so go on from it.
        if (alreadyUp)
        {
            HandleConnected();
        }
    }

    protected override void OnFrame(float deltaTime)
    {
        // The connection came free of an earlier room without a new "connected": go on from it.
        if (!isConnected && !_leaving && Rooms?.Client.State == ConnectionState.Connected)
        {
            HandleConnected();
        }

        // The connection went down under a search (the server stopped, the network is gone): no opponent can
        // come, so the lobby says so and the computer is next, instead of searching on to the end of the wait.
        if (isConnected && !_leaving && Rooms is { ConnectAttempted: true } && Rooms.Client.State == ConnectionState.Disconnected)
        {
            World.Services.Log.Info("random lobby: the connection was lost while searching; the computer is next");
            if (LobbyPart.Of(World).RandomRoom is { } room)
            {
                room.goOffline = false;
            }

            PlayComputerSoon(serverReached: false);
            return;
        }

        if (ConnectionTimer > 0f)
        {
            ConnectionTimer -= deltaTime;
        }
        else if (!isConnected && Reachable && !_leaving)
        {
            // Nothing answered: the notice says the server was not reached, not that nobody plays.
            PlayComputerSoon(serverReached: false);
        }
    }

    private void HandleConnected()
    {
        if (_leaving)
        {
            return;
        }

        isConnected = true;
        Offlini?.SetActive(false);
        OfflineButton?.SetActive(false);
        ReloadSceneButton?.SetActive(false);
        if (Rooms != null)
        {
            Rooms.Client.FollowHostScreens = true;
        }

        battleButton?.SetActive(true);
        StartButton?.SetActive(false);
        OnBattleButtonClicked();
    }

    public void OnBattleButtonClicked()
    {
        battleButton?.SetActive(false);
        cancelButton?.SetActive(true);
        Rooms?.Client.JoinMatchingRoom(OnlineRooms.Properties(RunPart.Of(World)), 2);
    }

    public void OnCancelButtonClicked()
    {
        battleButton?.SetActive(true);
        cancelButton?.SetActive(false);
        CancelLater(nameof(RetryLater));
        Rooms?.LeaveRoom();
    }

    /// <summary>Back to the lobby choice, from any state: connecting, searching, or offline.</summary>
    public void BackToChoice()
    {
        _leaving = true;
        CancelLater(nameof(RetryLater));
        Rooms?.LeaveRoom();
        LobbyPart.Of(World).RandomRoom?.Node.Destroy();
        World.LoadScreen(ScreenNames.LobbyDecider);
        LobbyMusic.GoUp(World);
    }

    /// <summary>
    /// Says that no opponent was found (or, when <paramref name="serverReached"/> is false, that the server
    /// could not be reached) and the computer is next; the controls go.
    /// </summary>
    public void ShowNoOpponent(bool serverReached = true)
    {
        if (NoOpponentNotice?.FindChild("Caption")?.Get<Label>() is { } caption)
        {
            caption.Text = serverReached ? LobbyTexts.NoOpponentPlayingComputer : LobbyTexts.ServerUnreachablePlayingComputer;
        }

        _leaving = true;
        CancelLater(nameof(RetryLater));
        StartButton?.SetActive(false);
        battleButton?.SetActive(false);
        cancelButton?.SetActive(false);
        NoOpponentNotice?.SetActive(true);
    }

    /// <summary>No server, or it keeps refusing: the notice, then the computer match a moment later.</summary>
    public void PlayComputerSoon(bool serverReached = true)
    {
        ShowNoOpponent(serverReached);
        RunLater(nameof(PlayComputerSoon), NoticeBeforeComputer, () =>
        {
            if (World.CurrentScreenName == ScreenNames.RandomLobby && !World.IsLoadPending)
            {
                World.LoadScreen(ScreenNames.Offline);
            }
        });
    }

    private void HandleNoMatchingRoom(RoomError error, string text)
    {
        if (error == RoomError.NoMatch)
        {
            CreateRoom();
        }
        else
        {
            RetryLater();
        }
    }

    private void HandleOpenRefused(RoomError error, string text) => RetryLater();

    /// <summary>Opens a room for others to find; the server names it.</summary>
    public void CreateRoom() => Rooms?.Client.OpenMatchingRoom(OnlineRooms.Setup(GameSession.Of(World), listed: true));

    /// <summary>The server refused: search again after a pause (a room may have opened meanwhile), or
    /// after enough refusals play the computer.</summary>
    private void RetryLater()
    {
        _refusals++;
        if (_refusals >= RefusalsBeforeComputer)
        {
            PlayComputerSoon();
            return;
        }

        var pause = RetryPauses[Math.Min(_refusals - 1, RetryPauses.Length - 1)];
        RunLater(nameof(RetryLater), pause, () =>
        {
            if (Rooms is { IsConnected: true, InRoom: false } && cancelButton?.ActiveSelf != false)
            {
                Rooms.Client.JoinMatchingRoom(OnlineRooms.Properties(RunPart.Of(World)), 2);
            }
        });
    }
}
