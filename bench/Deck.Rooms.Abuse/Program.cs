using System.CommandLine;
using Deck.Rooms.Abuse;

// Attacks on a room server over 127.0.0.1, each bounded in count and time, with the figures they leave:
//   duplicates  N sockets each send one connection request C times back to back, then fall silent;
//               clients the server still counts once every connection must have timed out
//   big         N clients each send one message of M MiB; the server's peak and final memory
//   host        what one address can hold: connections, rooms, failed joins by code in a minute
//   outage      three nodes on one Redis and players who keep meeting; Redis stopped (stall) or killed and
//               started empty (kill) for a while: afterwards, the directory against what the nodes hold
var mode = new Argument<string>("mode") { Description = "duplicates, big, host or outage" };
var serverDll = new Option<string?>("--server") { Description = "deck-rooms.dll to attack (default: the one built beside this harness)" };
var settings = new Option<string[]>("--server-setting") { Description = "Name=Value passed to the server; repeatable", AllowMultipleArgumentsPerToken = true };
var count = new Option<int>("--count") { Description = "sockets (duplicates) or clients (big)", DefaultValueFactory = _ => 0 };
var copies = new Option<int>("--copies") { Description = "copies of each connection request", DefaultValueFactory = _ => 20 };
var megabytes = new Option<int>("--megabytes") { Description = "size of each client's message (big)", DefaultValueFactory = _ => 16 };
var how = new Option<string>("--how") { Description = "outage: stall (SIGSTOP) or kill", DefaultValueFactory = _ => "stall" };
var outageAt = new Option<double>("--at") { Description = "outage: seconds after the start", DefaultValueFactory = _ => 15 };
var outageFor = new Option<double>("--for") { Description = "outage: seconds Redis is away", DefaultValueFactory = _ => 8 };
var settle = new Option<double>("--settle") { Description = "outage: seconds of play after it before the players stop", DefaultValueFactory = _ => 35 };

var root = new RootCommand("Abuse harness of the room server (loopback only).") { mode, serverDll, settings, count, copies, megabytes, how, outageAt, outageFor, settle };
root.SetAction(parse =>
{
    var dll = parse.GetValue(serverDll) ?? Path.Combine(AppContext.BaseDirectory, "deck-rooms.dll");
    var given = parse.GetValue(settings) ?? [];
    switch (parse.GetValue(mode))
    {
        case "duplicates":
            Attacks.Duplicates(dll, given, Or(parse.GetValue(count), 2000), parse.GetValue(copies));
            return 0;
        case "big":
            Attacks.BigMessages(dll, given, Or(parse.GetValue(count), 64), parse.GetValue(megabytes));
            return 0;
        case "host":
            Attacks.OneHost(dll, given);
            return 0;
        case "outage":
            Outage.Run(dll, given, Or(parse.GetValue(count), 128), parse.GetValue(how)!, parse.GetValue(outageAt), parse.GetValue(outageFor), parse.GetValue(settle));
            return 0;
        default:
            Console.Error.WriteLine("mode is duplicates, big, host or outage");
            return 2;
    }
});
return root.Parse(args).Invoke();

static int Or(int value, int fallback) => value > 0 ? value : fallback;
