using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Career.Levels;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Career;

/// <summary>
/// "GamePlay", the career scene: the chosen level's place with its walkable surface, the player at its spawn
/// point, its soldiers asleep in their group, and the HUD with the mission controller.
/// </summary>
public static class CareerScene
{
    /// <summary>The soldiers' side: they fight the player and any friendly soldier.</summary>
    public const int HostileFaction = 2;

    /// <summary>Builds the level named by "LevelSelected".</summary>
    public static void Build() => Build(PrefsStore.GetInt(ProgressKeys.LevelSelected));

    public static void Build(int level)
    {
        EnemySoldier.RegisterTemplates();
        new GameObject(NPCRegistry.ManagerName).AddComponent<NPCRegistry>();

        // Only the played level's place is built. A load without a level still shows level 1's place, and the
        // mission controller refuses to start.
        var shown = Math.Clamp(level, 1, CareerLevels.Count);
        var site = CareerLevels.Build(shown);
        if (site.Barrier != null)
        {
            // The walkable surface runs through the gate, which opens when the level begins.
            site.Barrier.SetActive(false);
        }

        NavSurface.Bake();
        if (site.Barrier != null)
        {
            site.Barrier.SetActive(true);
        }

        var spawns = new GameObject("PlayerSpawnPoints").Transform;
        var groups = new GameObject("TotalEnemies").Transform;
        var ui = CareerHud.Build(site.Place, shown);
        for (var n = 1; n <= CareerLevels.Count; n++)
        {
            var spawn = new GameObject($"PlayerSpawnPoint_{n}");
            spawn.Transform.SetParent(spawns, false);
            spawn.Transform.Position = site.Spawn + new Vector3(0f, 1.04f, 0f);
            spawn.Transform.Rotation = Quat.Euler(0f, site.SpawnYaw, 0f);
            ui.PlayerSpawnPoints.Add(spawn);

            var group = new GameObject($"Enemies_Level_{n}");
            group.Transform.SetParent(groups, false);
            if (n == shown)
            {
                group.SetActive(false);
                for (var i = 0; i < site.Soldiers.Count; i++)
                {
                    var (feet, yaw) = site.Soldiers[i];
                    // Into the sleeping group before the soldier's first enable: it wakes with the group on OK.
                    EnemySoldier.Build($"Soldier {i + 1}", feet, yaw, HostileFaction, SoldierLook.Enemy, ai =>
                    {
                        ai.Transform.SetParent(group.Transform, true);
                        ApplyDifficulty(ai);
                    });
                }
            }

            group.SetActive(false);
            ui.TotalEnemies.Add(group);
            ui.ObjectiveString.Add(n == shown ? site.Objective : string.Empty);
        }

        var player = PlayerRigBuilder.Build(site.Spawn, site.SpawnYaw);
        player.AddComponent<CareerPlayerTarget>();
        // What the soldiers' shots hit: a body on the layer they aim at, which the player's own mover ignores.
        var hitBox = new GameObject("Hit Box") { Layer = LayerNames.PlayerBody };
        hitBox.Transform.SetParent(player.Transform, false);
        var body = hitBox.AddComponent<CapsuleCollider>();
        body.Radius = 0.4f;
        body.Height = 2f;
        // The HUD's round buttons are the level's one set of actions; the touch layer keeps only its sticks.
        var controls = ui.GameObject.AddComponent<CareerControls>();
        controls.ui = ui;
        controls.canvas = ui.GetComponent<Canvas>();
        var buttonGroup = ui.Transform.Find(CareerHud.Controls);
        controls.buttons = buttonGroup != null ? buttonGroup.GameObject : null;
        var pauseButton = ui.Transform.Find(CareerHud.PauseButton);
        controls.pauseButton = pauseButton != null ? pauseButton.GameObject : null;
        var walker = player.GetComponent<FPSRigidBodyWalker>();
        controls.mouseLook = walker != null ? walker.mouseLookComponent : null;
        if (player.GetComponent<PlayerHud>() is { } touch && touch != null)
        {
            controls.hud = touch;
            foreach (var b in touch.buttons)
            {
                TouchControls.Remove(b);
            }

            touch.buttons.Clear();
            controls.moveStick = touch.moveStick;
        }

        if (ui.settingsMenu != null && controls.mouseLook != null)
        {
            var look = controls.mouseLook;
            ui.settingsMenu.changed = () => LookSettings.Apply(look);
        }

        ui.playerObj = player;
        ui.InputComponent = player.GetComponent<InputControl>();
        ui.Level9Wall = site.Barrier;
    }

    /// <summary>The career difficulty scales a soldier's aim and damage; Normal leaves him as the level was built.</summary>
    public static void ApplyDifficulty(AI ai)
    {
        var attack = ai.GetComponent<NPCAttack>();
        if (attack == null)
        {
            return;
        }

        var (spread, damage) = GameSettings.DifficultyScale[(int)GameSettings.Difficulty];
        attack.inaccuracy *= spread;
        attack.damage *= damage;
    }
}
