using System.Numerics;
using BenchmarkDotNet.Attributes;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Demos.Player;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Bench.Player;

/// <summary>
/// One frame of the career player in the test yard: input poll, walker (with its probes and the mover), look,
/// camera placement and view bob, walking in a circle. The empty yard's frame is the baseline to subtract.
/// </summary>
[MemoryDiagnoser]
public class PlayerFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private ScriptedInput _input = null!;

    [Params(false, true)]
    public bool ThirdPerson { get; set; }

    [GlobalSetup(Target = nameof(PlayerFrame))]
    public void SetupPlayer() => Setup(withPlayer: true);

    [GlobalSetup(Target = nameof(EmptyYardFrame))]
    public void SetupEmpty() => Setup(withPlayer: false);

    private void Setup(bool withPlayer)
    {
        _host = new HeadlessHost(rethrowExceptions: false);
        _input = ScriptedInput.Install();
        SceneManager.Register("PlayerBench", _ => PlayerTestScene.Build(withPlayer));
        _host.LoadScene("PlayerBench");
        _host.Step(60);
        if (withPlayer && ThirdPerson)
        {
            _input.Tap(Key.F5);
            _host.Step(60);
        }

        _input.Press(Key.W);
        _host.Step(10);
        if (withPlayer && ThirdPerson != GameObject.FindObjectOfType<CameraControl>()!.thirdPersonActive)
        {
            throw new InvalidOperationException("The view did not switch as the benchmark asked.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>One 60 Hz frame with the player walking and turning.</summary>
    [Benchmark]
    public void PlayerFrame()
    {
        _input.MoveMouseBy(new Vector2(4f, 0f));
        _host.Step(1);
    }

    /// <summary>The same frame of the yard with no player in it.</summary>
    [Benchmark(Baseline = true)]
    public void EmptyYardFrame()
    {
        _input.MoveMouseBy(new Vector2(4f, 0f));
        _host.Step(1);
    }
}
