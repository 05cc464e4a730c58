using BenchmarkDotNet.Attributes;
using Skirmish.Game.Frontend;
using Skirmish.Game.Scenes.Demos.Player;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Bench.Combat;

/// <summary>
/// One frame of the armed player in the test yard, facing the wall: holding fire with the M4 (automatic: a ray,
/// a case and a mark every sixth frame or so, and its reloads) or the shotgun (eight pellets, but semi-automatic:
/// one shot per press, so its held-fire frames are mostly idle), against the same frame holding the gun still.
/// </summary>
[MemoryDiagnoser]
public class FiringFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private ScriptedInput _input = null!;

    [Params(4, 2)]
    public int GunIndex { get; set; }

    [GlobalSetup(Target = nameof(FiringFrame))]
    public void SetupFiring() => Setup(firing: true);

    [GlobalSetup(Target = nameof(IdleFrame))]
    public void SetupIdle() => Setup(firing: false);

    private void Setup(bool firing)
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        _input = ScriptedInput.Install();
        GunSelectionScript.gunIndex = GunIndex;
        SceneManager.Register("FiringBench", _ => PlayerTestScene.Build(withPlayer: true));
        _host.LoadScene("FiringBench");
        _host.Step(150);
        if (firing)
        {
            _input.Press(MouseButton.Left);
        }

        _host.Step(10);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>A 60 Hz frame with fire held (reloads come round as the magazine empties).</summary>
    [Benchmark]
    public void FiringFrame() => _host.Step(1);

    /// <summary>The same frame with the gun held still.</summary>
    [Benchmark(Baseline = true)]
    public void IdleFrame() => _host.Step(1);
}
