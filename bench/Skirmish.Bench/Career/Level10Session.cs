using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes;
using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Bench.Career;

/// <summary>
/// Level 10 loaded headless, the player invulnerable in among the soldiers: shared by the benchmark and the
/// <c>career-speed</c> verb so both measure the same thing.
/// </summary>
internal sealed class Level10Session : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly GamePlayUi _ui;
    private readonly string _folder;

    public Level10Session(bool soldiersAwake)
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
        if (soldiersAwake)
        {
            _ui.OkPressed();
        }
        else
        {
            Time.Requests.Reset();
        }

        // In among the soldiers, so they see him, close in and fire.
        player.Transform.Position = new Vector3(4f, 1.04f, -14f);
        _host.StepSeconds(5f);
    }

    public string Describe()
    {
        var registry = GameObject.FindObjectOfType<NPCRegistry>();
        if (registry == null)
        {
            return "no soldier registry";
        }

        var fighting = registry.Npcs.Count(npc => npc.target != null);
        return $"{registry.Npcs.Count} soldiers registered, {fighting} with a target, result {_ui.Result}, time scale {Time.TimeScale}";
    }

    /// <summary>
    /// Shoots the <paramref name="count"/> soldiers nearest the player dead, each in the chest; they fall as
    /// ragdolls, or with <paramref name="ragdoll"/> off play their fall and lie there as before. Returns how many died.
    /// </summary>
    public int Kill(int count, bool ragdoll)
    {
        var registry = GameObject.FindObjectOfType<NPCRegistry>();
        var player = GameObject.Find(GamePlayUi.PlayerName)!.Transform;
        if (registry == null)
        {
            return 0;
        }

        var killed = 0;
        foreach (var npc in registry.Npcs.OrderBy(n => Vector3.DistanceSquared(n.Transform.Position, player.Position)).Take(count).ToList())
        {
            var damage = npc.GetComponent<CharacterDamage>()!;
            damage.useRagdoll = ragdoll;
            var chest = npc.GetComponentsInChildren<LocationDamage>().FirstOrDefault(p => p.Name == "Torso");
            if (chest == null)
            {
                continue;
            }

            var dir = Vector3.Normalize(chest.Transform.Position - player.Position);
            chest.ApplyDamage(1000f, dir, player.Position, player, true, false);
            killed++;
        }

        return killed;
    }

    /// <summary>One simulated second of 60 Hz frames.</summary>
    public void SimulatedSecond()
    {
        // The level's clock would run out over a long run and freeze the world under the loss panel.
        _ui.timer = 800f;
        _host.Step(60, 1f / 60f);
    }

    public void Dispose()
    {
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
}
