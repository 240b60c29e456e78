using BenchmarkDotNet.Running;

BenchmarkSwitcher.FromAssembly(typeof(Deck.Bench.FrameBenchmarks).Assembly).Run(args);
