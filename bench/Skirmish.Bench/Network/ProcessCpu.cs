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

    /// <summary>The busiest threads of a process by CPU seconds so far (Linux only; empty elsewhere).</summary>
    public static IEnumerable<(string Name, double Seconds)> Threads(Process process)
    {
        var dir = $"/proc/{process.Id}/task";
        if (!Directory.Exists(dir))
        {
            yield break;
        }

        var list = new List<(string, double)>();
        foreach (var task in Directory.GetDirectories(dir))
        {
            try
            {
                var stat = File.ReadAllText(Path.Combine(task, "stat"));
                var close = stat.LastIndexOf(')');
                var name = stat[(stat.IndexOf('(') + 1)..close];
                var fields = stat[(close + 2)..].Split(' ');
                var ticks = long.Parse(fields[11], System.Globalization.CultureInfo.InvariantCulture) + long.Parse(fields[12], System.Globalization.CultureInfo.InvariantCulture);
                list.Add((name, ticks / 100.0));
            }
            catch (IOException)
            {
            }
        }

        foreach (var t in list.OrderByDescending(t => t.Item2).Take(5))
        {
            yield return t;
        }
    }
}
