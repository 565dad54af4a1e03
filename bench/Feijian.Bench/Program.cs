/*
 * Runs the quick runner after --quick, otherwise BenchmarkDotNet with the arguments.
 */
using BenchmarkDotNet.Running;
using Feijian.Bench;

if (args.Length > 0 && args[0] == "--quick")
    return QuickRunner.Run(args.Length > 1 ? args[1] : null);

BenchmarkRunner.Run<FrameBenchmarks>(args: args);
return 0;
