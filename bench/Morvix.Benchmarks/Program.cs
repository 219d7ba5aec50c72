using BenchmarkDotNet.Running;
using Morvix.Benchmarks;

if (args is [WebViewOpenTime.Command]) return await WebViewOpenTime.RunAsync();
BenchmarkSwitcher.FromAssembly(typeof(EngineFrameBenchmark).Assembly).Run(args);
return 0;
