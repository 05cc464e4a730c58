using BenchmarkDotNet.Attributes;
using Skirmish.Game.Career;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes;
using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Bench.Career;

/// <summary>
/// Level 10 played headless with its 24 soldiers awake and hunting the (invulnerable) player: one simulated second
/// of 60 Hz frames per operation. Simulated seconds per wall second = 1 / the mean. Asleep gives the level's own cost.
/// </summary>
[MemoryDiagnoser]
public class CareerLevelBenchmarks
{
    private HeadlessHost _host = null!;
    private GamePlayUi _ui = null!;
    private string _folder = string.Empty;

    /// <summary>False leaves the soldiers asleep in their group: the level's own cost.</summary>
    [Params(false, true)]
    public bool SoldiersAwake { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("skirmish-bench-career-").FullName;
        _host = new HeadlessHost(rethrowExceptions: false, dataDirectory: _folder);
        GameRandom.Seed(10);
        GameScenes.Install();
        PrefsStore.SetInt(ProgressKeys.LevelSelected, 10);
        PrefsStore.SetInt(ProgressKeys.LevelInfo, 10);
        _host.LoadScene(FrontendScenes.GamePlay);
        _host.Step();
        _ui = GameObject.Find(GamePlayUi.CanvasName)!.GetComponent<GamePlayUi>()!;
        var player = GameObject.Find(GamePlayUi.PlayerName)!;
        player.GetComponent<FPSPlayer>()!.invulnerable = true;
        _host.StepUntil(() => _ui.OkButton!.Interactable, 60 * 30);
        if (SoldiersAwake)
        {
            _ui.OkPressed();
        }
        else
        {
            Time.TimeScale = 1f;
        }

        // In among the soldiers, so they see him, close in and fire.
        player.Transform.Position = new System.Numerics.Vector3(4f, 1.04f, -14f);
        _host.StepSeconds(5f);
        var registry = GameObject.FindObjectOfType<NPCRegistry>()!;
        var fighting = registry.Npcs.Count(npc => npc.target != null);
        Console.WriteLine($"// level 10: {registry.Npcs.Count} soldiers registered, {fighting} with a target, result {_ui.Result}");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// level 10 after the run: result {_ui.Result}, time scale {Time.TimeScale}");
        _host.Dispose();
        PrefsStore.Close();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }

    [Benchmark]
    public void SimulatedSecond()
    {
        // The level's clock would run out over a long run and freeze the world under the loss panel.
        _ui.timer = 800f;
        _host.Step(60, 1f / 60f);
    }
}
