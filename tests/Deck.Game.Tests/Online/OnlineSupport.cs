using System.Diagnostics;
using Deck.Engine.Platform;
using Deck.Game.Match;
using Deck.Game.Profile;
using Deck.Game.Tests.Support;
using Deck.RoomServer;
using Deck.Rooms;
using Microsoft.Extensions.Logging.Abstractions;

namespace Deck.Game.Tests.Online;

/// <summary>A room server inside the test process, on 127.0.0.1 and a free port.</summary>
public sealed class LocalRoomServer : IDisposable
{
    /// <param name="time">The server's clock (a fake one moves only when the test says); null: the system's.</param>
    public LocalRoomServer(Action<ServerSettings>? tune = null, Deck.RoomServer.Cluster.IRoomDirectory? directory = null, TimeProvider? time = null)
    {
        var settings = new ServerSettings { Address = "127.0.0.1", Port = 0, SummaryIntervalSeconds = 0 };
        tune?.Invoke(settings);
        Server = new ServerCore(settings, NullLogger.Instance, directory, time);
        Server.Start();
    }

    public ServerCore Server { get; }

    /// <summary>The room sessions of the games started against this server; closed with it.</summary>
    public List<RoomServiceSession> Sessions { get; } = [];

    public int Port => Server.Port;

    public GameSettings GameSettings(bool internet = true) => new()
    {
        Rooms = new RoomSettings { Address = "127.0.0.1", Port = Port },
        InternetReachable = internet,
    };

    public ClientSettings PeerSettings() => new()
    {
        ServerAddress = "127.0.0.1",
        Port = Port,
        AppId = "deck",
        AppVersion = "1",
        ConnectTimeout = TimeSpan.FromSeconds(3),
    };

    public void Dispose()
    {
        foreach (var session in Sessions)
        {
            session.Dispose();
        }

        Server.Dispose();
    }
}

/// <summary>
/// The other game of a room, played by the test with a bare room client: it joins, follows the host's
/// screens and speaks the room controller's and the match's calls as the test tells it.
/// </summary>
public sealed class Peer : IDisposable
{
    public readonly RoomClient Client = new() { FollowHostScreens = true };
    public readonly List<RemoteCall> Calls = [];
    public readonly List<string> Events = [];
    public int PlayerObject;

    /// <summary>Whether the peer reports the match screen loaded when the host loads it (an honest game does).</summary>
    public bool ReportsLoaded = true;

    /// <summary>A peer of the server; <paramref name="port"/> sends it another way (a relay in front of the server).</summary>
    public Peer(LocalRoomServer server, int? port = null, TimeSpan? silence = null)
    {
        Client.JoinedRoom += r => Events.Add("joined " + r.Name);
        Client.JoinRandomFailed += (e, _) => Events.Add("random-failed " + e);
        Client.JoinRoomFailed += (e, _) => Events.Add("join-failed " + e);
        Client.ScreenLoadRequested += i =>
        {
            Events.Add("screen " + i);
            if (!ReportsLoaded)
            {
                return;
            }

            Client.SendCall(RoomServiceSession.RoomControllerId, RoomControl.LoadedGameSceneCall, CallTarget.Host);
        };
        Client.CallReceived += c =>
        {
            Calls.Add(c);
            if (c.Name == RoomControl.CreatePlayerCall && PlayerObject == 0)
            {
                PlayerObject = Client.CreateNetworkObject(RoomControl.PlayerTemplate, 0, 0, 0);
            }
        };
        var settings = server.PeerSettings();
        Assert.True(Client.Connect(settings with { Port = port ?? settings.Port, SilenceTimeout = silence ?? settings.SilenceTimeout }));
    }

    public void Dispose() => Client.Dispose();
}

/// <summary>One game and its peers, stepped together: a frame of the game, a poll of every peer, a short sleep.</summary>
public static class OnlinePump
{
    public static void Until(GameHarness game, Func<bool> condition, string what, IEnumerable<Peer>? peers = null, int maxFrames = 4000, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (frames++ >= maxFrames || clock.Elapsed.TotalSeconds > seconds)
            {
                throw new Xunit.Sdk.XunitException($"not reached: {what} (screen {game.Screen}, {frames} frames)");
            }

            Frame(game, peers);
        }
    }

    /// <summary>
    /// Like <see cref="Until"/>, with the game's time kept to the wall clock: for waits on what the server
    /// measures in real time (a connection gone silent), which a game stepped flat out would outrun.
    /// </summary>
    public static void PacedUntil(GameHarness game, Func<bool> condition, string what, IEnumerable<Peer>? peers = null, double seconds = 20)
    {
        var clock = Stopwatch.StartNew();
        var frames = 0;
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > seconds)
            {
                throw new Xunit.Sdk.XunitException($"not reached: {what} (screen {game.Screen}, {frames} frames in {seconds} s)");
            }

            if (frames * GameHarness.Step > clock.Elapsed.TotalSeconds)
            {
                Thread.Sleep(2);
                foreach (var peer in peers ?? [])
                {
                    peer.Client.Poll();
                }

                continue;
            }

            Frame(game, peers);
            frames++;
        }
    }

    public static void PeersUntil(Func<bool> condition, string what, params Peer[] peers)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 10)
            {
                throw new Xunit.Sdk.XunitException("not reached: " + what);
            }

            foreach (var peer in peers)
            {
                peer.Client.Poll();
            }

            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// The peer leaves its room and the game is not stepped until the server has taken the leave: the
    /// countdown runs on the game's frames, so however slow the machine, the leave reaches the game during
    /// the countdown and never after the match screen was asked for.
    /// </summary>
    public static void LeaveWhileTheGameWaits(Peer peer)
    {
        peer.Client.LeaveRoom();
        PeersUntil(() => peer.Client.Room == null, "the server took the leave", peer);
        // The server's word to the game left with its answer to the peer; give the loopback a moment.
        Thread.Sleep(50);
    }

    /// <summary>
    /// The peer says something to the room controllers and the game is not stepped until the server has passed
    /// it on: what the game waits for only so long in its own time (the friend's pick) reaches it however slow
    /// the machine. Sent to all, the peer's own copy comes back once the server has sent the game its copy.
    /// </summary>
    public static void SayWhileTheGameWaits(Peer peer, string call, params CallArgument[] arguments)
    {
        bool Own(RemoteCall c) => c.Name == call && c.SenderId == peer.Client.ClientId;
        var before = peer.Calls.Count(Own);
        Assert.True(peer.Client.SendCall(RoomServiceSession.RoomControllerId, call, CallTarget.All, arguments));
        PeersUntil(() => peer.Calls.Count(Own) > before, "the server passed on " + call, peer);
    }

    /// <summary>
    /// The peer joins the game waiting alone in its random room, deals its seven bronze cars once the match
    /// screen is up on both, and the first pair is in play.
    /// </summary>
    public static void JoinAndDealTheFirstPair(GameHarness game, Peer peer)
    {
        Until(game, () => peer.Client.IsConnected, "peer connected", [peer]);
        peer.Client.JoinMatchingRoom(OnlineRooms.Properties(game.Session.Run), 2);
        Until(game, () => peer.PlayerObject != 0 && game.World.Find(OnlineCardGenerator.LocalName) != null, "match started", [peer]);
        for (var i = 0; i < 7; i++)
        {
            peer.Client.SendCall(peer.PlayerObject, OnlineCardGenerator.SpawnCall, CallTarget.Others, $"Car_Bronze_{i:00}");
        }

        Until(game, () => game.World.FindWithTag("ActiveEnemyHand")?.FirstChild != null, "first pair", [peer]);
    }

    public static void Frames(GameHarness game, int count, IEnumerable<Peer>? peers = null)
    {
        for (var i = 0; i < count; i++)
        {
            Frame(game, peers);
        }
    }

    public static void Frame(GameHarness game, IEnumerable<Peer>? peers)
    {
        game.World.Step(GameHarness.Step);
        foreach (var peer in peers ?? [])
        {
            peer.Client.Poll();
        }

        // Lets the packets of this frame cross the loopback before the next one.
        Thread.Sleep(1);
    }

    /// <summary>A game on the given screen whose player picked a hand: category and size set, hand lists filled.</summary>
    public static GameHarness StartGame(LocalRoomServer? server, string screen, string category = "Cars", string type = "7Cards", int hand = 7, bool internet = true,
        IRandomSource? random = null, GameSettings? settings = null, string cardPrefix = "Car_Bronze_")
    {
        var game = GameHarness.Start(settings: settings ?? server?.GameSettings(internet) ?? new GameSettings { InternetReachable = internet, Rooms = new RoomSettings { Port = 1 } },
            random: random);
        game.Session.Run.SelectedCategory = category;
        game.Session.Run.SelectedType = type;
        game.Session.Run.HandCards.Clear();
        game.Session.Run.TempHandCards.Clear();
        for (var i = 0; i < hand; i++)
        {
            var name = $"{cardPrefix}{i:00}";
            game.Session.Run.HandCards.Add(name);
            game.Session.Run.TempHandCards.Add(name);
        }

        server?.Sessions.Add(Session(game));
        game.World.LoadScreen(screen);
        game.World.Step(GameHarness.Step);
        return game;
    }

    public static RoomServiceSession Session(GameHarness game) => game.Services.Get<RoomServiceSession>();
}
