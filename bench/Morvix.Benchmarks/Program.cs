using BenchmarkDotNet.Running;
using Morvix.Benchmarks;

BenchmarkSwitcher.FromAssembly(typeof(EngineFrameBenchmark).Assembly).Run(args);
