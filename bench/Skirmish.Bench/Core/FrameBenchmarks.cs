/*
 * Times Engine.Frame on a scene that Setup fills with spinners; the run with zero components gives
 * the base cost to subtract from the run with 10,000.
 */
using BenchmarkDotNet.Attributes;
using Skirmish.Platform;

namespace Skirmish.Bench.Core;

/// <summary>The engine's own cost per frame: empty, and with many components that update every frame.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(0, 10_000)]
    public int Components { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        for (var i = 0; i < Components; i++)
        {
            new GameObject("Spinner").AddComponent<Spinner>();
        }

        // Runs two frames up front, so the spinners' first updates fall outside the timed calls.
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Engine.Frame(1f / 60f);

    private sealed class Spinner : Behaviour
    {
        private float _angle;

        protected internal override void OnFrame() => _angle += Time.DeltaTime;
    }
}
