using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// One third-person gun on a soldier's body. Shown, it puts its model in the figure's hand; it shows the owner's
/// shots on the other peers: a flash at that model's muzzle, the sound, and the harmless visible bullet.
/// </summary>
public sealed class tk_NetworkGun : Behaviour
{
    public int WeaponID;

    /// <summary>Template of the thrown grenade's copy.</summary>
    public string GrenadeTemplate = "MPGrenade";
    public GameObject? MuzzleFlash;
    public GameObject? DesactiveOnOffAmmo;
    public Transform? LeftHandPosition;
    public AudioSource? Source;
    public AudioClip? FireSound;

    /// <summary>The model the figure holds while this gun is in the owner's hand.</summary>
    public WeaponModel? Model;

    /// <summary>The soldier's third-person figure; null leaves the hand as it is.</summary>
    public SoldierFigure? Figure;

    /// <summary>The name of the flash under the held model's muzzle.</summary>
    public const string FlashName = "NetworkMuzzleFlash";

    /// <summary>Makes the visible copy of a shot (no damage); the gun side sets it. Spread, position, rotation.</summary>
    public Action<float, Vector3, Quaternion>? ShotCopy;

    /// <summary>Makes the visible copy of a grenade throw; spread, position, rotation, angular velocity.</summary>
    public Action<float, Vector3, Quaternion, Vector3>? GrenadeCopy;

    /// <summary>Shots shown by this model, for the HUD and tests.</summary>
    public int ShotsShown { get; private set; }

    private readonly Random m_Random = new(9);

    public tk_GunInfo? Info => tk_GameData.Instance.GetWeapon(WeaponID);

    public GunType Type => Info is { } i ? i.Type : GunType.Machinegun;

    protected override void OnEnabled()
    {
        TakeInHand();
        if (Transform.Root.GameObject.GetComponent<tk_PlayerSync>() is { } sync && sync != null)
        {
            sync.SetNetworkWeapon(Type);
        }
    }

    /// <summary>Puts this gun's model in the figure's hand, with a flash at its muzzle for the guns that fire.</summary>
    public void TakeInHand()
    {
        if (Figure == null || Model is not { } model)
        {
            return;
        }

        if (Figure.Weapon != model || Figure.Gun == null)
        {
            Figure.Arm(model);
        }

        MuzzleFlash = null;
        if (Figure.Gun is not { } held || Type is GunType.Knife or GunType.Grenade)
        {
            return;
        }

        var muzzle = held.Muzzle != null ? held.Muzzle : held.Point(GunPoint.Tip) ?? held.Transform;
        var existing = muzzle.Find(FlashName);
        MuzzleFlash = existing != null ? existing.GameObject : BuildFlash(muzzle, Type == GunType.Shotgun ? 1.6f : 1f);
    }

    /// <summary>The owner's weapons are blocked: the figure's hand is empty until a gun is shown again.</summary>
    public void PutAway()
    {
        MuzzleFlash = null;
        if (Figure != null && Figure.Weapon != null)
        {
            Figure.Arm(null);
        }
    }

    private static GameObject BuildFlash(Transform muzzle, float size)
    {
        var flash = new GameObject(FlashName) { Layer = muzzle.GameObject.Layer };
        flash.Transform.SetParent(muzzle, false);
        var renderer = flash.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateSphere(0.07f * size, 4, 6);
        renderer.SharedMaterial = new Material("Muzzle Flash") { Color = new Color(1f, 0.85f, 0.4f), EmissionColor = new Color(1f, 0.7f, 0.3f), Unlit = true };
        flash.SetActive(false);
        return flash;
    }

    public void Fire(float spread, Vector3 position, Quaternion rotation)
    {
        ShotsShown++;
        if (ShotCopy is { } copy)
        {
            copy(spread, position, rotation);
        }
        else
        {
            // The owner's bullet, flying here as a harmless copy.
            NetworkShots.Bullet(WeaponID, spread, position, rotation, Shooter());
        }

        PlaySound();
        Flash();
    }

    /// <summary>A shot's sound and flash without a bullet: for a carrier that fires its own.</summary>
    public void ShowShot()
    {
        ShotsShown++;
        PlaySound();
        Flash();
    }

    public void KnifeFire()
    {
        ShotsShown++;
        PlaySound();
    }

    public void GrenadeFire(float spread, Vector3 position, Quaternion rotation, Vector3 angular)
    {
        ShotsShown++;
        if (GrenadeCopy is { } copy)
        {
            copy(spread, position, rotation, angular);
        }
        else if (Skirmish.Platform.Templates.Exists(GrenadeTemplate))
        {
            NetworkShots.Grenade(GrenadeTemplate, WeaponID, position, rotation, angular, Shooter());
        }

        PlaySound();
    }

    private ShotOwner Shooter()
    {
        var view = Transform.Root.GameObject.GetComponent<Skirmish.Platform.Network.NetView>();
        if (view == null)
        {
            return ShotOwner.Nobody;
        }

        var owner = view.Owner;
        return new ShotOwner(owner is null ? string.Empty : owner.NickName, view.OwnerActorNumber, view.ViewId, owner is null ? Team.All : LocalShooter.TeamOf(owner), false);
    }

    private void PlaySound()
    {
        if (Source != null && FireSound != null)
        {
            Source.Spread = 1f + ((float)m_Random.NextDouble() * 0.5f);
            Source.PlayOneShot(FireSound);
        }
    }

    private void Flash()
    {
        if (MuzzleFlash == null)
        {
            return;
        }

        MuzzleFlash.SetActive(true);
        CancelInvoke(nameof(Flash));
        Invoke(() => MuzzleFlash.SetActive(false), 0.05f, nameof(Flash));
    }
}
