/*
 * Stages one weapon on a small range and pauses the game at a chosen moment of its use. Register
 * gives each pairing of mode and weapon its own scene, whose builder calls Build. Build lays out
 * the range, camera, recoil pivot and gun, then hands the gun and mode to a component. From then
 * on OnFrame works the gun by the time since the scene loaded, and Freeze ends the run once the
 * mode's condition holds.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Demos.Combatant;

/// <summary>
/// A firing range for the multiplayer guns: one gun of the weapon list in hand, held, fired, reloaded, aimed
/// through the scope or thrown, and the picture held still at the telling moment. Scenes "GunRange" + mode +
/// the weapon's name, e.g. "GunRangeFireAK47", "GunRangeScopeSniper", "GunRangeBlastGrenade".
/// </summary>
public sealed class GunRangeDemo : Behaviour
{
    /// <summary>
    /// Member names become part of the scene names, so renaming one renames its scenes.
    /// </summary>
    public enum Mode
    {
        Hold,
        Fire,
        Reload,
        Scope,
        Blast,
    }

    public const string ScenePrefix = "GunRange";

    public Mode mode;
    /// <summary>
    /// Null until Build assigns it after adding the component; OnFrame does nothing while it is
    /// null.
    /// </summary>
    public tk_Gun? Gun;
    private bool _frozen;

    public static void Register()
    {
        foreach (var m in Enum.GetValues<Mode>())
        {
            foreach (var weapon in ShippedGameData.Create().AllWeapons)
            {
                var name = weapon.Name;
                // Both captured values are fresh in each pass of their loops, so every scene keeps
                // its own mode and weapon.
                SceneManager.Register(ScenePrefix + m + name, _ => Build(m, name));
            }
        }
    }

    public static void Build(Mode mode, string weapon)
    {
        new SceneAtmosphere(
            new Color(0.33f, 0.5f, 0.78f), new Color(0.75f, 0.8f, 0.86f), new Color(0.5f, 0.48f, 0.44f),
            new Color(0.72f, 0.76f, 0.82f), 0.006f, new Color(0.42f, 0.43f, 0.46f), new Color(1f, 0.95f, 0.86f)).Apply();
        new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        GunTemplates.Pool();
        // Centred half its height below zero, so the top surface lies at y = 0.
        Box("Ground", new Vector3(0f, -0.5f, 20f), new Vector3(40f, 1f, 70f), new Color(0.45f, 0.42f, 0.34f), "Dirt");
        Box("Backstop", new Vector3(0f, 2f, 40f), new Vector3(30f, 5f, 1f), new Color(0.55f, 0.52f, 0.48f), "Concrete");
        Box("Bench", new Vector3(0f, 0.45f, 1.2f), new Vector3(2.4f, 0.9f, 0.6f), new Color(0.42f, 0.3f, 0.18f), "Wood");
        for (var i = 0; i < 5; i++)
        {
            Box("Target " + i, new Vector3(-6f + (3f * i), 1.2f, 12f + (4f * (i % 2))), new Vector3(0.8f, 1.6f, 0.1f), new Color(0.85f, 0.82f, 0.72f), "Wood");
            // Plates start at y = 2.35, above the target tops at 2.0, so they show over them from
            // the eye at 1.6.
            Box("Plate " + i, new Vector3(-6f + (3f * i), 2.6f, 20f + (3f * (i % 3))), new Vector3(0.5f, 0.5f, 0.05f), new Color(0.6f, 0.6f, 0.62f), "Metal");
        }

        var eye = new GameObject("PlayerCamera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        eye.Transform.Rotation = mode == Mode.Blast ? Quat.Euler(12f, 0f, 0f) : Quat.Euler(2f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.02f;
        var pivot = new GameObject("CameraPivot");
        pivot.Transform.SetParent(eye.Transform, false);
        var recoil = pivot.AddComponent<tk_Recoil>();
        recoil.MaxRecoil = 12f;
        // The weapon must be one that yields a gun here, as the result is used at once without a
        // null check.
        var id = tk_GameData.Instance.GetWeaponID(weapon);
        var gun = GunArms.BuildGun(id, pivot.Transform, camera)!;
        gun.RecoilManager = recoil;
        recoil.Gun = gun;
        if (tk_GameData.Instance.GetWeapon(id) is { Type: GunType.Sniper })
        {
            GunOverlays.Scope(UiBuilder.CreateCanvas("Hud").Transform);
        }

        if (mode == Mode.Blast)
        {
            // A short lob, so the blast goes off in front of the bench.
            gun.bulletSpeed = 6f;
        }

        // Activated only after the recoil link and any slower throw speed are set, so the gun
        // starts with its final values.
        gun.GameObject.SetActive(true);
        var demo = new GameObject("GunRangeDemo").AddComponent<GunRangeDemo>();
        demo.mode = mode;
        demo.Gun = gun;
    }

    protected override void OnFrame()
    {
        if (_frozen || Gun == null)
        {
            return;
        }

        var t = Time.TimeSinceLevelLoad;
        switch (mode)
        {
            case Mode.Hold:
                Freeze(t > 1.2f);
                break;
            // Firing starts after 1 s and repeats each frame. A knife is held from 1.12 s, other
            // weapons from 1.3 s; one with a muzzle flash also waits until it is playing, unless
            // it is a grenade.
            case Mode.Fire:
                if (t > 1f)
                {
                    Gun.FireDown = true;
                    Gun.OnFire();
                }

                // Caught with the flash out and the kick at its height.
                // The knife mid-stab; a gun with the flash out and the kick at its height.
                Freeze(Gun.Info.Type == GunType.Knife ? t > 1.12f : t > 1.3f && (Gun.muzzleFlash == null || Gun.muzzleFlash.IsPlaying || Gun.Info.Type == GunType.Grenade));
                break;
            case Mode.Reload:
                if (t > 0.8f && t < 0.9f)
                {
                    // Leaves the clip at least three rounds short, so there is something to
                    // reload: a full 30 becomes 27, while 5 stays 5. The inner Max stops clips
                    // under three going negative.
                    Gun.bulletsLeft = Math.Min(Gun.bulletsLeft, Math.Max(0, Gun.bulletsPerClip - 3));
                    Gun.OnReload();
                }

                Freeze(t > 1.6f);
                break;
            case Mode.Scope:
                // Aim is held from 0.8 s, leaving 1.4 s for the view to change before the picture
                // stops.
                Gun.AimHeld = t > 0.8f;
                Freeze(t > 2.2f);
                break;
            case Mode.Blast:
                // The round count is checked each frame of this window, so an empty gun is not
                // fired again.
                if (t > 0.6f && t < 0.7f && Gun.bulletsLeft > 0)
                {
                    Gun.OnFire();
                }

                // Waits for the blast object itself rather than a set time, so the length of the
                // flight doesn't matter.
                Freeze(GameObject.FindObjectOfType<tk_Blast>() is { } blast && blast != null);
                break;
        }
    }

    private void Freeze(bool now)
    {
        if (now)
        {
            // Latches, so OnFrame stops driving the gun and the pause is requested only once.
            _frozen = true;
            Time.Requests.Ask(this, TimeRequest.Pause);
        }
    }

    /// <summary>A solid coloured box of the range (the other combatant demos build with it too).</summary>
    internal static GameObject Box(string name, Vector3 position, Vector3 size, Color color, string tag)
    {
        var renderer = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, name, color);
        var go = renderer.GameObject;
        go.Tag = tag;
        go.Transform.Position = position;
        // The primitive is scaled to size, so position is the box's centre, not its base.
        go.Transform.LocalScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }
}
