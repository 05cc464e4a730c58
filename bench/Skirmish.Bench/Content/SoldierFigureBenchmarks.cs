using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;

namespace Skirmish.Bench.Content;

/// <summary>
/// A level's worth of procedural soldiers (24): animating one frame with the soldier controller in mixed states,
/// the physics step that carries their eleven body-part colliders each, and building one soldier with its gun.
/// </summary>
[MemoryDiagnoser]
public class SoldierFigureBenchmarks
{
    private HeadlessHost _host = null!;
    private AnimationSystem _animation = null!;
    private PhysicsSystem _physics = null!;
    private int _built;

    [Params(24)]
    public int Soldiers { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        for (var i = 0; i < Soldiers; i++)
        {
            var go = new GameObject("Soldier" + i);
            go.Transform.Position = new Vector3((i % 6) * 3f, 0f, (i / 6) * 3f);
            var figure = SoldierFigure.Build(go, SoldierLook.Enemy, GunModels.CareerGuns[i % 6]);
            figure.Animator!.SetInteger(SoldierAnimator.AnimState, i % 4);
        }

        _host.Step(10);
        _animation = _host.Engine.GetSystem<AnimationSystem>()!;
        _physics = _host.Engine.GetSystem<PhysicsSystem>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Every soldier's animator evaluated once.</summary>
    [Benchmark]
    public void AnimateFrame() => _animation.Animate();

    /// <summary>Animation followed by a physics step, which moves every body-part collider to its bone.</summary>
    [Benchmark]
    public void AnimateAndStepPhysics()
    {
        _animation.Animate();
        _physics.PhysicsStep(1f / 60f);
    }

    /// <summary>One more soldier built (meshes, clips and controller come from the caches after the first).</summary>
    [Benchmark]
    public void BuildSoldier()
    {
        var go = new GameObject("Built" + _built++);
        SoldierFigure.Build(go, SoldierLook.Friendly, WeaponModel.M4);
        EngineObject.Destroy(go);
        if (_built % 64 == 0)
        {
            _host.Step(1);
        }
    }
}
