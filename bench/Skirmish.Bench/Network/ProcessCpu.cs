using System.Diagnostics;

namespace Skirmish.Bench.Network;

/// <summary>CPU seconds a process has used (user plus system), read from the process table.</summary>
internal static class ProcessCpu
{
    public static double Seconds(Process process)
    {
        process.Refresh();
        return process.TotalProcessorTime.TotalSeconds;
    }
}
