using System.Globalization;
using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The scene's guns on the ground: made on every peer when a soldier throws one, removed on every peer when one
/// is taken. Ground guns are named by the thrower's actor number and a counter, and a pick-up is looked up only
/// among them; the thrower must own the soldier it throws from.
/// </summary>
public sealed class tk_PickGunManager : tk_NetHelper
{
    public const string GroundGunTemplate = "GunPickUp";
    public const int MaxAmmo = 10_000;

    private static readonly EngineStatic<tk_PickGunManager?> s_instance = new();

    public float ForceImpulse = 6f;
    public tk_GunPickUp? LastTrigger;

    private readonly Dictionary<string, tk_GunPickUp> _ground = new(StringComparer.Ordinal);
    private int _thrown;

    public static tk_PickGunManager? Instance
    {
        get
        {
            if (s_instance.Value == null)
            {
                s_instance.Value = GameObject.FindObjectOfType<tk_PickGunManager>();
            }

            return s_instance.Value;
        }
    }

    /// <summary>The guns on the ground on this peer, by name.</summary>
    public IReadOnlyDictionary<string, tk_GunPickUp> Ground => _ground;

    protected override void OnCreated() => s_instance.Value = this;

    /// <summary>Throws a gun from the local soldier, on every peer.</summary>
    public void TrownGun(int gunId, Vector3 point, int clips, int bullets, bool autoDestroy, Transform from)
    {
        if (NetView is not { } view || Network.LocalPlayer is not { } me)
        {
            return;
        }

        var thrower = GetNetView(from.Root.GameObject);
        var viewId = thrower != null ? thrower.ViewId : LocalShooter.ViewId;
        var suffix = string.Create(CultureInfo.InvariantCulture, $"{me.ActorNumber}-{++_thrown}");
        view.RPC("TrowGunRPC", RpcTarget.All, gunId, point, suffix, new[] { clips, bullets, viewId }, autoDestroy);
    }

    [RemoteCall]
    public void TrowGunRPC(int gunId, Vector3 point, string suffix, int[] data, bool autoDestroy, NetMessageInfo info)
    {
        if (!ThrowIsSound(gunId, point, suffix, data, info, out var throwerView))
        {
            return;
        }

        if (tk_GameData.Instance.GetWeapon(gunId) is not { } weapon)
        {
            return;
        }

        var template = string.IsNullOrEmpty(weapon.PickUpPrefab) ? GroundGunTemplate : weapon.PickUpPrefab;
        if (!Templates.Exists(template))
        {
            Log.Warning(string.Format(CultureInfo.InvariantCulture, "The weapon: '{0}' not have a pick up prefab in Gun info", weapon.Name));
            return;
        }

        var name = template + suffix;
        var forward = throwerView.Transform.Forward;
        var go = Templates.Instantiate(template, point, Quaternion.Identity, Transform, o =>
        {
            o.Name = name;
            if (o.GetComponent<tk_GunPickUp>() is { } p)
            {
                p.GunID = gunId;
                p.Info = (Math.Clamp(data[0], 0, MaxAmmo), Math.Clamp(data[1], 0, MaxAmmo));
                p.AutoDestroy = autoDestroy;
                p.PUM = this;
                p.ThrowerActor = info.SenderActor;
            }
        });
        if (go == null || go.GetComponent<tk_GunPickUp>() is not { } pickUp)
        {
            return;
        }

        foreach (var own in go.GetComponentsInChildren<Collider>(true))
        {
            foreach (var body in throwerView.GameObject.GetComponentsInChildren<Collider>(true))
            {
                Physics.IgnoreCollision(own, body);
            }
        }

        if (go.GetComponent<Rigidbody>() is { } rigid)
        {
            rigid.AddForce(forward * ForceImpulse, ForceMode.Impulse);
        }

        _ground[name] = pickUp;
    }

    private bool ThrowIsSound(int gunId, Vector3 point, string suffix, int[]? data, NetMessageInfo info, out NetView throwerView)
    {
        throwerView = null!;
        if (info.Sender is null || data is null || data.Length != 3 || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            Log.Warning($"'TrowGunRPC' from actor {info.SenderActor} ignored: malformed.");
            return false;
        }

        var game = tk_GameData.Instance;
        if (gunId < 0 || gunId >= game.AllWeapons.Count)
        {
            Log.Warning($"'TrowGunRPC' from actor {info.SenderActor} ignored: no gun {gunId}.");
            return false;
        }

        // The name is the sender's actor number and his own counter, so it cannot take another gun's name.
        var dash = suffix.IndexOf('-', StringComparison.Ordinal);
        if (dash <= 0 || !int.TryParse(suffix.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var actor)
            || actor != info.SenderActor || !int.TryParse(suffix.AsSpan(dash + 1), NumberStyles.None, CultureInfo.InvariantCulture, out _)
            || _ground.Keys.Any(k => k.EndsWith(suffix, StringComparison.Ordinal)))
        {
            Log.Warning($"'TrowGunRPC' from actor {info.SenderActor} ignored: bad name '{suffix}'.");
            return false;
        }

        var view = Network.GetView(data[2]);
        if (view == null || view.OwnerActorNumber != info.SenderActor)
        {
            Log.Warning($"'TrowGunRPC' from actor {info.SenderActor} ignored: view {data[2]} is not his.");
            return false;
        }

        throwerView = view;
        return true;
    }

    /// <summary>The local player takes a ground gun; every peer removes it, the first taker gets it.</summary>
    public void SendPickUp(tk_GunPickUp pickUp)
    {
        if (NetView is { } view)
        {
            // In the order the service sees, here too: of two players taking one gun, only the first gets it.
            view.RPC("PickUp", RpcTarget.AllViaServer, pickUp.GameObject.Name, pickUp.GunID, new[] { pickUp.Info.Clips, pickUp.Info.Bullets });
        }
    }

    [RemoteCall]
    public void PickUp(string objectName, int gunId, int[] ammo, NetMessageInfo info)
    {
        // Only our own ground guns, never any object of the scene; the ammunition is the one we know it holds.
        if (objectName is null || !_ground.TryGetValue(objectName, out var pickUp) || pickUp == null)
        {
            Log.Info("This Gun does not exist in this scene");
            return;
        }

        if (pickUp.GunID != gunId || info.Sender is null)
        {
            Log.Warning($"'PickUp' from actor {info.SenderActor} ignored: '{objectName}' holds no gun {gunId}.");
            return;
        }

        _ground.Remove(objectName);
        if (info.Sender.IsLocal)
        {
            GunSignals.PickUpGunEvent(new tk_OnPickUpInfo
            {
                ID = pickUp.GunID,
                ItemObject = pickUp.GameObject,
                Clips = pickUp.Info.Clips,
                Bullets = pickUp.Info.Bullets,
            });
        }

        pickUp.TakenBy = info.SenderActor;
        Destroy(pickUp.GameObject);
    }

    /// <summary>A ground gun that timed out leaves the list.</summary>
    public void Forget(tk_GunPickUp pickUp) => _ground.Remove(pickUp.GameObject.Name);
}
