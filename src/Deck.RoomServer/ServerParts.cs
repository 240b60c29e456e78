using Deck.RoomServer.Cluster;
using Deck.Rooms;
using Deck.Rooms.Protocol;
using LiteNetLib;
using Client = Deck.RoomServer.ServerCore.Client;
using Outbound = Deck.RoomServer.ServerCore.Outbound;
using Room = Deck.RoomServer.ServerCore.Room;

namespace Deck.RoomServer;

// What the server's parts ask of one another where one cannot simply be handed to the other: sending and
// the kept messages, which the call relay inside the server class does; the seats, which need the
// connections and the room table and so are made after them; the directory link and the rooms' snapshots
// in it, which need the table, the referee and the seats and so are made after them; and the hand-over
// from the connections to the message dispatch, which reaches back to them to kick. The server implements
// these, forwarding to the part made later, and wires the parts together, so each part names only what it
// uses.

/// <summary>Writes one message at a time into the loop's buffer and sends it.</summary>
internal interface IMessageSender
{
    /// <summary>Starts the next message in the loop's buffer.</summary>
    PacketWriter Begin(ServerMessage kind);

    /// <summary>Sends the message written last to a client.</summary>
    void Send(Client client);

    /// <summary>Sends the message written last to every member of a room but <paramref name="except"/>.</summary>
    void SendToRoom(Room room, Client? except);

    /// <summary>Tells a client its room request failed, and why.</summary>
    void Fail(Client client, RequestKind kind, RoomError error, string text);

    /// <summary>Sends the message written last to every member of a room that knows held seats but <paramref name="except"/>.</summary>
    void SendToSeatHolders(Room room, Client except);

    /// <summary>Sends the message written last to a client outside its session's numbering (the answer to a rejoin).</summary>
    void SendUnnumbered(Client client);
}

/// <summary>The messages kept for a seat until its client confirms them.</summary>
internal interface IKeptMessages
{
    /// <summary>Forgets the kept messages up to <paramref name="seq"/>: the client has them.</summary>
    void DropConfirmed(Client client, long seq);

    /// <summary>Forgets every message kept for a client.</summary>
    void DropAllKept(Client client);

    /// <summary>Sends a kept message again; a marked one asks the transport to report its delivery.</summary>
    void SendKept(Client client, Outbound kept, bool marked);
}

/// <summary>The seats held for members whose connection drops, and the messages kept for them.</summary>
internal interface ISeatKeeper
{
    /// <summary>Gives a member of a room its token (a new one on every join and rejoin).</summary>
    void GiveSeatToken(Client client);

    /// <summary>Spends a member's token: its seat can no longer be taken back.</summary>
    void ForgetSeat(Client client);

    /// <summary>Forgets the messages kept for a member that could have come back for them.</summary>
    void DropAllKept(Client client);

    /// <summary>A member's connection dropped: true when its seat is held for it.</summary>
    bool TryHold(Client client, DisconnectReason reason);
}

/// <summary>The referee of refereed matches.</summary>
internal interface IMatchReferee
{
    /// <summary>A member leaves a room whose match may be on: its outcome is told first.</summary>
    void RefereeLeave(Room room, Client leaver);

    /// <summary>A new screen, or the room gone: no match.</summary>
    void StopReferee(Room room);
}

/// <summary>The snapshots in the shared directory of the rooms another node could re-create.</summary>
internal interface ISnapshotKeeper
{
    /// <summary>A room's shape or its referee's state changed: its snapshot follows.</summary>
    void SaveSnapshot(Room room);
}

/// <summary>The shared room directory, told of this node's rooms.</summary>
internal interface IDirectoryLink
{
    /// <summary>A room of this node changed (its players, whether it is open).</summary>
    void TellDirectory(Room room);

    /// <summary>A room of this node is gone.</summary>
    void ForgetInDirectory(Room room);

    /// <summary>A room's objects changed (one created or removed).</summary>
    void ObjectsChanged(Room room);
}

/// <summary>What the held seats ask of the link to the shared directory: the directory, once the node is in one,
/// and the roads of a rejoin for a seat this node does not hold.</summary>
internal interface ISeatDirectory
{
    /// <summary>The directory the node shares with others, or null when it runs alone.</summary>
    IRoomDirectory? Directory { get; }

    /// <summary>Tells a game that can rejoin elsewhere which other nodes live.</summary>
    void TellOtherNodes(Client client);

    /// <summary>A rejoin of a game that can take its seat back in a re-created room: the directory says where
    /// the seat is, or hands this node the room of a dead node to re-create.</summary>
    void AdoptOrSend(Client connection, string seatKey);

    /// <summary>A rejoin of an older game: the directory says where the seat is.</summary>
    void FindSeatElsewhere(Client connection, string seatKey);
}

/// <summary>What the connections hand on to the rest of the server.</summary>
internal interface IClientEvents
{
    /// <summary>A message of a client that passed the connection's guards.</summary>
    void Received(Client client, ref PacketReader r, double now);

    /// <summary>A client whose connection ended leaves its room, if it is in one.</summary>
    void Leave(Client client);

    /// <summary>The transport reports a message delivered that was sent asking for that report.</summary>
    void Delivered(LiteNetPeer peer, object userData);
}
