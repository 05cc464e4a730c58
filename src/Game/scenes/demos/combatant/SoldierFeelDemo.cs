/*
 * Builds small multiplayer soldier scenes, one per Mode, and stops each at a chosen moment for a
 * still picture. Register ties a scene name to Build, which lays out the common ground, crates and
 * camera, then branches: three modes have their own builder, while Hud, Fire and Hit share the
 * rifle and HUD set-up. Build leaves its results in the component's fields, and OnFrame reads the
 * mode and those fields to trigger events by level time. Freeze ends the run by setting _frozen
 * and asking for a pause, after which the timed part of OnFrame is no longer reached.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Demos.Combatant;

/// <summary>
/// The multiplayer soldier's HUD and feel played by themselves and held still at the telling moment: "SoldierFeel"
/// + "Hud" (touch controls, crosshair, counter, loadout, a notice, the damage arrow), "Fire" (the crosshair kicked
/// open), "Hit" (the hit marker), "KillCam" (following the killer), "AirDrop" (a crate coming in), "Slope" (a remote
/// soldier standing on a hillside and aiming).
/// </summary>
public sealed class SoldierFeelDemo : Behaviour
{
    public enum Mode
    {
        Hud,
        Fire,
        Hit,
        KillCam,
        AirDrop,
        Slope,
    }

    public const string ScenePrefix = "SoldierFeel";

    public Mode mode;
    /// <summary>
    /// Filled for Hud, Fire and Hit; it stays null in the other modes, so OnFrame tests it before
    /// firing.
    /// </summary>
    public tk_Gun? Gun;
    public SoldierHudParts? Hud;
    public tk_KillCam? KillCam;
    public tk_AirInstantiator? Drop;
    private bool _frozen;
    /// <summary>
    /// One-way flags for AirDrop: _roomAsked stops a second CreateRoom while the first is still
    /// pending, and _dropped keeps the drop event to a single call.
    /// </summary>
    private bool _dropped;
    private bool _roomAsked;

    public static void Register()
    {
        foreach (var m in Enum.GetValues<Mode>())
        {
            // The enum member's own name becomes the scene suffix, so Mode.Hud registers
            // "SoldierFeelHud". Renaming a member renames its scene, and a new member gets a scene
            // at once but needs a case in Build and OnFrame.
            SceneManager.Register(ScenePrefix + m, _ => Build(m));
        }
    }

    public static void Build(Mode mode)
    {
        new SceneAtmosphere(
            new Color(0.36f, 0.52f, 0.78f), new Color(0.76f, 0.8f, 0.86f), new Color(0.5f, 0.48f, 0.44f),
            new Color(0.72f, 0.76f, 0.82f), 0.006f, new Color(0.42f, 0.43f, 0.46f), new Color(1f, 0.95f, 0.86f)).Apply();
        new GameObject("UpdateManager").AddComponent<tk_UpdateManager>();
        var demo = new GameObject("SoldierFeelDemo").AddComponent<SoldierFeelDemo>();
        demo.mode = mode;
        // Centred half a metre down with a height of 1, so the walking surface is at y = 0, which
        // the other heights here assume.
        Box("Ground", new Vector3(0f, -0.5f, 20f), new Vector3(60f, 1f, 80f), new Color(0.45f, 0.42f, 0.34f), Quaternion.Identity);
        Box("Wall", new Vector3(0f, 1.5f, 30f), new Vector3(30f, 3f, 1f), new Color(0.58f, 0.55f, 0.5f), Quaternion.Identity);
        for (var i = 0; i < 4; i++)
        {
            // Gives x = -7, -2, 3, 8 with z alternating 14 and 17; y = 0.6 is half the crate's
            // height, so each one rests on the ground.
            Box("Crate " + i, new Vector3(-7f + (5f * i), 0.6f, 14f + (3f * (i % 2))), new Vector3(1.2f, 1.2f, 1.2f), new Color(0.5f, 0.38f, 0.22f), Quaternion.Identity);
        }

        var eye = new GameObject("PlayerCamera") { Tag = Camera.MainCameraTag };
        eye.Transform.Position = new Vector3(0f, 1.6f, 0f);
        eye.Transform.Rotation = Quat.Euler(3f, 0f, 0f);
        var camera = eye.AddComponent<Camera>();
        camera.FieldOfView = 60f;
        camera.NearClipPlane = 0.02f;
        eye.AddComponent<tk_CameraShaker>();

        // These modes return early because they need no rifle or HUD; a mode without a case falls
        // through to the soldier's view below.
        switch (mode)
        {
            case Mode.KillCam:
                demo.BuildKillCam(eye);
                return;
            case Mode.AirDrop:
                demo.BuildAirDrop(eye);
                return;
            case Mode.Slope:
                BuildSlope(eye);
                return;
        }

        // The soldier's view: a rifle in hand, the HUD over it.
        var pivot = new GameObject("CameraPivot");
        pivot.Transform.SetParent(eye.Transform, false);
        var recoil = pivot.AddComponent<tk_Recoil>();
        // An unknown weapon name that comes back negative is turned into id 0, so the build goes
        // on with the first weapon instead of a bad index.
        var id = Math.Max(0, tk_GameData.Instance.GetWeaponID("AK47"));
        var gun = GunArms.BuildGun(id, pivot.Transform, camera)!;
        // Gun and recoil hold references to each other, and both links are made before the gun is
        // set active, so code run on activation can already use them.
        gun.RecoilManager = recoil;
        recoil.Gun = gun;
        gun.GameObject.SetActive(true);
        demo.Gun = gun;

        var hud = SoldierHud.Build();
        demo.Hud = hud;
        var link = hud.Canvas.GameObject.AddComponent<GunManagerHud>();
        link.Gun = gun;
        link.Crosshair = hud.Crosshair;
        hud.Ammo.GManager = link;
        hud.Switcher.GunManager = link;
        hud.Switcher.PreviewImage!.Sprite = tk_GameData.Instance.GetWeapon(id)?.GunIcon;
        var data = tk_GameData.Instance;
        var loadout = new List<tk_GunInfo?> { data.GetWeapon(id) };
        foreach (var name in new[] { "M1911", "Knife", "Grenade" })
        {
            var other = data.GetWeaponID(name);
            // A missing weapon still adds a null entry, which keeps the later ones in their places
            // in the loadout.
            loadout.Add(other >= 0 ? data.GetWeapon(other) : null);
        }

        hud.Loadout.SetInitLoadout(loadout);
        if (hud.Loadout.Alpha != null)
        {
            hud.Loadout.Alpha.GameObject.SetActive(true);
            hud.Loadout.Alpha.Alpha = 1f;
        }

        // Touch mode: the on-screen controls show and the mouse works them.
        TouchControls.Visible = true;
        TouchControls.MouseActsAsTouch = true;
        Input.CursorLocked = false;
        var soldier = new GameObject("Soldier");
        // The soldier is left at the origin, unrotated, as the reference for the damage arrow: the
        // attack from (8, 1, 4) in OnFrame therefore lies ahead and to the right, about 63 degrees
        // off forward.
        hud.Indicator.target = soldier.Transform;
    }

    private void BuildKillCam(GameObject eye)
    {
        // The fallen soldier at the near crate; the killer a few metres off with his rifle up.
        var body = new GameObject("Fallen");
        body.Transform.Position = new Vector3(0f, 0f, 6f);
        body.Transform.Rotation = Quat.Euler(-90f, 20f, 0f);
        SoldierFigure.Build(body, SoldierLook.Enemy, WeaponModel.AK47, animate: false);
        var killer = new GameObject("Killer");
        killer.Transform.Position = new Vector3(4f, 0f, 14f);
        killer.Transform.Rotation = Quat.Euler(0f, 200f, 0f);
        SoldierFigure.Build(killer, SoldierLook.Enemy, WeaponModel.AK47);
        // The first-person camera gives up both its tag and its rendering, so that the camera made
        // below is the one found and drawn as the main camera.
        eye.Tag = "Untagged";
        eye.GetComponent<Camera>()!.Enabled = false;
        var go = new GameObject("KillCam") { Tag = Camera.MainCameraTag };
        go.Transform.Position = new Vector3(0f, 2f, 2f);
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 60f;
        var kill = go.AddComponent<tk_KillCam>();
        kill.distance = 4f;
        kill.x = 200f;
        kill.y = 12f;

        // A still picture: no orbiting by whatever the pointer does in the window.
        kill.xSpeed = 0f;
        kill.ySpeed = 0f;
        // The finder is set before SetTarget so that the killer's name can be resolved from then
        // on. The name passed next must match the one DemoBots knows, or the lookup gives null.
        kill.Bots = new DemoBots(killer.Transform);
        kill.SetTarget(null, DamageCause.Bot, "Bot Kim", body.Transform);
        KillCam = kill;
    }

    private void BuildAirDrop(GameObject eye)
    {
        RoomNetwork.Client.NickName = "Demo";
        // Offline mode lets OnFrame create a room and raise the drop without a server.
        RoomNetwork.Client.OfflineMode = true;
        eye.Transform.Rotation = Quat.Euler(-12f, 0f, 0f);
        var manager = new GameObject("ItemManager") { Tag = tk_ItemManager.ManagerTag };
        // The two network views in this scene need different ids, here 40 and 41.
        manager.AddComponent<NetView>().ViewId = 40;
        manager.AddComponent<tk_ItemManager>();
        var origin = new GameObject("AirDrop");
        origin.Transform.Position = new Vector3(-30f, 40f, 60f);
        origin.AddComponent<NetView>().ViewId = 41;
        var drop = origin.AddComponent<tk_AirInstantiator>();
        drop.m_SpeedIntance = 1.1f;
        Drop = drop;
        // The match's own crate and kits.
        SupplyKits.Register();
    }

    private static void BuildSlope(GameObject eye)
    {
        const float slope = 14f;
        // The slab is 1 thick and tilted 14 degrees, so its top lies 0.5 / cos(14°), about 0.515,
        // above its centre measured straight up. Lowering the centre by that much makes the slope
        // pass through the origin, where the soldier stands.
        Box("Hillside", new Vector3(0f, -0.5f / MathF.Cos(slope * MathF.PI / 180f), 0f), new Vector3(20f, 1f, 20f), new Color(0.42f, 0.48f, 0.3f), Quat.Euler(0f, 0f, slope));
        var aim = new GameObject("AimPoint").Transform;
        aim.Position = new Vector3(-8f, 1.6f, 8f);
        var soldier = new GameObject("Remote soldier");
        soldier.Transform.Rotation = Quat.Euler(0f, -40f, 0f);
        var state = new DemoBodyState { Aiming = true };
        RemoteSoldierBody.Build(soldier, aim, state);
        // The grip exists only once the body is built, so it is filled in afterwards; state is a
        // class, so the object already handed to Build shows the new value through LeftHandTarget.
        state.Grip = RemoteSoldierBody.Grip(soldier);
        eye.Transform.Position = new Vector3(1.6f, 1.1f, 3.4f);
        eye.Transform.LookAt(new Vector3(0f, 0.9f, 0f));
    }

    protected override void OnFrame()
    {
        if (_frozen)
        {
            // The marker plays on real time: held near its start so the still shows it.
            if (mode == Mode.Hit && Hud is { } held && held.Crosshair.hitDuration > 0.15f)
            {
                held.Crosshair.OnHit();
            }

            return;
        }

        var t = Time.TimeSinceLevelLoad;
        switch (mode)
        {
            case Mode.Hud:
                // The empty notice list serves as the once-only guard: the block runs on any frame
                // after 0.5 s that finds no notice shown.
                if (t > 0.5f && Hud is { } hud && hud.Notices.Shown.Count == 0)
                {
                    hud.Notices.AddLeftNotifier("+30 AK47 Bullets");
                    hud.Notices.OnPickUp(25);
                    hud.Indicator.AttackFrom(new Vector3(8f, 1f, 4f));
                }

                Freeze(t > 1.4f);
                break;
            case Mode.Fire:
            case Mode.Hit:
                if (Gun != null && t > 1f)
                {
                    // Repeats on each frame from 1 s until the freeze, so the trigger is held and
                    // the crosshair is still kicked open when the picture stops.
                    Gun.FireDown = true;
                    Gun.OnFire();
                }

                // Restarts the marker when it has faded out, not on every frame, which would hold
                // it at its first instant.
                if (mode == Mode.Hit && t > 1.1f && Hud is { } h && h.Crosshair.m_HitAlpha is { Alpha: < 0.01f })
                {
                    h.Crosshair.OnHit();
                }

                // Fire stops just after 1.2 s; Hit waits until 1.25 s, leaving time for the marker
                // that starts after 1.1 s.
                Freeze(t > 1.2f && (mode == Mode.Fire || t > 1.25f));
                break;
            case Mode.KillCam:
                Freeze(t > 1.6f);
                break;
            case Mode.AirDrop:
                var client = RoomNetwork.Client;
                if (!client.InRoom && !_roomAsked && client.IsConnectedAndReady)
                {
                    _roomAsked = true;
                    client.CreateRoom("Drop", new RoomOptions { MaxPlayers = 4 });
                }

                if (client.InRoom && !_dropped)
                {
                    _dropped = true;
                    tk_EventHandler.KitAirEvent(new Vector3(1.5f, 0.2f, 12f), 1);
                }

                // Testing _dropped first avoids searching the scene before a drop was asked for.
                // The picture stops once the crate is below 12 m, however long the room and the
                // fall took.
                Freeze(_dropped && GameObject.FindObjectOfType<tk_AirInstance>() is { } crate && crate != null && crate.Transform.Position.Y < 12f);
                break;
            case Mode.Slope:
                Freeze(t > 1.5f);
                break;
        }
    }

    private void Freeze(bool now)
    {
        if (now)
        {
            _frozen = true;
            // The pause is requested in this component's name. OnFrame must go on being called
            // during it, since Hit mode refreshes its marker from the frozen branch.
            Time.Requests.Ask(this, TimeRequest.Pause);
        }
    }

    private static void Box(string name, Vector3 position, Vector3 size, Color color, Quaternion rotation)
        => GunRangeDemo.Box(name, position, size, color, "Untagged").Transform.Rotation = rotation;

    private sealed class DemoBots(Transform bot) : IBotFinder
    {
        /// <summary>
        /// Any other name gives null, as a finder does for a bot that is not there.
        /// </summary>
        public Transform? FindBotBody(string name) => name == "Bot Kim" ? bot : null;
    }

    /// <summary>
    /// A body state that stands still with its weapon free: Aiming and Grip can be set, the rest
    /// are constant answers.
    /// </summary>
    private sealed class DemoBodyState : IBodyIKState
    {
        public bool Aiming;
        public Transform? Grip;

        public bool IsRunning => false;

        public bool IsReloading => false;

        public bool IsAiming => Aiming;

        public Vector3 LocalVelocity => Vector3.Zero;

        public bool WeaponsBlocked => false;

        public Transform? LeftHandTarget => Grip;
    }
}
