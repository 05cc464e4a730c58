/*
 * Times one 1/60 s step of many particle systems that setup fills once; nothing is reset between
 * invocations, so each continues from the state the last one left.
 */
using BenchmarkDotNet.Attributes;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Bench.RenderAudio;

/// <summary>One frame of CPU particles: 40 systems of 256 live particles each.</summary>
[MemoryDiagnoser]
public class ParticleBenchmarks
{
    private HeadlessHost _host = null!;
    private ParticleSystem[] _systems = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        _systems = new ParticleSystem[40];
        for (var i = 0; i < _systems.Length; i++)
        {
            var ps = new GameObject("Sparks").AddComponent<ParticleSystem>();
            // Each invocation ages the particles by 1/60 s, so this lifetime spans about 60,000
            // invocations before age can thin out the load.
            ps.StartLifetime = 1000f;
            ps.GravityModifier = 1f;
            ps.Drag = 0.5f;
            ps.Emit(ParticleSystem.DefaultMaxParticles);
            _systems[i] = ps;
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Simulate()
    {
        foreach (var ps in _systems)
        {
            ps.Simulate(1f / 60f);
        }
    }
}
