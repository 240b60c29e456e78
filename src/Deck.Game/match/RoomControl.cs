using System.Collections;
using System.Globalization;
using Deck.Engine.Resources;
using Deck.Engine.Scene;
using Deck.Engine.Timing;
using Deck.Game.Profile;
using Deck.Game.Screens;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// What the two room controllers, <see cref="RandomRoom"/> and <see cref="FriendRoom"/>, have in common:
/// counting the players, the start countdown, the master client's synchronised load of the match screen,
/// the creation of each game's player object once both have loaded it, and the win when the opponent leaves.
/// </summary>
public abstract class RoomControl : Behaviour
{
    public const string ObjectName = "RoomController";
    public const string PlayerTemplate = "NetworkTemplates/Player";
    public const string LoadedGameSceneCall = "RPC_LoadedGameScene";
    public const string CreatePlayerCall = "RPC_CreatePlayer";

    public SharedObject? NetView;
    public bool isGameLoaded;
    public int currentScene;
    public List<Member> NetPlayers = [];
    public int playersInRoom;
    public int myNumberInRoom;
    public int playersInGame;
    /// <summary>The members whose games said they loaded the match screen the host asked for (the host counts
    /// each once, and only once it asked: a modified game that says it early or twice deals no hand before the
    /// host's own screen is in).</summary>
    private readonly HashSet<int> _loadedMembers = [];
    private bool _countingLoads;
    public bool readyToCount;
    public bool readyToStart;
    public float startingTime = 2f;
    public float lessThanMaxPLayers;
    public float atMaxPlayer;
    public float timeToStart;
    public float TogetherTime;
    public SceneNode? GlobalWatcher;
    public NodeTemplate? WinnerLogo;
    public SceneFader? sceneFader;

    private RoomServiceSession? _session;
    private bool _backToLobby;

    protected RoomServiceSession? Session => _session;

    /// <summary>The active screen when the opponent left.</summary>
    protected abstract string? LeftOnScreen { get; set; }

    /// <summary>The lobby screen this controller belongs to.</summary>
    protected abstract string LobbyScreen { get; }

    /// <summary>The class's live controller; the newest replaces the old one.</summary>
    protected abstract RoomControl? Live { get; set; }

    private MultiplayerSettings Settings => MultiplayerSettings.Current(GameSession.Of(World));

    /// <summary>
    /// True while this controller's lobby is the screen: only there do players count towards a start and a
    /// partner who goes is a back-out. On the match screen the match has the say; anywhere else (the hub after
    /// a match, say) the controller is only waiting to be let go, and room events that still come change nothing.
    /// </summary>
    protected bool OnLobby => World.CurrentScreenName == LobbyScreen;

    private bool OnMatchScreen => World.CurrentScreenName == ScreenNames.Online;

    private RoomView? Room => _session?.Client.Room;

    protected override void OnActivating()
    {
        // One controller at a time: the newest replaces an earlier one of either lobby (one kept from the last
        // match, say), so no room event reaches two of them.
        foreach (var other in World.FindAll<RoomControl>())
        {
            if (other != this)
            {
                other.Node.Destroy();
            }
        }

        var live = Live;
        if (live != null && live != this)
        {
            live.Node.Destroy();
        }

        Live = this;
        World.KeepAcrossScreens(Node);
        _session = OnlineRooms.Session(World);
        NetView = Node.Get<SharedObject>() ?? Node.Add(new SharedObject());
        NetView.On(LoadedGameSceneCall, call => RPC_LoadedGameScene(call.SenderId));
        NetView.On(CreatePlayerCall, _ => RPC_CreatePlayer());
        _session?.Share(NetView, RoomServiceSession.RoomControllerId);
    }

    protected override void OnEnabled()
    {
        if (_session != null)
        {
            _session.Client.JoinedRoom += HandleJoinedRoom;
            _session.Client.LeftRoom += HandleLeftRoom;
            _session.Client.MemberJoined += OnPlayerEntered;
            _session.Client.MemberLeft += OnPlayerLeft;
            _session.Client.MemberAway += OnPlayerAway;
            _session.Client.MatchEnded += OnMatchEnded;
        }

        World.ScreenLoaded += OnScreenLoaded;
    }

    protected override void OnDisabled()
    {
        if (_session != null)
        {
            _session.Client.JoinedRoom -= HandleJoinedRoom;
            _session.Client.LeftRoom -= HandleLeftRoom;
            _session.Client.MemberJoined -= OnPlayerEntered;
            _session.Client.MemberLeft -= OnPlayerLeft;
            _session.Client.MemberAway -= OnPlayerAway;
            _session.Client.MatchEnded -= OnMatchEnded;
        }

        World.ScreenLoaded -= OnScreenLoaded;
    }

    protected override void OnDestroyed()
    {
        if (Live == this)
        {
            Live = null;
        }
    }

    protected override void OnStart()
    {
        GlobalWatcher = World.Find(GlobalControl.CarrierName);
        RestartTimer();
    }

    public void RestartTimer()
    {
        readyToCount = false;
        readyToStart = false;
        atMaxPlayer = 2f;
        timeToStart = startingTime;
        lessThanMaxPLayers = startingTime;
    }

    private void HandleJoinedRoom(RoomView room)
    {
        NetPlayers = room.Members.ToList();
        myNumberInRoom = playersInRoom = NetPlayers.Count;
        if (_session != null)
        {
            _session.Client.Nickname = myNumberInRoom.ToString(CultureInfo.InvariantCulture);
        }

        CheckCount();
        OnEnteredRoom();
    }

    /// <summary>Runs once this game is in a room (after the count).</summary>
    protected virtual void OnEnteredRoom()
    {
    }

    // Out of the room: nobody to count, no countdown running.
    private void HandleLeftRoom()
    {
        playersInRoom = 0;
        NetPlayers = [];
        isGameLoaded = false;
        RestartTimer();
        if (_backToLobby)
        {
            _backToLobby = false;
            // The player may have gone elsewhere while the leave was on its way; then that screen stays.
            if (OnLobby || OnMatchScreen)
            {
                World.LoadScreen(LobbyScreen);
            }

            return;
        }

        OnLeftRoom();
    }

    /// <summary>Runs once this game has left its room.</summary>
    protected virtual void OnLeftRoom()
    {
    }

    /// <summary>Whether newcomers count towards a start; a controller that is giving up on its room says no.</summary>
    protected virtual bool AcceptsPlayers => true;

    private void OnPlayerEntered(Member member)
    {
        if (!OnLobby)
        {
            return;
        }

        NetPlayers = Room?.Members.ToList() ?? NetPlayers;
        playersInRoom++;
        CheckCount();
    }

    private void CheckCount()
    {
        if (!Settings.delayStart || !AcceptsPlayers || !OnLobby)
        {
            return;
        }

        if (playersInRoom >= 2)
        {
            readyToCount = true;
        }

        if (playersInRoom == Settings.maxPlayers)
        {
            readyToStart = true;
            if (_session?.Client.IsHost == true && MayBegin)
            {
                _session.Client.CloseRoom();
            }
        }
    }

    /// <summary>
    /// Whether the countdown may run once the room is full; a controller that still has to settle something
    /// with the partner first (the friend room: the same category) says no until it has.
    /// </summary>
    protected virtual bool MayBegin => true;

    protected override void OnFrame(float deltaTime)
    {
        if (Settings.delayStart && OnLobby)
        {
            if (playersInRoom == 1)
            {
                RestartTimer();
                WhileAlone(deltaTime);
            }

            if (!isGameLoaded && MayBegin)
            {
                if (readyToStart)
                {
                    atMaxPlayer -= deltaTime;
                    lessThanMaxPLayers = atMaxPlayer;
                    timeToStart = atMaxPlayer;
                }
                else if (readyToCount)
                {
                    lessThanMaxPLayers -= deltaTime;
                    timeToStart = lessThanMaxPLayers;
                }

                if (timeToStart <= 0f)
                {
                    StartGame();
                }
            }
        }

        if (Room is { MemberCount: 2 })
        {
            TogetherTime += deltaTime;
        }
    }

    /// <summary>The step of a frame in which this game is alone in its room.</summary>
    protected virtual void WhileAlone(float deltaTime)
    {
    }

    public void StartGame()
    {
        isGameLoaded = true;
        if (_session?.Client.IsHost != true)
        {
            return;
        }

        if (Settings.delayStart)
        {
            _session.Client.CloseRoom();
        }

        _loadedMembers.Clear();
        playersInGame = 0;
        _countingLoads = true;
        _session.Client.LoadScreen(Settings.OnlineScene);
    }

    private void OnScreenLoaded(string name, int index)
    {
        currentScene = index;
        _leaveWon = false;
        if (index != Settings.OnlineScene)
        {
            return;
        }

        // The partner backed out (or its game died) while the match screen was on its way: no match to play alone.
        if (Room is { MemberCount: < 2 } || _session?.Client.AwayMember != null)
        {
            BackToLobby(PartnerLeftNotice);
            return;
        }

        isGameLoaded = true;
        if (Settings.delayStart)
        {
            NetView?.Send(LoadedGameSceneCall, CallTarget.Host);
        }
        else
        {
            RPC_CreatePlayer();
        }
    }

    public void RPC_LoadedGameScene(int sender)
    {
        if (_session?.Client.IsHost != true || !_countingLoads || !_loadedMembers.Add(sender))
        {
            return;
        }

        playersInGame = _loadedMembers.Count;
        if (playersInGame == Room?.MemberCount)
        {
            _countingLoads = false;
            NetView?.Send(CreatePlayerCall, CallTarget.All);
        }
    }

    public void RPC_CreatePlayer()
    {
        // Once per match screen: a repeated call would deal a second hand.
        if (World.CurrentScreenName != ScreenNames.Online || World.FindAll<OnlineCardGenerator>().Any(g => g.IsOwn))
        {
            return;
        }

        _session?.CreateOwn(PlayerTemplate, null);
    }

    private void OnPlayerLeft(Member member)
    {
        LeftOnScreen = World.CurrentScreenName;
        if (!OnLobby && !OnMatchScreen)
        {
            World.Services.Log.Info($"room: player {member.Id} left after this game went on to {LeftOnScreen}; nothing to do");
            return;
        }

        if (!OnMatchScreen)
        {
            // Backed out before the match screen (during the countdown, say): the count goes back down and
            // the countdown stops, so nobody is taken alone into an empty match.
            PartnerGoneFromLobby();
            return;
        }

        if (RunPart.Of(World).JustWon || RunPart.Of(World).JustLost)
        {
            return;
        }

        // The server's word, just before the leave, says whether the leave wins: the time both were connected.
        // The match on the screen ends itself: its logo, its pay and the result panel that says the opponent left.
        if (_leaveWon && OwnMatch() is { } match)
        {
            match.ServerEnded(won: true, MatchEnding.OpponentLeft);
            return;
        }

        if (_leaveWon)
        {
            var logo = WinnerLogo ?? ResultLogos.Winner(World);
            if (logo != null)
            {
                World.Create(logo);
            }

            RunPart.Of(World).JustWon = true;
            Economy.GameEconomy.Of(World).AddWin(RunPart.Of(World));
        }
        else
        {
            // No win to show: at least say why the match is over.
            LobbyNotice.Show(World, LobbyTexts.OpponentLeft);
        }

        StartRoutine(DisconnectGoOut());
    }

    private void PartnerGoneFromLobby()
    {
        NetPlayers = Room?.Members.Where(m => !m.Away).ToList() ?? NetPlayers;
        playersInRoom = Room == null ? Math.Max(0, playersInRoom - 1) : NetPlayers.Count;
        if (playersInRoom < 2)
        {
            isGameLoaded = false;
            RestartTimer();
            PartnerLeftBeforeStart();
        }
    }

    /// <summary>
    /// The partner's connection dropped and the server holds its seat. In the middle of a match that is waited
    /// out (the match says the opponent is reconnecting); before the match has begun (the countdown, or the
    /// match screen before the player objects) a game that died would leave this one waiting for nothing, so
    /// it counts as the partner backing out.
    /// </summary>
    private void OnPlayerAway(Member member, int seconds)
    {
        if (OnLobby)
        {
            World.Services.Log.Info($"room: player {member.Id} dropped before the match; taken as gone");
            PartnerGoneFromLobby();
        }
        else if (OnMatchScreen && !World.FindAll<OnlineCardGenerator>().Any(g => g.IsOwn) && !World.IsLoadPending)
        {
            World.Services.Log.Info($"room: player {member.Id} dropped before the match began; back to the lobby");
            isGameLoaded = false;
            BackToLobby(PartnerLeftNotice);
        }
    }

    /// <summary>The room server said the leave it is about to report wins the match for this game.</summary>
    private bool _leaveWon;

    private OnlineCompare? OwnMatch() => World.FindAll<OnlineCompare>().FirstOrDefault(c => c.IsOwnObject);

    /// <summary>
    /// The room server ended the match. A stall ends it here at once, won or lost as the server says; a leave
    /// is told just before the leave itself, which then gives the win or only says the opponent left. The
    /// game never ends a match on its own clock or its own count of time together.
    /// </summary>
    private void OnMatchEnded(MatchEnd end)
    {
        var won = end.WinnerId != 0 && end.WinnerId == _session?.Client.LocalMember?.Id;
        World.Services.Log.Info($"room: the server ended the match ({end.Reason}, {(won ? "won" : end.WinnerId == 0 ? "no winner" : "lost")}, {end.SecondsTogether:0.#} s together)");
        if (end.Reason == MatchEndReason.Left)
        {
            _leaveWon = won;
            return;
        }

        OwnMatch()?.ServerEnded(won, MatchEnding.TimeRanOut);
    }

    /// <summary>What the lobby says when the partner left before the match began.</summary>
    protected virtual string PartnerLeftNotice => LobbyTexts.OpponentLeft;

    /// <summary>The partner left the room before the match screen: the lobby takes it from here.</summary>
    protected virtual void PartnerLeftBeforeStart()
    {
    }

    /// <summary>Leaves the room and goes back to this controller's lobby, which shows <paramref name="notice"/>.</summary>
    protected void BackToLobby(string notice)
    {
        LobbyPart.Of(World).LobbyNotice = notice;

        // The lobby opens once the room is left, so it finds the connection free to search again.
        if (_session is { InRoom: true })
        {
            _backToLobby = true;
            _session.LeaveRoom();
            return;
        }

        World.LoadScreen(LobbyScreen);
    }

    /// <summary>Seconds the word that the opponent left shows before the fade to the hub.</summary>
    public const float GoOutSeconds = 2f / 3f;

    private IEnumerator DisconnectGoOut()
    {
        yield return Wait.ForSeconds(GoOutSeconds);

        OnGoingOut();
        var fader = World.Find(SceneFader.ObjectName)?.Get<SceneFader>();
        fader?.FadeTo(ScreenNames.CategorySelection);
    }

    /// <summary>Runs when the return to the hub starts after the opponent left.</summary>
    protected virtual void OnGoingOut()
    {
    }

    public void ReloadScene() => World.LoadScreen(LobbyScreen);
}
