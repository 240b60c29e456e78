using System.Globalization;
using System.Net;

namespace Deck.RoomServer;

/// <summary>Settings of a node among several (the shared directory), of its figures for scraping, and
/// of its stop.</summary>
public sealed partial class ServerSettings
{
    /// <summary>Connection string of the Redis server that several nodes share for matchmaking and
    /// the room directory (for example "10.0.0.5:6379,password=..."); empty: this process alone, with
    /// its directory in memory.</summary>
    public string Redis { get; set; } = "";
    /// <summary>Prefix of every key this service keeps in the shared directory; nodes of one service
    /// share it, another service on the same Redis takes another.</summary>
    public string DirectoryPrefix { get; set; } = "deck-rooms";
    /// <summary>The address players reach this node at, as host:port, told to games redirected here;
    /// empty: Address and the listening port (which must then not be 0.0.0.0 or ::).</summary>
    public string PublicAddress { get; set; } = "";
    /// <summary>This node's name in the directory; empty: a random one at each start.</summary>
    public string NodeId { get; set; } = "";
    /// <summary>How often the node tells the directory it is alive.</summary>
    public int HeartbeatMs { get; set; } = 1000;
    /// <summary>A node not heard of for this long has left the directory with all its rooms.</summary>
    public int NodeExpiryMs { get; set; } = 3000;
    /// <summary>How long a seat reserved for a game sent to another node waits for it.</summary>
    public double TicketSeconds { get; set; } = 10;
    /// <summary>Seconds between two syncs of the node's rooms with the directory when nothing went wrong
    /// (it also syncs after any trouble); 0: only after trouble.</summary>
    public double DirectorySyncSeconds { get; set; } = 15;

    /// <summary>TCP port of the HTTP listener that serves this node's figures in the Prometheus text
    /// format at /metrics and its health probes at /health/live and /health/ready; 0: none.</summary>
    public int MetricsPort { get; set; }
    /// <summary>Address the figures listener binds: empty for the node's own Address, "+" for every
    /// address, or an address or host name.</summary>
    public string MetricsHost { get; set; } = "";
    /// <summary>Most HTTP connections the figures listener holds at once; more wait in the kernel's queue.</summary>
    public int MetricsMaxConnections { get; set; } = 32;
    /// <summary>Seconds an HTTP client of the figures listener has to send its request's headers (and
    /// twice that between requests on a kept connection) before it is cut off.</summary>
    public double MetricsTimeoutSeconds { get; set; } = 5;

    /// <summary>On SIGTERM or Ctrl+C the node takes no new rooms and waits this long at most for the
    /// running matches to end before it stops; 0 stops at once. The default fits inside the stop grace a
    /// supervisor gives without being told (30 s for a Kubernetes pod, 90 s for systemd) with time left for the
    /// stop itself; a node meant to let every match finish (one to four minutes) is given 300 and a longer
    /// grace, as the unit and the container image do.</summary>
    public double DrainSeconds { get; set; } = 25;

    /// <summary>True when the node shares a directory with others.</summary>
    internal bool Shared => Redis.Length > 0;

    /// <summary>The address redirected games are sent to: host and port.</summary>
    internal (string Host, int Port) AdvertisedEndPoint(int listeningPort)
    {
        if (PublicAddress.Length == 0) return (Address, listeningPort);
        int colon = PublicAddress.LastIndexOf(':');
        return (PublicAddress[..colon].Trim('[', ']'), int.Parse(PublicAddress[(colon + 1)..], CultureInfo.InvariantCulture));
    }

    private void ValidateOperations(Action<bool, string> check)
    {
        check(DirectoryPrefix.Length > 0 && !DirectoryPrefix.Contains(' '), "DirectoryPrefix must be a word without spaces");
        check(HeartbeatMs is >= 100 and <= 60_000, "HeartbeatMs must be 100 to 60000");
        check(NodeExpiryMs >= 2 * HeartbeatMs, "NodeExpiryMs must be at least twice HeartbeatMs");
        check(TicketSeconds is > 0 and <= 600, "TicketSeconds must be above 0 and at most 600");
        check(DirectorySyncSeconds is >= 0 and <= 3600, "DirectorySyncSeconds must be 0 to 3600");
        check(MetricsPort is >= 0 and <= 65535, "MetricsPort must be 0 to 65535");
        check(MetricsMaxConnections is >= 1 and <= 10_000, "MetricsMaxConnections must be 1 to 10000");
        check(MetricsTimeoutSeconds is >= 0.1 and <= 300, "MetricsTimeoutSeconds must be 0.1 to 300");
        check(DrainSeconds is >= 0 and <= 86_400, "DrainSeconds must be 0 to 86400");
        check(NodeId.All(c => char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '.'), "NodeId takes letters, digits, '-', '_' and '.'");
        if (PublicAddress.Length > 0)
        {
            int colon = PublicAddress.LastIndexOf(':');
            check(colon > 0 && int.TryParse(PublicAddress[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port)
                  && port is > 0 and <= 65535, "PublicAddress must be host:port");
        }
        else if (Shared)
        {
            bool unspecified = IPAddress.TryParse(Address, out var ip) && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any));
            check(!unspecified, "PublicAddress (host:port) is needed with Redis when Address is 0.0.0.0 or ::");
        }
    }
}
