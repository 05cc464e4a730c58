using BenchmarkDotNet.Attributes;

namespace Skirmish.Bench.Career;

/// <summary>
/// Level 10 played headless with its 24 soldiers awake and hunting the (invulnerable) player: one simulated second
/// of 60 Hz frames per operation. Simulated seconds per wall second = 1 / the mean. Asleep gives the level's own cost.
/// </summary>
[MemoryDiagnoser]
public class CareerLevelBenchmarks
{
    private Level10Session _session = null!;

    /// <summary>False leaves the soldiers asleep in their group: the level's own cost.</summary>
    [Params(false, true)]
    public bool SoldiersAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _session = new Level10Session(SoldiersAwake);
        Console.WriteLine($"// level 10: {_session.Describe()}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// level 10 after the run: {_session.Describe()}");
        _session.Dispose();
    }

    [Benchmark]
    public void SimulatedSecond() => _session.SimulatedSecond();
}
