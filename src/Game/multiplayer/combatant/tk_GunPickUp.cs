using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>A gun lying on the ground. The local player walks into it and presses E to take it.</summary>
public sealed class tk_GunPickUp : Behaviour, ITriggerEnter, ITriggerExit
{
    public const float ArmDelay = 3f;

    public int GunID;
    public bool PickupOnCollide = true;
    public bool SentPickup;
    public bool AutoDestroy = true;
    public float DestroyIn = 15f;
    public bool Into;
    public tk_PickGunManager? PUM;

    /// <summary>The ammunition it holds.</summary>
    public (int Clips, int Bullets) Info;

    public bool Equiped;

    /// <summary>Actor who threw it.</summary>
    public int ThrowerActor;

    /// <summary>Actor who took it; 0 while on the ground.</summary>
    public int TakenBy;

    /// <summary>The prompt the HUD shows while the local player stands in it.</summary>
    public string Prompt { get; private set; } = string.Empty;

    public tk_GunInfo? CacheGun => tk_GameData.Instance.GetWeapon(GunID);

    protected override void OnStarted()
    {
        if (AutoDestroy)
        {
            Invoke(TimeOut, DestroyIn);
        }

        // Not straight back into the thrower's hands.
        PickupOnCollide = false;
        Invoke(() => PickupOnCollide = true, ArmDelay);
    }

    private void TimeOut()
    {
        if (PUM != null)
        {
            PUM.Forget(this);
        }

        Destroy(GameObject);
    }

    public void OnTriggerEnter(Collider other)
    {
        if (!PickupOnCollide || !other.GameObject.CompareTag("Player") || !IsLocal(other))
        {
            return;
        }

        if (tk_GameManager.Instance is { } match && match.GameMatchState == MatchState.Waiting)
        {
            return;
        }

        Into = true;
        if (PUM != null)
        {
            PUM.LastTrigger = this;
        }

        var manager = other.Transform.Root.GameObject.GetComponentInChildren<tk_GunManager>(true);
        Equiped = CacheGun is { Type: GunType.Knife } && manager != null && Array.Exists(manager.PlayerEquip, g => g != null && g.GunID == GunID);
        var name = CacheGun is { } gun ? gun.Name : string.Empty;
        Prompt = (Equiped
            ? $"<color=#70ABFF>{name}</color> is already equipped."
            : $"Press [E] for pick up <color=#70ABFF>{name}</color>").ToUpperInvariant();
    }

    public void OnTriggerExit(Collider other)
    {
        if (other.GameObject.CompareTag("Player"))
        {
            Into = false;
            Prompt = string.Empty;
        }
    }

    protected override void OnFrame()
    {
        if (Into && !Equiped && !SentPickup && PUM != null && PUM.LastTrigger == this && Input.GetKeyDown(Key.E))
        {
            TryTake();
        }
    }

    /// <summary>Asks every peer to hand this gun to the local player.</summary>
    public bool TryTake()
    {
        if (SentPickup || !PickupOnCollide || PUM == null)
        {
            return false;
        }

        SentPickup = true;
        Prompt = string.Empty;
        PUM.SendPickUp(this);
        return true;
    }

    private static bool IsLocal(Collider other)
    {
        var view = other.Transform.Root.GameObject.GetComponent<NetView>();
        return view != null && view.IsMine;
    }
}
