using Deck.Rooms;
using Deck.Rooms.Protocol;
using Client = Deck.RoomServer.ServerCore.Client;

namespace Deck.RoomServer;

/// <summary>
/// The numbers of the calls of games that number them, and the games' word on the calls they have: each call
/// of a member follows the last, but for calls sent again to a room re-created on this node after its own
/// died, whose effect on the turns is in the room already; and a game that confirms too few of another's
/// calls is found out before that game has to let calls go.
/// </summary>
internal sealed class CallNumbers(IMessageSender sender)
{
    private readonly IMessageSender _sender = sender;

    /// <summary>Checks a numbered call's number: true for a call sent again to a re-created room that the room's
    /// old node had relayed already (its turn effect is in the snapshot), false for a new one. Numbers of new calls
    /// follow each other; after a re-creation the first new one may leave out the calls the others confirmed.</summary>
    public bool CallAgain(Client client, long seq)
    {
        // A game that numbers its calls numbers every one from 1: a 0 would pass the receivers as an older game's
        // call, which none drops as had, and in a re-created room it would pass the turns as one sent again.
        if (seq <= 0) throw new ProtocolException($"call number {seq}");
        if (seq <= client.LastCall)
        {
            if (!client.Replaying) throw new ProtocolException($"call number {seq} after {client.LastCall}");
            return true;
        }
        if (seq != client.LastCall + 1 && !client.Replaying) throw new ProtocolException($"call number {seq} after {client.LastCall}");
        client.LastCall = seq;
        client.Replaying = false;
        return false;
    }

    /// <summary>A game has every numbered call of a member up to a number: that member's game hears it and
    /// stops keeping them.</summary>
    public void CallsHad(Client client, ref PacketReader r)
    {
        int member = r.Int();
        long seq = r.Long();
        r.End();
        if (client.ProtocolVersion < Wire.SurviveVersion) throw new ProtocolException("calls had from a game that numbers none");
        // It may cross a leave of either on the wire.
        var room = client.Room;
        if (room == null) return;
        foreach (var m in room.Members)
        {
            if (m.Id != member || m == client || m.ProtocolVersion < Wire.SurviveVersion) continue;
            // No game confirms a call that was never relayed: a word past the last would have the member's game
            // forget calls it has yet to make, which it must send again should this node die.
            seq = Math.Min(seq, m.LastCall);
            if (seq > client.CallsConfirmed.GetValueOrDefault(m.Id)) client.CallsConfirmed[m.Id] = seq;
            _sender.Begin(ServerMessage.CallsConfirmed).Int(client.Id).Long(seq);
            _sender.Send(m);
            return;
        }
    }

    /// <summary>Calls of one member relayed to another that the other's game has not confirmed, at most: a game
    /// confirms every quarter second, a seat held away keeps no more messages than this, and the sender's game
    /// keeps 4,096 for the others' confirmation, so a peer past this confirms nothing and is dropped before the
    /// sender's game has to let calls go.</summary>
    public const long MostCallsOwed = 3072;

    /// <summary>After a numbered call went to a member: whether that member's game owes too many confirmations
    /// of the sender's calls (one that is away owes nothing until it is back).</summary>
    public static bool OwesConfirmations(Client receiver, Client sender, long seq)
    {
        if (receiver == sender || receiver.Away || receiver.ProtocolVersion < Wire.SurviveVersion || seq <= 0) return false;
        if (!receiver.CallsConfirmed.TryGetValue(sender.Id, out long had))
        {
            receiver.CallsConfirmed[sender.Id] = seq - 1;
            return false;
        }
        return seq - had > MostCallsOwed;
    }
}

public sealed partial class ServerCore
{
    /// <summary>The calls' numbers of a client.</summary>
    internal sealed partial class Client
    {
        /// <summary>The number of this client's last call relayed in its room (0 before any).</summary>
        public long LastCall;
        /// <summary>In a re-created room: calls sent again may come first, numbered up to <see cref="LastCall"/>.</summary>
        public bool Replaying;
        /// <summary>The last call number of each other member this client's game confirmed (or, before its first
        /// word on a member, the number before the first call of that member relayed to it).</summary>
        public readonly Dictionary<int, long> CallsConfirmed = [];
    }
}
