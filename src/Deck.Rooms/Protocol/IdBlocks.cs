namespace Deck.Rooms.Protocol;

/// <summary>The object ids the server granted one member, used strictly in the order granted. The
/// client and the server keep the same bookkeeping, so the server can check every id a client
/// names and the client can hand the game an id at once.</summary>
internal sealed class IdBlocks
{
    /// <summary>Ids in one grant.</summary>
    public const int BlockSize = 64;

    private readonly Queue<(int Start, int Count)> _later = new();
    private int _next;
    private int _count;

    /// <summary>Ids granted and not yet used.</summary>
    public int Left { get; private set; }

    public void Add(int start, int count)
    {
        if (_count == 0) (_next, _count) = (start, count);
        else _later.Enqueue((start, count));
        Left += count;
    }

    /// <summary>The id the next creation must use, or 0 when none is left.</summary>
    public int Peek() => _count == 0 ? 0 : _next;

    /// <summary>Uses the next id; 0 when none is left.</summary>
    public int Take()
    {
        if (_count == 0) return 0;
        int id = _next++;
        _count--;
        Left--;
        if (_count == 0 && _later.Count > 0) (_next, _count) = _later.Dequeue();
        return id;
    }

    /// <summary>The ids granted and not yet used, as ranges in the order they are to be used.</summary>
    public List<(int Start, int Count)> Ranges()
    {
        var ranges = new List<(int, int)>(1 + _later.Count);
        if (_count > 0) ranges.Add((_next, _count));
        ranges.AddRange(_later);
        return ranges;
    }

    public void Clear()
    {
        _later.Clear();
        _count = 0;
        Left = 0;
    }
}
