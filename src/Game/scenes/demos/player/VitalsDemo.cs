using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Navigation;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Scenes.Demos.Player;

/// <summary>
/// Demonstrations of the player's HUD and use press in the player yard, driven by scripted input: the crosshair
/// turning into a medical kit's icon, the hunger, thirst and wave texts of a wave level, and an ally following.
/// Only these scenes add it.
/// </summary>
[RunOrder(RunOrders.WorldRecenter + 100)]
public sealed class VitalsDemo : Behaviour
{
    public enum Mode
    {
        Reticle,
        Needs,
        Ally,
    }

    public const string ScenePrefix = "PlayerVitals";

    public Mode mode;

    private readonly ScriptedInput _script = new();
    private int _step;
    private bool _begun;

    /// <summary>Registers "PlayerVitalsReticle", "PlayerVitalsNeeds" and "PlayerVitalsAlly".</summary>
    public static void Register()
    {
        foreach (var m in Enum.GetValues<Mode>())
        {
            SceneManager.Register(ScenePrefix + m, _ => Build(m));
        }
    }

    public static void Build(Mode mode)
    {
        PlayerTestScene.Build(withPlayer: false);
        new GameObject("Vitals Demo").AddComponent<VitalsDemo>().mode = mode;
        GunSelectionScript.gunIndex = 4;
        var spawn = new Vector3(0f, 0f, 2f);
        switch (mode)
        {
            case Mode.Reticle:
                var crate = PropKit.Place(PropKit.Crate(PropPalette.Industrial), spawn + new Vector3(0f, 0f, 1.3f));
                var kit = PropKit.Place(PropKit.MedKit(PropPalette.Industrial), crate.Transform.Position + new Vector3(0f, 1f, -0.28f), 20f);
                kit.Tag = "Usable";
                kit.AddComponent<HealthPickup>();
                break;
            default:
                // Soldiers walk the yard: the registry and the walkable surface before anyone wakes.
                new GameObject(NPCRegistry.ManagerName).AddComponent<NPCRegistry>();
                NavSurface.Bake();
                break;
        }

        var player = PlayerRigBuilder.Build(spawn, 0f, touchHud: false);
        var vitals = player.GetComponent<FPSPlayer>()!;
        switch (mode)
        {
            case Mode.Reticle:
                vitals.hitPoints = 62f;
                break;
            case Mode.Needs:
                vitals.usePlayerHunger = vitals.usePlayerThirst = true;
                vitals.hungerPoints = 72f;
                vitals.thirstPoints = 88f;
                Waves(spawn + new Vector3(0f, 0f, 8f));
                break;
            case Mode.Ally:
                EnemySoldier.Build("Ally", spawn + new Vector3(0f, 0f, 1.6f), 180f, 1, SoldierLook.Friendly, ai =>
                {
                    ai.followOnUse = true;
                    ai.standWatch = true;
                });
                break;
        }
    }

    /// <summary>A wave manager over one spawner, counting down to three raiders.</summary>
    private static void Waves(Vector3 at)
    {
        var spawner = NPCSpawner.Create("Spawner", at, 180f);
        var manager = new GameObject("Wave Manager").AddComponent<WaveManager>();
        manager.NpcSpawners.Add(spawner);
        var wave = new MultiDimensionalInt();
        wave.NpcCounts.Add(3);
        wave.NpcLoads.Add(2);
        wave.NpcDelay.Add(2f);
        wave.NpcTypes.Add(new SoldierTemplate("Raider", 2, SoldierLook.Enemy));
        manager.waves.Add(wave);
    }

    protected override void OnCreated() => PlatformInput.Source = _script;

    protected override void OnFrame()
    {
        if (!_begun)
        {
            _begun = true;
            Begin();
        }

        var t = Time.TimeSinceLevelLoad;
        (float At, Action Do)[] script = mode switch
        {
            // Looking down at the kit on the crate.
            Mode.Reticle => [(0.1f, () => Look(-33f))],
            // Once the gun is up (the use ray waits for the draw), tell the ally to follow, then back off.
            Mode.Ally => [(1.0f, () => _script.Hold(Key.F, 5)), (1.3f, () => _script.Press(Key.S)), (2.3f, () => _script.Release(Key.S))],
            _ => [],
        };
        while (_step < script.Length && t >= script[_step].At)
        {
            script[_step].Do();
            _step++;
        }
    }

    private void Begin()
    {
        var vitals = GameObject.FindObjectOfType<FPSPlayer>();
        if (vitals == null)
        {
            return;
        }

        if (mode == Mode.Needs)
        {
            // The stored game type is the player's own; the demonstration only shows what type 2 shows.
            vitals.ShowWaveHud(true);
        }
    }

    private static void Look(float pitch)
    {
        var look = GameObject.FindObjectOfType<SmoothMouseLook>();
        if (look != null)
        {
            look.rotationY = pitch;
        }
    }
}
