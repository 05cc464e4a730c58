using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Player;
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

    public static PlayerWeapons Build(GameObject player, bool body = true, bool hud = true)
    {
        var vitals = player.GetComponent<FPSPlayer>()!;
        var walker = player.GetComponent<FPSRigidBodyWalker>()!;
        var input = player.GetComponent<InputControl>()!;
        var look = walker.mouseLookComponent;
        var control = walker.cameraControlComponent!;
        var iron = GameObject.Find(PlayerRigBuilder.RigName)!.GetComponent<Ironsights>()!;
        var cam = control.GetComponent<Camera>()!;

        // Cases and the player never collide; cases ignore the use and shot rays.
        Physics.IgnoreLayerCollision(LayerNames.Player, LayerNames.IgnoreRaycast);

        var root = new GameObject(RootName) { Layer = PlayerCharacter.ViewModelLayer };
        root.Transform.Position = control.Transform.Position;
        var sway = root.AddComponent<GunSway>();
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

        for (var n = 0; n < CareerGuns.Models.Length; n++)
        {
            var go = new GameObject(CareerGuns.Names[n]) { Layer = PlayerCharacter.ViewModelLayer };
            go.Transform.SetParent(root.Transform, false);
            var w = go.AddComponent<WeaponBehavior>();
            CareerGuns.Apply(w, n);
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
            if (CareerGuns.Models[n] is { } kind)
            {
                var model = GunModels.Build(kind, go.Transform);
                w.muzzle = model.Muzzle ?? model.Point(GunPoint.Tip);
                w.shellEjectPosition = model.ShellEject;
                w.spawnShell = w.spawnShell && model.ShellEject != null;
                if (n >= PlayerWeapons.M1911)
                {
                    Muzzle(w, model);
                    var sound = CareerGuns.Sound(n);
                    w.fireSnd = GameSounds.Shot(sound);
                    w.reloadSnd = GameSounds.Reload(w.MagazineReload ? ReloadPart.MagazineIn : ReloadPart.MagazineOut);
                    w.reloadLastSnd = GameSounds.Reload(ReloadPart.Bolt);
                    w.noammoSnd = GameSounds.Reload(ReloadPart.Bolt, 1);
                    w.readySnd = GameSounds.Reload(ReloadPart.Bolt, 5);
                }
            }

            weapons.weaponOrder.Add(w);
        }

        if (hud)
        {
            CombatHudBuilder.Build(vitals, weapons);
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
        var big = w.projectileCount > 1 || w.damage >= 50;
        flash.Transform.LocalScale = big ? new Vector3(0.11f, 0.11f, 0.22f) : new Vector3(0.07f, 0.07f, 0.15f);
        flash.Material = new Material("Muzzle Flash") { Color = new Color(1f, 0.78f, 0.3f, 0.9f), Unlit = true, Blend = BlendMode.Additive, EmissionColor = new Color(1f, 0.7f, 0.3f) };
        flash.ShadowMode = ShadowMode.Off;
        flash.Enabled = false;
        w.muzzleFlash = flash;

        var lightObj = new GameObject("Muzzle Light") { Layer = PlayerCharacter.ViewModelLayer };
        lightObj.Transform.SetParent(model.Muzzle, false);
        lightObj.Transform.LocalPosition = new Vector3(0f, 0f, 0.1f);
        var light = lightObj.AddComponent<Light>();
        light.Type = LightType.Point;
        light.Color = new Color(1f, 0.75f, 0.4f);
        light.Range = 3f;
        light.Intensity = 0f;
        light.Enabled = false;
        w.muzzleLight = light;
    }
}
