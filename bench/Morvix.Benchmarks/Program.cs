/*
 * Chooses a runner from the arguments: two commands have their own, the rest goes to
 * BenchmarkDotNet.
 */
using BenchmarkDotNet.Running;
using Morvix.Benchmarks;

if (args is [WebViewOpenTime.Command]) return await WebViewOpenTime.RunAsync();
if (args is [CoinFrameProfile.Command, ..]) return CoinFrameProfile.Run(args);
BenchmarkSwitcher.FromAssembly(typeof(EngineFrameBenchmark).Assembly).Run(args);
return 0;
