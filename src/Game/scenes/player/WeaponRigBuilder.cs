/*
 * Equips an already built player with weapons. Build takes the components it needs from the
 * player, the walker's links and the camera rig found by name, then creates a weapon root with
 * sway and pivot, the inventory, and one child object for each entry in the career weapon list.
 * Weapons with a model also get arms, animations and, for firearms, muzzle flash, flashlight and
 * barrel smoke. The HUD and the third-person body are added last, since they use the inventory.
 * All the weapons share one effects component and one inventory.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Player;

/// <summary>
/// Gives the built player his arsenal: the weapon root that follows the camera, one weapon object per weapon
/// number with its model, muzzle flash, light and sounds, the inventory, and the body seen in third person.
/// </summary>
public static class WeaponRigBuilder
{
    public const string RootName = "Weapon Root";

    /// <summary>
    /// Needs a player with vitals, walker and input, a walker that already knows its camera
    /// control, and the camera rig present in the scene; without them the build fails. It adds new
    /// components on each call, so call it once per player.
    /// </summary>
    public static PlayerWeapons Build(GameObject player, bool body = true, bool hud = true)
    {
        // Reuses effects already under the player and creates them only when there are none, so
        // they are not doubled.
        var fx = player.GetComponentInChildren<WeaponEffects>();
        if (fx == null)
        {
            fx = EffectsKit.Effects(player.Transform);
        }

        var vitals = player.GetComponent<FPSPlayer>()!;
        var walker = player.GetComponent<FPSRigidBodyWalker>()!;
        var input = player.GetComponent<InputControl>()!;
        var look = walker.mouseLookComponent;
        var control = walker.cameraControlComponent!;
        var iron = GameObject.Find(PlayerRigBuilder.RigName)!.GetComponent<Ironsights>()!;
        var cam = control.GetComponent<Camera>()!;
        fx.walker = walker;
        fx.cameraControl = control;
        // With no object pool in the scene this link is skipped and the rest of the build goes on.
        if (OrbObjectPool.instance is { } pool && pool != null)
        {
            pool.FPSWalkerCapsule = player.GetComponent<CharacterController>();
        }

        // Cases and the player never collide; cases ignore the use and shot rays.
        Physics.IgnoreLayerCollision(LayerNames.Player, LayerNames.IgnoreRaycast);

        var root = new GameObject(RootName) { Layer = PlayerCharacter.ViewModelLayer };
        // The root starts at the camera but is not its child; the sway component is given the
        // camera's transform below.
        root.Transform.Position = control.Transform.Position;
        var sway = root.AddComponent<GunSway>();
        // Created before the pivot and sway are wired, because both hold a reference to the
        // inventory.
        var weapons = player.AddComponent<PlayerWeapons>();
        var pivot = root.AddComponent<WeaponPivot>();
        pivot.input = input;
        pivot.player = vitals;
        pivot.walker = walker;
        pivot.mouseLook = look;
        pivot.cameraControl = control;
        pivot.weapons = weapons;
        pivot.gunSway = sway;
        pivot.ironsights = iron;
        pivot.camAndWeapAnims = control.camAndWeapAnims;
        var pivotAnim = root.AddComponent<Animator>();
        pivotAnim.Controller = PlayerClips.PivotController();
        pivot.pivotAnim = pivotAnim;
        // The ironsights were built with the camera rig, before any weapon existed, so their links
        // to the pivot, camera control and inventory are completed here.
        iron.pivot = pivot;
        iron.cameraControl = control;
        walker.weaponPivot = pivot;
        weapons.weaponRoot = root.Transform;
        weapons.input = input;
        weapons.player = vitals;
        weapons.walker = walker;
        weapons.ironsights = iron;
        weapons.cameraControl = control;
        weapons.changesnd = GameSounds.Reload(ReloadPart.Bolt, 2);
        sway.cameraTransform = control.Transform;
        sway.ironsights = iron;
        sway.walker = walker;
        sway.player = vitals;
        sway.weapons = weapons;
        sway.input = input;
        sway.mouseLook = look;
        vitals.PlayerWeaponsComponent = weapons;
        // The view is chosen at the moment of the drop, not now: a weapon leaves from the player's
        // body in third person and from the camera in first person.
        weapons.onDropped = (w, force) =>
        {
            var view = control.thirdPersonActive ? player.Transform : control.Transform;
            DroppedWeapon.Throw(w, view, force);
        };
        vitals.cameraTransform = control.Transform;
        vitals.painLittle = GameSounds.Pain(0);
        vitals.painBig = GameSounds.Pain(1);
        vitals.die = GameSounds.Pain(2);
        vitals.hitMarker = GameSounds.Hit(0);
        iron.weapons = weapons;
        iron.mainCamera = cam;
        iron.sightsUpSnd = GameSounds.Reload(ReloadPart.Bolt, 3);
        iron.sightsDownSnd = GameSounds.Reload(ReloadPart.Bolt, 4);

        // The index is the weapon number: it picks the stats, offsets the random seeds and decides
        // below which weapons count as firearms, so reordering the list changes all three.
        for (var n = 0; n < CareerWeapons.All.Count; n++)
        {
            var stats = CareerWeapons.All[n];
            var go = new GameObject(stats.Name) { Layer = PlayerCharacter.ViewModelLayer };
            go.Transform.SetParent(root.Transform, false);
            var w = go.AddComponent<WeaponBehavior>();
            var view = go.AddComponent<WeaponView>();
            view.weapon = w;
            // Adding the index gives each weapon its own repeatable sequence. The view and the
            // weapon hold separate sources, so draws for one do not shift the other's.
            view.random = new RandomSource(0xF1A5 + n);
            w.view = view;
            // Must come before the model section, which reads the applied stats: the attack kind,
            // shell flag, reload type, damage and projectile count, and the timings for the
            // animation clips.
            CareerGuns.Apply(w, stats);
            w.inventory = weapons;
            w.player = vitals;
            w.walker = walker;
            w.input = input;
            w.ironsights = iron;
            w.cameraControl = control;
            w.mouseLook = look;
            w.cameraTransform = control.Transform;
            w.cameraAnimation = control.cameraAnimation;
            w.random = new RandomSource(0x5EED + n);
            w.weaponModel = go.Transform;
            w.WeaponEffectsComponent = fx;
            w.meleeSnd = GameSounds.Hit(1);
            // An entry without a model skips all of this but still joins the inventory, so it
            // keeps its weapon number.
            if (stats.Model is { } kind)
            {
                var model = GunModels.Build(kind, go.Transform);

                // The hands ride on the model, so every kick, reload, switch and swing of the gun carries them too.
                FirstPersonArms.Build(model);
                WeaponAnimations.Attach(w, model);
                // A model without a muzzle point uses its tip, so the weapon still has a point to
                // work from.
                w.muzzle = model.Muzzle ?? model.Point(GunPoint.Tip);
                view.shellEjectPosition = model.ShellEject;
                // Can only switch shells off: a weapon whose stats ask for shells loses them when
                // its model has no ejection point, and one that never spawned them stays that way.
                w.spawnShell = w.spawnShell && model.ShellEject != null;
                // Weapons fired on release, such as grenades and the bow, get draw and ready
                // sounds and no muzzle effects. Of the rest, only numbers from M1911 upward get
                // the firearm set; a lower-numbered one keeps its model and melee sound.
                if (w.attack.fireOnRelease)
                {
                    w.pullSnd = GameSounds.Reload(ReloadPart.Bolt, 3);
                    w.readySnd = GameSounds.Reload(ReloadPart.Bolt, 5);
                }
                else if (n >= PlayerWeapons.M1911)
                {
                    Muzzle(w, model);
                    Flashlight(w, model);
                    BarrelSmoke(w, model);
                    w.fireSnd = GameSounds.Shot(stats.Sound);
                    // Magazine guns and the others get different reload sounds, chosen by the flag
                    // that follows from the applied stats.
                    w.reloadSnd = GameSounds.Reload(w.MagazineReload ? ReloadPart.MagazineIn : ReloadPart.MagazineOut);
                    w.reloadLastSnd = GameSounds.Reload(ReloadPart.Bolt);
                    w.noammoSnd = GameSounds.Reload(ReloadPart.Bolt, 1);
                    w.readySnd = GameSounds.Reload(ReloadPart.Bolt, 5);
                }
            }

            // Every weapon is added, in list order, so positions here match the weapon numbers as
            // long as the inventory started empty.
            weapons.weaponOrder.Add(w);
            // The bow also fires on release but is not thrown, so it is kept out of the grenade
            // cycle.
            if (w.attack.fireOnRelease && !w.isBow)
            {
                weapons.grenadeOrder.Add(w);
            }
        }

        ViewArms.Build(root.Transform);
        if (hud)
        {
            CombatHudBuilder.Build(vitals, weapons);
            // Read after the HUD is built, because the crosshair is taken from the vitals once the
            // builder has run. Without a HUD the pivot's crosshair is not set here.
            pivot.crosshair = vitals.crosshairImage;
        }

        if (body)
        {
            var character = player.AddComponent<PlayerCharacter>();
            character.weapons = weapons;
            character.walker = walker;
            character.player = vitals;
            character.cameraControl = control;
            character.mainCamera = cam;
        }

        return weapons;
    }

    /// <summary>A flashlight under the barrel: the pale beam seen in dust, a spot and a small fill light.</summary>
    private static void Flashlight(WeaponBehavior w, GunModel model)
    {
        // Unlike the flash and smoke, the lamp does not need a muzzle point: it hangs from the
        // model itself when there is none.
        var at = model.Muzzle ?? model.Transform;
        var lamp = new GameObject("Flashlight") { Layer = PlayerCharacter.ViewModelLayer };
        lamp.Transform.SetParent(at, false);
        lamp.Transform.LocalPosition = new Vector3(0f, -0.035f, -0.06f);
        var b = new MeshBuilder();
        // The outline widens from 0.015 at the lamp to 0.75 at 3.5 units, which gives a beam that
        // spreads with distance.
        b.AddLathe(Vector3.Zero, [(0f, 0.015f), (0.4f, 0.09f), (3.5f, 0.75f)], 16, Color.White);
        var cone = new GameObject("Light Cone") { Layer = PlayerCharacter.ViewModelLayer };
        cone.Transform.SetParent(lamp.Transform, false);
        // A quarter turn about X carries the mesh's Y axis onto the lamp's Z, so the beam runs
        // forward along the barrel.
        cone.Transform.LocalRotation = Quat.Euler(90f, 0f, 0f);
        var coneRenderer = cone.AddComponent<MeshRenderer>();
        coneRenderer.Mesh = b.ToMesh("Flashlight Cone");
        coneRenderer.Material = new Material("Flashlight Beam") { Color = new Color(1f, 0.95f, 0.8f, 0.035f), Unlit = true, Blend = BlendMode.Additive, DoubleSided = true };
        coneRenderer.ShadowMode = ShadowMode.Off;
        var spot = lamp.AddComponent<Light>();
        spot.Type = LightType.Spot;
        spot.SpotAngle = 44f;
        spot.Color = new Color(1f, 0.96f, 0.85f);
        spot.Range = 16f;
        spot.Intensity = 2.2f;
        var fillObj = new GameObject("Flashlight Fill") { Layer = PlayerCharacter.ViewModelLayer };
        fillObj.Transform.SetParent(lamp.Transform, false);
        fillObj.Transform.LocalPosition = new Vector3(0f, 0f, 0.3f);
        var fill = fillObj.AddComponent<Light>();
        fill.Type = LightType.Point;
        fill.Color = new Color(1f, 0.95f, 0.85f);
        fill.Range = 2.5f;
        fill.Intensity = 0.35f;
        w.lightConeMesh = coneRenderer;
        w.spotLight = spot;
        w.pointLight = fill;
        w.flashlightSnd = GameSounds.UiClick();
        // Comes last, once the cone, both lights and the sound are assigned, so the weapon starts
        // with its flashlight off.
        w.FlashlightOff();
    }

    /// <summary>Grey smoke curling from the muzzle after a long string of shots.</summary>
    private static void BarrelSmoke(WeaponBehavior w, GunModel model)
    {
        if (model.Muzzle == null)
        {
            return;
        }

        // Left without a parent and off the view-model layer, so the smoke does not move with the
        // gun and is drawn by the main camera with the world.
        var go = new GameObject("Barrel Smoke");
        var ps = go.AddComponent<ParticleSystem>();
        // Stopped, cleared and not looping, so no smoke appears at the start and each play comes
        // to an end by itself.
        ps.PlayOnCreated = false;
        ps.Stop(clear: true);
        ps.Looping = false;
        ps.EmissionRate = 90f;
        ps.StartSpeedMin = 0.1f;
        ps.StartSpeedMax = 0.35f;
        ps.StartLifetimeMin = 1f;
        ps.StartLifetimeMax = 1.8f;
        ps.StartSizeMin = 0.03f;
        ps.StartSizeMax = 0.06f;
        // Puffs swell to five times their size, from 0.03-0.06 up to 0.15-0.3, while fading to
        // nothing; the slightly negative gravity makes them rise.
        ps.EndSizeScale = 5f;
        ps.EndAlpha = 0f;
        ps.GravityModifier = -0.03f;
        ps.Drag = 1f;
        ps.Shape = ParticleShape.Sphere;
        ps.ShapeRadius = 0.01f;
        ps.StartColor = new Color(0.8f, 0.8f, 0.8f, 0.55f);
        ps.Material = new Material("Barrel Smoke") { Color = new Color(0.8f, 0.8f, 0.8f, 0.55f), Blend = BlendMode.Transparent };
        w.view!.barrelSmoke = ps;
    }

    /// <summary>
    /// Builds a flash and a light once per weapon and leaves both off; the weapon's view holds the
    /// references. Models without a muzzle point get neither.
    /// </summary>
    private static void Muzzle(WeaponBehavior w, GunModel model)
    {
        if (model.Muzzle == null)
        {
            return;
        }

        var flash = MeshRenderer.CreatePrimitive(PrimitiveType.Sphere, "Muzzle Flash", new Color(1f, 0.8f, 0.35f));
        flash.GameObject.Layer = PlayerCharacter.ViewModelLayer;
        flash.Transform.SetParent(model.Muzzle, false);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, 0.05f);
        // Several projectiles per shot or damage of 50 and more earns the larger flash: a single
        // bullet of 49 gets the small one.
        var big = w.projectileCount > 1 || w.damage >= 50;
        flash.Transform.LocalScale = big ? new Vector3(0.11f, 0.11f, 0.22f) : new Vector3(0.07f, 0.07f, 0.15f);
        flash.Material = new Material("Muzzle Flash") { Color = new Color(1f, 0.78f, 0.3f, 0.9f), Unlit = true, Blend = BlendMode.Additive, EmissionColor = new Color(1f, 0.7f, 0.3f) };
        flash.ShadowMode = ShadowMode.Off;
        flash.Enabled = false;
        w.view!.muzzleFlash = flash;

        var lightObj = new GameObject("Muzzle Light") { Layer = PlayerCharacter.ViewModelLayer };
        lightObj.Transform.SetParent(model.Muzzle, false);
        lightObj.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        var light = lightObj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.75f, 0.4f);
        light.Range = 3f;
        // Starts at zero intensity as well as disabled, so enabling it alone gives no light until
        // an intensity is set.
        light.Intensity = 0f;
        light.Enabled = false;
        w.view!.muzzleLight = light;
    }
}
