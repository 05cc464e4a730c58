/*
 * Tests how soldiers are spawned, first by a lone NPCSpawner and then by a WaveManager that drives
 * one through numbered waves. Range sets up the host, floor, walkable surface and player, and has
 * to run before anything else because the other helpers create their objects on that host. Waves
 * then wires a manager, a spawner and two HUD labels together. From there the tests alternate
 * between stepping time and killing soldiers, and read the spawner's live list, its running total
 * and the label texts to see which phase the manager is in.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Career;

public class WaveTests
{
    private static readonly SoldierTemplate Hostile = new("Raider", 2, SoldierLook.Enemy);

    // Friendly soldiers leave the player alone, so they keep to their orders.
    private static readonly SoldierTemplate Friendly = new("Ally", 1, SoldierLook.Friendly);

    /// <summary>A walled floor with its walkable surface, the soldiers' registry and an invulnerable player.</summary>
    private static HeadlessHost Range()
    {
        // The caller owns the host and disposes it. Baking follows the floor and precedes the
        // soldiers, who need the surface to walk on.
        var host = new HeadlessHost();
        GameRandom.Seed(5);
        EnemySoldier.RegisterTemplates();
        EnemyTestScene.Range(60f);
        NavSurface.Bake();
        PlayerDummy.Create(new Vector3(0f, 0f, -20f)).invulnerable = true;
        return host;
    }

    /// <summary>
    /// 1000 points is meant to kill in a single hit, so the tests need not care how many hit points
    /// a template has.
    /// </summary>
    private static void Kill(AI ai)
        => ai.CharacterDamageComponent!.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);

    [Fact]
    public void A_spawner_keeps_at_most_its_load_alive_and_waits_its_delay_after_a_death_frees_a_place()
    {
        using var host = Range();
        var spawner = NPCSpawner.Create("Spawner", new Vector3(0f, 0f, 15f), 180f);
        spawner.NPCPrefab = Hostile;
        spawner.spawnDelay = 2f;
        // At one soldier every 2 s there would be time for about ten, so stopping at three shows
        // the limit on living soldiers at work.
        host.StepSeconds(20f);
        Assert.Equal(3, spawner.Npcs.Count);
        Assert.Equal(3, spawner.spawnedNpcAmt);

        // The last spawn was long ago, so a freed place is refilled at once...
        Kill(spawner.Npcs[0]);
        host.Step();
        Assert.Equal(4, spawner.spawnedNpcAmt);

        // ...and the next one only the delay after that spawn.
        Kill(spawner.Npcs[0]);
        // The replacement appeared in the step just before, so this moment is also very nearly the
        // time of the last spawn, and the wait must come to about the full 2 s.
        var freed = Time.TimeSinceLevelLoad;
        Assert.True(host.StepUntil(() => spawner.spawnedNpcAmt == 5, 600));
        Assert.InRange(Time.TimeSinceLevelLoad - freed, 1.9f, 2.1f);
        Assert.Equal(3, spawner.Npcs.Count);
    }

    [Fact]
    public void A_spawned_soldier_runs_one_spawn_routine_and_goes_to_its_first_waypoint()
    {
        using var host = Range();
        var route = EnemyTestScene.Waypoints("Route", new Vector3(8f, 0f, 4f));
        var spawner = NPCSpawner.Create("Spawner", new Vector3(-8f, 0f, 10f), 180f);
        spawner.waypointGroup = route;
        // Paused so that the spawner makes nobody by itself and the sequence counts below change
        // only through the explicit calls.
        spawner.pauseSpawning = true;
        host.Step();

        // A soldier that wakes by itself starts its own spawn routine; count what that adds.
        var before = host.Engine.Scheduler.SequenceCount;
        // Gives the baseline: the number of sequences a soldier starts when no spawner is
        // involved.
        Friendly.Build(new Vector3(20f, 0f, 20f), 0f, _ => { });
        var ownStart = host.Engine.Scheduler.SequenceCount - before;
        Assert.True(ownStart >= 1);

        before = host.Engine.Scheduler.SequenceCount;
        var ai = spawner.Spawn(Friendly)!;
        // An equal count means the spawner has not started a second spawn routine on top of the
        // soldier's own.
        Assert.Equal(ownStart, host.Engine.Scheduler.SequenceCount - before);
        Assert.True(ai.spawned && ai.IsSequenceRunning(nameof(AI.SpawnNPC)));
        Assert.Same(spawner, ai.NPCSpawnerComponent);
        Assert.Equal(route.Transform.GetChild(0).Position, ai.startPosition);

        host.StepSeconds(15f);
        var flat = ai.Transform.Position - route.Transform.GetChild(0).Position;
        // Height is left out because the soldier's origin is above the ground while the waypoint
        // lies on it.
        flat.Y = 0f;
        Assert.True(flat.Length() < 3f, $"soldier at {ai.Transform.Position}");
    }

    /// <summary>
    /// Builds waveCount waves, each one soldier larger than the last: Waves(2, 2) gives waves of 2
    /// and 3. The wiring must be complete before the host is stepped.
    /// </summary>
    private static (WaveManager Manager, NPCSpawner Spawner, WarmupText Warmup, WaveText Wave) Waves(int waveCount, int perWave)
    {
        var canvas = UiBuilder.CreateCanvas("Wave HUD");
        GameObject Label(string name)
        {
            var t = UiBuilder.CreateText(canvas.Transform, name, string.Empty);
            t.Rect.AnchoredPosition = new Vector2(0f, 100f);
            return t.GameObject;
        }

        var warmup = Label("Warmup");
        var warmupText = warmup.AddComponent<WarmupText>();
        var waveObj = Label("Wave");
        var waveText = waveObj.AddComponent<WaveText>();
        var spawner = NPCSpawner.Create("Spawner", new Vector3(0f, 0f, 15f), 180f);
        var manager = new GameObject("Wave Manager").AddComponent<WaveManager>();
        // The link goes both ways: the spawner knows its manager, and the manager lists the
        // spawner.
        spawner.WaveManager = manager;
        manager.NpcSpawners.Add(spawner);
        for (var i = 0; i < waveCount; i++)
        {
            // The load equals the count, so a whole wave can be alive at once, with 0.2 s between
            // soldiers.
            manager.waves.Add(new MultiDimensionalInt { NpcCounts = [perWave + i], NpcLoads = [perWave + i], NpcDelay = [0.2f], NpcTypes = [Hostile] });
        }

        manager.WaveText = waveObj;
        manager.WarmupText = warmup;
        return (manager, spawner, warmupText, waveText);
    }

    [Fact]
    public void The_first_wave_comes_after_the_warm_up_and_after_the_last_wave_the_first_comes_again()
    {
        using var host = Range();
        var (manager, spawner, warmup, wave) = Waves(2, 2);
        host.Step();
        Assert.Equal(1, manager.waveNumber);
        Assert.True(spawner.pauseSpawning);
        // The warm-up lasts 30 s, so 10.2 s in the label shows 20.
        host.StepSeconds(10.2f);
        Assert.Equal("Warmup Time : 20", warmup.uiTextComponent!.Value);
        // This brings the clock to about 29.7 s, just short of the first wave, when nobody may
        // have been made yet.
        host.StepSeconds(19.5f);
        Assert.Empty(spawner.Npcs);
        Assert.True(host.StepUntil(() => !spawner.pauseSpawning, 60));
        Assert.InRange(Time.TimeSinceLevelLoad, 29.9f, 30.2f);
        host.Step();
        Assert.Equal("INCOMING WAVE", warmup.uiTextComponent.Value);
        host.StepSeconds(1f);
        Assert.Equal(2, spawner.Npcs.Count);
        Assert.Equal("Wave 1 - Remaining : 2", wave.uiTextComponent!.Value);

        // Iterates over a copy, because killing soldiers changes the spawner's list.
        foreach (var ai in spawner.Npcs.ToArray())
        {
            Kill(ai);
        }

        host.StepSeconds(0.5f);
        // The number moves on as soon as the wave is cleared, before the next warm-up ends, and
        // the label already announces the three soldiers to come.
        Assert.Equal(2, manager.waveNumber);
        Assert.Equal("WAVE COMPLETE", warmup.uiTextComponent.Value);
        Assert.Equal("Wave 2 - Remaining : 3", wave.uiTextComponent.Value);

        // 2400 frames leave room for the completion notice, another 30 s warm-up and the spawning
        // itself.
        Assert.True(host.StepUntil(() => spawner.Npcs.Count == 3, 60 * 40), $"{spawner.Npcs.Count} alive, {spawner.spawnedNpcAmt} made, paused {spawner.pauseSpawning}, wave {manager.waveNumber}, countdown {manager.countDown}, load {spawner.maxActiveNpcs} of {spawner.NpcsToSpawn}");
        foreach (var ai in spawner.Npcs.ToArray())
        {
            Kill(ai);
        }

        host.StepSeconds(0.5f);
        // Wave 2 was the last one, so the number wraps round to 1 and the label returns to the
        // first wave's two soldiers.
        Assert.Equal(1, manager.waveNumber);
        Assert.Equal("Wave 1 - Remaining : 2", wave.uiTextComponent.Value);
    }

    [Fact]
    public void A_wave_cleared_while_the_last_notice_is_up_runs_one_warm_up_at_the_normal_pace()
    {
        using var host = Range();
        var (manager, spawner, warmup, _) = Waves(2, 1);
        // Half a second past the warm-up, so the first wave has only just begun and its notice is
        // still showing.
        host.StepSeconds(30.5f);
        Assert.True(host.StepUntil(() => spawner.Npcs.Count == 1, 120));
        // Cleared within the "INCOMING WAVE" time of the first wave's start.
        Kill(spawner.Npcs[0]);
        host.Step();
        Assert.Equal(2, manager.waveNumber);
        // The countdown is sampled only after the completion notice is over, when the new warm-up
        // is running.
        host.StepSeconds(WaveManager.CompleteNoticeTime + 0.1f);
        var atStart = manager.countDown;
        host.StepSeconds(4f);
        // Four seconds must take about 4 off the countdown; two warm-ups counting together would
        // take about 8.
        Assert.InRange(atStart - manager.countDown, 3.9f, 4.1f);
        // The old run would have faded the new warm-up text away when it ended.
        Assert.Equal(1f, warmup.uiTextComponent!.Color.A);
        Assert.True(warmup.GameObject.ActiveSelf);

        // And the second wave does come.
        Assert.True(host.StepUntil(() => !spawner.pauseSpawning, 60 * 30));
        Assert.True(host.StepUntil(() => spawner.Npcs.Count == 2, 120));
    }
}
