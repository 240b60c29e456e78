using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;

namespace Deck.RoomServer;

public sealed partial class ServerCore
{
    /// <summary>
    /// The relay: reads a call and passes it on byte for byte to its receivers, and sends every message
    /// the loop writes, numbered, keeping the messages of a seat that could be taken back in pooled
    /// records until the client confirms them.
    /// </summary>
    private sealed class CallRelay(ServerCore server)
    {
        /// <summary>Messages kept for an away seat; past it the seat is given up (a long silence in a busy room).</summary>
        private const int MaxHeldMessages = 2048;

        /// <summary>Records of kept messages no longer in use, for the next ones.</summary>
        private const int MaxPooledOutbound = 1 << 16;
        /// <summary>Every this many kept messages to a client, one asks for a delivery report.</summary>
        public const int MarkEvery = 16;

        private readonly Stack<Outbound> _outbound = new();

        /// <summary>Passes a call on as it came: its name and arguments are checked but not decoded, and only
        /// a room that takes turns looks the name up, without making a string of it.</summary>
        public void Call(Client client, ref PacketReader r)
        {
            int objectId = r.Int();
            var target = (CallTarget)r.Byte();
            if (!System.Enum.IsDefined(target)) throw new ProtocolException($"bad call target {(byte)target}");
            int start = r.Position;
            var name = r.TextBytes(Codec.AnyText, out int nameLength);
            if (nameLength == 0 || nameLength > server._settings.MaxCallNameLength)
                throw new ProtocolException($"call names have 1 to {server._settings.MaxCallNameLength} characters");
            Codec.CheckArguments(ref r);
            bool numbered = client.ProtocolVersion >= Wire.SurviveVersion;
            long seq = numbered ? r.Long() : 0;
            r.End();
            var room = RequireRoom(client);
            if (objectId <= 0) throw new ProtocolException($"bad object id {objectId}");
            // A call sent again to a room re-created on this node after its own died: its effect on the turns is
            // in the room as it came here, so it is only passed on (the receivers drop what they had).
            bool again = numbered && server.CallAgain(client, seq);
            // A created object may be gone already (its owner left): the call has no receiver then.
            if (objectId >= Wire.FirstCreatedObjectId && !room.Objects.ContainsKey(objectId)) return;
            if (!again && room.Turns != null && TurnRoleOf(room.Turns, name, nameLength) is { } role)
            {
                // A move that crossed the end of a refereed match on the wire goes nowhere.
                if (role is TurnRole.Keep or TurnRole.Pass && MatchIsOver(room)) return;
                if (!TakeTurn(room, client, role))
                {
                    server.Kick(client, DisconnectCause.OutOfTurn, $"{System.Text.Encoding.UTF8.GetString(name)} out of turn");
                    return;
                }
                if (role is TurnRole.Keep or TurnRole.Pass) server.Moved(room, server.Now);
                else server.OpenMatch(room, server.Now);
            }

            // The name and the arguments (and the call's number) go on byte for byte; a call of an older game
            // is numbered 0 for the games that read numbers, and older games get none.
            var w = server.Begin(ServerMessage.CallDelivered).Int(client.Id).Int(objectId).Bytes(r.Since(start));
            if (!numbered) w.Long(0);
            Client? owing = null;
            switch (target)
            {
                case CallTarget.All: SendCallToRoom(room, null, client, seq, ref owing); break;
                case CallTarget.Others: SendCallToRoom(room, client, client, seq, ref owing); break;
                default: SendCall(room.Host, client, seq, ref owing); break;
            }
            if (owing != null) server.Kick(owing, DisconnectCause.LimitExceeded, $"{MostCallsOwed} calls of a member not confirmed");
        }

        /// <summary>Sends the call in the writer to every member but one: those that read numbers first, then
        /// the older ones without it.</summary>
        private void SendCallToRoom(Room room, Client? except, Client sender, long seq, ref Client? owing)
        {
            bool older = false;
            foreach (var m in room.Members)
            {
                if (m == except) continue;
                if (m.ProtocolVersion >= Wire.SurviveVersion)
                {
                    Send(m);
                    if (OwesConfirmations(m, sender, seq)) owing = m;
                }
                else older = true;
            }
            if (!older) return;
            server._w.Cut(8);
            foreach (var m in room.Members)
                if (m != except && m.ProtocolVersion < Wire.SurviveVersion) Send(m);
        }

        private void SendCall(Client client, Client sender, long seq, ref Client? owing)
        {
            if (client.ProtocolVersion < Wire.SurviveVersion) server._w.Cut(8);
            Send(client);
            if (OwesConfirmations(client, sender, seq)) owing = client;
        }

        /// <summary>The turn role of a call named by its UTF-8 bytes, if the rules name it.</summary>
        private static TurnRole? TurnRoleOf(Dictionary<string, TurnRole> turns, ReadOnlySpan<byte> name, int length)
        {
            Span<char> chars = length <= 128 ? stackalloc char[128] : new char[length];
            int written = System.Text.Encoding.UTF8.GetChars(name, chars);
            return turns.GetAlternateLookup<ReadOnlySpan<char>>().TryGetValue(chars[..written], out var role) ? role : null;
        }

        /// <summary>Sends the current message to a client, numbered, and keeps it until delivered when the
        /// client could come back for it.</summary>
        public void Send(Client client)
        {
            if (client.Closed) return;
            client.SentCount++;
            server._out++;
            // Only a seat that can be taken back needs its messages kept.
            if (client.Token == null && !client.Away)
            {
                client.Peer.Send(server._w.Span, DeliveryMethod.ReliableOrdered);
                server._sent = true;
                return;
            }
            var kept = _outbound.Count > 0 ? _outbound.Pop() : new Outbound();
            kept.Keep(client.SentCount, server._w.Span);
            client.Unconfirmed.Enqueue(kept);
            if (client.Away)
            {
                if (client.Unconfirmed.Count > MaxHeldMessages) client.AwayUntil = 0; // given up at the next sweep
                return;
            }
            // When the transport holds nothing unacknowledged for the client, everything before this
            // message is confirmed at once, and no report is needed.
            bool marked = false;
            if (client.Unconfirmed.Count > 1 && TransportAcks.AllAcknowledged(client.Peer))
            {
                client.SinceMarked = 0;
                DropConfirmed(client, client.SentCount - 1);
            }
            else marked = ++client.SinceMarked >= MarkEvery;
            SendKept(client, kept, marked);
            server._sent = true;
        }

        /// <summary>Sends a kept message; a marked one asks the transport to report its delivery, which
        /// confirms it and every message before it. Earlier messages that the transport has had acknowledged
        /// are confirmed on the spot, so a report is asked for only on every <see cref="MarkEvery"/>th message
        /// sent while the transport still waits for acknowledgements: it makes two objects for each packet that
        /// carries a report, and the few messages kept a little longer cost nothing.</summary>
        public static void SendKept(Client client, Outbound kept, bool marked)
        {
            if (!marked)
            {
                client.Peer.Send(kept.Bytes, DeliveryMethod.ReliableOrdered);
                return;
            }
            client.SinceMarked = 0;
            kept.InFlight++;
            client.Peer.SendWithDeliveryEvent(kept.Bytes, DeliveryMethod.ReliableOrdered, kept);
        }

        public void OnMessageDelivered(LiteNetPeer peer, object userData)
        {
            if (userData is not Outbound delivered) return;
            // Read before the record may go back to the pool below.
            long seq = delivered.Seq;
            delivered.InFlight--;
            if (!delivered.Queued && delivered.InFlight == 0) Recycle(delivered);
            if (peer.Tag is not Client client) return;
            DropConfirmed(client, seq);
        }

        /// <summary>Forgets the kept messages up to <paramref name="seq"/>: the client has them.</summary>
        public void DropConfirmed(Client client, long seq)
        {
            while (client.Unconfirmed.Count > 0 && client.Unconfirmed.Peek().Seq <= seq) Forget(client.Unconfirmed.Dequeue());
        }

        public void DropAllKept(Client client)
        {
            while (client.Unconfirmed.Count > 0) Forget(client.Unconfirmed.Dequeue());
        }

        /// <summary>A kept message left its queue. Its record goes back to the pool only once no delivery
        /// report can name it any more (the transport reports each send, possibly out of order), so a late
        /// report never finds a record that already stands for a newer message.</summary>
        private void Forget(Outbound kept)
        {
            kept.Queued = false;
            if (kept.InFlight == 0) Recycle(kept);
        }

        private void Recycle(Outbound kept)
        {
            if (_outbound.Count < MaxPooledOutbound) _outbound.Push(kept);
        }

        public void SendToRoom(Room room, Client? except)
        {
            foreach (var m in room.Members)
                if (m != except) Send(m);
        }

        /// <summary>Messages that only clients which know held seats understand.</summary>
        public void SendToSeatHolders(Room room, Client except)
        {
            foreach (var m in room.Members)
                if (m != except && HoldsSeats(m)) Send(m);
        }
    }

    /// <summary>A message kept until the client confirms it: its number, its bytes (in a buffer of its own
    /// that the record keeps when it goes back to the pool), and how many of its sends the transport has
    /// yet to report.</summary>
    internal sealed class Outbound
    {
        private byte[] _data = new byte[64];
        private int _length;
        public long Seq;
        public int InFlight;
        public bool Queued;

        public ReadOnlySpan<byte> Bytes => _data.AsSpan(0, _length);

        public void Keep(long seq, ReadOnlySpan<byte> bytes)
        {
            Seq = seq;
            Queued = true;
            if (bytes.Length > _data.Length) _data = new byte[(int)System.Numerics.BitOperations.RoundUpToPowerOf2((uint)bytes.Length)];
            _length = bytes.Length;
            bytes.CopyTo(_data);
        }
    }
}
