using Deck.Rooms.Protocol;

namespace Deck.RoomServer.Cluster;

/// <summary>
/// What another node needs to re-create a room whose node died: its shape (name, flags, properties, members
/// in join order with their ids, objects, whose turn it is) and its referee's state, written to the directory
/// whenever one of them changes (not on every relayed call). A member's seat is known by the digest of its
/// token only, so the snapshot takes no seat: the member still proves its token to the node that re-creates
/// the room. Its size is bounded by the server's limits on properties, members and objects.
/// </summary>
public sealed record RoomSnapshot
{
    /// <summary>First byte of every snapshot, so a layout of another build is refused instead of misread.</summary>
    public const byte Layout = 1;

    public required string Name { get; init; }
    public bool Listed { get; init; }
    public bool Open { get; init; }
    public int MaxPlayers { get; init; }
    public required Dictionary<string, string> Properties { get; init; }
    public required List<string> MatchKeys { get; init; }
    public int ScreenIndex { get; init; } = -1;
    public int NextObjectId { get; init; }
    public bool TurnOpened { get; init; }
    /// <summary>The member whose turn it is (0: none).</summary>
    public int TurnHolder { get; init; }
    /// <summary>In join order: the first is the host.</summary>
    public required List<SnapshotMember> Members { get; init; }
    public required List<SnapshotObject> Objects { get; init; }
    public bool Refereed { get; init; }
    public bool MatchEnded { get; init; }
    public int Moves { get; init; }
    /// <summary>The clock's phase as the referee had it (0: none, 1: showing a move, 2: running, 3: ran out).</summary>
    public byte ClockPhase { get; init; }
    public double Together { get; init; }
    /// <summary>Members that said the last move ended the match.</summary>
    public required List<int> SaidOver { get; init; }

    public byte[] ToBytes()
    {
        var w = new PacketWriter();
        w.Byte(Layout).Text(Name).Bool(Listed).Bool(Open).Byte((byte)MaxPlayers);
        Codec.WriteMap(w, Properties);
        w.Byte((byte)MatchKeys.Count);
        foreach (var key in MatchKeys) w.Text(key);
        w.Int(ScreenIndex).Int(NextObjectId).Bool(TurnOpened).Int(TurnHolder);
        w.Byte((byte)Members.Count);
        foreach (var m in Members)
        {
            w.Int(m.Id).Text(m.Nickname).Text(m.SeatKey).Long(m.LastCall).Byte((byte)m.Ids.Count);
            foreach (var (start, count) in m.Ids) w.Int(start).UShort((ushort)count);
        }
        w.UShort((ushort)Objects.Count);
        foreach (var o in Objects) w.Int(o.Id).Int(o.Owner).Text(o.Template).Float(o.X).Float(o.Y).Float(o.Z);
        w.Bool(Refereed).Bool(MatchEnded).Int(Moves).Byte(ClockPhase).Float((float)Together);
        w.Byte((byte)SaidOver.Count);
        foreach (var id in SaidOver) w.Int(id);
        return w.Span.ToArray();
    }

    /// <summary>Reads a snapshot; null for bytes that are not one (another layout, cut short, left over).</summary>
    public static RoomSnapshot? FromBytes(ReadOnlySpan<byte> data)
    {
        try
        {
            var r = new PacketReader(data);
            if (r.Byte() != Layout) return null;
            string name = r.Text(Codec.AnyText);
            bool listed = r.Bool(), open = r.Bool();
            int max = r.Byte();
            var properties = Codec.ReadMap(ref r);
            var keys = new List<string>();
            for (int i = r.Byte(); i > 0; i--) keys.Add(r.Text(Codec.AnyText));
            int screen = r.Int(), nextObject = r.Int();
            bool turnOpened = r.Bool();
            int holder = r.Int();
            var members = new List<SnapshotMember>();
            for (int i = r.Byte(); i > 0; i--)
            {
                int id = r.Int();
                string nickname = r.Text(Codec.AnyText), seat = r.Text(Codec.AnyText);
                long last = r.Long();
                var ids = new List<(int, int)>();
                for (int j = r.Byte(); j > 0; j--) ids.Add((r.Int(), r.UShort()));
                members.Add(new SnapshotMember(id, nickname, seat, last, ids));
            }
            var objects = new List<SnapshotObject>();
            for (int i = r.UShort(); i > 0; i--)
                objects.Add(new SnapshotObject(r.Int(), r.Int(), r.Text(Codec.AnyText), r.Float(), r.Float(), r.Float()));
            bool refereed = r.Bool(), ended = r.Bool();
            int moves = r.Int();
            byte phase = r.Byte();
            double together = r.Float();
            var saidOver = new List<int>();
            for (int i = r.Byte(); i > 0; i--) saidOver.Add(r.Int());
            r.End();
            if (members.Count == 0 || phase > 3) return null;
            return new RoomSnapshot
            {
                Name = name, Listed = listed, Open = open, MaxPlayers = max, Properties = properties, MatchKeys = keys,
                ScreenIndex = screen, NextObjectId = nextObject, TurnOpened = turnOpened, TurnHolder = holder, Members = members,
                Objects = objects, Refereed = refereed, MatchEnded = ended, Moves = moves, ClockPhase = phase, Together = together,
                SaidOver = saidOver,
            };
        }
        catch (ProtocolException)
        {
            return null;
        }
    }
}

/// <summary>A member as a snapshot keeps it: its id, nickname, the digest of its seat token, the number of
/// the last call of it that the room's node relayed, and the object ids granted to it and not yet used.</summary>
public sealed record SnapshotMember(int Id, string Nickname, string SeatKey, long LastCall, List<(int Start, int Count)> Ids);

public sealed record SnapshotObject(int Id, int Owner, string Template, float X, float Y, float Z);
