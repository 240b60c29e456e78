using Deck.Rooms;

namespace Deck.RoomServer;

/// <summary>Everything the server can be told; each limit has a default and is refused cleanly.
/// Bound from the "RoomServer" section of appsettings.json, environment variables
/// (DECK_ROOMS_RoomServer__ + name) and the command line.</summary>
public sealed partial class ServerSettings
{
    /// <summary>Address to listen on (IPv4 or IPv6 literal).</summary>
    public string Address { get; set; } = "0.0.0.0";
    /// <summary>UDP port; 0 picks a free one.</summary>
    public int Port { get; set; } = 7777;

    /// <summary>The only application identity the server takes.</summary>
    public string AppId { get; set; } = "deck";
    /// <summary>The only application version the server takes.</summary>
    public string AppVersion { get; set; } = "1";

    public int MaxClients { get; set; } = 20_000;
    public int MaxRooms { get; set; } = 10_000;
    /// <summary>Largest message a client may send, in bytes.</summary>
    public int MaxMessageBytes { get; set; } = 1024;
    /// <summary>Sustained messages per second per client; a client above it is disconnected.</summary>
    public int MaxMessagesPerSecond { get; set; } = 60;
    /// <summary>Messages a client may send in one burst above the sustained rate.</summary>
    public int MessageBurst { get; set; } = 120;
    public int MaxRoomNameLength { get; set; } = 32;
    public int MaxNicknameLength { get; set; } = 32;
    public int MaxProperties { get; set; } = 8;
    public int MaxPropertyKeyLength { get; set; } = 16;
    public int MaxPropertyValueLength { get; set; } = 64;
    public int MaxPlayersPerRoom { get; set; } = 16;
    public int MaxObjectsPerMember { get; set; } = 32;
    public int MaxTemplatePathLength { get; set; } = 128;
    public int MaxCallNameLength { get; set; } = 64;
    /// <summary>Joins by name that found no open room with a seat (and join-or-creates that had to
    /// create) per client per minute; past it, joins by name are refused with TooManyAttempts.</summary>
    public int MaxFailedJoinsPerMinute { get; set; } = 12;
    /// <summary>The same, counted per address over all its connections, so reconnecting does not reset it.</summary>
    public int MaxFailedJoinsPerAddressPerMinute { get; set; } = 30;
    /// <summary>Connections at once from one address (IPv6: one /64); players behind one shared
    /// address still fit, one host cannot take the server's slots.</summary>
    public int MaxConnectionsPerAddress { get; set; } = 64;
    /// <summary>Rooms at once opened by the connections of one address.</summary>
    public int MaxRoomsPerAddress { get; set; } = 32;
    /// <summary>Room requests (creates and joins of every kind) per address per minute.</summary>
    public int MaxRoomRequestsPerAddressPerMinute { get; set; } = 600;
    /// <summary>Bytes of unfinished multi-part messages the server holds for one client; past it the
    /// client is disconnected.</summary>
    public int MaxReassemblyBytesPerClient { get; set; } = 64 * 1024;
    /// <summary>Bytes of unfinished multi-part messages held for all clients together; past it new
    /// parts are dropped (their senders send them again).</summary>
    public long MaxReassemblyBytesTotal { get; set; } = 16 * 1024 * 1024;
    /// <summary>A create of a listed room this soon after the same client's failed random join
    /// for the same properties joins a matching room that appeared meanwhile.</summary>
    public double PairAfterFailedRandomSeconds { get; set; } = 10;
    /// <summary>Seconds a member's seat is held after its connection drops, for it to come back with its
    /// token; 0: a drop is a leave.</summary>
    public int SeatHoldSeconds { get; set; } = 20;
    /// <summary>Seconds of a turn's clock in a match the server referees (a room that takes turns); when it runs
    /// out every member is told and the turn's game picks for its player. 0: no clock and no stalls.</summary>
    public double TurnSeconds { get; set; } = 20;
    /// <summary>Seconds after a turn's clock ran out for the turn's move to come; then the match ends, won by the other.</summary>
    public double LateSeconds { get; set; } = 15;
    /// <summary>Longest wait for the turn's game to report it has shown the last move (its reveal) before the
    /// turn's clock starts anyway.</summary>
    public double ShowSeconds { get; set; } = 8;
    /// <summary>Seconds both members were connected in a refereed match above which the one who stays wins when
    /// the other leaves; below it nobody wins.</summary>
    public double WinAfterTogetherSeconds { get; set; } = 6;
    /// <summary>A connection that sends nothing (not even the transport's keep-alives) for this long is dropped.</summary>
    public int SilenceTimeoutMs { get; set; } = 8000;
    /// <summary>Socket buffer size asked of the kernel, in bytes (0 keeps the transport's 1 MiB).</summary>
    public int ReceiveBufferBytes { get; set; } = 4 * 1024 * 1024;
    /// <summary>Packets the transport keeps for reuse. Its own 1,000 run out with thousands of players (each
    /// holds some until they are acknowledged), and every packet made then is garbage later.</summary>
    public int TransportPacketPool { get; set; } = 50_000;
    /// <summary>Let the transport call the socket directly (Linux and Windows; faster receiving).</summary>
    public bool NativeSockets { get; set; }
    /// <summary>Seconds between the one-line summaries in the log; 0 turns them off.</summary>
    public double SummaryIntervalSeconds { get; set; } = 10;

    internal ServerLimits Limits => new()
    {
        MaxMessageBytes = MaxMessageBytes,
        MaxRoomNameLength = MaxRoomNameLength,
        MaxNicknameLength = MaxNicknameLength,
        MaxProperties = MaxProperties,
        MaxPropertyKeyLength = MaxPropertyKeyLength,
        MaxPropertyValueLength = MaxPropertyValueLength,
        MaxPlayersPerRoom = MaxPlayersPerRoom,
        MaxObjectsPerMember = MaxObjectsPerMember,
        MaxMessagesPerSecond = MaxMessagesPerSecond,
    };

    /// <summary>The section of the settings files that holds the server's settings.</summary>
    public const string Section = "RoomServer";

    /// <summary>The server's environment variables: <c>DECK_ROOMS_RoomServer__Name</c>.</summary>
    public const string EnvironmentPrefix = "DECK_ROOMS_";

    /// <summary>The first setting out of range, as a one-line reason; none when all are usable.</summary>
    public IEnumerable<string> Problems()
    {
        try
        {
            Validate();
            return [];
        }
        catch (ArgumentException e)
        {
            return [e.Message];
        }
    }

    /// <summary>Throws with a clear message when a setting is out of range.</summary>
    public void Validate()
    {
        static void Check(bool ok, string what)
        {
            if (!ok) throw new ArgumentException($"setting {what}");
        }
        // A config file may give null for a text setting, which every check below would trip over.
        foreach (var text in typeof(ServerSettings).GetProperties().Where(p => p.PropertyType == typeof(string)))
            Check(text.GetValue(this) != null, $"{text.Name} must not be null");
        Check(Port is >= 0 and <= 65535, "Port must be 0 to 65535");
        Check(System.Net.IPAddress.TryParse(Address, out _), "Address must be an IP address");
        Check(AppId.Length > 0, "AppId must not be empty");
        Check(MaxClients > 0, "MaxClients must be positive");
        Check(MaxRooms > 0, "MaxRooms must be positive");
        Check(MaxMessageBytes is >= 64 and <= 60_000, "MaxMessageBytes must be 64 to 60000");
        Check(MaxMessagesPerSecond > 0 && MessageBurst >= 1, "MaxMessagesPerSecond and MessageBurst must be positive");
        Check(MaxRoomNameLength is > 0 and <= 1000, "MaxRoomNameLength must be 1 to 1000");
        Check(MaxNicknameLength is >= 0 and <= 1000, "MaxNicknameLength must be 0 to 1000");
        Check(MaxProperties is >= 0 and <= 255, "MaxProperties must be 0 to 255");
        Check(MaxPropertyKeyLength is > 0 and <= 1000 && MaxPropertyValueLength is >= 0 and <= 10_000, "property lengths out of range");
        Check(MaxPlayersPerRoom is > 0 and <= 255, "MaxPlayersPerRoom must be 1 to 255");
        Check(MaxObjectsPerMember is >= 0 and <= 10_000, "MaxObjectsPerMember must be 0 to 10000");
        Check(MaxTemplatePathLength > 0 && MaxCallNameLength > 0, "MaxTemplatePathLength and MaxCallNameLength must be positive");
        Check(MaxFailedJoinsPerMinute > 0, "MaxFailedJoinsPerMinute must be positive");
        Check(MaxFailedJoinsPerAddressPerMinute > 0, "MaxFailedJoinsPerAddressPerMinute must be positive");
        Check(MaxConnectionsPerAddress > 0, "MaxConnectionsPerAddress must be positive");
        Check(MaxRoomsPerAddress > 0, "MaxRoomsPerAddress must be positive");
        Check(MaxRoomRequestsPerAddressPerMinute > 0, "MaxRoomRequestsPerAddressPerMinute must be positive");
        Check(MaxReassemblyBytesPerClient >= MaxMessageBytes, "MaxReassemblyBytesPerClient must be at least MaxMessageBytes");
        Check(MaxReassemblyBytesTotal >= MaxReassemblyBytesPerClient, "MaxReassemblyBytesTotal must be at least MaxReassemblyBytesPerClient");
        Check(SilenceTimeoutMs >= 500, "SilenceTimeoutMs must be at least 500");
        Check(TransportPacketPool is >= 0 and <= 1_000_000, "TransportPacketPool must be 0 to 1000000");
        Check(SeatHoldSeconds is >= 0 and <= 600, "SeatHoldSeconds must be 0 to 600");
        Check(double.IsFinite(TurnSeconds) && TurnSeconds is >= 0 and <= 3600, "TurnSeconds must be 0 to 3600");
        Check(double.IsFinite(LateSeconds) && LateSeconds is >= 0 and <= 3600, "LateSeconds must be 0 to 3600");
        Check(double.IsFinite(ShowSeconds) && ShowSeconds is >= 0 and <= 3600, "ShowSeconds must be 0 to 3600");
        Check(double.IsFinite(WinAfterTogetherSeconds) && WinAfterTogetherSeconds is >= 0 and <= 3600, "WinAfterTogetherSeconds must be 0 to 3600");
        Check(SummaryIntervalSeconds >= 0, "SummaryIntervalSeconds must not be negative");
        ValidateOperations(Check);
    }
}
