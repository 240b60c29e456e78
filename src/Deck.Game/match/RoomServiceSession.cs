using Deck.Engine.Platform;
using Deck.Engine.Scene;
using Deck.Game.Screens;
using Deck.Rooms;

namespace Deck.Game.Match;

/// <summary>
/// The game's one connection to the room server. It polls its client once per frame, at the end of the
/// frame step, so every room event and remote call reaches the screens on the frame thread between
/// frames. It also keeps the shared objects of the room: the room controller under a fixed id, the
/// game's own player object, and the copies of the other game's objects it builds from their templates.
/// </summary>
public sealed class RoomServiceSession : IRoomSession, IDisposable
{
    /// <summary>The fixed id of the room controller on every game of a room.</summary>
    public const int RoomControllerId = 1;

    /// <summary>Only templates under this folder are built for another game's objects.</summary>
    public const string TemplateFolder = "NetworkTemplates/";

    private readonly RoomSettings _settings;
    private readonly Dictionary<int, SharedObject> _objects = new();
    private readonly IGameLog _log;
    private World? _world;

    public RoomServiceSession(RoomSettings settings, bool internetReachable, IGameLog log)
    {
        _settings = settings;
        _log = log;
        InternetReachable = internetReachable;
        Client.Disconnected += OnClientDisconnected;
        Client.ObjectCreated += OnObjectCreated;
        Client.CallReceived += OnCallReceived;
        Client.ScreenLoadRequested += OnScreenLoadRequested;
        Client.Connected += () => _log.Info("room: connected");
        Client.JoinedRoom += room => _log.Info($"room: in {room.Name} with {room.MemberCount} of {room.MaxPlayers}{(Client.IsHost ? ", host" : "")}");
        Client.MemberJoined += member => _log.Info($"room: player {member.Id} came");
        Client.MemberLeft += member => _log.Info($"room: player {member.Id} left");
        Client.LeftRoom += () => _log.Info("room: left the room");
        Client.JoinRandomFailed += (error, _) => _log.Info("room: no room to join (" + error + ")");
        Client.CreateRoomFailed += (error, _) => _log.Info("room: room not opened (" + error + ")");
        Client.JoinRoomFailed += (error, _) => _log.Info("room: room not joined (" + error + ")");
        Client.ConnectionInterrupted += () => _log.Info("room: connection dropped, taking the seat back");
        Client.Reconnected += () => _log.Info("room: seat taken back");
        Client.MemberAway += (member, seconds) => _log.Info($"room: player {member.Id} dropped, seat held {seconds} s");
        Client.MemberBack += member => _log.Info($"room: player {member.Id} is back");
    }

    public RoomClient Client { get; } = new();

    /// <summary>Whether the device counts as online; without it no connection is tried.</summary>
    public bool InternetReachable { get; }

    /// <summary>True once a connection was asked for, so a disconnected client means a lost or failed one.</summary>
    public bool ConnectAttempted { get; private set; }

    public bool IsConnected => Client.IsConnected;

    public bool InRoom => Client.InRoom;

    /// <summary>Why the connection was last dropped by this game (a refused message of the other game), or null.</summary>
    public string? DropReason { get; private set; }

    /// <summary>True once this game asked for the connection to end (it left, or dropped the other game), until it connects again.</summary>
    public bool DisconnectAsked { get; private set; }

    public event Action? Disconnected;

    /// <summary>Polls the client at the end of every frame step of the world.</summary>
    public void Attach(World world)
    {
        if (_world != null)
        {
            _world.FrameEnded -= Client.Poll;
        }

        _world = world;
        world.FrameEnded += Client.Poll;
    }

    /// <summary>Connects with the stored settings; false when offline or a connection is already up or on its way.</summary>
    public bool Connect()
    {
        if (!InternetReachable)
        {
            return false;
        }

        ConnectAttempted = true;
        DropReason = null;
        DisconnectAsked = false;
        return Client.Connect(new ClientSettings
        {
            ServerAddress = _settings.Address,
            Port = _settings.Port,
            AppId = _settings.AppId,
            AppVersion = _settings.AppVersion,
        });
    }

    public void LeaveRoom() => Client.LeaveRoom();

    public void Disconnect()
    {
        DisconnectAsked = true;
        Client.Disconnect();
    }

    /// <summary>
    /// Leaves the room service because the other game sent something this game refuses (a card it does not
    /// know, a stat out of range, too many cards): the screens then see a lost connection.
    /// </summary>
    public void DropConnection(string reason)
    {
        DropReason = reason;
        _log.Warn("room: " + reason + "; leaving the match");
        Disconnect();
    }

    /// <summary>Gives an object of every screen (the room controller) its fixed id.</summary>
    public void Share(SharedObject shared, int fixedId)
    {
        shared.Id = fixedId;
        shared.IsMine = true;
        shared.Session = this;
        _objects[fixedId] = shared;
    }

    /// <summary>Creates this game's own object from a template, announced to the others of the room.</summary>
    public SceneNode? CreateOwn(string templatePath, SceneNode? parent)
    {
        var world = _world ?? throw new InvalidOperationException("The session is not attached to a world.");
        var template = world.Resources.Template(templatePath);
        if (template == null)
        {
            return null;
        }

        var id = Client.CreateNetworkObject(templatePath, 0, 0, 0);
        if (id == 0)
        {
            return null;
        }

        var node = template.Build();
        var shared = node.Get<SharedObject>() ?? node.Add(new SharedObject());
        shared.Id = id;
        shared.IsMine = true;
        shared.OwnerId = Client.ClientId;
        shared.Session = this;
        _objects[id] = shared;
        node.SetParent(parent ?? world.ScreenRoot);
        return node;
    }

    public SharedObject? Find(int id) => _objects.GetValueOrDefault(id);

    internal void Forget(SharedObject shared)
    {
        if (_objects.TryGetValue(shared.Id, out var known) && known == shared)
        {
            _objects.Remove(shared.Id);
        }
    }

    private void OnObjectCreated(NetworkObject created)
    {
        var world = _world;
        if (world == null || created.IsMine)
        {
            return;
        }

        // Another game's objects belong to the match: one that comes after this game left it is not built.
        if (world.CurrentScreenName != ScreenNames.Online)
        {
            _log.Info($"room: object {created.Id} came after this game left the match; ignored");
            return;
        }

        var template = created.TemplatePath.StartsWith(TemplateFolder, StringComparison.Ordinal)
            ? world.Resources.Template(created.TemplatePath)
            : null;
        if (template == null)
        {
            _log.Warn($"room: no template '{created.TemplatePath}' for object {created.Id}; ignored");
            return;
        }

        var node = template.Build();
        var shared = node.Get<SharedObject>() ?? node.Add(new SharedObject());
        shared.Id = created.Id;
        shared.IsMine = false;
        shared.OwnerId = created.OwnerId;
        shared.Session = this;
        _objects[created.Id] = shared;
        node.SetParent(world.ScreenRoot);
    }

    private void OnCallReceived(RemoteCall call)
    {
        if (!_objects.TryGetValue(call.ObjectId, out var shared) || shared.Node.IsDestroyed)
        {
            _log.Warn($"room: call {call.Name} for unknown object {call.ObjectId}; ignored");
            return;
        }

        try
        {
            if (!shared.Deliver(call))
            {
                _log.Warn($"room: object {call.ObjectId} takes no call {call.Name}; ignored");
            }
        }
        catch (Exception e) when (e is InvalidCastException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            DropConnection($"call {call.Name} with arguments it does not take ({e.Message})");
        }
    }

    /// <summary>The host's screen loads, followed here; an index outside the build list is the host's mistake and ignored.</summary>
    private void OnScreenLoadRequested(int buildIndex)
    {
        var world = _world;
        if (world == null || buildIndex < 0 || buildIndex >= world.BuildList.Count)
        {
            _log.Warn($"room: no screen with build index {buildIndex} to follow; ignored");
            return;
        }

        // A host loads nothing but the match screen: a load of any other screen (the computer match, the store)
        // would take this game there while it sits in the room, and is not followed.
        if (buildIndex != world.ScreenIndex(ScreenNames.Online))
        {
            _log.Warn($"room: the host asked for screen {buildIndex}, which is not the match; not followed");
            return;
        }

        // The host's load is followed from a lobby or the match only: a game that went to the hub or a shop
        // while the call was on its way stays where its player took it.
        if (world.CurrentScreenName is not (ScreenNames.RandomLobby or ScreenNames.FriendLobby or ScreenNames.Online))
        {
            _log.Info($"room: the host's screen {buildIndex} came after this game went on to {world.CurrentScreenName}; not followed");
            return;
        }

        world.LoadScreen(buildIndex);
    }

    private void OnClientDisconnected(DisconnectCause cause, string text)
    {
        _log.Info($"room: disconnected ({cause}{(text.Length > 0 ? ": " + text : "")})");
        Disconnected?.Invoke();
    }

    public void Dispose()
    {
        if (_world != null)
        {
            _world.FrameEnded -= Client.Poll;
        }

        Client.Dispose();
    }
}
