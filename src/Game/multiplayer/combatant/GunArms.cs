using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Builds a soldier's first-person arms: one gun object per weapon of the settings' list, each with its career
/// model, hands, shot and reload sounds, clips and kick, under a recoil pivot, the arms reaching the held gun's
/// hands, and the gun manager over them.
/// </summary>
public static class GunArms
{
    private static readonly Vector3 ViewOffset = new(0.02f, -0.03f, 0.14f);

    public const string SwayName = "Sway";

    /// <summary>The arms under <paramref name="camera"/>: a pivot with the recoil, the gun manager and every gun.</summary>
    public static tk_GunManager Build(Camera camera, bool withClips = true)
    {
        var pivot = new GameObject("CameraPivot");
        pivot.Transform.SetParent(camera.Transform, false);
        var recoil = pivot.AddComponent<tk_Recoil>();
        recoil.MaxRecoil = 12f;
        var holder = new GameObject("AllGuns");
        holder.Transform.SetParent(pivot.Transform, false);
        var manager = holder.AddComponent<tk_GunManager>();
        recoil.GunManager = manager;

        // The sway holder sits below the bob (on the manager's holder), the guns below it.
        var sway = new GameObject(SwayName);
        sway.Transform.SetParent(holder.Transform, false);
        sway.AddComponent<tk_DelaySmooth>();
        var weapons = tk_GameData.Instance.AllWeapons;
        for (var id = 0; id < weapons.Count; id++)
        {
            var gun = BuildGun(id, sway.Transform, camera, withClips);
            if (gun != null)
            {
                gun.RecoilManager = recoil;
                gun.Manager = manager;
                gun.AimPivot = holder.Transform;
                manager.AllGuns.Add(gun);
            }
        }

        // The sleeves from the shoulders to the held gun's wrists.
        ViewArms.Build(sway.Transform);

        var throwPoint = new GameObject("TrowPoint");
        throwPoint.Transform.SetParent(camera.Transform, false);
        throwPoint.Transform.LocalPosition = new Vector3(0f, -0.2f, 0.8f);
        manager.TrowPoint = throwPoint.Transform;
        return manager;
    }

    /// <summary>
    /// The soldier's third-person guns, one per weapon of the list under <paramref name="parent"/>: on the other
    /// peers the one in the owner's hand is the model in <paramref name="figure"/>'s hand and shows his shots (the
    /// flash, the sound and the harmless bullet).
    /// </summary>
    public static void BuildNetworkGuns(Transform parent, tk_PlayerSync sync, SoldierFigure? figure)
    {
        var holder = new GameObject("NetworkGuns");
        holder.Transform.SetParent(parent, false);
        holder.Transform.LocalPosition = new Vector3(0.2f, 1.35f, 0.45f);
        var weapons = tk_GameData.Instance.AllWeapons;
        for (var id = 0; id < weapons.Count; id++)
        {
            var go = new GameObject(weapons[id].Name);
            go.SetActive(false);
            go.Transform.SetParent(holder.Transform, false);
            var gun = NetworkGun(go, figure);
            gun.WeaponID = id;
            var kit = MultiplayerGunKits.For(weapons[id].Name);
            gun.Model = kit?.Model;
            gun.FireSound = kit is { Sound: { } sound } ? GameSounds.Shot(sound) : GameSounds.Hit(5);
            sync.NetworkGuns.Add(gun);
        }
    }

    /// <summary>A third-person gun on <paramref name="go"/> with its own sound source, held by <paramref name="figure"/>.</summary>
    public static tk_NetworkGun NetworkGun(GameObject go, SoldierFigure? figure)
    {
        var source = go.AddComponent<AudioSource>();
        source.PlayOnCreated = false;
        source.SpatialBlend = 1f;
        source.MaxDistance = 150f;
        var gun = go.AddComponent<tk_NetworkGun>();
        gun.Source = source;
        gun.GrenadeTemplate = GunTemplates.Grenade;
        gun.Figure = figure;
        return gun;
    }

    /// <summary>One gun of the weapon list, built asleep and configured from its kit; null without a kit.</summary>
    public static tk_Gun? BuildGun(int gunId, Transform parent, Camera? camera, bool withClips = true)
    {
        if (tk_GameData.Instance.GetWeapon(gunId) is not { } info || MultiplayerGunKits.For(info.Name) is not { } kit)
        {
            return null;
        }

        var go = new GameObject(info.Name);
        go.SetActive(false);
        go.Transform.SetParent(parent, false);
        // A little further out than the career rig: this view has no camera of its own for the gun.
        go.Transform.LocalPosition = kit.Hold + ViewOffset;
        var model = GunModels.Build(kit.Model, go.Transform);

        // The career's gloved hands, riding on the model so kicks, reloads and switches carry them.
        FirstPersonArms.Build(model);
        var gun = go.AddComponent<tk_Gun>();
        gun.GunID = gunId;
        gun.PlayerCamera = camera;
        gun.AimPosition = kit.AimHold + ViewOffset;
        gun.AimFog = kit.AimFov;
        gun.bulletsPerClip = kit.BulletsPerClip;
        gun.numberOfClips = kit.Clips;
        gun.maxNumberOfClips = kit.MaxClips;
        gun.pelletsPerShot = kit.Pellets;
        gun.roundsPerBurst = kit.RoundsPerBurst;
        gun.lagBetweenShots = kit.LagBetweenShots;
        gun.baseSpread = kit.BaseSpread;
        gun.maxSpread = kit.MaxSpread;
        gun.spreadPerSecond = kit.SpreadPerSecond;
        gun.decreaseSpreadPerSec = kit.DecreaseSpreadPerSec;
        gun.RecoilAmount = kit.Kick;
        gun.RecoilSpeed = kit.KickSpeed;
        gun.bulletSpeed = kit.BulletSpeed;
        gun.SplitReloadAnimation = kit.SplitReload;
        gun.ShakeIntense = kit.ShakeIntense;
        gun.CanAuto = kit.CanAuto;
        gun.CanSemi = kit.CanSemi;
        gun.CanSingle = kit.CanSingle;
        gun.grenade = GunTemplates.Grenade;
        gun.muzzlePoint = model.Muzzle != null ? model.Muzzle : model.Point(GunPoint.Tip);
        if (kit.Sound is { } sound)
        {
            gun.FireSound = GameSounds.Shot(sound);
            gun.ReloadSound = GameSounds.Reload(ReloadPart.MagazineOut);
            gun.ReloadSound2 = GameSounds.Reload(ReloadPart.MagazineIn);
            gun.ReloadSound3 = GameSounds.Reload(ReloadPart.Bolt);
            gun.DryFireSound = GameSounds.Reload(ReloadPart.Bolt, 1);
            gun.muzzleFlash = MuzzleFlash(gun.muzzlePoint != null ? gun.muzzlePoint : go.Transform, info.Type == GunType.Shotgun ? 2f : 1f);
        }
        else
        {
            gun.FireSound = GameSounds.Hit(5);
        }

        if (withClips)
        {
            AddClips(model.GameObject, kit, info.Type);
        }

        // Running, the gun drops and turns across the chest (lower still while a reload goes on).
        var run = model.GameObject.AddComponent<tk_WeaponMovements>();
        run.moveTo = new Vector3(0.03f, -0.05f, -0.06f);
        run.rotateTo = new Vector3(14f, -28f, 6f);
        run.moveToReload = new Vector3(0f, -0.07f, -0.05f);
        run.rotateToReload = new Vector3(22f, -8f, 10f);

        if (info.Type == GunType.Sniper)
        {
            // The overlay is the HUD's; the rifle hides its own model while looking through it.
            var scope = go.AddComponent<tk_SniperScope>();
            scope.Scope = ScopeSprites.Scope;
            scope.OnScopeDisable.Add(model.GameObject);
        }

        return gun;
    }

    /// <summary>The model's clips: draw, holster, shots, a plain reload and the three parts of a split reload.</summary>
    private static void AddClips(GameObject model, MultiplayerGunKit kit, GunType type)
    {
        var player = model.AddComponent<ClipPlayer>();
        player.PlayAutomatically = false;
        var kick = Math.Clamp(kit.Kick * 0.006f, 0.01f, 0.08f);
        Add(player, "Draw", Move(0.35f, (0f, -0.25f, -0.1f), (0.35f, 0f, 0f)));
        Add(player, "Hide", Move(0.25f, (0f, 0f, 0f), (0.25f, -0.3f, -0.1f)));
        Add(player, "Fire", Kick(Math.Min(0.15f, kit.Kick * 0.02f + 0.05f), kick));
        Add(player, "AimFire", Kick(Math.Min(0.12f, kit.Kick * 0.015f + 0.05f), kick * 0.5f));
        if (type == GunType.Knife)
        {
            Add(player, "AimFire", Stab(0.35f));
            Add(player, "QuickFire", Stab(0.3f));
        }
        else if (type == GunType.Grenade)
        {
            Add(player, "AimFire", Throw(0.5f));
        }

        Add(player, "Reload", Dip(1f, 0.12f, 35f));
        Add(player, "StartReload", Dip(0.3f, 0.06f, 20f, hold: true));
        Add(player, "Insert", Insert(0.4f));
        Add(player, "AfterReload", Dip(0.35f, 0.06f, 20f, release: true));
        model.AddComponent<tk_WeaponAnimation>().Player = player;
    }

    private static void Add(ClipPlayer player, string name, AnimationClip clip)
    {
        if (player.HasClip(name))
        {
            player.RemoveClip(name);
        }

        player.AddClip(clip, name);
    }

    private static AnimationClip Move(float length, (float T, float Y, float Z) a, (float T, float Y, float Z) b)
    {
        var clip = new AnimationClip("move", length);
        clip.SetPosition(string.Empty, AnimationCurve.Constant(0f, length, 0f), AnimationCurve.EaseInOut(a.T, a.Y, b.T, b.Y), AnimationCurve.EaseInOut(a.T, a.Z, b.T, b.Z));
        return clip;
    }

    private static AnimationClip Kick(float length, float back)
    {
        var clip = new AnimationClip("kick", length);
        clip.SetPosition(string.Empty, AnimationCurve.Constant(0f, length, 0f), AnimationCurve.Smooth((0f, 0f), (length * 0.2f, back * 0.3f), (length, 0f)), AnimationCurve.Smooth((0f, 0f), (length * 0.2f, -back), (length, 0f)));
        clip.SetEuler(string.Empty, AnimationCurve.Smooth((0f, 0f), (length * 0.2f, -back * 60f), (length, 0f)), null, null);
        return clip;
    }

    private static AnimationClip Stab(float length)
    {
        var clip = new AnimationClip("stab", length);
        clip.SetPosition(string.Empty, AnimationCurve.Smooth((0f, 0f), (length * 0.4f, -0.08f), (length, 0f)), AnimationCurve.Constant(0f, length, 0f), AnimationCurve.Smooth((0f, 0f), (length * 0.4f, 0.25f), (length, 0f)));
        return clip;
    }

    private static AnimationClip Throw(float length)
    {
        var clip = new AnimationClip("throw", length);
        clip.SetPosition(string.Empty, AnimationCurve.Constant(0f, length, 0f), AnimationCurve.Smooth((0f, 0f), (length * 0.35f, 0.2f), (length, -0.3f)), AnimationCurve.Smooth((0f, 0f), (length * 0.35f, -0.15f), (length, 0.4f)));
        return clip;
    }

    private static AnimationClip Dip(float length, float down, float roll, bool hold = false, bool release = false)
    {
        var clip = new AnimationClip("dip", length);
        var start = release ? 1f : 0f;
        var end = hold ? 1f : 0f;
        var mid = hold || release ? (start + end) * 0.5f : 1f;
        clip.SetPosition(string.Empty, AnimationCurve.Constant(0f, length, 0f), AnimationCurve.Smooth((0f, -down * start), (length * 0.5f, -down * mid), (length, -down * end)), AnimationCurve.Constant(0f, length, 0f));
        clip.SetEuler(string.Empty, null, null, AnimationCurve.Smooth((0f, roll * start), (length * 0.5f, roll * mid), (length, roll * end)));
        return clip;
    }

    private static AnimationClip Insert(float length)
    {
        var clip = new AnimationClip("insert", length) { WrapMode = WrapMode.Loop };
        clip.SetPosition(string.Empty, AnimationCurve.Constant(0f, length, 0f), AnimationCurve.Smooth((0f, -0.06f), (length * 0.5f, -0.09f), (length, -0.06f)), AnimationCurve.Constant(0f, length, 0f));
        clip.SetEuler(string.Empty, null, null, AnimationCurve.Constant(0f, length, 20f));
        return clip;
    }

    private static ParticleSystem MuzzleFlash(Transform at, float size)
    {
        var go = new GameObject("MuzzleFlash");
        go.Transform.SetParent(at, false);
        var ps = go.AddComponent<ParticleSystem>();
        ps.PlayOnCreated = false;
        ps.Stop(clear: true);
        ps.Looping = false;
        ps.Duration = 0.05f;
        ps.EmissionRate = 400f;
        ps.StartSpeedMin = 0.5f;
        ps.StartSpeedMax = 2f;
        ps.StartLifetimeMin = 0.03f;
        ps.StartLifetimeMax = 0.06f;
        ps.StartSizeMin = 0.05f * size;
        ps.StartSizeMax = 0.12f * size;
        ps.StartColor = new Color(1f, 0.8f, 0.35f);
        ps.Material = ContentMaterials.Unlit("MuzzleFlash", new Color(1f, 0.8f, 0.35f));
        return ps;
    }
}
