/*
 * Times a fixed batch of raycasts through the seeded crate level. Setup builds the host, the level
 * and the rays, all from constant seeds, and the benchmark then replays the same rays on every
 * invocation. The two MaxDistance values therefore differ only in how far the queries reach.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Platform;
using PhysicsQueries = Skirmish.Platform.Physics.Physics;

namespace Skirmish.Bench.Physics;

/// <summary>Raycasts per second against a level of 2,000 static boxes, on one core.</summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Rays = 4096;

    private readonly Vector3[] _origins = new Vector3[Rays];
    private readonly Vector3[] _directions = new Vector3[Rays];
    private HeadlessHost _host = null!;

    [Params(50f, 200f)]
    public float MaxDistance { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        PhysicsLevel.Build(2_000, seed: 7);
        _host.Step(2);
        var random = new Random(11);
        for (var i = 0; i < Rays; i++)
        {
            // Eye-height shots with a little pitch, as bullets and sight lines are.
            _origins[i] = new Vector3((random.NextSingle() * 2f - 1f) * PhysicsLevel.HalfSize, 1.6f, (random.NextSingle() * 2f - 1f) * PhysicsLevel.HalfSize);
            var yaw = random.NextSingle() * MathF.Tau;
            // Pitch runs from -0.2 to 0.2 and serves as the Y part beside a horizontal vector of
            // length 1, so the steepest ray tilts about 11 degrees.
            var pitch = (random.NextSingle() - 0.5f) * 0.4f;
            _directions[i] = Vector3.Normalize(new Vector3(MathF.Cos(yaw), pitch, MathF.Sin(yaw)));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Rays)]
    public int Raycast()
    {
        var hits = 0;
        for (var i = 0; i < Rays; i++)
        {
            if (PhysicsQueries.Raycast(_origins[i], _directions[i], out _, MaxDistance))
            {
                hits++;
            }
        }

        // Returning the count keeps the loop's result in use, so the JIT cannot drop it as dead
        // work.
        return hits;
    }
}
