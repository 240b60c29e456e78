/*
 * Runs the bench named by the first argument and exits with its code; any other word, or none,
 * passes the whole argument list to BenchmarkDotNet.
 */
using System.Runtime.CompilerServices;
using BenchmarkDotNet.Running;

// Arguments go by position except for start-up, which sorts them by whether they parse: "a 5 b 7"
// gives names a and b and the number 7, the last one winning over the default 9.
return args.FirstOrDefault() switch
{
    "side-by-side" => Deck.Bench.SideBySide.Run(args.Length > 1 ? int.Parse(args[1]) : 300),
    "frame-allocations" => Deck.Bench.FrameAllocations.Run(args.Length > 1 ? int.Parse(args[1]) : 600),
    "start-up" => Deck.Bench.StartUp.Run(
        args.Skip(1).Where(a => !int.TryParse(a, out _)).ToList(),
        args.Skip(1).Where(a => int.TryParse(a, out _)).Select(int.Parse).DefaultIfEmpty(9).Last()),
    "real-time" => Deck.Bench.RealTime.Run(args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 20, args.Length > 2 ? args[2] : "all"),
    "bare-window" => Deck.Bench.StartUp.BareWindow(args[1]),
    _ => Benchmarks.Run(args),
};

internal static class Benchmarks
{
    // Kept out of the entry point, so the bare start-up program does not load the benchmark library.
    [MethodImpl(MethodImplOptions.NoInlining)]
    public static int Run(string[] args)
    {
        BenchmarkSwitcher.FromAssembly(typeof(Deck.Bench.FrameBenchmarks).Assembly).Run(args);
        // The switcher's summaries are dropped, so this is 0 whenever it returns.
        return 0;
    }
}
