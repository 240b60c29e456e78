/*
 * Checks that a random search still ends in the computer match after the room directory stops
 * answering. GoneDirectory accepts the first heartbeat; later ones, and the calls that look for,
 * open or claim rooms, fail after a set wait, while one-way updates are only counted. The test
 * waits until the node reports itself not ready and only then starts the game, so the search runs
 * against a node that has noticed the outage.
 */
using System.Diagnostics;
using Deck.Game.Screens;
using Deck.RoomServer.Cluster;

namespace Deck.Game.Tests.Online;

/// <summary>A room directory that answered once (the node entered it) and then went away: every request
/// fails after the wait a Redis client gives an answer, as when the shared Redis is stopped or dead.</summary>
internal sealed class GoneDirectory(TimeSpan wait) : IRoomDirectory
{
    private int _beats;

    public string NodeId => "gone";

    public long LostUpdates { get; private set; }

    /// <summary>
    /// The caller gets a running task at once, and the exception surfaces only when that task is
    /// awaited, after the wait.
    /// </summary>
    private Task<T> Fails<T>() => Task.Delay(wait).ContinueWith<T>(_ => throw new TimeoutException("the directory did not answer"));

    /// <summary>
    /// Increment returns the new count, so just one call gets 1 and succeeds, even if heartbeats
    /// overlap.
    /// </summary>
    public Task<bool> Beat(string address, bool draining) => Interlocked.Increment(ref _beats) == 1 ? Task.FromResult(true) : Fails<bool>();

    public Task Sync(IReadOnlyList<HeldRoom> rooms, IReadOnlyCollection<string> opening) => Fails<bool>();

    public Task<Seat> FindMatch(IReadOnlyList<string> matchKeys, bool localOnly, string ticket, DirectoryRoom? openIfNone) => Fails<Seat>();

    public Task<Seat> Reserve(string name, bool localOnly, string ticket, DirectoryRoom? openIfMissing) => Fails<Seat>();

    public Task<Seat> Open(DirectoryRoom room) => Fails<Seat>();

    public Task<bool> Claim(string name, string ticket) => Fails<bool>();

    /// <summary>
    /// Returns nothing, so the caller sees neither wait nor error; the count is the only trace.
    /// </summary>
    public void Update(string name, int members, bool open, IReadOnlyList<string> spent) => LostUpdates++;

    public void Release(string ticket) => LostUpdates++;

    public void Remove(string name) => LostUpdates++;

    public void HoldSeat(string room, string seatKey) => LostUpdates++;

    public void DropSeat(string room, string seatKey) => LostUpdates++;

    public Task<Seat> FindSeat(string seatKey) => Fails<Seat>();

    public void SaveRoom(DirectoryRoom room, int members, byte[]? snapshot) => LostUpdates++;

    public Task<Adoption> AdoptSeat(string seatKey) => Fails<Adoption>();

    /// <summary>
    /// Answers at once even during the outage, as does Leave.
    /// </summary>
    public Task<int> TakeIdBlock() => Task.FromResult(1);

    public Task Leave() => Task.CompletedTask;

    public Task<IReadOnlyList<DirectoryNode>> Nodes() => Fails<IReadOnlyList<DirectoryNode>>();

    public void Dispose()
    {
    }
}

public class DirectoryOutageTests
{
    [Fact]
    public void A_random_search_while_the_room_directory_is_away_ends_in_the_computer_match_with_the_usual_notice_within_seconds()
    {
        using var server = new LocalRoomServer(s =>
        {
            s.Redis = "unused:1";
            // A heartbeat every 200 ms and expiry after 1000 ms are both far shorter than the 5 s
            // wait for a failure.
            s.HeartbeatMs = 200;
            s.NodeExpiryMs = 1000;
        }, new GoneDirectory(TimeSpan.FromSeconds(5)));
        // The node has noticed that its heartbeat goes unanswered (it says so to a readiness probe).
        var health = (Deck.RoomServer.INodeHealth)server.Server;
        var waited = Stopwatch.StartNew();
        while (health.NotReadyBecause == null)
        {
            Assert.True(waited.Elapsed < TimeSpan.FromSeconds(20), "the node never noticed its directory was gone");
            Thread.Sleep(20);
        }

        using var game = OnlinePump.StartGame(server, ScreenNames.RandomLobby);
        var lobby = game.Session.Lobby.RandomLobby!;
        var clock = Stopwatch.StartNew();
        bool noticed = false;
        OnlinePump.PacedUntil(game, () =>
        {
            // Looked at on every step and remembered, because the lobby's notice need not outlast
            // the change of screen.
            noticed |= lobby.NoOpponentNotice?.ActiveSelf == true;
            return game.Screen == ScreenNames.Offline;
        }, "the computer match", seconds: 60);
        Assert.True(noticed, "the notice that no opponent was found");
        // Two full waits of 5 s in a row would already use up this limit.
        Assert.True(clock.Elapsed < TimeSpan.FromSeconds(10), $"the computer match came after {clock.Elapsed.TotalSeconds:F1} s");
    }
}
