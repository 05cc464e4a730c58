/*
 * Assembles the player's object graph in code and returns the player object. The player carries
 * movement, input and vitals; a separate rig object carries mouse look, bob and ironsights; the
 * main camera hangs from the rig and the weapon camera from the main camera. Components refer to
 * each other through fields set here, so the order matters: each one is created before it is
 * assigned, and the optional HUD and arsenal come last because they read the finished links.
 * Placeholder sounds are synthesised by Tone.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Player;

/// <summary>
/// Builds the career player: "FPS Player" (capsule mover, input, vitals, walker, footsteps, recentring, lean
/// collider and a simple body seen in the third-person view), the camera rig with the view bob, and the main
/// camera with its kicks. Scenes call <see cref="Build"/> at their spawn point.
/// </summary>
public static class PlayerRigBuilder
{
    public const string PlayerName = "FPS Player";
    public const string RigName = "Camera Rig";
    public const string CameraName = "Main Camera";
    public const string WeaponCameraName = "Weapon Camera";

    /// <summary>
    /// The feet position is the ground point to stand on, not the capsule's centre, and yaw turns
    /// player and rig alike so the view starts out facing the same way as the body. The rig is
    /// found by name when the arsenal is built, so a second rig of that name in the scene would
    /// make that lookup ambiguous.
    /// </summary>
    public static GameObject Build(Vector3 feet, float yaw = 0f, bool touchHud = true, bool arsenal = true)
    {
        // The player never collides with his own lean collider or body model.
        Physics.IgnoreLayerCollision(LayerNames.Player, LayerNames.LeanCollider);
        Physics.IgnoreLayerCollision(LayerNames.Player, LayerNames.PlayerBody);

        var player = new GameObject(PlayerName) { Tag = "Player", Layer = LayerNames.Player };
        var capsule = player.AddComponent<CharacterController>();
        capsule.Radius = 0.4f;
        capsule.Height = 2f;
        capsule.SkinWidth = 0.04f;
        // Lifts the centre by half the height plus the skin, 1 + 0.04 = 1.04 above the feet, so
        // the capsule starts just clear of the ground instead of inside it.
        player.Transform.Position = feet + new Vector3(0f, (capsule.Height * 0.5f) + capsule.SkinWidth, 0f);
        player.Transform.Rotation = Quat.Euler(0f, yaw, 0f);

        var input = player.AddComponent<InputControl>();
        var vitals = player.AddComponent<FPSPlayer>();
        vitals.jumpfx = Tone("Jump", 0.08f, 220f);
        vitals.catchBreath = Tone("Catch Breath", 0.6f, 140f);
        vitals.gasp = Tone("Gasp", 0.4f, 180f);
        var footsteps = player.AddComponent<Footsteps>();
        footsteps.dirtLand = Tone("Land Dirt", 0.12f, 90f);
        footsteps.woodLand = Tone("Land Wood", 0.12f, 160f);
        footsteps.metalLand = Tone("Land Metal", 0.12f, 420f);
        footsteps.stoneLand = Tone("Land Stone", 0.12f, 260f);
        footsteps.defaultSteps = [Tone("Step 1", 0.06f, 110f), Tone("Step 2", 0.06f, 125f)];
        var walker = player.AddComponent<FPSRigidBodyWalker>();
        walker.InputComponent = input;
        walker.FPSPlayerComponent = vitals;
        walker.footstepsComponent = footsteps;
        // Walker, vitals, footsteps and input refer to one another in circles, so these links can
        // be set only after the components exist.
        footsteps.walker = walker;
        vitals.FPSWalkerComponent = walker;
        input.FPSPlayerComponent = vitals;
        var recenter = player.AddComponent<WorldRecenter>();

        var lean = new GameObject("Lean Collider") { Layer = LayerNames.LeanCollider };
        lean.Transform.SetParent(player.Transform, false);
        var leanCol = lean.AddComponent<SphereCollider>();
        leanCol.Radius = 0.3f;
        // Starts disabled; the walker receives the reference below and the collider takes no part
        // in collisions until it is enabled.
        leanCol.Enabled = false;
        walker.leanCol = leanCol;

        var body = MeshRenderer.CreatePrimitive(PrimitiveType.Capsule, "Body", new Color(0.30f, 0.42f, 0.30f));
        body.GameObject.Layer = LayerNames.PlayerBody;
        body.Transform.SetParent(player.Transform, false);
        body.Transform.LocalScale = new Vector3(0.8f, 0.8f, 0.7f);
        body.Transform.LocalPosition = new Vector3(0f, -0.15f, 0f);
        var head = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Head", new Color(0.85f, 0.68f, 0.52f));
        head.GameObject.Layer = LayerNames.PlayerBody;
        head.Transform.SetParent(player.Transform, false);
        head.Transform.LocalPosition = new Vector3(0f, 0.78f, 0.02f);
        head.Transform.LocalScale = new Vector3(0.4f);
        var visor = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Visor", new Color(0.15f, 0.15f, 0.18f));
        visor.GameObject.Layer = LayerNames.PlayerBody;
        visor.Transform.SetParent(player.Transform, false);
        visor.Transform.LocalPosition = new Vector3(0f, 0.82f, 0.18f);
        visor.Transform.LocalScale = new Vector3(0.3f, 0.08f, 0.08f);

        var rig = new GameObject(RigName);
        // The rig is not a child of the player, so its starting place is computed here from the
        // player's centre and the walker's standing camera height.
        rig.Transform.Position = player.Transform.Position + new Vector3(0f, walker.standingCamHeight, 0f);
        rig.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        var look = rig.AddComponent<SmoothMouseLook>();
        look.InputComponent = input;
        var anims = rig.AddComponent<CamAndWeapAnims>();
        var bob = rig.AddComponent<Animator>();
        bob.Controller = PlayerClips.BobController(footsteps);
        var iron = rig.AddComponent<Ironsights>();
        iron.walker = walker;
        iron.FPSPlayerComponent = vitals;
        iron.bobAnimator = bob;
        vitals.IronsightsComponent = iron;
        // The stored field of view, before the cameras take theirs from it.
        LookSettings.Apply(look);

        var camObj = new GameObject(CameraName) { Tag = Camera.MainCameraTag };
        camObj.Transform.SetParent(rig.Transform, false);
        var cam = camObj.AddComponent<Camera>();
        // Reads the field of view from the ironsights, which is why the stored look settings are
        // applied first.
        cam.FieldOfView = iron.defaultFov;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 400f;
        // Draws every layer except two: the player's own body, which would otherwise block the
        // first-person view, and the view model, which the weapon camera draws instead.
        cam.CullingMask = ~((1 << LayerNames.PlayerBody) | (1 << PlayerCharacter.ViewModelLayer));
        camObj.AddComponent<AudioListener>();

        // The held weapon is drawn over the world by its own camera, so it never sinks into a wall.
        var weaponCamObj = new GameObject(WeaponCameraName);
        weaponCamObj.Transform.SetParent(camObj.Transform, false);
        var weaponCam = weaponCamObj.AddComponent<Camera>();
        // The higher depth draws this camera after the main one, and clearing only depth keeps the
        // world's picture while letting the weapon pass in front of it.
        weaponCam.Depth = 1f;
        weaponCam.ClearFlags = CameraClearFlags.Depth;
        weaponCam.CullingMask = 1 << PlayerCharacter.ViewModelLayer;
        weaponCam.NearClipPlane = 0.01f;
        weaponCam.FarClipPlane = 20f;
        weaponCam.FieldOfView = iron.defaultFov - iron.weaponCamFovDiff;
        iron.weaponCamera = weaponCam;
        iron.camAndWeapAnims = anims;
        var control = camObj.AddComponent<CameraControl>();
        control.walker = walker;
        control.FPSPlayerComponent = vitals;
        control.InputComponent = input;
        control.mouseLook = look;
        control.camAndWeapAnims = anims;
        control.ironsights = iron;
        control.worldRecenter = recenter;
        control.offset = new Vector2(0.55f, 0.75f);
        control.fpZoomHeadHeight = walker.standingCamHeight;
        var kicks = camObj.AddComponent<ClipPlayer>();
        kicks.PlayAutomatically = false;
        PlayerClips.AddCameraClips(kicks);
        control.cameraAnimation = kicks;
        camObj.AddComponent<ThirdPersonBody>().Setup(control, cam);

        // WeaponRigBuilder reads the look and camera control back from the walker, so these must
        // be set before the arsenal is built.
        walker.mouseLookComponent = look;
        walker.cameraControlComponent = control;
        walker.cameraAnimation = kicks;

        if (touchHud)
        {
            player.AddComponent<PlayerHud>().mouseLook = look;
            KeysOverlayBuilder.Build(player);
        }

        // The arsenal is built with its default body and combat HUD, so turning touchHud off
        // removes only the PlayerHud and the keys card, not the combat HUD.
        if (arsenal)
        {
            WeaponRigBuilder.Build(player);
        }

        return player;
    }

    /// <summary>A short decaying tone standing in for a recorded sound.</summary>
    private static AudioClip Tone(string name, float seconds, float pitch)
    {
        const int rate = 22050;
        // Sample count is duration times rate, cut to a whole number: 0.4 seconds gives about 8820
        // samples.
        var n = (int)(seconds * rate);
        var data = new float[n];
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)rate;
            // The decay is scaled by the tone's length, so each tone ends at exp(-8), about 0.0003
            // of its starting level, and stops without an audible click whatever its duration. The
            // factor 0.4 keeps the peak well inside the -1 to 1 range.
            data[i] = MathF.Sin(MathF.Tau * pitch * t) * MathF.Exp(-t * 8f / seconds) * 0.4f;
        }

        var clip = AudioClip.Create(name, n, 1, rate);
        clip.SetData(data, 0);
        return clip;
    }
}
