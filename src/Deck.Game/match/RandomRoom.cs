using System.Collections;
using Deck.Engine.Timing;
using Deck.Game.Screens;

namespace Deck.Game.Match;

/// <summary>
/// The room controller of the random lobby; alone in its room for the <c>Lobby:RandomAloneSeconds</c> setting
/// (8 s of game time), it sends the player to the computer.
/// </summary>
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
        get => LobbyPart.Of(World).RandomRoom;
        set => LobbyPart.Of(World).RandomRoom = (RandomRoom?)value;
    }

    protected override void OnStart()
    {
        goOffline = true;
        OfflinePageTimer = AloneSeconds;
        base.OnStart();
    }

    private bool _givingUp;
    private bool _searchAgain;

    /// <summary>The lobby on the screen now; null once it is gone (a late room event then finds no lobby to search from).</summary>
    private RandomLobby? Lobby => OnLobby && LobbyPart.Of(World).RandomLobby is { Node.IsDestroyed: false } lobby ? lobby : null;

    // Once the alone timer has fired this game is on its way to the computer: an opponent who joins at
    // that moment is not counted (their game goes back to searching when this one leaves).
    protected override bool AcceptsPlayers => !_givingUp;

    protected override string PartnerLeftNotice => LobbyTexts.OpponentLeftSearchingAgain;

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
            _givingUp = true;
            Lobby?.ShowNoOpponent();
            Session?.LeaveRoom();
            StartRoutine(DisconnectAndLoad());
        }
    }

    protected override void OnEnteredRoom()
    {
        // A search cancelled while its join was on the way: out again at once.
        if (Lobby is { IsSearching: false })
        {
            Session?.LeaveRoom();
            return;
        }

        ArmAloneTimer();
    }

    protected override void OnLeftRoom()
    {
        ArmAloneTimer();
        if (_searchAgain)
        {
            _searchAgain = false;
            // Searching again belongs to the lobby that is shown; from anywhere else nothing is searched.
            Lobby?.OnBattleButtonClicked();
        }
    }

    /// <summary>The partner backed out before the match: leave the closed room and search again.</summary>
    protected override void PartnerLeftBeforeStart()
    {
        if (_givingUp)
        {
            return;
        }

        LobbyNotice.Show(World, LobbyTexts.OpponentLeftSearchingAgain);
        _searchAgain = true;
        Session?.LeaveRoom();
    }

    // Every room this game enters gets its full time alone; a cancelled search stops the clock.
    private void ArmAloneTimer()
    {
        if (_givingUp)
        {
            return;
        }

        goOffline = true;
        OfflinePageTimer = AloneSeconds;
    }

    private float AloneSeconds => World.Services.Find<GameSettings>()?.Lobby.RandomAloneSeconds ?? new LobbySettings().RandomAloneSeconds;

    /// <summary>Seconds the no-opponent notice shows before the game disconnects and plays the computer.</summary>
    public const float NoticeSeconds = 5f;

    /// <summary>Longest wait for the disconnect to finish; the computer's match opens then in any case.</summary>
    public const float DisconnectSeconds = 3f;

    private IEnumerator DisconnectAndLoad()
    {
        yield return Wait.ForSeconds(NoticeSeconds);

        goOffline = false;
        Session?.Disconnect();
        var giveUp = World.Clock.Time + DisconnectSeconds;
        while (Session?.IsConnected == true && World.Clock.Time < giveUp)
        {
            yield return null;
        }

        World.LoadScreen(ScreenNames.Offline);
    }

    protected override void OnGoingOut() => goOffline = false;

    public void GoOffline() => World.LoadScreen(ScreenNames.Offline);
}
