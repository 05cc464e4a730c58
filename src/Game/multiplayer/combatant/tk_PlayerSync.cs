/*
 * Runs both ends of a soldier's replication in one component, with ownership of the view deciding
 * which end is active. On the owner, OnSerializeNetView sends what Capture reads; on a copy it
 * decodes the tick into Buffer and the latest-value fields, and OnUpdate then poses the body from
 * Buffer. The weapon shown follows CurNetGun, the newest id received, rather than the delayed
 * sample. SlowLoop refreshes name and team, which decide whether OnUpdate applies TeamMate or
 * Enemy. Shots travel as remote calls and act on CurrenGun, so ShowGun must have picked a gun
 * before they have an effect.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Network;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Keeps the copies of a soldier in step. The owner streams one quantised tick per send (position, yaw, head
/// pitch, velocity, movement and weapon state, gun id); the other peers play the ticks back a little behind on
/// the network clock, interpolating between them, and show the owner's shots with harmless copies. Calls that
/// show shots or the weapons-blocked pose are taken from the soldier's owner only.
/// </summary>
public sealed class tk_PlayerSync : tk_KitComponent, INetStreamObserver, IGunSync
{
    /// <summary>Height of the head pivot above the feet, where the head target hangs.</summary>
    public const float HeadHeight = 1.6f;

    public Team RemoteTeam = Team.None;
    public PlayerFPState FPState = PlayerFPState.Idle;
    public Transform? HeatTarget;
    public float SmoothingDelay = 8f;
    public List<tk_NetworkGun> NetworkGuns = new();
    public bool m_ReceivedNetworkUpdate;
    /// <summary>
    /// When set, its gun id takes precedence over the child gun manager's in Capture.
    /// </summary>
    public ISoldierGuns? GManager;

    // The gun manager among the soldier's children, when one is there.
    private tk_GunManager? m_GunManager;
    public tk_PlayerAnimations? m_PlayerAnimation;
    public tk_FirstPersonController? Controller;
    /// <summary>
    /// Null until ShowGun finds a match, and again after the weapons are blocked; shot calls that
    /// arrive meanwhile are dropped.
    /// </summary>
    public tk_NetworkGun? CurrenGun;
    public tk_PlayerDamageManager? PDM;
    public bool FrienlyFire;
    /// <summary>
    /// Latch for TeamMate: set once the collisions with the local soldier have been switched off,
    /// so the collider search is not repeated each frame.
    /// </summary>
    public bool SendInfo;
    /// <summary>
    /// Recomputed by SlowLoop, so a team change can take about a second to show.
    /// </summary>
    public bool isFriend;
    /// <summary>
    /// Held on both sides: the owner keeps it to inform late joiners, and a copy uses it to stop
    /// OnUpdate from showing a gun.
    /// </summary>
    public bool isWeaponBlocked;
    /// <summary>
    /// A look-at point ten units in front of the head, not the position of the head itself.
    /// </summary>
    public Vector3 HeadPos;
    public Quaternion HeadRot = Quaternion.Identity;
    /// <summary>
    /// State from the latest tick received, which runs ahead of ShownState.
    /// </summary>
    public int m_state;
    public bool m_grounded = true;

    /// <summary>The movement state and footing of the tick shown now (a little behind the latest received).</summary>
    public PlayerState ShownState { get; private set; }

    public bool ShownGrounded { get; private set; } = true;
    public string RemotePlayerName = string.Empty;
    /// <summary>
    /// Stays at -1 on a copy until the first tick brings a gun id.
    /// </summary>
    public int CurNetGun = -1;
    public Vector3 velocity;

    /// <summary>The received ticks, played back behind the owner.</summary>
    public SnapshotBuffer Buffer { get; } = new();

    /// <summary>Name tag over a remote soldier is shown.</summary>
    public bool ShowName;

    protected override void OnStarted()
    {
        RegisterCallbacks();
        Controller = GetComponent<tk_FirstPersonController>();
        PDM = GetComponent<tk_PlayerDamageManager>();
        m_GunManager = GetComponentInChildren<tk_GunManager>(includeInactive: true);
        if (m_PlayerAnimation == null)
        {
            m_PlayerAnimation = GetComponentInChildren<tk_PlayerAnimations>(includeInactive: true);
        }

        if (isRoomReady && Network.CurrentRoom is { } room)
        {
            // The pattern test turns a missing property, or one that is not a boolean, into false.
            FrienlyFire = room.CustomProperties.GetValueOrDefault(PropertiesKeys.RoomFrienlyFire) is true;
        }

        // The zero delay fills in name and team at once; after that they are polled each second.
        InvokeRepeating(SlowLoop, 0f, 1f, nameof(SlowLoop));
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        UnregisterCallbacks();
    }

    private void SlowLoop()
    {
        if (NetView == null || NetView.Owner is not { } owner)
        {
            // Without an owner the last known name, team and friendship stay as they are.
            return;
        }

        RemotePlayerName = owner.NickName;
        RemoteTeam = PlayerProperties.GetPlayerTeam(owner);
        if (!NetView.IsMine)
        {
            GameObject.Name = owner.NickName;
        }

        // Two players without a team are not friends, although their values are equal. Sharing any
        // other value counts even in a free-for-all, so OnUpdate tests the game mode as well.
        isFriend = RemoteTeam != Team.None && RemoteTeam == PlayerProperties.GetPlayerTeam(Network.LocalPlayer);
    }

    /// <summary>What this soldier is doing now, as the owner streams it.</summary>
    public SoldierSnapshot Capture()
    {
        // The body carries yaw alone, so pitch has to come from the controller's mouse look. With
        // no controller the tick reports level, idle, grounded and motionless.
        var yaw = Quat.ToEuler(Transform.Rotation).Y;
        var pitch = Controller != null ? Controller.m_MouseLook.Pitch : 0f;
        var state = Controller != null ? Controller.State : PlayerState.Idle;
        var grounded = Controller == null || Controller.isGrounded;
        var v = Controller != null ? Controller.Velocity : Vector3.Zero;
        // Tried in order: the assigned manager, the manager among the children, then the last id
        // held in CurNetGun.
        var gun = GManager is { } g ? g.CurrentGunId : m_GunManager != null ? m_GunManager.GetCurrentGunID() : CurNetGun;
        return new SoldierSnapshot(Transform.Position, yaw, pitch, v, state, grounded, FPState, gun);
    }

    public void OnSerializeNetView(NetStream stream, NetMessageInfo info)
    {
        if (stream.IsWriting)
        {
            // The owner's clock time is encoded with the tick, and the receiver gets it back as
            // sentAt.
            stream.SendNext(Capture().Encode(Network.Time));
            return;
        }

        // Data of the wrong type, or that fails to decode, is dropped before a field changes, so
        // the copy carries on with the ticks it has.
        if (stream.ReceiveNext() is not byte[] data || !SoldierSnapshot.TryDecode(data, info.SentServerTime, out var tick, out var sentAt))
        {
            return;
        }

        // The service stamps a tick when it passes it on, a latency after the owner took it: play it back by the owner's time.
        Buffer.SendInterval = 1.0 / Math.Clamp(Network.Settings.SendRate, 1, 60);
        // The interval is set before the tick is added. A send rate of 20 gives 0.05 seconds; the
        // clamp turns a rate of 0 into one second instead of an infinite interval.
        Buffer.Add(sentAt, tick, Network.Time);
        // These fields jump to the newest tick at once, while the pose waits for its moment in the
        // buffer.
        m_state = (int)tick.State;
        m_grounded = tick.Grounded;
        CurNetGun = tick.GunId;
        FPState = tick.FPState;
        velocity = tick.Velocity;
        m_ReceivedNetworkUpdate = true;
    }

    public override void OnUpdate()
    {
        // The owner's soldier is moved by its own controller, so playback must not touch it.
        if (NetView == null || NetView.IsMine || !isRoomReady)
        {
            return;
        }

        // When the buffer has nothing to give, the previous pose stays in place.
        if (m_ReceivedNetworkUpdate && Buffer.Sample(Network.Time, out var shown))
        {
            // Pitch is kept out of the body's rotation, otherwise the whole soldier would tilt
            // when its owner looks up or down.
            Transform.SetPositionAndRotation(shown.Position, Quat.Euler(0f, shown.Yaw, 0f));
            var look = Quat.Euler(shown.HeadPitch, shown.Yaw, 0f);
            HeadRot = look;
            (ShownState, ShownGrounded) = (shown.State, shown.Grounded);
            // With the feet at the origin and a level look along Z, this gives (0, 1.6, 10).
            HeadPos = shown.Position + new Vector3(0f, HeadHeight, 0f) + Vector3.Transform(Vector3.UnitZ * 10f, look);
            if (m_PlayerAnimation != null)
            {
                m_PlayerAnimation.state = (int)shown.State;
                m_PlayerAnimation.grounded = shown.Grounded;
                m_PlayerAnimation.velocity = shown.Velocity;
                m_PlayerAnimation.FPState = shown.FPState;
            }
        }

        if (HeatTarget != null)
        {
            // At 60 frames a second the factor is about 8 / 60 = 0.13 of the remaining way. The
            // clamp stops a frame longer than 0.125 seconds from overshooting. Rotation is not
            // eased.
            HeatTarget.Position = Vector3.Lerp(HeatTarget.Position, HeadPos, Math.Clamp(Time.DeltaTime * SmoothingDelay, 0f, 1f));
            HeatTarget.Rotation = HeadRot;
        }

        if (GetGameMode() != GameMode.FFA && isFriend)
        {
            TeamMate();
        }
        else
        {
            Enemy();
        }

        if (!isWeaponBlocked)
        {
            // Skipped while blocked, because it would switch the gun of CurNetGun back on after
            // RPCSetWBlocked hid it.
            ShowGun(CurNetGun);
        }
    }

    private void TeamMate()
    {
        if (PDM != null)
        {
            // Written each frame, so a different value set elsewhere on a teammate's copy does not
            // last.
            PDM.DamageEnabled = FrienlyFire;
        }

        ShowName = true;
        if (GetComponent<CharacterController>() is { } mover && mover != null)
        {
            mover.Enabled = false;
        }

        // The local soldier may not have spawned yet; the latch stays open and the test is
        // repeated next frame until he has a character controller.
        if (!SendInfo && tk_GameManager.Instance is { } m && m != null && m.OurPlayer != null && m.OurPlayer.GetComponent<CharacterController>() is { } mine && mine != null)
        {
            SendInfo = true;
            foreach (var part in GetComponentsInChildren<Collider>(includeInactive: true))
            {
                if (part.GameObject.Tag == tk_BodyPart.HitBoxTag)
                {
                    // Keeps a teammate's hit boxes from blocking the local soldier's movement;
                    // colliders with other tags still collide.
                    Physics.IgnoreCollision(part, mine);
                }
            }
        }
    }

    private void Enemy()
    {
        // A dead soldier is left out, so this per-frame write does not make his body damageable
        // again.
        if (PDM != null && !PDM.dead)
        {
            PDM.DamageEnabled = true;
        }

        // An enemy's name is hidden unless the local player is spectating.
        ShowName = tk_RoomMenu.Instance is { } menu && menu != null && menu.SpectatorMode;
    }

    private void ShowGun(int gunId)
    {
        foreach (var gun in NetworkGuns)
        {
            if (gun == null)
            {
                continue;
            }

            // An id that matches no gun switches them all off and leaves CurrenGun unchanged.
            var match = gun.WeaponID == gunId;
            if (gun.GameObject.ActiveSelf != match)
            {
                gun.GameObject.SetActive(match);
            }

            // The animator is told about the gun type on a change of gun, not on each frame.
            if (match && CurrenGun != gun)
            {
                CurrenGun = gun;
                SetNetworkWeapon(gun.Type);
            }
        }
    }

    public void SetNetworkWeapon(GunType type)
    {
        if (m_PlayerAnimation != null)
        {
            m_PlayerAnimation.SetGunType(type);
        }
    }

    // ---- the owner's side ----

    public void IsFire(GunType type, float spread, Vector3 position, Quaternion rotation)
    {
        if (NetView != null && isRoomReady)
        {
            // The sender is excluded because his own gun has already fired. The type travels as a
            // number and FireSync casts it back.
            NetView.RPC(nameof(FireSync), RpcTarget.Others, (int)type, spread, position, rotation);
        }
    }

    public void IsFireGrenade(float spread, Vector3 position, Quaternion rotation, Vector3 angular)
    {
        if (NetView != null && isRoomReady)
        {
            NetView.RPC(nameof(FireGrenadeRpc), RpcTarget.Others, spread, position, rotation, angular);
        }
    }

    public void SetActiveGrenade(bool active)
    {
        if (NetView != null && isRoomReady)
        {
            NetView.RPC(nameof(SyncOffAmmoGrenade), RpcTarget.Others, active);
        }
    }

    public void SetWeaponBlocked(bool blocked)
    {
        // Set even outside a room, before the others are told.
        isWeaponBlocked = blocked;
        if (NetView != null && isRoomReady)
        {
            NetView.RPC(nameof(RPCSetWBlocked), RpcTarget.Others, blocked);
        }
    }

    public override void OnPlayerEnteredRoom(NetPlayer player)
    {
        if (NetView != null && NetView.IsMine)
        {
            // A newcomer missed the earlier calls, so the owner sends him the current flag
            // directly, whether true or false.
            NetView.RPC(nameof(RPCSetWBlocked), player, isWeaponBlocked);
        }
    }

    // The gun in hand tells the sync what it fired (through its own interface, so the gun needs no soldier).
    void IGunSync.Firing(GunType type, float spread, Vector3 position, Quaternion rotation) => IsFire(type, spread, position, rotation);

    void IGunSync.FiringGrenade(float spread, Vector3 position, Quaternion rotation, Vector3 angularVelocity) => IsFireGrenade(spread, position, rotation, angularVelocity);

    void IGunSync.SyncOffAmmoGrenade(bool active) => SetActiveGrenade(active);

    void IGunSync.SetState(int code)
    {
        // An undefined code leaves the state as it was; a valid one goes out with the next tick
        // through Capture.
        if (Enum.IsDefined((PlayerFPState)code))
        {
            FPState = (PlayerFPState)code;
        }
    }

    // ---- the copies' side ----

    [RemoteCall]
    public void FireSync(int gunType, float spread, Vector3 position, Quaternion rotation, NetMessageInfo info)
    {
        // A NaN or infinite spread is rejected here, before it can reach the gun's aim
        // calculation.
        if (!FromOwner(info, nameof(FireSync)) || CurrenGun == null || !float.IsFinite(spread))
        {
            return;
        }

        // A number that matches no case does nothing. Grenades are absent because they arrive
        // through FireGrenadeRpc with their spin.
        switch ((GunType)gunType)
        {
            case GunType.Shotgun:
            case GunType.Sniper:
            case GunType.Burst:
                CurrenGun.Fire(spread, position, rotation);
                break;
            case GunType.Machinegun:
                CurrenGun.Fire(spread, position, rotation);
                PlayFire("RifleFire");
                break;
            case GunType.Pistol:
                CurrenGun.Fire(spread, position, rotation);
                PlayFire("PistolFire");
                break;
            case GunType.Knife:
                CurrenGun.KnifeFire();
                PlayFire("FireKnife");
                break;
        }
    }

    [RemoteCall]
    public void FireGrenadeRpc(float spread, Vector3 position, Quaternion rotation, Vector3 angular, NetMessageInfo info)
    {
        if (FromOwner(info, nameof(FireGrenadeRpc)) && CurrenGun != null)
        {
            CurrenGun.GrenadeFire(spread, position, rotation, angular);
        }
    }

    [RemoteCall]
    public void SyncOffAmmoGrenade(bool active, NetMessageInfo info)
    {
        if (!FromOwner(info, nameof(SyncOffAmmoGrenade)))
        {
            return;
        }

        if (CurrenGun == null)
        {
            Log.Info("Grenade is not active on TPS Player");
            return;
        }

        // DesactiveOnOffAmmo is toggled for a grenade alone; a call that arrives while another gun
        // is shown is logged and ignored.
        if (CurrenGun.Type != GunType.Grenade)
        {
            Log.Info("Gun type is not grenade, can't desactive it: " + CurrenGun.Type);
            return;
        }

        if (CurrenGun.DesactiveOnOffAmmo != null)
        {
            CurrenGun.DesactiveOnOffAmmo.SetActive(active);
        }
    }

    [RemoteCall]
    public void RPCSetWBlocked(bool blocked, NetMessageInfo info)
    {
        if (!FromOwner(info, nameof(RPCSetWBlocked)))
        {
            return;
        }

        isWeaponBlocked = blocked;
        if (blocked)
        {
            foreach (var gun in NetworkGuns)
            {
                if (gun != null)
                {
                    gun.GameObject.SetActive(false);
                    gun.PutAway();
                }
            }

            // Clearing this drops shots while blocked, and makes ShowGun treat the gun as new
            // after the block, so the animator receives its type again.
            CurrenGun = null;
        }

        if (m_PlayerAnimation != null)
        {
            m_PlayerAnimation.OnWeaponBlock(blocked);
        }
    }

    /// <summary>A hit on this remote copy: a flinch.</summary>
    public void OnGetHit()
    {
        if (m_PlayerAnimation != null)
        {
            m_PlayerAnimation.OnGetHit();
        }
    }

    private void PlayFire(string state)
    {
        if (m_PlayerAnimation != null)
        {
            m_PlayerAnimation.PlayFire(state);
        }
    }

    private bool FromOwner(NetMessageInfo info, string call)
    {
        // Compares actor numbers. A call without a sender, or a view without an owner, is refused
        // too.
        if (NetView != null && info.Sender is { } s && NetView.Owner is { } owner && owner.ActorNumber == s.ActorNumber)
        {
            return true;
        }

        Log.Warning($"'{call}' on '{Name}' from actor {info.SenderActor} ignored: only the soldier's owner sends it.");
        return false;
    }
}
