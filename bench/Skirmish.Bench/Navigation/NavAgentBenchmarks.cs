using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;

namespace Skirmish.Bench.Navigation;

/// <summary>
/// One headless frame with 32 agents walking the 100 m level; an agent that arrives is sent across the level
/// again in that frame, so re-planning is part of the cost.
/// </summary>
[MemoryDiagnoser]
public class NavAgentBenchmarks
{
    private const int AgentCount = 32;
    private readonly NavAgent[] _agents = new NavAgent[AgentCount];
    private HeadlessHost _host = null!;
    private (Vector3 From, Vector3 To)[] _pairs = Array.Empty<(Vector3, Vector3)>();
    private int _next;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: true);
        var mesh = NavMeshBuilder.Build(NavBenchLevel.Build(), NavBuildSettings.Default);
        NavSurface.SetSurface(mesh);
        _pairs = NavBenchLevel.Pairs(mesh, 256, 60f);
        for (var i = 0; i < AgentCount; i++)
        {
            var go = new GameObject($"Agent {i}");
            go.Transform.Position = _pairs[i].From;
            _agents[i] = go.AddComponent<NavAgent>();
            _agents[i].Speed = 6f;
        }

        _host.Step();
        foreach (var agent in _agents)
        {
            agent.SetDestination(_pairs[_next++ & 255].To);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void FrameWith32Agents()
    {
        foreach (var agent in _agents)
        {
            if (agent.Arrived)
            {
                agent.SetDestination(_pairs[_next++ & 255].To);
            }
        }

        _host.Step();
    }
}
