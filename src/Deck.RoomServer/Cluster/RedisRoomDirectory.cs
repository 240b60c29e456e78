/*
 * Turns directory calls into Redis script runs: a method flattens its arguments into a list in the
 * order its script reads them, Run sends that list with the key prefix, and ToSeat or a cast reads
 * the reply. Callers that wait for an answer also get the failure through the task, while updates
 * nobody waits for pass through Forget, which only adds to a counter. Connect makes the instance;
 * nothing about rooms or seats is cached in it, so the scripts alone decide. Beat has to be
 * repeated before the node's expiry passes, because the scripts of all nodes treat a node without
 * a live heartbeat key as dead. When Beat returns true, rooms may have been dropped, and Sync is
 * what puts them back.
 */
using System.Globalization;
using StackExchange.Redis;

namespace Deck.RoomServer.Cluster;

/// <summary>
/// The shared room directory in Redis. Every step that reads and then changes the directory is one Lua
/// script, which Redis runs alone, so the steps of all nodes are simply handled one after another:
/// no seat is handed out twice and no name is taken twice. Time is Redis's own clock, so nodes with
/// clocks apart still agree on what expired.
///
/// Keys, under the prefix P:
///   P:node:ID       the node's players' address and draining flag ("host:port\t0"), expiring
///   P:nodes         set of node ids seen (swept when their heartbeat has expired)
///   P:rooms:ID      set of the node's room names
///   P:room:NAME     hash: node, mk (match key, "" when found by name only), seq, max, members, open
///   P:resv:NAME     sorted set: tickets of seats handed out and not yet taken, by expiry (ms)
///   P:ticket:T      the room a ticket holds a seat in, expiring with it (so that a seat can be given back by its ticket)
///   P:open:MK       sorted set: rooms a random search may enter, by age (seq)
///   P:held:MK       sorted set: rooms whose free seats are all held by tickets, by the first expiry
///   P:seq           counter giving each room its age
///   P:seat:KEY      the room that holds the seat of that key (a digest of a member's seat token)
///   P:seats:NAME    set of the seat keys of the room, dropped with it
///   P:snap:NAME     hash: data (the room's snapshot), mk, max, open, members; dropped with the room, but kept a
///                   while (with the seat keys) when its node dies, for a rejoin on another node to adopt
///   P:idblocks      counter handing each node a block of client ids
/// </summary>
public sealed class RedisRoomDirectory : IRoomDirectory
{
    /// <summary>
    /// Owned by this object from Connect to Dispose; _db is only a handle on it, so no call works
    /// once it is disposed.
    /// </summary>
    private readonly ConnectionMultiplexer _redis;
    private readonly IDatabase _db;
    /// <summary>
    /// Handed to the scripts as KEYS[1], from which they build the other key names themselves.
    /// Nodes share a directory only when they use the same prefix.
    /// </summary>
    private readonly RedisKey[] _prefix;
    /// <summary>
    /// How long a seat stays held for its ticket, as whole milliseconds in text: 30 seconds becomes
    /// "30000", and a fraction is cut off. It must come to at least 1, since Redis refuses an
    /// expiry of 0.
    /// </summary>
    private readonly string _ticketMs;
    /// <summary>
    /// The life of this node's heartbeat key, which each Beat starts afresh. Beats must come well
    /// within it, or another node's Beat drops this node's rooms while they are still being played.
    /// </summary>
    private readonly string _expiryMs;

    private RedisRoomDirectory(ConnectionMultiplexer redis, string prefix, string nodeId, TimeSpan ticketLife, TimeSpan nodeExpiry)
    {
        _redis = redis;
        _db = redis.GetDatabase();
        _prefix = [prefix];
        NodeId = nodeId;
        _ticketMs = ((long)ticketLife.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
        _expiryMs = ((long)nodeExpiry.TotalMilliseconds).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Connects; throws <see cref="InvalidOperationException"/> with the reason when Redis
    /// cannot be reached.</summary>
    public static RedisRoomDirectory Connect(string connection, string prefix, string nodeId, TimeSpan ticketLife, TimeSpan nodeExpiry)
    {
        // Parsing is inside the try as well, because a malformed connection string raises
        // ArgumentException where an unreachable server raises a RedisException; the caller sees
        // one exception type for both.
        try
        {
            var options = ConfigurationOptions.Parse(connection);
            // Makes Connect throw when no server answers, whatever the connection string says.
            // With false the library would return a multiplexer that goes on retrying, and the
            // node would start without a directory.
            options.AbortOnConnectFail = true;
            // Caps the wait and never lengthens it: a string that asks for 2000 ms keeps it, one
            // that asks for 10000 gets 5000.
            options.ConnectTimeout = Math.Min(options.ConnectTimeout, 5000);
            var redis = ConnectionMultiplexer.Connect(options);
            return new RedisRoomDirectory(redis, prefix, nodeId, ticketLife, nodeExpiry);
        }
        catch (Exception e) when (e is RedisException or ArgumentException)
        {
            throw new InvalidOperationException($"cannot reach the directory at \"{connection}\": {e.Message}");
        }
    }

    public string NodeId { get; }

    /// <summary>
    /// The script splits the value at its first tab, so the address must not contain one. It writes
    /// this node's key before it sweeps dead nodes, so a late beat never drops the caller's own
    /// rooms. If the value differs from the one before, as when draining is switched on, it relists
    /// this node's rooms, which takes them out of the random search at once or brings them back.
    /// </summary>
    public async Task<bool> Beat(string address, bool draining) =>
        (int)await Run(Scripts.Beat, NodeId, address + "\t" + (draining ? "1" : "0"), _expiryMs).ConfigureAwait(false) == 1;

    /// <summary>
    /// The script compares by owner: a room already held by this node keeps its age, one that is
    /// missing or on a dead node is opened again with a new age, and one on another live node is
    /// left alone. It also lifts the expiry from the snapshot and seat keys, which a drop after a
    /// missed heartbeat may have set. A failure reaches the caller through the task and is not
    /// counted in LostUpdates.
    /// </summary>
    public Task Sync(IReadOnlyList<HeldRoom> rooms, IReadOnlyCollection<string> opening)
    {
        // Rooms take a varying number of arguments, so the script walks them with an index that
        // starts at ARGV[3]. A room with two seat keys fills eight places, 3 to 10: four from
        // AddRoom, the members, the key count and the keys; the next room then starts at 11.
        var args = new List<RedisValue> { NodeId, rooms.Count };
        foreach (var held in rooms)
        {
            AddRoom(args, held.Room);
            args.Add(held.Members);
            // Must come right before the keys: the script has no other way to tell where this
            // room's keys end and the next room begins.
            args.Add(held.SeatKeys.Count);
            foreach (var key in held.SeatKeys) args.Add(key);
        }
        // These need no count, as the script takes whatever is left as names to keep. Without
        // them, a room opened in Redis whose answer is still on its way would be dropped as
        // unknown to this node.
        foreach (var name in opening) args.Add(name);
        return Run(Scripts.Sync, [.. args]);
    }

    /// <summary>
    /// Only ever grows, so a reader has to compare it with the value it saw before. It is written
    /// from whichever threads complete the failed calls, hence the Interlocked access on both
    /// sides.
    /// </summary>
    private long _lost;

    public long LostUpdates => Interlocked.Read(ref _lost);

    /// <summary>
    /// For each match key the script first relists rooms whose earliest ticket has run out, then
    /// looks at no more than the 64 oldest open rooms and stops at the first that fits. The lowest
    /// age number among those wins: with room 12 under the first key and room 7 under the second,
    /// the seat is taken in room 7. Rooms of dead nodes met on the way are dropped. If the name of
    /// the room to open belongs to a live node, the answer is NameTaken.
    /// </summary>
    public async Task<Seat> FindMatch(IReadOnlyList<string> matchKeys, bool localOnly, string ticket, DirectoryRoom? openIfNone)
    {
        var args = new List<RedisValue> { NodeId, ticket, _ticketMs, localOnly ? "1" : "0" };
        // Fills four places even for null, so the match keys start at ARGV[9] in either case; the
        // empty name is what tells the script not to open a room.
        AddRoom(args, openIfNone);
        foreach (var key in matchKeys) args.Add(key);
        return ToSeat(await Run(Scripts.FindMatch, [.. args]).ConfigureAwait(false));
    }

    /// <summary>
    /// Checks run in a fixed order: a room with a match key, or on another node under localOnly, is
    /// NotFound; then Closed, then Full. Expired tickets are cleared before counting, and the live
    /// ones count as players: 3 members and 1 ticket fill a room of 4.
    /// </summary>
    public async Task<Seat> Reserve(string name, bool localOnly, string ticket, DirectoryRoom? openIfMissing)
    {
        var args = new List<RedisValue> { NodeId, ticket, _ticketMs, localOnly ? "1" : "0" };
        // The script takes the name from these room fields, both to look it up and to open it. So
        // a placeholder carries the name when nothing may be opened, and a given openIfMissing
        // must have the same name as the parameter, which is not sent separately.
        AddRoom(args, openIfMissing ?? new DirectoryRoom(name, "", 0, false));
        // FindMatch can signal "do not open" with an empty name; here the name is needed for the
        // lookup, so the permission travels as a flag of its own.
        args.Add(openIfMissing == null ? "0" : "1");
        return ToSeat(await Run(Scripts.Reserve, [.. args]).ConfigureAwait(false));
    }

    /// <summary>
    /// A name counts as taken while its node is alive, even if that is this node. A dead node's
    /// room of that name is dropped first. The new room starts with 1 member, so whoever opens it
    /// is counted without a ticket.
    /// </summary>
    public async Task<Seat> Open(DirectoryRoom room)
    {
        var args = new List<RedisValue> { NodeId };
        AddRoom(args, room);
        return ToSeat(await Run(Scripts.Open, [.. args]).ConfigureAwait(false));
    }

    /// <summary>
    /// The ticket is removed and the member count raised in one step, so the room's total does not
    /// move: 2 members and 1 ticket become 3 and 0. A second claim with the same ticket therefore
    /// returns false.
    /// </summary>
    public async Task<bool> Claim(string name, string ticket) =>
        (int)await Run(Scripts.Claim, NodeId, name, ticket).ConfigureAwait(false) == 1;

    /// <summary>
    /// The count and the spent tickets travel together, so that a player who arrived is not counted
    /// both as a member and as a held seat. If the room now belongs to another node the script
    /// changes nothing and returns 0, which is not a failure and leaves LostUpdates as it was.
    /// </summary>
    public void Update(string name, int members, bool open, IReadOnlyList<string> spent)
    {
        var args = new List<RedisValue> { NodeId, name, members, open ? "1" : "0" };
        foreach (var ticket in spent) args.Add(ticket);
        Forget(Run(Scripts.Update, [.. args]));
    }

    /// <summary>
    /// The room is found through the ticket's own key and its owner is not checked, so a node can
    /// give back a seat in a room that lives elsewhere.
    /// </summary>
    public void Release(string ticket) => Forget(Run(Scripts.Release, NodeId, ticket));

    /// <summary>
    /// Does nothing unless this node owns the room. The snapshot and seat keys go at once here,
    /// where the drop of a dead node's room lets them stay for a rejoin.
    /// </summary>
    public void Remove(string name) => Forget(Run(Scripts.Remove, NodeId, name));

    /// <summary>
    /// Writes the link both ways: seat key to room for lookups, and room to seat keys so that
    /// dropping the room can find them. Ignored when the room is not this node's.
    /// </summary>
    public void HoldSeat(string room, string seatKey) => Forget(Run(Scripts.HoldSeat, NodeId, room, seatKey));

    /// <summary>
    /// The lookup key is deleted only if the seat was listed under this very room, so a late or
    /// repeated drop cannot erase a key that now points to another room.
    /// </summary>
    public void DropSeat(string room, string seatKey) => Forget(Run(Scripts.DropSeat, NodeId, room, seatKey));

    /// <summary>
    /// Only reads: a seat on a dead node is NotFound here even while its snapshot waits. AdoptSeat
    /// is the call that takes such a room over.
    /// </summary>
    public async Task<Seat> FindSeat(string seatKey) => ToSeat(await Run(Scripts.FindSeat, NodeId, seatKey).ConfigureAwait(false));

    /// <summary>
    /// Match key, maximum, open flag and players are stored beside the bytes because the room's own
    /// hash is deleted when its node is found dead; AdoptSeat rebuilds the hash from this copy.
    /// </summary>
    public void SaveRoom(DirectoryRoom room, int members, byte[]? snapshot)
    {
        var args = new List<RedisValue> { NodeId };
        AddRoom(args, room);
        args.Add(members);
        // The script deletes the snapshot on an empty value, so null is sent as one, and a
        // zero-length array would have the same effect.
        args.Add(snapshot ?? RedisValue.EmptyString);
        Forget(Run(Scripts.SaveRoom, [.. args]));
    }

    /// <summary>
    /// The script gives the room to this node, with a new age and the saved member count, and lifts
    /// the expiry from its snapshot and seat keys. A second rejoin to that room, through whichever
    /// node, then gets Found with this node's address. The orphan wait is 60000 ms from the drop;
    /// after that the seat is NotFound.
    /// </summary>
    public async Task<Adoption> AdoptSeat(string seatKey)
    {
        var parts = (RedisResult[])(await Run(Scripts.AdoptSeat, NodeId, seatKey).ConfigureAwait(false))!;
        // Tested before ToSeat, which does not know this word and would throw. The reply holds
        // only the word and the snapshot, so the Seat's room, node and address stay empty.
        if ((string)parts[0]! == "adopted") return new Adoption(new Seat(SeatOutcome.Opened), (byte[])parts[1]!);
        return new Adoption(ToSeat(parts));
    }

    /// <summary>
    /// A single INCR is atomic by itself, so no script is needed. Counter values 1 to 2047 give
    /// blocks 1 to 2047 and 2048 gives 1 again. The top block still fits an int: 2047 times 2^20
    /// plus 1,048,575 is exactly int.MaxValue.
    /// </summary>
    public async Task<int> TakeIdBlock() =>
        (int)((await _db.StringIncrementAsync((string)_prefix[0]! + ":idblocks").ConfigureAwait(false) - 1) % 2047) + 1;

    /// <summary>
    /// Drops the rooms without keeping their snapshots, so no other node can adopt them afterwards.
    /// It needs the connection, so the task has to finish before Dispose.
    /// </summary>
    public Task Leave() => Run(Scripts.Leave, NodeId);

    public async Task<IReadOnlyList<DirectoryNode>> Nodes()
    {
        // The reply is one flat list of id, value, id, value, which the loop reads in pairs.
        var result = (RedisResult[])(await Run(Scripts.Nodes).ConfigureAwait(false))!;
        var nodes = new List<DirectoryNode>();
        for (int i = 0; i + 1 < result.Length; i += 2)
        {
            var value = (string)result[i + 1]!;
            // The value is what Beat wrote: "host:port", a tab, then 1 or 0. The text after the
            // tab becomes the draining flag.
            int tab = value.IndexOf('\t', StringComparison.Ordinal);
            nodes.Add(new DirectoryNode((string)result[i]!, value[..tab], value[(tab + 1)..] == "1"));
        }
        return nodes;
    }

    /// <summary>
    /// Closes the connection but does not leave the directory: without Leave, the node's entry and
    /// rooms stay until its heartbeat expires and another node sweeps them.
    /// </summary>
    public void Dispose() => _redis.Dispose();

    /// <summary>
    /// Adds exactly four values in the order name, match key, maximum, open flag, with "", "", 0
    /// and "0" for null. The scripts read by position, so a changed count or order here shifts what
    /// follows in Sync, FindMatch, Reserve, Open and SaveRoom.
    /// </summary>
    private static void AddRoom(List<RedisValue> args, DirectoryRoom? room)
    {
        args.Add(room?.Name ?? "");
        args.Add(room?.MatchKey ?? "");
        args.Add(room?.MaxPlayers ?? 0);
        args.Add(room is { Open: true } ? "1" : "0");
    }

    private static Seat ToSeat(RedisResult result) => ToSeat((RedisResult[])result!);

    private static Seat ToSeat(RedisResult[] parts)
    {
        // These words are the first element of the scripts' replies. A script that returns a new
        // one needs a case here, or its callers get the exception.
        var outcome = (string)parts[0]! switch
        {
            "found" => SeatOutcome.Found,
            "opened" => SeatOutcome.Opened,
            "nomatch" => SeatOutcome.NoMatch,
            "notfound" => SeatOutcome.NotFound,
            "closed" => SeatOutcome.Closed,
            "full" => SeatOutcome.Full,
            "taken" => SeatOutcome.NameTaken,
            var other => throw new InvalidOperationException($"the directory answered \"{other}\""),
        };
        // Only "found" comes with room, node and address, four elements in all; the other outcomes
        // are a single word.
        return parts.Length < 4 ? new Seat(outcome) : new Seat(outcome, (string)parts[1]!, (string)parts[2]!, (string)parts[3]!);
    }

    /// <summary>
    /// Does not add the node id: callers put it first themselves, since the shared functions read
    /// ARGV[1] as the calling node.
    /// </summary>
    private Task<RedisResult> Run(string script, params RedisValue[] args) => _db.ScriptEvaluateAsync(script, _prefix, args);

    /// <summary>Updates are sent in order on the one connection and nobody waits for them; a failed one
    /// is counted, and the node's next <see cref="Sync"/> puts the directory right.</summary>
    private void Forget(Task task) =>
        task.ContinueWith(t =>
        {
            // Reading the exception marks it as observed, so a failed update does not surface
            // later as an unobserved task exception.
            _ = t.Exception;
            // Failures may complete on several threads at once, so a plain increment could lose
            // some.
            Interlocked.Increment(ref _lost);
        }, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously);

    /// <summary>The scripts. Each starts with the shared functions; KEYS[1] is the prefix, ARGV[1]
    /// the calling node.</summary>
    private static class Scripts
    {
        /// <summary>
        /// The order matters, as a Lua local function is visible only to the code after it. The
        /// clock joins seconds and microseconds: 1700 s and 250999 µs give 1700250 ms. relist keeps
        /// a room with a match key in the open set, the held set or neither, so call it after a
        /// change to members, open flag, tickets or node state. With a maximum of 4, 3 members and
        /// 1 ticket put the room in the held set, scored by that ticket's expiry; when the ticket
        /// goes, it is open again.
        /// </summary>
        private const string Common = """
            local p = KEYS[1]
            local me = ARGV[1]
            local t = redis.call('TIME')
            local now = tonumber(t[1]) * 1000 + math.floor(tonumber(t[2]) / 1000)

            -- the node's address and draining flag, or nil when it is gone
            local function node_state(node)
              local v = redis.call('GET', p .. ':node:' .. node)
              if not v then return nil, false end
              local tab = string.find(v, '\t', 1, true)
              return string.sub(v, 1, tab - 1), string.sub(v, tab + 1) == '1'
            end

            -- how long the snapshot and seat keys of a room whose node died wait for a rejoin to adopt them
            local orphanMs = 60000

            -- the room goes; with orphan (its node died) a snapshot of it stays a while with its seat keys
            local function drop(name, orphan)
              local r = p .. ':room:' .. name
              local f = redis.call('HMGET', r, 'mk', 'node')
              if f[1] and f[1] ~= '' then
                redis.call('ZREM', p .. ':open:' .. f[1], name)
                redis.call('ZREM', p .. ':held:' .. f[1], name)
              end
              if f[2] then redis.call('SREM', p .. ':rooms:' .. f[2], name) end
              local seats = p .. ':seats:' .. name
              local snap = p .. ':snap:' .. name
              local keep = orphan and redis.call('EXISTS', snap) == 1
              for _, seat in ipairs(redis.call('SMEMBERS', seats)) do
                if keep then redis.call('PEXPIRE', p .. ':seat:' .. seat, orphanMs) else redis.call('DEL', p .. ':seat:' .. seat) end
              end
              for _, ticket in ipairs(redis.call('ZRANGE', p .. ':resv:' .. name, 0, -1)) do redis.call('DEL', p .. ':ticket:' .. ticket) end
              redis.call('DEL', r, p .. ':resv:' .. name)
              if keep then
                redis.call('PEXPIRE', seats, orphanMs)
                redis.call('PEXPIRE', snap, orphanMs)
              else
                redis.call('DEL', seats, snap)
              end
            end

            -- puts a room where a random search finds it, or takes it away, from what it holds now
            local function relist(name)
              local r = p .. ':room:' .. name
              local f = redis.call('HMGET', r, 'mk', 'seq', 'max', 'members', 'open', 'node')
              if not f[1] then return end
              local resv = p .. ':resv:' .. name
              redis.call('ZREMRANGEBYSCORE', resv, '-inf', now)
              if f[1] == '' then return end
              local openKey, heldKey = p .. ':open:' .. f[1], p .. ':held:' .. f[1]
              local addr, draining = node_state(f[6])
              local held = redis.call('ZCARD', resv)
              local members, max = tonumber(f[4]), tonumber(f[3])
              local takes = addr and not draining and f[5] == '1'
              if takes and members + held < max then
                redis.call('ZADD', openKey, f[2], name)
                redis.call('ZREM', heldKey, name)
              else
                redis.call('ZREM', openKey, name)
                if takes and members < max and held > 0 then
                  local first = redis.call('ZRANGE', resv, 0, 0, 'WITHSCORES')
                  redis.call('ZADD', heldKey, first[2], name)
                else
                  redis.call('ZREM', heldKey, name)
                end
              end
            end

            -- a seat for the caller, held for its ticket until the room's node says it was taken (or
            -- given back), or the ticket expires; so the node's absolute counts never miss a seat on its way
            local function take(name, ticket, ticketMs)
              redis.call('ZADD', p .. ':resv:' .. name, now + ticketMs, ticket)
              redis.call('SET', p .. ':ticket:' .. ticket, name, 'PX', ticketMs)
              relist(name)
            end

            -- the seat of a ticket is taken or given back
            local function spend(name, ticket)
              redis.call('ZREM', p .. ':resv:' .. name, ticket)
              redis.call('DEL', p .. ':ticket:' .. ticket)
            end

            local function open_room(name, mk, max, open)
              local r = p .. ':room:' .. name
              local node = redis.call('HGET', r, 'node')
              if node then
                if node_state(node) then return false end
                drop(name, true)
              end
              local seq = redis.call('INCR', p .. ':seq')
              redis.call('HSET', r, 'node', me, 'mk', mk, 'seq', seq, 'max', max, 'members', 1, 'open', open)
              redis.call('SADD', p .. ':rooms:' .. me, name)
              relist(name)
              return true
            end

            """;

        // ARGV: node, ticket, ticketMs, localOnly, name, mk, max, open (name "" : no room to open), match keys...
        public const string FindMatch = Common + """
            local ticket, ticketMs, localOnly = ARGV[2], tonumber(ARGV[3]), ARGV[4] == '1'
            local best, bestSeq, bestNode, bestAddr
            for i = 9, #ARGV do
              local mk = ARGV[i]
              for _, name in ipairs(redis.call('ZRANGEBYSCORE', p .. ':held:' .. mk, '-inf', now)) do relist(name) end
              local page = redis.call('ZRANGE', p .. ':open:' .. mk, 0, 63, 'WITHSCORES')
              for j = 1, #page, 2 do
                local name, seq = page[j], tonumber(page[j + 1])
                local node = redis.call('HGET', p .. ':room:' .. name, 'node')
                local addr, draining = nil, false
                if node then addr, draining = node_state(node) end
                if not addr then
                  drop(name, true)
                elseif not draining and (not localOnly or node == me) then
                  if not best or seq < bestSeq then best, bestSeq, bestNode, bestAddr = name, seq, node, addr end
                  break
                end
              end
            end
            if best then
              take(best, ticket, ticketMs)
              return {'found', best, bestNode, bestAddr}
            end
            if ARGV[5] == '' then return {'nomatch'} end
            if open_room(ARGV[5], ARGV[6], ARGV[7], ARGV[8]) then return {'opened'} end
            return {'taken'}
            """;

        // ARGV: node, ticket, ticketMs, localOnly, name, mk, max, open, openIfMissing
        public const string Reserve = Common + """
            local ticket, ticketMs, localOnly, name = ARGV[2], tonumber(ARGV[3]), ARGV[4] == '1', ARGV[5]
            local r = p .. ':room:' .. name
            local f = redis.call('HMGET', r, 'node', 'max', 'members', 'open', 'mk')
            local addr = nil
            if f[1] then
              addr = node_state(f[1])
              if not addr then drop(name, true) end
            end
            if not addr then
              if ARGV[9] == '1' and open_room(name, ARGV[6], ARGV[7], ARGV[8]) then return {'opened'} end
              return {'notfound'}
            end
            -- a listed room goes by matching only, which checks its expected properties and size
            if f[5] ~= '' or (localOnly and f[1] ~= me) then return {'notfound'} end
            if f[4] ~= '1' then return {'closed'} end
            relist(name)
            if tonumber(f[3]) + redis.call('ZCARD', p .. ':resv:' .. name) >= tonumber(f[2]) then return {'full'} end
            take(name, ticket, ticketMs)
            return {'found', name, f[1], addr}
            """;

        // ARGV: node, name, mk, max, open
        public const string Open = Common + """
            if open_room(ARGV[2], ARGV[3], ARGV[4], ARGV[5]) then return {'opened'} end
            return {'taken'}
            """;

        // ARGV: node, name, ticket
        public const string Claim = Common + """
            local name, ticket = ARGV[2], ARGV[3]
            local r = p .. ':room:' .. name
            if redis.call('HGET', r, 'node') ~= me then return 0 end
            local resv = p .. ':resv:' .. name
            local expiry = redis.call('ZSCORE', resv, ticket)
            if not expiry or tonumber(expiry) < now then return 0 end
            spend(name, ticket)
            redis.call('HINCRBY', r, 'members', 1)
            relist(name)
            return 1
            """;

        // ARGV: node, name, members, open, tickets whose seats were taken or given back...
        public const string Update = Common + """
            local r = p .. ':room:' .. ARGV[2]
            if redis.call('HGET', r, 'node') ~= me then return 0 end
            redis.call('HSET', r, 'members', ARGV[3], 'open', ARGV[4])
            for i = 5, #ARGV do spend(ARGV[2], ARGV[i]) end
            relist(ARGV[2])
            return 1
            """;

        // ARGV: node, ticket
        public const string Release = Common + """
            local name = redis.call('GET', p .. ':ticket:' .. ARGV[2])
            if not name then return 0 end
            spend(name, ARGV[2])
            relist(name)
            return 1
            """;

        // ARGV: node, name
        public const string Remove = Common + """
            if redis.call('HGET', p .. ':room:' .. ARGV[2], 'node') == me then drop(ARGV[2]) end
            return 1
            """;

        // ARGV: node, name, seat key
        public const string HoldSeat = Common + """
            if redis.call('HGET', p .. ':room:' .. ARGV[2], 'node') ~= me then return 0 end
            redis.call('SET', p .. ':seat:' .. ARGV[3], ARGV[2])
            redis.call('SADD', p .. ':seats:' .. ARGV[2], ARGV[3])
            return 1
            """;

        // ARGV: node, name, seat key
        public const string DropSeat = Common + """
            if redis.call('SREM', p .. ':seats:' .. ARGV[2], ARGV[3]) == 1 then redis.call('DEL', p .. ':seat:' .. ARGV[3]) end
            return 1
            """;

        // ARGV: node, seat key
        public const string FindSeat = Common + """
            local name = redis.call('GET', p .. ':seat:' .. ARGV[2])
            if not name then return {'notfound'} end
            local node = redis.call('HGET', p .. ':room:' .. name, 'node')
            local addr = nil
            if node then addr = node_state(node) end
            if not addr then return {'notfound'} end
            return {'found', name, node, addr}
            """;

        // ARGV: node, name, mk, max, open, members, snapshot ("" forgets it)
        public const string SaveRoom = Common + """
            local name = ARGV[2]
            if redis.call('HGET', p .. ':room:' .. name, 'node') ~= me then return 0 end
            local snap = p .. ':snap:' .. name
            if ARGV[7] == '' then
              redis.call('DEL', snap)
            else
              redis.call('HSET', snap, 'data', ARGV[7], 'mk', ARGV[3], 'max', ARGV[4], 'open', ARGV[5], 'members', ARGV[6])
            end
            return 1
            """;

        // ARGV: node, seat key
        public const string AdoptSeat = Common + """
            local name = redis.call('GET', p .. ':seat:' .. ARGV[2])
            if not name then return {'notfound'} end
            local r = p .. ':room:' .. name
            local node = redis.call('HGET', r, 'node')
            if node then
              local addr = node_state(node)
              if addr then return {'found', name, node, addr} end
              drop(name, true)
            end
            local snap = p .. ':snap:' .. name
            local f = redis.call('HMGET', snap, 'data', 'mk', 'max', 'open', 'members')
            if not f[1] then return {'notfound'} end
            local seq = redis.call('INCR', p .. ':seq')
            redis.call('HSET', r, 'node', me, 'mk', f[2], 'seq', seq, 'max', f[3], 'members', f[5], 'open', f[4])
            redis.call('SADD', p .. ':rooms:' .. me, name)
            redis.call('PERSIST', snap)
            local seats = p .. ':seats:' .. name
            redis.call('PERSIST', seats)
            for _, seat in ipairs(redis.call('SMEMBERS', seats)) do redis.call('PERSIST', p .. ':seat:' .. seat) end
            relist(name)
            return {'adopted', f[1]}
            """;

        // ARGV: node, "address\tdraining", expiry ms
        public const string Beat = Common + """
            local key = p .. ':node:' .. me
            local before = redis.call('GET', key)
            redis.call('SET', key, ARGV[2], 'PX', ARGV[3])
            redis.call('SADD', p .. ':nodes', me)
            if before ~= ARGV[2] then
              for _, name in ipairs(redis.call('SMEMBERS', p .. ':rooms:' .. me)) do relist(name) end
            end
            for _, node in ipairs(redis.call('SMEMBERS', p .. ':nodes')) do
              if redis.call('EXISTS', p .. ':node:' .. node) == 0 then
                for _, name in ipairs(redis.call('SMEMBERS', p .. ':rooms:' .. node)) do drop(name, true) end
                redis.call('DEL', p .. ':rooms:' .. node)
                redis.call('SREM', p .. ':nodes', node)
              end
            end
            if before then return 0 end
            return 1
            """;

        // ARGV: node, count of rooms, per room (name, mk, max, open, members, count of seat keys, seat keys...),
        // then the names of rooms being opened
        public const string Sync = Common + """
            local i = 3
            local keep = {}
            for _ = 1, tonumber(ARGV[2]) do
              local name, mk, max, open, members, count = ARGV[i], ARGV[i + 1], ARGV[i + 2], ARGV[i + 3], ARGV[i + 4], tonumber(ARGV[i + 5])
              local first = i + 6
              i = first + count
              keep[name] = true
              local r = p .. ':room:' .. name
              local node = redis.call('HGET', r, 'node')
              local ours = node == me
              if not ours and not (node and node_state(node)) then ours = open_room(name, mk, max, open) end
              if ours then
                redis.call('HSET', r, 'members', members, 'open', open)
                redis.call('PERSIST', p .. ':snap:' .. name)
                local seats = p .. ':seats:' .. name
                local want = {}
                for s = first, i - 1 do want[ARGV[s]] = true end
                for _, seat in ipairs(redis.call('SMEMBERS', seats)) do
                  if not want[seat] then
                    redis.call('SREM', seats, seat)
                    redis.call('DEL', p .. ':seat:' .. seat)
                  end
                end
                for s = first, i - 1 do
                  redis.call('SET', p .. ':seat:' .. ARGV[s], name)
                  redis.call('SADD', seats, ARGV[s])
                end
                redis.call('PERSIST', seats)
                relist(name)
              end
            end
            for s = i, #ARGV do keep[ARGV[s]] = true end
            local mine = p .. ':rooms:' .. me
            for _, name in ipairs(redis.call('SMEMBERS', mine)) do
              if not keep[name] then
                if redis.call('HGET', p .. ':room:' .. name, 'node') == me then drop(name) end
                redis.call('SREM', mine, name)
              end
            end
            return 1
            """;

        // ARGV: node
        public const string Leave = Common + """
            for _, name in ipairs(redis.call('SMEMBERS', p .. ':rooms:' .. me)) do drop(name) end
            redis.call('DEL', p .. ':rooms:' .. me, p .. ':node:' .. me)
            redis.call('SREM', p .. ':nodes', me)
            return 1
            """;

        /// <summary>
        /// Needs neither the caller nor the clock, so it does without the shared functions and is
        /// run with no arguments. An id whose heartbeat key has expired is passed over here and
        /// left in the set for the next Beat to sweep.
        /// </summary>
        public const string Nodes = """
            local out = {}
            for _, node in ipairs(redis.call('SMEMBERS', KEYS[1] .. ':nodes')) do
              local v = redis.call('GET', KEYS[1] .. ':node:' .. node)
              if v then out[#out + 1] = node; out[#out + 1] = v end
            end
            return out
            """;
    }
}
