/*
 * Picks what this executable does from its command line: serve as the bare relay, measure the cost
 * of relayed calls, hold a share of the players for another bench process, or run the whole load
 * test. The first two are recognised by the first argument alone, before the load test's options
 * are built. A player process shares those options, because it builds the same BenchOptions, and
 * branches off only inside the root action. Whatever the chosen branch returns becomes the exit
 * code.
 */
using System.CommandLine;
using Deck.Rooms.Bench;

// The bare relay the load test compares the room server with runs as a process of its own.
if (args.Length > 0 && args[0] == "--serve-bare-relay") return BareRelay.Serve(args);

// What one relayed call costs the server: N calls through a server in this process, against the bare relay.
if (args.Length > 0 && args[0] == "relay-calls")
{
    var callCount = new Option<int>("--calls") { Description = "Calls relayed in each block", DefaultValueFactory = _ => 200_000 };
    var pairCount = new Option<int>("--pairs") { Description = "Pairs of players, each in a room of its own", DefaultValueFactory = _ => 100 };
    // With 2 blocks the order is room server, bare relay, room server, bare relay, unless one of
    // the two switches below leaves a server out.
    var blockCount = new Option<int>("--blocks") { Description = "Blocks of each server, in alternation", DefaultValueFactory = _ => 2 };
    var onlyBare = new Option<bool>("--bare-relay") { Description = "Only the bare relay" };
    var onlyServer = new Option<bool>("--room-server") { Description = "Only the room server" };
    var screens = new Option<bool>("--screens") { Description = "The host of each pair asks for screen loads, answered by calls: the loop's path for other messages" };
    var relayCommand = new RootCommand("What relaying one call costs the server, against the bare relay") { callCount, pairCount, blockCount, onlyBare, onlyServer, screens };
    // Zero and negative counts are raised to 1, so there is always a pair to relay through and a
    // call to divide the totals by.
    relayCommand.SetAction(parse => RelayCalls.Run(Math.Max(1, parse.GetValue(callCount)), Math.Max(1, parse.GetValue(pairCount)),
        Math.Max(1, parse.GetValue(blockCount)), parse.GetValue(onlyBare), parse.GetValue(onlyServer), parse.GetValue(screens)));
    // The leading word is cut off because this parser knows only the options.
    return relayCommand.Parse(args[1..]).Invoke();
}

// Load test of the room service: K simulated players in pairs on loopback. Each pair meets by random
// matchmaking, starts a match the way the game does (close, screen load, loaded report, player
// objects, seven cards dealt through remote calls) and plays scripted rounds of remote calls.
var clients = new Option<int>("--clients") { Description = "Simulated players (even)", DefaultValueFactory = _ => 1000 };
var rounds = new Option<int>("--rounds") { Description = "Remote-call rounds per pair", DefaultValueFactory = _ => 40 };
var gap = new Option<int>("--round-gap-ms") { Description = "Thinking time before each round's call", DefaultValueFactory = _ => 100 };
// Half the processors but at least two: 16 give 8 threads, and 2 still give 2.
var threads = new Option<int>("--threads") { Description = "Threads that poll the simulated players", DefaultValueFactory = _ => Math.Max(2, Environment.ProcessorCount / 2) };
var ramp = new Option<double>("--ramp-seconds") { Description = "Connections are spread over this long", DefaultValueFactory = _ => 5 };
var timeout = new Option<double>("--timeout-seconds") { Description = "Hard limit of the whole run", DefaultValueFactory = _ => 240 };
var inProcess = new Option<bool>("--in-process") { Description = "Run the server inside the bench (default: a separate process)" };
var together = new Option<bool>("--together")
{
    Description = "Hold every pair until all are matched, then start all matches at once (a burst); default: each pair plays as soon as it is matched",
};
// One switch can take several values, so naming A=1 B=2 after it equals repeating the switch for
// each.
var serverSetting = new Option<string[]>("--server-setting")
{
    Description = "A server setting as Name=Value for the server process; may be repeated",
    AllowMultipleArgumentsPerToken = true,
};

var serverEnvironment = new Option<string[]>("--server-env")
{
    Description = "An environment variable as NAME=VALUE for the server processes (the room server's and the bare relay's alike), such as the runtime's garbage collection settings; may be repeated",
    AllowMultipleArgumentsPerToken = true,
};

var nodes = new Option<int>("--nodes")
{
    Description = "Room server nodes sharing a Redis directory (a redis-server of the bench's own); players are spread over them",
    DefaultValueFactory = _ => 1,
};
var directory = new Option<bool>("--directory") { Description = "Give even a single node the Redis directory" };
// Values above 1 lead to PlayerProcesses, which starts this same program again with the hidden
// options below.
var processes = new Option<int>("--processes")
{
    Description = "Player processes to spread the players over (one process holds only as many as its open-file limit lets it open sockets)",
    DefaultValueFactory = _ => 1,
};
// A player process of a spread run: its share of the players against servers already running.
var playerProcess = new Option<bool>("--player-process") { Hidden = true };
// Index of this process's first player within the whole run, so that shares do not overlap.
var first = new Option<int>("--first") { Hidden = true };
var ports = new Option<string>("--ports") { Hidden = true };
// Path of the file for the measured results, which the parent process chooses, reads and deletes.
var samples = new Option<string>("--samples") { Hidden = true };
var localAddress = new Option<string?>("--local-address") { Hidden = true };
var bareRelay = new Option<bool>("--bare-relay")
{
    Description = "Drive a bare relay on the same transport (pairs players, forwards calls, checks and keeps nothing) instead of the room server: the floor to compare with",
};

// An option has to be listed here as well as declared, or the parser rejects it as unknown.
var root = new RootCommand("Room service load test (loopback only)") { clients, rounds, gap, threads, ramp, timeout, inProcess, together, serverSetting, serverEnvironment, nodes, directory, bareRelay, processes, playerProcess, first, ports, samples, localAddress };
root.SetAction(parse =>
{
    var options = new BenchOptions(
        Math.Max(2, parse.GetValue(clients) / 2 * 2), Math.Max(1, parse.GetValue(rounds)), Math.Max(0, parse.GetValue(gap)),
        Math.Max(1, parse.GetValue(threads)), Math.Max(0, parse.GetValue(ramp)), Math.Max(10, parse.GetValue(timeout)),
        parse.GetValue(inProcess), parse.GetValue(together), parse.GetValue(serverSetting) ?? [],
        Math.Clamp(parse.GetValue(nodes), 1, 8), parse.GetValue(directory), parse.GetValue(bareRelay),
        Math.Clamp(parse.GetValue(processes), 1, 64), parse.GetValue(serverEnvironment) ?? []);
    // Checked before the normal run: a child must only drive its share against running servers,
    // not start a load test of its own.
    if (parse.GetValue(playerProcess))
    {
        // The parent joins the ports with commas, so "5001,5002" becomes two numbers in the same
        // order.
        var to = (parse.GetValue(ports) ?? "").Split(',').Select(int.Parse).ToArray();
        // Without the option the address stays null, and the player code receives no particular
        // address to bind.
        var local = parse.GetValue(localAddress) is { } a ? System.Net.IPAddress.Parse(a) : null;
        return new LoadTest(options).RunPlayers(parse.GetValue(first), to, parse.GetValue(samples)!, local);
    }
    return new LoadTest(options).Run();
});
return root.Parse(args).Invoke();
