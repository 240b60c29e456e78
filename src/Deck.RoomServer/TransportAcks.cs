using System.Reflection;
using System.Runtime.CompilerServices;
using LiteNetLib;

namespace Deck.RoomServer;

/// <summary>
/// Whether the transport has had everything sent to a peer on its reliable ordered channel acknowledged:
/// nothing waits in the channel's queue and its window of packets in flight is empty. The transport offers no
/// public way to ask, so its private fields are read, under the lock its own sending and acknowledging take
/// (never waited for); TransportLayoutTests holds these names against the package. Allocates nothing.
/// </summary>
internal static class TransportAcks
{
    private const string Channel = "LiteNetLib.ReliableChannel, LiteNetLib";

    private static readonly FieldInfo? ChannelField =
        typeof(LiteNetPeer).GetField("_reliableChannel", BindingFlags.NonPublic | BindingFlags.Instance);

    private static readonly FieldInfo? WindowField =
        typeof(LiteNetPeer).Assembly.GetType("LiteNetLib.ReliableChannel")?.GetField("_pendingPackets", BindingFlags.NonPublic | BindingFlags.Instance);

    /// <summary>True when the fields were found (a new version of the transport may have renamed them).</summary>
    public static bool Readable => ChannelField != null && WindowField != null;

    /// <summary>True when every message sent to the peer so far has been acknowledged by it; false when some
    /// are still on their way, when the transport is busy with the peer's packets at that moment, and when
    /// its fields cannot be read.</summary>
    public static bool AllAcknowledged(LiteNetPeer peer)
    {
        if (!Readable) return false;
        var channel = ChannelField!.GetValue(peer);
        // Nothing was ever sent on the channel.
        if (channel == null) return true;
        var window = WindowField!.GetValue(channel)!;
        // The transport's logic thread holds the lock while it sends: then the answer is "not yet", at once,
        // instead of waiting for it.
        if (!Monitor.TryEnter(window)) return false;
        try
        {
            return QueuedCount(channel) == 0 && WindowStart(channel) == NextSequence(channel);
        }
        catch (MissingMemberException)
        {
            return false;
        }
        finally
        {
            Monitor.Exit(window);
        }
    }

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_localSeqence")]
    private static extern ref int NextSequence([UnsafeAccessorType(Channel)] object channel);

    [UnsafeAccessor(UnsafeAccessorKind.Field, Name = "_localWindowStart")]
    private static extern ref int WindowStart([UnsafeAccessorType(Channel)] object channel);

    [UnsafeAccessor(UnsafeAccessorKind.Method, Name = "get_PacketsInQueue")]
    private static extern int QueuedCount([UnsafeAccessorType("LiteNetLib.BaseChannel, LiteNetLib")] object channel);
}
