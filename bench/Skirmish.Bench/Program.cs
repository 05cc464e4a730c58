using BenchmarkDotNet.Running;
using Skirmish.Bench.Network;

namespace Skirmish.Bench;

internal static class Program
{
    private static int Main(string[] args)
    {
        // The network load generator and fuzz are tools, not BenchmarkDotNet runs.
        if (NetBenchCommands.Handles(args))
        {
            return NetBenchCommands.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
