using System.Diagnostics;
using System.Globalization;

namespace Skirmish.Bench.Career;

/// <summary>
/// <c>career-speed [--seconds S] [--rounds R] [--warmup W] [--warmup-wall X] [--asleep] [--alloc-types] [--kill K [--no-ragdoll]]</c>:
/// level 10 with its soldiers awake, played for S simulated seconds R times after a warm-up of W simulated seconds and
/// at least X wall seconds (3 by default: the JIT is still tiering up); prints simulated seconds per wall second and KB allocated per simulated second for each round, and
/// their medians; with <c>--alloc-types</c>, also the types the rounds allocated most, from the runtime's allocation
/// samples. With <c>--kill</c> the K soldiers nearest the player are shot dead before the warm-up (as ragdolls, or
/// falling as before with <c>--no-ragdoll</c>), to see what the fallen cost. Quicker than a full benchmark run, and a
/// steady loop for a sampling profiler.
/// </summary>
internal static class CareerSpeedCommand
{
    public const string Verb = "career-speed";

    public static int Run(string[] args)
    {
        var seconds = Int(args, "--seconds", 10);
        var rounds = Int(args, "--rounds", 3);
        var warmup = Int(args, "--warmup", 30);
        var warmupWall = Int(args, "--warmup-wall", 3);
        using var session = new Level10Session(soldiersAwake: !args.Contains("--asleep"));
        var kill = Int(args, "--kill", 0);
        if (kill > 0)
        {
            Console.WriteLine($"shot dead: {session.Kill(kill, ragdoll: !args.Contains("--no-ragdoll"))}");
        }

        Console.WriteLine($"level 10: {session.Describe()}");
        var rates = new List<double>();
        var allocations = new List<double>();
        using var sampler = args.Contains("--alloc-types") ? new AllocationSampler() : null;
        for (var r = -1; r < rounds; r++)
        {
            if (r == 0)
            {
                sampler?.Start();
            }

            var gcBefore = GC.GetTotalAllocatedBytes(precise: true);
            var gen0 = GC.CollectionCount(0);
            var gen2 = GC.CollectionCount(2);
            var pause = GC.GetTotalPauseDuration();
            var cpuBefore = ThreadCpu.Seconds();
            var watch = Stopwatch.StartNew();
            var length = r < 0 ? warmup : seconds;
            for (var s = 0; s < length; s++)
            {
                session.SimulatedSecond();
            }

            // The runtime recompiles hot code on a clock of its own: a quick warm-up ends before it has, and the
            // first rounds would time code still on its way. It goes on until the wall clock has had its share too.
            while (r < 0 && watch.Elapsed.TotalSeconds < warmupWall)
            {
                session.SimulatedSecond();
                length++;
            }

            watch.Stop();
            var rate = length / watch.Elapsed.TotalSeconds;

            // On a busy machine the wall clock also measures the wait for a core; the thread's own processor time does not.
            var cpuRate = length / (ThreadCpu.Seconds() - cpuBefore);
            if (r >= 0)
            {
                rates.Add(rate);
            }

            var allocated = (GC.GetTotalAllocatedBytes(precise: true) - gcBefore) / (double)length / 1024;
            if (r >= 0)
            {
                allocations.Add(allocated);
            }

            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{(r < 0 ? "warm-up" : $"round {r + 1}")}: {rate:F1} simulated s per wall s ({cpuRate:F1} per s of the main thread's processor time), {allocated:F0} KB allocated per simulated s, {GC.CollectionCount(0) - gen0} gen0 / {GC.CollectionCount(2) - gen2} gen2 collections, {(GC.GetTotalPauseDuration() - pause).TotalMilliseconds:F0} ms paused"));
        }

        rates.Sort();
        allocations.Sort();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"median {rates[rates.Count / 2]:F1} simulated s per wall s, {allocations[allocations.Count / 2]:F0} KB allocated per simulated s; {session.Describe()}"));
        if (sampler is not null)
        {
            Console.WriteLine("most allocated (sampled), KB per simulated s:");
            foreach (var (type, bytes) in sampler.Stop(25))
            {
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  {bytes / 1024.0 / (seconds * rounds),8:F1}  {type}"));
            }
        }
        return 0;
    }

    private static int Int(string[] args, string name, int fallback)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length && int.TryParse(args[i + 1], CultureInfo.InvariantCulture, out var v) && v > 0 ? v : fallback;
    }
}
