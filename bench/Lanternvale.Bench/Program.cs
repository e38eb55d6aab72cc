using BenchmarkDotNet.Running;
using Lanternvale.Bench.Render;
using Lanternvale.Bench.Window;

// Every benchmark class in this assembly; pick with --filter, e.g. --filter *Frame*. The spread of
// single draw-list queries and the window's update are timed one by one, outside the benchmark runner.
if (args.Contains(DrawQuerySpread.Flag)) DrawQuerySpread.Run();
else if (args.Contains(WindowUpdateSpread.Flag)) return WindowUpdateSpread.Run();
else BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
return 0;

public partial class Program;
