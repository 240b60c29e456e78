using System.Diagnostics;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Deck.Game.Profile;
using static Deck.Online.Tests.OnlineMatchTests;

namespace Deck.Online.Tests;

/// <summary>
/// Two games as separate processes, each played by its bot through the real lobbies, against the room server
/// executable on loopback; paced at a multiple of real time. The piles of both games must mirror each other
/// after every round, and the match must end on the hub with one win and one loss. Each test is a class of
/// its own, so the matches run side by side: each has its own server, games, ports and data folders.
/// </summary>
public static partial class OnlineMatchTests
{
    // Multiples of real time that keep a match well under a minute. A random lobby of these games waits
    // alone far longer than its players' 8 s (GameProcess sets it), so a slow start of the second game
    // under load cannot send the first to the computer; a friend room waits without a limit, and the bot
    // waits for the other game by the wall clock.
    internal const float RandomSpeed = 5f;
    internal const float FriendSpeed = 8f;
    // Only a bound for a game that hangs: a loaded machine gives these games fewer frames a second than
    // they ask for, and their matches take longer.
    private static readonly TimeSpan MatchLimit = TimeSpan.FromSeconds(120);
}

public sealed class RandomMatchTests
{
    [Fact]
    public void Two_games_meet_by_random_matchmaking_play_a_mirrored_match_and_the_winner_is_paid_and_saved()
    {
        using var server = new RoomServerProcess();
        using var a = new GameProcess("a", server, RandomSpeed, 1, "random");
        using var b = new GameProcess("b", server, RandomSpeed, 2, "random");

        var (winner, loser) = Finish(a, b);

        Assert.Equal(5, (int)winner.Result["coins"]!);
        Assert.Equal(0, (int)loser.Result["coins"]!);
        Assert.Equal(5, Saved(winner.Game).Coin);
        Assert.Equal(0, Saved(loser.Game).Coin);
    }
}

public sealed class FriendMatchTests
{
    [Fact]
    public void A_friend_types_the_code_the_other_game_shows_and_they_play_a_mirrored_match_without_pay()
    {
        using var server = new RoomServerProcess();
        using var host = new GameProcess("host", server, FriendSpeed, 3, "friend");
        var code = host.Process.WaitFor(RoomLine(), TimeSpan.FromSeconds(60)).Groups[1].Value;
        using var guest = new GameProcess("guest", server, FriendSpeed, 4, "friend", "--room", code[..3] + " " + code[3..]);

        var (winner, loser) = Finish(host, guest);

        Assert.Contains(host.LogLines(), l => l.Contains("room: in " + code + " with 1 of 2, host", StringComparison.Ordinal));
        Assert.Contains(guest.LogLines(), l => l.Contains("room: in " + code + " with 2 of 2", StringComparison.Ordinal));
        Assert.Equal(0, (int)winner.Result["coins"]!);
        Assert.Equal(1, (int)winner.Result["stars"]!);
        Assert.Equal(0, (int)loser.Result["stars"]!);

        // A friend match pays no coins, so nothing else would save the winner's star later.
        Assert.Equal(1, Saved(winner.Game).Star);
        Assert.Equal(0, Saved(loser.Game).Star);
    }
}

public sealed class LateFriendTests
{
    [Fact]
    public void A_host_run_far_faster_than_real_time_waits_by_the_wall_clock_for_a_friend_who_takes_seconds_to_come()
    {
        // A hundred times real time: the two minutes the bot waits for its friend would be 1.2 s of game time
        // if it counted them in game time, and the friend's game takes longer than that to start and join.
        using var server = new RoomServerProcess();
        using var host = new GameProcess("host", server, 100f, 3, "friend");
        var code = host.Process.WaitFor(RoomLine(), TimeSpan.FromSeconds(60)).Groups[1].Value;
        using var guest = new GameProcess("guest", server, FriendSpeed, 4, "friend", "--room", code[..3] + " " + code[3..]);

        var clock = Stopwatch.StartNew();
        while (!host.LogLines().Any(l => l.Contains("online: the match begins", StringComparison.Ordinal)) && !host.Process.Process.HasExited
               && clock.Elapsed < TimeSpan.FromSeconds(90))
        {
            Thread.Sleep(20);
        }

        var lines = host.LogLines();
        Assert.True(lines.Any(l => l.Contains("online: the match begins", StringComparison.Ordinal)), string.Join("\n", host.Process.Lines.TakeLast(5)));
        // The friend came well after 1.2 s, or this would show nothing.
        var log = string.Join("\n", lines);
        var opened = Stamp(lines.FirstOrDefault(l => l.Contains("room: in " + code, StringComparison.Ordinal)) ?? throw new Xunit.Sdk.XunitException("no room opened:\n" + log));
        var came = Stamp(lines.FirstOrDefault(l => l.Contains("room: player ", StringComparison.Ordinal) && l.EndsWith(" came", StringComparison.Ordinal))
            ?? throw new Xunit.Sdk.XunitException("no friend came:\n" + log));
        Assert.True(came - opened > TimeSpan.FromSeconds(1.5), $"the friend came {(came - opened).TotalSeconds:F1} s after the room opened");
    }

    private static DateTimeOffset Stamp(string line) =>
        DateTimeOffset.ParseExact(line[..30], "yyyy-MM-dd HH:mm:ss.fff zzz", System.Globalization.CultureInfo.InvariantCulture);
}

public sealed class ShortClockTests
{
    [Fact]
    public void A_game_that_sets_itself_a_short_clock_cannot_declare_its_honest_opponent_stalled()
    {
        using var server = new RoomServerProcess();

        // The game has no clock of its own to set: settings that would set one are refused before it starts.
        using (var refused = new GameProcess("refused", server.Address, RandomSpeed, 2,
            new Dictionary<string, string> { ["DECK_Match__TurnSeconds"] = "0.1", ["DECK_Match__LateSeconds"] = "0" }, "random"))
        {
            Assert.Equal(2, refused.Process.WaitForExit(TimeSpan.FromSeconds(30)));
            Assert.Contains(refused.Process.Lines, l => l.EndsWith("deck: settings: unknown setting Match", StringComparison.Ordinal));
        }

        // A game that waits on nothing but its own picks still cannot have the server end the match on its word.
        using var honest = new GameProcess("honest", server, RandomSpeed, 1, "random");
        using var cheat = new GameProcess("cheat", server, RandomSpeed, 2, "random");

        // The match is played to its last card and both games agree on it: one win, one loss, mirrored rounds.
        var (winner, loser) = Finish(honest, cheat);
        Assert.Equal(5, (int)winner.Result["coins"]!);
        Assert.Equal(0, (int)loser.Result["coins"]!);
        Assert.DoesNotContain(cheat.LogLines(), l => l.Contains("the server ended the match", StringComparison.Ordinal));
        Assert.DoesNotContain(honest.LogLines(), l => l.Contains("the server ended the match", StringComparison.Ordinal));
    }
}

public sealed class KilledOpponentTests
{
    [Fact]
    public void An_opponent_killed_1_6_s_into_the_match_gives_the_one_who_stays_no_win_whatever_the_seat_hold_adds()
    {
        // A killed game's socket is gone, so the server hears of the drop within a couple of seconds; then it
        // holds the seat. Its 20 s hold is cut to 8 s: counted as time together, even that much would pass
        // the 6 s the win needs.
        using var server = new RoomServerProcess("SeatHoldSeconds=8");
        using var stays = new GameProcess("stays", server, 1f, 1, "random");
        using var killed = new GameProcess("killed", server, 1f, 2, "random");
        var begun = Stopwatch.StartNew();
        while (!killed.LogLines().Any(l => l.Contains("online: the match begins", StringComparison.Ordinal)) && begun.Elapsed < TimeSpan.FromSeconds(90))
        {
            Thread.Sleep(20);
        }

        Thread.Sleep(1600);
        killed.Process.Process.Kill(entireProcessTree: true);

        // The bot that stays finds no result panel and gives up; its save holds no win.
        stays.Process.WaitForExit(TimeSpan.FromSeconds(60));
        Assert.Equal((0, 0), (Saved(stays).Coin, Saved(stays).Star));
        Assert.Contains(stays.LogLines(), l => l.Contains("room: the server ended the match (Left, no winner", StringComparison.Ordinal));
    }
}

public static partial class OnlineMatchTests
{
    internal static ((GameProcess Game, JsonObject Result) Winner, (GameProcess Game, JsonObject Result) Loser) Finish(GameProcess one, GameProcess two,
        TimeSpan? limit = null)
    {
        Ended(one, limit ?? MatchLimit);
        Ended(two, limit ?? MatchLimit);
        var first = one.Process.JsonLines().Single(l => l.ContainsKey("result"));
        var second = two.Process.JsonLines().Single(l => l.ContainsKey("result"));
        Assert.Equal(["lost", "won"], new[] { (string)first["result"]!, (string)second["result"]! }.Order());

        // After every round each game's pile is the other's opponent pile, card for card, and the pair in play is the same.
        var oneRounds = one.Rounds();
        var twoRounds = two.Rounds();
        Assert.True(oneRounds.Count > 0, "no online round:\n" + one.Tail() + "\n" + two.Tail());
        Assert.Equal(oneRounds.Count, twoRounds.Count);
        Assert.Equal((int)first["rounds"]!, oneRounds.Count);
        foreach (var (mine, theirs) in oneRounds.Zip(twoRounds))
        {
            Assert.Equal(mine.Number, theirs.Number);
            Assert.Equal(mine.Pile, theirs.Enemy);
            Assert.Equal(mine.Enemy, theirs.Pile);
            Assert.Equal(mine.PlayerCard, theirs.EnemyCard);
            Assert.Equal(mine.EnemyCard, theirs.PlayerCard);
            Assert.Equal(Mirror(mine.Outcome), theirs.Outcome);
        }

        var oneWon = (string)first["result"]! == "won";
        return oneWon ? ((one, first), (two, second)) : ((two, second), (one, first));
    }

    /// <summary>The game ended well; if not, what it said last and where its log stopped say why.</summary>
    private static void Ended(GameProcess game, TimeSpan limit)
    {
        var code = game.Process.WaitForExit(limit);
        Assert.True(code == 0, $"{game.Process.Name} exited with {code}; it said:\n{string.Join("\n", game.Process.Lines.TakeLast(5))}\n"
            + $"its log ends:\n{string.Join("\n", game.LogLines().Where(l => l.Length > 0).TakeLast(12))}");
    }

    private static string Mirror(string outcome) => outcome switch
    {
        "Won" => "Lost",
        "Lost" => "Won",
        _ => outcome,
    };

    /// <summary>The profile as the game saved it.</summary>
    internal static PlayerData Saved(GameProcess game)
    {
        var path = Path.Combine(game.DataFolder, SaveSystem.FileName);
        return (File.Exists(path) ? PlayerDataReader.Read(File.ReadAllBytes(path)) : null) ?? throw new Xunit.Sdk.XunitException("no save file in " + game.DataFolder);
    }

    [GeneratedRegex("""\{"room":"(\d{7})"\}""")]
    internal static partial Regex RoomLine();
}
