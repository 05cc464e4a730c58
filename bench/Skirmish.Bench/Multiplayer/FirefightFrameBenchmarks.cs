using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Bench.Multiplayer;

/// <summary>
/// One 60 Hz frame of a ten-soldier firefight on one peer: two lines of five facing each other 25 m apart, every
/// soldier holding fire with an automatic rifle (pooled bullets, segment casts, hits on hit boxes, decals on the
/// wall behind), against the same frame with every gun held still.
/// </summary>
[MemoryDiagnoser]
public class FirefightFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly List<tk_Gun> _guns = new();

    [Params(0, 6)]
    public int GunId { get; set; }

    [GlobalSetup(Target = nameof(FirefightFrame))]
    public void SetupFiring() => Setup(firing: true);

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Setup(firing: false);

    private void Setup(bool firing)
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        GameRandom.Seed(5);
        new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        GunTemplates.Pool(bullets: 256, decals: 64);
        var wall = new GameObject("Wall") { Tag = "Concrete" };
        wall.Transform.Position = new Vector3(0f, 1.5f, 40f);
        wall.AddComponent<BoxCollider>().Size = new Vector3(60f, 6f, 1f);
        for (var i = 0; i < 10; i++)
        {
            var side = i < 5 ? 0 : 1;
            var x = ((i % 5) - 2) * 3f;
            var z = side == 0 ? 0f : 25f;
            var soldier = new GameObject("Soldier " + i);
            soldier.Transform.Position = new Vector3(x, 0f, z);
            soldier.Transform.Rotation = Quat.Euler(0f, side == 0 ? 0f : 180f, 0f);
            var target = soldier.AddComponent<BenchSoldier>();
            target.Team = side == 0 ? Team.Delta : Team.Recon;
            target.Actor = i + 1;
            var box = new GameObject("Chest") { Tag = "BodyPart" };
            box.Transform.SetParent(soldier.Transform, false);
            box.Transform.LocalPosition = new Vector3(0f, 1.3f, 0f);
            box.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 0.8f, 0.4f);
            box.AddComponent<BenchHitBox>().Owner = target;
            var eye = new GameObject("Eye");
            eye.Transform.SetParent(soldier.Transform, false);
            eye.Transform.LocalPosition = new Vector3(0.4f, 1.5f, 0.4f);
            var camera = eye.AddComponent<Camera>();
            var gun = GunArms.BuildGun(GunId, eye.Transform, camera)!;
            gun.OwnerOverride = new ShotOwner(soldier.Name, i + 1, 1000 + i, target.Team, false);
            gun.GameObject.SetActive(true);
            _guns.Add(gun);
        }

        _host.Step(120);
        foreach (var gun in _guns)
        {
            gun.bulletsLeft = int.MaxValue / 2;
            gun.FireDown = firing;
        }

        _host.Step(60);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A frame with every soldier holding fire (the shotgun's presses come every frame).</summary>
    [Benchmark]
    public void FirefightFrame()
    {
        foreach (var gun in _guns)
        {
            gun.OnFire();
        }

        _host.Step(1);
    }

    /// <summary>The same frame with every gun held still.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host.Step(1);
}
