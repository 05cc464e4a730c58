using System.Collections;
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Core;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Input;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// The local soldier's four guns: picks them from the class loadouts among the models on the arms, shows one at
/// a time, switches (holster, wait, draw), runs the quick knife and grenade, blocks them during the pre-match
/// wait, and takes guns from the ground or throws them there.
/// </summary>
public sealed class tk_GunManager : tk_KitComponent, ISoldierGuns
{
    public const int KnifeSlot = 2;
    public const int GrenadeSlot = 3;

    public List<tk_Gun> AllGuns = new();
    public tk_Gun?[] PlayerEquip = new tk_Gun?[4];
    public PlayerClassLoadOut m_AssaultClass = new();
    public PlayerClassLoadOut m_EngineerClass = new() { primary = 3 };
    public PlayerClassLoadOut m_ReconClass = new() { primary = 2 };
    public PlayerClassLoadOut m_SupportClass = new();
    public int m_Current;
    public float SwichTime = 0.4f;
    public float PickUpTime = 0.6f;
    public tk_Gun? CurrentGun;
    public bool CanSwich;
    public Animator? HeadAnimator;
    public Transform? TrowPoint;
    public tk_PickGunManager? PUM;
    public int PreviousGun = -1;
    public bool isFastFire;

    /// <summary>Read the keyboard and mouse (the local player on the desktop); tests drive the operations directly.</summary>
    public bool ReadDevices = true;

    /// <summary>Weapons are hidden and cannot switch (the pre-match wait).</summary>
    public bool Blocked { get; private set; }

    /// <summary>The camera-rig states played, for tests and the record.</summary>
    public List<string> HeadStates { get; } = new();

    private bool _loaded;

    public bool IsAiming => GetCurrentWeapon() is { } gun && gun.isAimed;

    public int CurrentGunId => GetCurrentGunID();

    public void ThrowCurrentGun() => ThrwoCurrent(true);

    private tk_FirstPersonController? _controller;

    /// <summary>
    /// The owner's devices reach the guns: the cursor is locked for play, or touch mode has handed the mouse to the
    /// on-screen controls (the soldier's controller then ignores the cursor, and so do his guns).
    /// </summary>
    public bool InputLive => Input.CursorLocked || (_controller != null && _controller.IgnoreCursor);

    protected override void OnStarted()
    {
        var root = Transform.Root.GameObject;
        _controller = root.GetComponent<tk_FirstPersonController>();
        if (root.GetComponent<tk_PlayerSync>() is { } sync && sync != null)
        {
            sync.GManager = this;
        }

        var mine = root.GetComponent<Skirmish.Platform.Network.NetView>() is { } view && view != null && view.IsMine;
        if (mine)
        {
            LocalShooter.ViewId = root.GetComponent<Skirmish.Platform.Network.NetView>()!.ViewId;
        }

        LoadOut();
        var chosen = ChosenGunSlot();
        WireGuns(root, mine && ReadDevices);
        if (mine)
        {
            WireAutoFire();
        }

        foreach (var gun in PlayerEquip)
        {
            if (gun != null)
            {
                gun.Setup(true);
            }
        }

        foreach (var gun in AllGuns)
        {
            gun.GameObject.SetActive(false);
        }

        var start = chosen ?? Math.Clamp(PrefsStore.GetInt(ProgressKeys.MultiplayerCurrentGun), 0, PlayerEquip.Length - 1);
        if (PlayerEquip[start] == null)
        {
            start = Array.FindIndex(PlayerEquip, g => g != null);
        }

        m_Current = Math.Max(0, start);
        if (PlayerEquip[m_Current] is { } first)
        {
            first.GameObject.SetActive(true);
            CurrentGun = first;
            GunSignals.ChangeWeaponEvent(first.GunID);
        }

        CanSwich = true;
        if (PUM == null)
        {
            PUM = tk_PickGunManager.Instance;
        }

        GunSignals.OnPickUpGun += PickUpGun;
        if (tk_GameManager.Instance is { } match && match.GameMatchState == MatchState.Waiting)
        {
            BlockAllWeapons();
        }
    }

    protected override void OnDestroyed()
    {
        base.OnDestroyed();
        GunSignals.OnPickUpGun -= PickUpGun;
    }

    /// <summary>The scene's auto fire, when the HUD has one, watches through this soldier's eye for every gun.</summary>
    private void WireAutoFire()
    {
        if (GameObject.FindObjectOfType<tk_AutoWeaponFire>() is not { } auto || auto == null)
        {
            return;
        }

        foreach (var gun in AllGuns)
        {
            if (gun.AutoFire == null)
            {
                gun.AutoFire = auto;
            }

            if (gun.PlayerCamera != null)
            {
                auto.TakeSoldier(gun.PlayerCamera);
            }
        }
    }

    /// <summary>The soldier's network side and carrier for every gun on the arms.</summary>
    private void WireGuns(GameObject root, bool devices)
    {
        var sync = root.GetComponent<IGunSync>();
        var carrier = root.GetComponent<IGunCarrier>();
        foreach (var gun in AllGuns)
        {
            gun.Manager = this;
            gun.Sync ??= sync;
            gun.Carrier ??= carrier;
            gun.ReadDevices = devices;
        }
    }

    /// <summary>
    /// The slot holding the gun picked on the gun screen, putting it into the loadout first: a pistol in the
    /// pistol's slot, any other gun in the rifle's, so the knife and the grenade keep the slots their quick keys
    /// use. Null when nothing was picked or the arms carry no such gun; the stored slot then decides.
    /// </summary>
    private int? ChosenGunSlot()
    {
        var name = PrefsStore.GetString(ProgressKeys.MultiplayerChosenGun);
        var id = name.Length == 0 ? -1 : tk_GameData.Instance.GetWeaponID(name);
        var type = id >= 0 && tk_GameData.Instance.GetWeapon(id) is { } info ? info.Type : GunType.Knife;
        if (type is GunType.Knife or GunType.Grenade || GetGunOnListById(id) is not { } gun)
        {
            return null;
        }

        var held = Array.IndexOf(PlayerEquip, gun);
        if (held >= 0)
        {
            return held;
        }

        var slot = type == GunType.Pistol ? 0 : 1;
        PlayerEquip[slot] = gun;
        gun.Manager = this;
        gun.Initialise();
        return slot;
    }

    /// <summary>Fills the four slots from the class loadouts (the same way for every class).</summary>
    public void LoadOut()
    {
        if (_loaded)
        {
            return;
        }

        _loaded = true;
        int[] ids = [m_AssaultClass.secondary, m_AssaultClass.primary, m_EngineerClass.primary, m_ReconClass.primary];
        for (var i = 0; i < ids.Length; i++)
        {
            PlayerEquip[i] = GetGunOnListById(ids[i]);
            if (PlayerEquip[i] is { } gun)
            {
                gun.Manager = this;
                gun.Initialise();
            }
        }
    }

    public tk_Gun? GetCurrentWeapon() => CurrentGun != null ? CurrentGun : PlayerEquip[m_Current];

    public int GetCurrentGunID() => GetCurrentWeapon() is { } gun ? gun.GunID : -1;

    public tk_Gun? GetGunOnListById(int id)
    {
        foreach (var gun in AllGuns)
        {
            if (gun.GunID == id)
            {
                return gun;
            }
        }

        Log.Info("Gun: " + id + " has not been added on this player list.");
        return null;
    }

    public override void OnUpdate()
    {
        if (ReadDevices && InputLive)
        {
            HandleInput();
        }

        CurrentGun = PlayerEquip[m_Current];
    }

    private void HandleInput()
    {
        if (!CanSwich || tk_GameData.Instance.isChating)
        {
            return;
        }

        Key[] keys = [Key.Alpha1, Key.Alpha2, Key.Alpha3, Key.Alpha4];
        for (var i = 0; i < keys.Length; i++)
        {
            if (Input.GetKeyDown(keys[i]))
            {
                SwitchTo(i);
            }
        }

        if (Input.GetKeyDown(Key.V) || Input.GetGamepadButtonDown(GamepadButton.RightStick))
        {
            QuickKnife();
        }

        if (Input.GetKeyDown(Key.G) || Input.GetGamepadButtonDown(GamepadButton.RightBumper))
        {
            OnGrenadeThrow();
        }

        if (Input.MouseScroll > 0f || Input.GetGamepadButtonDown(GamepadButton.North))
        {
            SwitchNext();
        }
        else if (Input.MouseScroll < 0f)
        {
            SwitchPrevious();
        }
    }

    /// <summary>Draws the gun of a slot, if it holds one and is not already in hand.</summary>
    public bool SwitchTo(int slot)
    {
        if (!CanSwich || slot < 0 || slot >= PlayerEquip.Length || slot == m_Current || PlayerEquip[slot] == null)
        {
            return false;
        }

        StartSequence(Switch(m_Current, slot));
        return true;
    }

    public int SwitchNext()
    {
        var next = (m_Current + 1) % PlayerEquip.Length;
        SwitchTo(next);
        return m_Current;
    }

    public int SwitchPrevious()
    {
        var previous = m_Current == 0 ? PlayerEquip.Length - 1 : m_Current - 1;
        SwitchTo(previous);
        return m_Current;
    }

    private IEnumerator Switch(int from, int to)
    {
        CanSwich = false;
        PlayHead("SwichtGun");
        m_Current = to;
        if (PlayerEquip[from] is { } old)
        {
            old.DisableWeapon();
        }

        yield return Wait.Seconds(SwichTime);
        HideAll();
        if (PlayerEquip[to] is { } next)
        {
            next.GameObject.SetActive(true);
            CurrentGun = next;
            GunSignals.ChangeWeaponEvent(next.GunID);
        }

        CanSwich = true;
    }

    /// <summary>V: one quick stab with the knife, then back.</summary>
    public bool QuickKnife()
    {
        if (m_Current == KnifeSlot || isFastFire || PlayerEquip[KnifeSlot] is not { } knife || !CanSwich)
        {
            return false;
        }

        BeginQuick(KnifeSlot);
        knife.StartSequence(knife.FastKnifeFire(OnReturnWeapon));
        return true;
    }

    /// <summary>G or the touch grenade button: one quick throw, then back.</summary>
    public bool OnGrenadeThrow()
    {
        if (PlayerEquip[GrenadeSlot] is not { } grenade || grenade.bulletsLeft <= 0 || m_Current == GrenadeSlot
            || !grenade.FireRatePassed || isFastFire || !CanSwich)
        {
            return false;
        }

        BeginQuick(GrenadeSlot);
        grenade.StartSequence(grenade.FastGrenadeFire(OnReturnWeapon));
        return true;
    }

    private void BeginQuick(int slot)
    {
        isFastFire = true;
        PreviousGun = m_Current;
        if (PlayerEquip[m_Current] is { } previous)
        {
            previous.GameObject.SetActive(false);
        }

        m_Current = slot;
        CurrentGun = PlayerEquip[slot];
        CurrentGun!.GameObject.SetActive(true);
        CurrentGun.DrawComplete();
        CanSwich = false;
    }

    public void OnReturnWeapon()
    {
        if (PlayerEquip[m_Current] is { } quick)
        {
            quick.GameObject.SetActive(false);
        }

        m_Current = PreviousGun < 0 ? 0 : PreviousGun;
        if (PlayerEquip[m_Current] is { } back)
        {
            back.GameObject.SetActive(true);
            CurrentGun = back;
        }

        CanSwich = true;
        isFastFire = false;
    }

    /// <summary>Shows a gun and allows switching again.</summary>
    public void TakeWeapon(tk_Gun gun)
    {
        gun.GameObject.SetActive(true);
        CanSwich = true;
    }

    public void BlockAllWeapons()
    {
        foreach (var gun in PlayerEquip)
        {
            if (gun != null)
            {
                gun.GameObject.SetActive(false);
            }
        }

        Blocked = true;
        CanSwich = false;
        if (Transform.Root.GameObject.GetComponent<tk_PlayerSync>() is { } sync && sync != null)
        {
            sync.SetWeaponBlocked(true);
        }
    }

    public void ReleaseWeapons(bool takeFirst)
    {
        CanSwich = true;
        Blocked = false;
        if (Transform.Root.GameObject.GetComponent<tk_PlayerSync>() is { } sync && sync != null)
        {
            sync.SetWeaponBlocked(false);
        }

        if (takeFirst && PlayerEquip[0] is { } first)
        {
            m_Current = 0;
            first.GameObject.SetActive(true);
            CurrentGun = first;
        }
    }

    /// <summary>Puts the gun at <paramref name="index"/> of <see cref="AllGuns"/> into the slot in hand, with the switch.</summary>
    public void ChangeTo(int index)
    {
        if (index < 0 || index >= AllGuns.Count)
        {
            return;
        }

        var from = m_Current;
        PlayerEquip[m_Current] = AllGuns[index];
        StartSequence(SwitchInPlace(from));
    }

    private IEnumerator SwitchInPlace(int slot)
    {
        CanSwich = false;
        PlayHead("SwichtGun");
        if (CurrentGun != null)
        {
            CurrentGun.DisableWeapon();
        }

        yield return Wait.Seconds(SwichTime);
        HideAll();
        if (PlayerEquip[slot] is { } next)
        {
            next.GameObject.SetActive(true);
            CurrentGun = next;
            GunSignals.ChangeWeaponEvent(next.GunID);
        }

        CanSwich = true;
    }

    public void ChangeToInstant(int index)
    {
        if (index < 0 || index >= AllGuns.Count)
        {
            return;
        }

        if (CurrentGun != null)
        {
            CurrentGun.GameObject.SetActive(false);
        }

        var gun = AllGuns[index];
        PlayerEquip[m_Current] = gun;
        gun.GameObject.SetActive(true);
        CurrentGun = gun;
        GunSignals.ChangeWeaponEvent(gun.GunID);
    }

    /// <summary>The local player took a gun from the ground.</summary>
    public void PickUpGun(tk_OnPickUpInfo info)
    {
        if (PUM == null)
        {
            PUM = tk_PickGunManager.Instance;
        }

        if (PUM == null)
        {
            Log.Warning("Need a 'Pick Up Manager' in scene!");
            return;
        }

        foreach (var carried in PlayerEquip)
        {
            if (carried != null && carried.GunID == info.ID)
            {
                carried.OnPickUpAmmo(info.Bullets, info.Clips, 1);
                return;
            }
        }

        var old = GetCurrentWeapon();
        var oldId = old != null ? old.GunID : -1;
        var oldAmmo = old != null ? (old.numberOfClips, old.bulletsLeft) : (3, 30);
        var index = AllGuns.FindIndex(g => g.GunID == info.ID);
        if (index < 0)
        {
            Log.Info("Gun: " + info.ID + " has not been added on this player list.");
            return;
        }

        var empty = Array.FindIndex(PlayerEquip, g => g == null);
        var throwOld = empty < 0;
        var slot = throwOld ? m_Current : empty;
        var gun = AllGuns[index];
        gun.Manager = this;
        gun.Initialise();
        gun.Setup(true);
        gun.numberOfClips = info.Clips;
        gun.bulletsLeft = info.Bullets;
        PlayerEquip[slot] = gun;
        StartSequence(PickUpSequence(old, slot, throwOld ? oldId : -1, oldAmmo));
    }

    private IEnumerator PickUpSequence(tk_Gun? old, int slot, int throwId, (int Clips, int Bullets) ammo)
    {
        CanSwich = false;
        PlayHead("TakeGun");
        if (old != null)
        {
            old.DisableWeapon();
        }

        yield return Wait.Seconds(PickUpTime);
        HideAll();
        m_Current = slot;
        if (PlayerEquip[slot] is { } taken)
        {
            taken.GameObject.SetActive(true);
            CurrentGun = taken;
            GunSignals.ChangeWeaponEvent(taken.GunID);
        }

        if (throwId >= 0 && TrowPoint != null && PUM != null)
        {
            PUM.TrownGun(throwId, TrowPoint.Position, ammo.Clips, ammo.Bullets, false, TrowPoint);
        }

        CanSwich = true;
    }

    /// <summary>Throws the gun in hand to the ground (death with guns dropped).</summary>
    public void ThrwoCurrent(bool autoDestroy)
    {
        if (GetCurrentWeapon() is not { } gun || PUM == null)
        {
            return;
        }

        var from = TrowPoint != null ? TrowPoint : Transform;
        PUM.TrownGun(gun.GunID, from.Position, gun.numberOfClips, gun.bulletsLeft, autoDestroy, from);
    }

    /// <summary>The camera rig's reload motion: 0-2 set "Reload"; 3 cross-fades to "Insert".</summary>
    public void HeadAnimation(int state, float speed)
    {
        HeadStates.Add(state == 3 ? "Insert" : "Reload" + state);
        if (HeadAnimator == null)
        {
            return;
        }

        if (state is >= 0 and <= 2)
        {
            HeadAnimator.SetInteger("Reload", state);
        }
        else if (state == 3)
        {
            HeadAnimator.CrossFade("Insert", 0.2f);
        }
    }

    /// <summary>Plays a camera-rig state ("SwichtGun", "TakeGun", "Sniper", "Throw").</summary>
    public void PlayHead(string state)
    {
        HeadStates.Add(state);
        if (HeadAnimator != null && HeadAnimator.HasState(0, state))
        {
            HeadAnimator.Play(state);
        }
    }

    private void HideAll()
    {
        foreach (var gun in AllGuns)
        {
            if (gun.GameObject.ActiveSelf)
            {
                gun.GameObject.SetActive(false);
            }
        }
    }
}
