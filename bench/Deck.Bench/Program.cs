using BenchmarkDotNet.Running;

if (args.Length > 0 && args[0] == "side-by-side")
{
    return Deck.Bench.SideBySide.Run(args.Length > 1 ? int.Parse(args[1]) : 300);
}

BenchmarkSwitcher.FromAssembly(typeof(Deck.Bench.FrameBenchmarks).Assembly).Run(args);
return 0;
