using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Scenes.Demos.Player;

/// <summary>
/// Drives the armed player with scripted input for demonstrations and screenshots of the weapon poses: standing at
/// the hip, aiming, sprinting, or in the third-person view firing at the wall. Only the demonstration scenes add it.
/// </summary>
[RunOrder(RunOrders.WorldRecenter + 100)]
public sealed class CombatDemoPilot : Behaviour
{
    public enum Mode
    {
        Hip,
        Aim,
        Sprint,
        ThirdPerson,
        ThirdPersonSide,
        Crouch,
        Prone,
        ThirdPersonCrouch,
        ThirdPersonProne,
        ThirdPersonAimUp,
        ThirdPersonAimDown,
        PistolCloseUp,
        ThirdPersonSwim,
        LookDown,
        HandsSide,
        ThirdPersonFront,
        ThirdPersonLeft,
    }

    public const string ScenePrefix = "PlayerTestCombat";

    public Mode mode;
    public int gunIndex = 4;

    private readonly ScriptedInput _script = new();
    private int _step;
    private CameraControl? _control;

    /// <summary>
    /// Registers one demonstration scene per mode, named after it ("PlayerTestCombatAim"...), and aiming with each
    /// career gun by its choice number ("PlayerTestCombatAim1" for the M1911 to "PlayerTestCombatAim6", the sniper rifle).
    /// </summary>
    public static void Register()
    {
        foreach (var m in Enum.GetValues<Mode>())
        {
            SceneManager.Register(ScenePrefix + m, _ => Build(m));
        }

        for (var gun = 1; gun <= 6; gun++)
        {
            var g = gun;
            SceneManager.Register($"{ScenePrefix}{Mode.Aim}{g}", _ => Build(Mode.Aim, g));
            SceneManager.Register($"{ScenePrefix}{Mode.Hip}{g}", _ => Build(Mode.Hip, g));
            SceneManager.Register($"{ScenePrefix}{Mode.HandsSide}{g}", _ => Build(Mode.HandsSide, g));
        }
    }

    /// <summary>Builds the yard and the player for <paramref name="mode"/>, carrying career gun <paramref name="gunIndex"/> (0: the mode's own).</summary>
    public static void Build(Mode mode, int gunIndex = 0)
    {
        PlayerTestScene.Build(withPlayer: false);
        var spawn = mode == Mode.Sprint ? new Vector3(-20f, 0f, -24f) : IsThirdPerson(mode) ? new Vector3(0.6f, 0f, 4f) : new Vector3(0f, 0f, 6f);
        var pilot = new GameObject("Combat Demo Pilot").AddComponent<CombatDemoPilot>();
        pilot.mode = mode;
        if (mode == Mode.PistolCloseUp)
        {
            pilot.gunIndex = 1;
        }

        if (gunIndex > 0)
        {
            pilot.gunIndex = gunIndex;
        }

        GunSelectionScript.gunIndex = pilot.gunIndex;
        if (mode == Mode.ThirdPersonSwim)
        {
            // A pool deep enough to swim in, round the spawn.
            Skirmish.Game.Scenes.Effects.EffectsKit.Water(spawn + new Vector3(0f, 0.57f, 2f), new Vector3(10f, 1.14f, 12f));
        }

        PlayerRigBuilder.Build(spawn, 0f, touchHud: false);
    }

    private static bool IsThirdPerson(Mode m) => m is Mode.ThirdPerson or Mode.ThirdPersonSide or Mode.ThirdPersonFront or Mode.ThirdPersonLeft or Mode.ThirdPersonCrouch or Mode.ThirdPersonProne or Mode.ThirdPersonAimUp or Mode.ThirdPersonAimDown or Mode.ThirdPersonSwim;

    /// <summary>Modes whose camera is placed beside the player after everything else, to show his whole body.</summary>
    private static bool IsSideView(Mode m) => m is Mode.ThirdPersonSide or Mode.ThirdPersonFront or Mode.ThirdPersonLeft or Mode.ThirdPersonCrouch or Mode.ThirdPersonProne or Mode.ThirdPersonAimUp or Mode.ThirdPersonAimDown or Mode.ThirdPersonSwim;

    protected override void OnCreated() => PlatformInput.Source = _script;

    /// <summary>The side view moves the camera, after everything else, to look past the player's right shoulder at his gun and the wall.</summary>
    protected override void OnAfterFrame()
    {
        if (mode is Mode.PistolCloseUp or Mode.HandsSide)
        {
            CloseUp(mode == Mode.HandsSide ? 0.75f : 0.38f);
            return;
        }

        if (!IsSideView(mode) || _control == null || !_control.thirdPersonActive)
        {
            return;
        }

        var player = GameObject.Find(PlayerRigBuilder.PlayerName);
        if (player == null)
        {
            return;
        }

        if (mode is Mode.ThirdPersonFront or Mode.ThirdPersonLeft)
        {
            // Facing him (he fires past the camera's shoulder), or square from his left.
            var middle = player.Transform.Position + new Vector3(0f, 0.2f, 0f);
            var at = middle + (mode == Mode.ThirdPersonFront ? new Vector3(0.7f, 0.15f, 2.4f) : new Vector3(-2.4f, 0.15f, 0.5f));
            _control.Transform.SetPositionAndRotation(at, Quat.LookRotation(middle - at, Vector3.UnitY));
            return;
        }

        if (mode != Mode.ThirdPersonSide)
        {
            // Square from the right, far enough for the whole body.
            var feet = player.Transform.Position - new Vector3(0f, 1f, 0f);
            var low = mode == Mode.ThirdPersonProne ? 0.3f : 0.8f;
            var from = feet + new Vector3(3.2f, low + 0.4f, 0.6f);
            _control.Transform.SetPositionAndRotation(from, Quat.LookRotation(feet + new Vector3(0f, low, 0.4f) - from, Vector3.UnitY));
            return;
        }

        var chest = player.Transform.Position + new Vector3(0f, 0.35f, 0f);
        var eye = chest + new Vector3(1.6f, 0.3f, -0.9f);
        _control.Transform.SetPositionAndRotation(eye, Quat.LookRotation(chest + new Vector3(-0.4f, 0f, 2.5f) - eye, Vector3.UnitY));
    }

    /// <summary>Frames the held gun and the hands on it from the left side, <paramref name="distance"/> away.</summary>
    private static void CloseUp(float distance)
    {
        var weapons = GameObject.FindObjectOfType<PlayerWeapons>();
        var cam = Skirmish.Platform.Rendering.Camera.Main;
        var w = weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
        if (w == null || cam == null || w.weaponModel == null)
        {
            return;
        }

        // The view model draws on its own camera; move that one to the gun's side.
        foreach (var c in Skirmish.Platform.Rendering.Camera.AllCameras)
        {
            if (c != cam && c.SeesLayer(PlayerCharacter.ViewModelLayer))
            {
                var gun = w.weaponModel;
                var centre = gun.TransformPoint(new Vector3(0f, -0.01f, 0.05f));
                var eye = centre - (gun.Right * distance) + (gun.Up * 0.03f);
                c.Transform.SetPositionAndRotation(eye, Quat.LookRotation(centre - eye, gun.Up));
                c.FieldOfView = 40f;
            }
        }
    }

    protected override void OnFrame()
    {
        var t = Time.TimeSinceLevelLoad;
        (float At, Action Do)[] script = mode switch
        {
            Mode.Aim => [(0.5f, () => _script.Press(MouseButton.Right))],
            Mode.Sprint => [(0.4f, () => _script.Press(Key.W)), (0.5f, () => _script.Press(Key.LeftShift))],
            Mode.ThirdPerson or Mode.ThirdPersonSide or Mode.ThirdPersonFront or Mode.ThirdPersonLeft =>
            [
                (0.2f, () => _script.Hold(Key.F5, 2)),
                (1.2f, () => _script.Press(MouseButton.Left)),
            ],
            Mode.Crouch => [(0.4f, () => _script.Press(Key.C))],
            Mode.Prone => [(0.4f, () => _script.Tap(Key.Z))],
            Mode.ThirdPersonCrouch => [(0.2f, () => _script.Hold(Key.F5, 2)), (0.5f, () => _script.Press(Key.C))],
            Mode.ThirdPersonProne => [(0.2f, () => _script.Hold(Key.F5, 2)), (0.5f, () => _script.Tap(Key.Z))],
            Mode.ThirdPersonAimUp => [(0.2f, () => _script.Hold(Key.F5, 2)), (0.6f, () => _script.MoveMouseBy(new Vector2(0f, -160f))), (2.6f, () => _script.Press(MouseButton.Left))],
            Mode.ThirdPersonAimDown => [(0.2f, () => _script.Hold(Key.F5, 2)), (0.6f, () => _script.MoveMouseBy(new Vector2(0f, 90f))), (2.6f, () => _script.Press(MouseButton.Left))],
            Mode.PistolCloseUp or Mode.HandsSide => [],
            Mode.LookDown => [(0.5f, () => _script.MoveMouseBy(new Vector2(0f, 400f))), (1.5f, () => _script.Press(Key.W))],
            Mode.ThirdPersonSwim => [(0.2f, () => _script.Hold(Key.F5, 2)), (2.9f, () => _script.Press(Key.W))],
            _ => [(1.2f, () => _script.Hold(MouseButton.Left, 1))],
        };
        if (IsThirdPerson(mode) && _control == null)
        {
            _control = GameObject.FindObjectOfType<CameraControl>();
        }

        // A closer orbit than the default shows the gun in the hands.
        if (_control != null && _control.thirdPersonActive)
        {
            _control.zoomDistance = 2.2f;
        }

        while (_step < script.Length && t >= script[_step].At)
        {
            script[_step].Do();
            _step++;
        }
    }
}
