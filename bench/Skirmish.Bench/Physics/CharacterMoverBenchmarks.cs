using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Bench.Physics;

/// <summary>Character-mover moves per second: walking with gravity through the 2,000-box level.</summary>
[MemoryDiagnoser]
public class CharacterMoverBenchmarks
{
    private const int Moves = 1000;

    private HeadlessHost _host = null!;
    private CharacterController _mover = null!;
    private float _yaw;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        PhysicsLevel.Build(2_000, seed: 7);
        var go = new GameObject("Walker");
        go.Transform.Position = new Vector3(0f, 0.2f, 0f);
        _mover = go.AddComponent<CharacterController>();
        _mover.Height = 1.8f;
        _mover.Radius = 0.4f;
        _mover.Center = new Vector3(0f, 0.9f, 0f);
        _host.Step(2);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(OperationsPerInvoke = Moves)]
    public CollisionFlags Move()
    {
        // The same walk every invocation, so iterations measure the same moves.
        _mover.Transform.Position = new Vector3(0f, 0.2f, 0f);
        _yaw = 0f;
        var flags = CollisionFlags.None;
        for (var i = 0; i < Moves; i++)
        {
            // A slow circle about 10 m across, so the walker keeps meeting crates.
            _yaw += 0.01f;
            var walk = new Vector3(MathF.Cos(_yaw), 0f, MathF.Sin(_yaw)) * (5f * 0.02f);
            flags = _mover.Move(walk + new Vector3(0f, -0.02f, 0f));
        }

        return flags;
    }
}
