using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Game.Enemies;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;

namespace Skirmish.Bench.Enemies;

/// <summary>
/// A frame of the soldiers' range with 24 soldiers: guards and patrols that look for the player through the
/// physics world, walk the baked surface, turn and fire. Zero soldiers gives the level's own cost.
/// </summary>
[MemoryDiagnoser]
public class SoldierFrameBenchmarks
{
    private HeadlessHost _host = null!;

    [Params(0, 24)]
    public int Soldiers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        GameRandom.Seed(3);
        EnemySoldier.RegisterTemplates();
        EnemyTestScene.Range(80f);
        // Rows of cover, so sight is blocked for some soldiers and open for others.
        for (var i = -3; i <= 3; i++)
        {
            EnemyTestScene.Wall(new Vector3(i * 10f, 1.2f, 8f), new Vector3(4f, 2.4f, 0.5f));
            EnemyTestScene.Wall(new Vector3((i * 10f) + 5f, 1.2f, -8f), new Vector3(4f, 2.4f, 0.5f));
        }

        NavSurface.Bake();
        var player = PlayerDummy.Create(Vector3.Zero);
        player.invulnerable = true;

        for (var i = 0; i < Soldiers; i++)
        {
            var x = -33f + (i % 12 * 6f);
            var z = i < 12 ? 20f : -20f;
            var feet = new Vector3(x, 0f, z);
            if (i % 2 == 0)
            {
                EnemySoldier.Build($"Guard {i}", feet, z > 0f ? 180f : 0f, 2, null, ai => ai.standWatch = true);
            }
            else
            {
                var route = EnemyTestScene.Waypoints($"Route {i}", feet, feet + new Vector3(0f, 0f, z > 0f ? 8f : -8f), feet + new Vector3(4f, 0f, 0f));
                EnemySoldier.Build($"Patrol {i}", feet, 0f, 2, null, ai => ai.waypointGroup = route);
            }
        }

        // Past spawning and into the guard, patrol and fight passes.
        _host.StepSeconds(5f);
        var registry = GameObject.FindObjectOfType<NPCRegistry>()!;
        var fighting = 0;
        foreach (var npc in registry.Npcs)
        {
            fighting += npc.target != null ? 1 : 0;
        }

        Console.WriteLine($"// {registry.Npcs.Count} soldiers registered, {fighting} with a target");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One 60 Hz frame: physics steps, every soldier's sequences whose waits are over, agents, guns.</summary>
    [Benchmark]
    public void Frame() => _host.Engine.Frame(1f / 60f);
}
