using System.Net;

namespace Deck.Rooms;

/// <summary>Where a client stands with the server.</summary>
public enum ConnectionState
{
    /// <summary>Not connected; <see cref="RoomClient.Connect"/> may be called.</summary>
    Disconnected,
    /// <summary>Connect was called; waiting for the server to accept.</summary>
    Connecting,
    /// <summary>Connected to the server and in no room.</summary>
    Connected,
    /// <summary>A create or join request is on its way.</summary>
    Joining,
    /// <summary>In a room.</summary>
    InRoom,
    /// <summary>Leaving the room; back to <see cref="Connected"/> when the server confirms.</summary>
    Leaving,
    /// <summary>Disconnect was called; <see cref="Disconnected"/> on the next poll.</summary>
    Disconnecting,
}

/// <summary>Why a client is (or was never) connected. Codes 10 and above travel on the wire as the
/// server's reason for refusing or ending a connection.</summary>
public enum DisconnectCause : byte
{
    None = 0,
    /// <summary>The game called <see cref="RoomClient.Disconnect"/>.</summary>
    ClientRequest = 1,
    /// <summary>No answer from the server address in time.</summary>
    ServerUnreachable = 2,
    /// <summary>The connection was up and stopped answering.</summary>
    ConnectionLost = 3,
    /// <summary>The transport reported a socket error.</summary>
    NetworkError = 4,
    /// <summary>The server ended the connection without saying why.</summary>
    Unknown = 5,

    /// <summary>The server is shutting down.</summary>
    ServerShutdown = 10,
    /// <summary>The application identity does not match the server's.</summary>
    WrongApp = 11,
    /// <summary>The application version does not match the server's.</summary>
    WrongVersion = 12,
    /// <summary>The connection request is not of this protocol or of another protocol version.</summary>
    WrongProtocol = 13,
    /// <summary>The server holds as many clients as it takes.</summary>
    ServerFull = 14,
    /// <summary>The client sent a malformed or unexpected message.</summary>
    MalformedMessage = 15,
    /// <summary>The client sent a message larger than the server takes.</summary>
    MessageTooLarge = 16,
    /// <summary>The client sent more messages per second than the server takes.</summary>
    Flooding = 17,
    /// <summary>The client went past a server limit its library would have refused.</summary>
    LimitExceeded = 18,
    /// <summary>The client's address holds as many connections as the server takes from one address.</summary>
    AddressLimit = 19,
    /// <summary>The client sent a call against its room's turn rules (see <see cref="TurnRules"/>).</summary>
    OutOfTurn = 20,
}

/// <summary>Why a create, join or random join was refused.</summary>
public enum RoomError : byte
{
    None = 0,
    /// <summary>A room of that name exists.</summary>
    NameTaken = 1,
    /// <summary>No room of that name.</summary>
    NotFound = 2,
    /// <summary>The room is closed.</summary>
    Closed = 3,
    /// <summary>The room holds its maximum number of players.</summary>
    Full = 4,
    /// <summary>No open room matched the random join.</summary>
    NoMatch = 5,
    /// <summary>Empty, too long or containing control characters.</summary>
    InvalidName = 6,
    /// <summary>Room setup out of the server's limits (players, property count or size).</summary>
    InvalidSetup = 7,
    /// <summary>The server holds as many rooms as it takes.</summary>
    ServerRoomLimit = 8,
    /// <summary>Too many failed joins by name, or room requests, in the last minute; wait and try again.</summary>
    TooManyAttempts = 9,
    /// <summary>The client's address has as many rooms open as the server lets one address have.</summary>
    AddressRoomLimit = 10,
}

/// <summary>Who receives a remote call.</summary>
public enum CallTarget : byte
{
    /// <summary>Every client of the room, the sender included (once, through the server).</summary>
    All = 0,
    /// <summary>Every client of the room but the sender.</summary>
    Others = 1,
    /// <summary>The room's host (its master client), which may be the sender.</summary>
    Host = 2,
}

/// <summary>Connection settings that the game stores; see <see cref="RoomClient.Connect"/>.</summary>
public sealed record ClientSettings
{
    public string ServerAddress { get; init; } = "127.0.0.1";
    public int Port { get; init; } = 7777;
    /// <summary>The game's identity; the server refuses any other.</summary>
    public string AppId { get; init; } = "";
    /// <summary>The game's version; the server refuses any other.</summary>
    public string AppVersion { get; init; } = "";
    /// <summary>Give up connecting after this long.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>An open connection that hears nothing for this long is lost.</summary>
    public TimeSpan SilenceTimeout { get; init; } = TimeSpan.FromSeconds(8);
    /// <summary>False (the default): the transport sends, resends and keeps the connection alive on
    /// its own background threads even while the game does not poll (a long screen load); events
    /// still reach the game only inside <see cref="RoomClient.Poll"/>. True: no threads at all, the
    /// transport runs inside <see cref="RoomClient.Poll"/> (used to run thousands of clients).</summary>
    public bool TransportOnPollThread { get; init; }
    /// <summary>The local IPv4 address the transport's socket binds; null (the default): any. A machine gives
    /// each local address its own ports, so clients spread over several loopback addresses are not held
    /// to one address's share of the ephemeral ports (a load test of many thousands).</summary>
    public IPAddress? LocalAddress { get; init; }
}

/// <summary>How a new room is set up.</summary>
public sealed record RoomSetup
{
    /// <summary>Random joins may find the room.</summary>
    public bool Listed { get; init; } = true;
    /// <summary>Players may join.</summary>
    public bool Open { get; init; } = true;
    /// <summary>At most this many players; 0 takes the server's largest.</summary>
    public int MaxPlayers { get; init; } = 2;
    /// <summary>Custom properties of the room.</summary>
    public IReadOnlyDictionary<string, string> Properties { get; init; } = new Dictionary<string, string>();
    /// <summary>Keys of <see cref="Properties"/> that random joins compare.</summary>
    public IReadOnlyList<string> MatchKeys { get; init; } = [];
}

/// <summary>The server's limits, told to every client when it connects.</summary>
public sealed record ServerLimits
{
    public int MaxMessageBytes { get; init; } = 1024;
    public int MaxRoomNameLength { get; init; } = 32;
    public int MaxNicknameLength { get; init; } = 32;
    public int MaxProperties { get; init; } = 8;
    public int MaxPropertyKeyLength { get; init; } = 16;
    public int MaxPropertyValueLength { get; init; } = 64;
    public int MaxPlayersPerRoom { get; init; } = 16;
    public int MaxObjectsPerMember { get; init; } = 32;
    public int MaxMessagesPerSecond { get; init; } = 60;
}

/// <summary>One player of a room.</summary>
public sealed class Member
{
    internal Member(int id, string nickname)
    {
        Id = id;
        Nickname = nickname;
    }

    /// <summary>The server's id of this client; the same in every room while it stays connected.</summary>
    public int Id { get; }

    public string Nickname { get; internal set; }

    /// <summary>Its connection dropped and the server holds its seat (it may come back).</summary>
    public bool Away { get; internal set; }

    /// <summary>While <see cref="Away"/>: when the seat is given up, on the client's clock.</summary>
    internal TimeSpan AwayUntil { get; set; }

    public override string ToString() => $"{Id}:{Nickname}";
}

/// <summary>An object created through <see cref="RoomClient.CreateNetworkObject"/> by some member.</summary>
public sealed record NetworkObject(int Id, int OwnerId, string TemplatePath, float X, float Y, float Z)
{
    /// <summary>True for the objects this client created.</summary>
    public bool IsMine { get; init; }
}

/// <summary>The room this client is in, as last told by the server. Read-only for the game.</summary>
public sealed class RoomView
{
    internal readonly List<Member> MemberList = [];
    internal readonly Dictionary<string, string> PropertyMap;
    internal readonly Dictionary<int, NetworkObject> ObjectMap = [];

    internal RoomView(string name, bool listed, bool open, int maxPlayers, Dictionary<string, string> properties,
        List<string> matchKeys)
    {
        Name = name;
        Listed = listed;
        Open = open;
        MaxPlayers = maxPlayers;
        PropertyMap = properties;
        MatchKeys = matchKeys;
    }

    public string Name { get; }
    public bool Listed { get; }
    public bool Open { get; internal set; }
    public int MaxPlayers { get; }

    /// <summary>Players in join order (the longest present first).</summary>
    public IReadOnlyList<Member> Members => MemberList;

    public int MemberCount => MemberList.Count;

    public bool IsFull => MemberList.Count >= MaxPlayers;

    /// <summary>The room's host (master client): the first player, then the longest present.</summary>
    public Member Host { get; internal set; } = null!;

    public IReadOnlyDictionary<string, string> Properties => PropertyMap;

    public IReadOnlyList<string> MatchKeys { get; }

    /// <summary>The build index the host loaded last; -1 before any.</summary>
    public int ScreenIndex { get; internal set; } = -1;

    /// <summary>Every live network object of the room, this client's too, by id.</summary>
    public IReadOnlyDictionary<int, NetworkObject> Objects => ObjectMap;

    /// <summary>A custom property, or null.</summary>
    public string? Property(string key) => PropertyMap.GetValueOrDefault(key);

    public Member? FindMember(int id) => MemberList.Find(m => m.Id == id);
}

/// <summary>Where a turn's clock stands in a match the server referees.</summary>
public enum TurnPhase : byte
{
    /// <summary>The turn's clock runs: its player has the given seconds to pick.</summary>
    Running = 1,
    /// <summary>The turn's clock ran out: its game picks for its player now (by its own rule), within the given seconds.</summary>
    RanOut = 2,
}

/// <summary>The turn clock of a match the server referees, as the server last told it.</summary>
/// <param name="Holder">The member whose turn it is.</param>
/// <param name="Moves">Moves made in the match before this turn.</param>
/// <param name="Phase">Whether the clock runs or ran out.</param>
/// <param name="Seconds">Seconds of this phase, from when the message was sent.</param>
public sealed record TurnClock(Member Holder, int Moves, TurnPhase Phase, float Seconds);

/// <summary>Why the server ended a match.</summary>
public enum MatchEndReason : byte
{
    /// <summary>The member whose turn it was made no move before its clock and the late time ran out; the other wins.</summary>
    Stalled = 1,
    /// <summary>A member left (or its held seat was given up) during the match; the one who stays wins if they were
    /// together long enough.</summary>
    Left = 2,
}

/// <summary>The server's word on how a match ended; the match has no other outcome.</summary>
/// <param name="Reason">Why it ended.</param>
/// <param name="WinnerId">The winner's id; 0 when nobody wins.</param>
/// <param name="SecondsTogether">Seconds both members were connected during the match.</param>
public sealed record MatchEnd(MatchEndReason Reason, int WinnerId, float SecondsTogether);
