using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Demos.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Scenes.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Scenes.Demos.Player;

/// <summary>
/// Scripted demonstrations of the weapon effects, each ending in a held frame for a screenshot: a burst at the
/// walls (marks and tracers), the barrel smoking after a long string, knife swings at a wooden wall, the off-hand
/// grenade in flight and its blast, the flashlight in a dark shed, the view following a knife swing, the view's nod
/// during a weapon switch, and the gun shaded under a lean-to. Scenes "WeaponFx" + the mode's name.
/// </summary>
[RunOrder(RunOrders.WorldRecenter + 100)]
public sealed class WeaponFxDemo : Behaviour
{
    public enum Mode
    {
        Wall,
        Smoke,
        Melee,
        Grenade,
        GrenadeBlast,
        Flashlight,
        Swing,
        Switch,
        Shade,
    }

    public const string ScenePrefix = "WeaponFx";

    public Mode mode;

    /// <summary>Level time at which the scene holds still (time stops, the frame stays for the picture).</summary>
    public float freezeAt = 3.2f;

    private readonly ScriptedInput _script = new();
    private int _step;
    private bool _frozen;

    public static void Register()
    {
        foreach (var m in Enum.GetValues<Mode>())
        {
            SceneManager.Register(ScenePrefix + m, _ => Build(m));
        }
    }

    public static void Build(Mode mode)
    {
        GunSelectionScript.gunIndex = 4;
        var spawn = mode switch
        {
            Mode.Melee => new Vector3(-2.6f, 0f, 10.85f),
            Mode.Smoke => new Vector3(0.4f, 0f, 7f),
            Mode.Flashlight => new Vector3(0f, 0f, -2.5f),
            _ => new Vector3(0f, 0f, 4f),
        };
        if (mode == Mode.Flashlight)
        {
            DarkShed(spawn);
        }
        else
        {
            EffectsTestScene.Build(demo: false, spawn: spawn, touchHud: false);
        }

        if (mode == Mode.Shade)
        {
            // A lean-to over the player: the gun in hand sits in its shadow.
            Box("Lean-to", spawn + new Vector3(0f, 3f, 0f), new Vector3(4f, 0.15f, 4f), new Color(0.42f, 0.36f, 0.3f), "Wood");
        }

        var pilot = new GameObject("Weapon Effects Pilot").AddComponent<WeaponFxDemo>();
        pilot.mode = mode;
        pilot.freezeAt = mode switch
        {
            Mode.Wall => 2.9f,
            Mode.Smoke => 3.75f,
            Mode.Melee => 3.78f,
            Mode.Grenade => 3.3f,
            Mode.GrenadeBlast => 5.05f,
            Mode.Swing => 3.17f,
            Mode.Switch => 2.62f,
            Mode.Shade => 3.5f,
            _ => 2.8f,
        };

        // The knife is carried for the swings, the AK47 to switch to.
        var weapons = GameObject.Find(PlayerRigBuilder.PlayerName)!.GetComponent<PlayerWeapons>()!;
        weapons.weaponOrder[PlayerWeapons.Backup].haveWeapon = true;
        weapons.weaponOrder[PlayerWeapons.AK47].haveWeapon = true;
    }

    /// <summary>A shed at night: dark walls, a crate, a barrel, lit by nothing but the gun's light.</summary>
    private static void DarkShed(Vector3 spawn)
    {
        new SceneAtmosphere(new Color(0.01f, 0.012f, 0.03f), new Color(0.02f, 0.025f, 0.04f), new Color(0.01f, 0.01f, 0.01f), new Color(0.01f, 0.012f, 0.02f), 0.02f, new Color(0.045f, 0.045f, 0.06f), new Color(0.1f, 0.12f, 0.2f), SunIntensity: 0.05f).Apply();
        var plank = new Color(0.5f, 0.38f, 0.25f);
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(30f, 1f, 30f), new Color(0.35f, 0.3f, 0.25f), "Wood");
        Box("Back Wall", new Vector3(0f, 1.6f, 5f), new Vector3(8f, 3.2f, 0.3f), plank, "Wood");
        Box("Left Wall", new Vector3(-4f, 1.6f, 1f), new Vector3(0.3f, 3.2f, 8f), plank, "Wood");
        Box("Right Wall", new Vector3(4f, 1.6f, 1f), new Vector3(0.3f, 3.2f, 8f), plank, "Wood");
        Box("Roof", new Vector3(0f, 3.3f, 1f), new Vector3(8.3f, 0.2f, 8.3f), plank, "Wood");
        Box("Crate", new Vector3(-1.2f, 0.45f, 3.2f), new Vector3(0.9f), new Color(0.62f, 0.46f, 0.26f), "Wood");
        Box("Shelf", new Vector3(2.2f, 0.9f, 4.4f), new Vector3(2.4f, 1.8f, 0.8f), new Color(0.45f, 0.47f, 0.5f), "Metal");
        EffectsKit.Barrel(new Vector3(0.9f, 0f, 3.4f));
        PlayerRigBuilder.Build(spawn, 0f, touchHud: false);
    }

    private static void Box(string name, Vector3 center, Vector3 size, Color color, string tag)
    {
        var r = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, color);
        r.GameObject.Tag = tag;
        r.Transform.Position = center;
        r.Transform.LocalScale = size;
        r.GameObject.AddComponent<BoxCollider>();
    }

    protected override void OnCreated() => PlatformInput.Source = _script;

    protected override void OnFrame()
    {
        if (_frozen)
        {
            return;
        }

        var t = Time.TimeSinceLevelLoad;
        (float At, Action Do)[] script = mode switch
        {
            Mode.Wall => [(2.2f, () => _script.Press(MouseButton.Left))],
            Mode.Smoke => [(2.2f, () => _script.Press(MouseButton.Left)), (2.95f, () => _script.Release(MouseButton.Left))],
            Mode.Melee =>
            [
                (2.05f, () => _script.Hold(Key.Alpha1, 2)),
                (3.0f, () => _script.Hold(MouseButton.Left, 2)),
                (3.65f, () => _script.Hold(MouseButton.Left, 2)),
            ],
            Mode.Grenade or Mode.GrenadeBlast => [(2.1f, () => _script.Press(Key.G)), (2.9f, () => _script.Release(Key.G))],
            Mode.Swing => [(2.05f, () => _script.Hold(Key.Alpha1, 2)), (3.0f, () => _script.Hold(MouseButton.Left, 2))],
            Mode.Switch => [(2.5f, () => _script.Hold(Key.Alpha5, 2))],
            Mode.Shade => [],
            _ => [(2.2f, () => _script.Hold(Key.L, 2))],
        };
        while (_step < script.Length && t >= script[_step].At)
        {
            script[_step].Do();
            _step++;
        }

        if (t >= freezeAt)
        {
            _frozen = true;
            Time.Requests.Ask(this, TimeRequest.Pause);
        }
    }
}
