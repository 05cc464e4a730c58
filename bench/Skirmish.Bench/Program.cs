/*
 * Picks one job for the bench executable from its command line. The command tools are tried in
 * turn and return their own exit code; arguments that none of them claims go unchanged to
 * BenchmarkDotNet's switcher.
 */
using BenchmarkDotNet.Running;
using Skirmish.Bench.Career;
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

        // The length test comes first, so an empty command line falls through instead of indexing
        // past the array.
        if (args.Length > 0 && args[0] == Multiplayer.SoldierSyncCommand.Verb)
        {
            return Multiplayer.SoldierSyncCommand.Run(args);
        }

        if (args.Length > 0 && args[0] == Multiplayer.BotMatchCommand.Verb)
        {
            return Multiplayer.BotMatchCommand.Run(args);
        }

        if (args.Length > 0 && args[0] == Multiplayer.SoakCommand.Verb)
        {
            return Multiplayer.SoakCommand.Run(args);
        }

        if (args.Length > 0 && args[0] == CareerSpeedCommand.Verb)
        {
            return CareerSpeedCommand.Run(args);
        }

        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
