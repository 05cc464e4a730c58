using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Keeps a match's weapon HUD on whichever soldier the local player has now: shown while that soldier lives,
/// the counter, arrows and crosshair on its gun manager, the crosshair shrunk while it crouches and marked when its
/// shots land, the damage arrow turned toward whoever hurts it, and its guns' pick-up notices on the left. The move
/// stick and look pad drive the soldier in touch mode (the stored touch-controls setting, as in the career; always on
/// a touch screen) and are hidden otherwise.
/// </summary>
public sealed class LocalSoldierHud : Behaviour
{
    /// <summary>
    /// Turns touch mode on and off on the desktop, and keeps the choice as the career's key does (M is the class key
    /// in a match).
    /// </summary>
    public const Key TouchToggleKey = Key.F6;

    public SoldierHudParts? Parts;

    private GunManagerHud? _link;
    private GameObject? _soldier;
    private tk_FirstPersonController? _controller;
    private bool _crouched;

    /// <summary>The on-screen controls take the mouse instead of mouse look.</summary>
    public bool TouchMode { get; private set; }

    public static LocalSoldierHud Build()
    {
        var parts = SoldierHud.Build();
        var link = parts.Canvas.GameObject.AddComponent<GunManagerHud>();
        link.Crosshair = parts.Crosshair;
        parts.Ammo.GManager = link;
        parts.Switcher.GunManager = link;
        var hud = parts.Canvas.GameObject.AddComponent<LocalSoldierHud>();
        hud.Parts = parts;
        hud._link = link;
        // The match's own buttons sit bottom right: the counter rides above them.
        foreach (var text in new[] { parts.Ammo.AmmoTextUI, parts.Ammo.ClipText })
        {
            if (text != null)
            {
                text.Rect.AnchoredPosition += new System.Numerics.Vector2(0f, 70f);
            }
        }

        hud.Show(false);
        hud.SetTouchMode(GameSettings.TouchControls || Application.IsMobile);
        return hud;
    }

    /// <summary>Shows or hides the stick and the look pad and hands the mouse to them or to looking.</summary>
    public void SetTouchMode(bool on)
    {
        TouchMode = on;
        if (Parts != null)
        {
            Parts.Stick.Enabled = on;
            Parts.Fire.Enabled = on;
            Parts.Pad.Enabled = on;

            // The weapon arrows and the gun's icon are touch controls too: keys and wheel switch on the desktop.
            foreach (var name in new[] { "PreviousWeapon", "NextWeapon", "GunPreview" })
            {
                if (Parts.Canvas.Transform.Find(name) is { } control && control != null)
                {
                    control.GameObject.SetActive(on);
                }
            }
        }

        TouchControls.AllowsCursorLock = !on;
        TouchControls.MouseActsAsTouch = on && !Application.IsMobile;
        if (on)
        {
            Input.CursorLocked = false;
            Input.CursorVisible = true;
        }

        if (_controller != null)
        {
            _controller.IgnoreCursor = on;
        }
    }

    protected override void OnEnabled()
    {
        GunSignals.OnLocalHit += Hit;
        GunSignals.OnLocalHurt += Hurt;
    }

    protected override void OnDisabled()
    {
        GunSignals.OnLocalHit -= Hit;
        GunSignals.OnLocalHurt -= Hurt;
    }

    private void Hit()
    {
        if (Parts != null)
        {
            Parts.Crosshair.OnHit();
        }
    }

    private void Hurt(System.Numerics.Vector3 from)
    {
        if (Parts != null && _soldier != null)
        {
            Parts.Indicator.AttackFrom(from);
        }
    }

    protected override void OnFrame()
    {
        if (Parts == null || _link == null)
        {
            return;
        }

        if (!Application.IsMobile && Input.GetKeyDown(TouchToggleKey) && !tk_GameData.Instance.isChating)
        {
            SetTouchMode(!TouchMode);
            GameSettings.TouchControls = TouchMode;

            // Out of touch mode the mouse looks and fires again, as when the soldier came in, unless a menu is up.
            var ui = tk_UIReferences.Instance;
            if (!TouchMode && (ui == null || (ui.State is not (RoomMenuState.Full or RoomMenuState.Options) && !ui.ClassButtonsShown)))
            {
                Input.CursorLocked = true;
            }
        }

        var manager = tk_GameManager.Instance;
        var soldier = manager == null ? null : manager.OurPlayer;
        var pdm = soldier == null ? null : soldier.GetComponent<tk_PlayerDamageManager>();
        var alive = soldier != null && pdm != null && !pdm.dead;
        if (!alive)
        {
            if (_soldier != null)
            {
                _soldier = null;
                _controller = null;
                _link.Manager = null;
                Show(false);
            }

            return;
        }

        if (!ReferenceEquals(soldier, _soldier))
        {
            _soldier = soldier;
            _link.Manager = soldier!.GetComponentInChildren<tk_GunManager>(true);
            _controller = soldier.GetComponent<tk_FirstPersonController>();

            // The damage arrow measures from this soldier, not from the canvas.
            Parts.Indicator.target = soldier.Transform;
            if (_controller != null)
            {
                _controller.MoveStick = Parts.Stick;
                _controller.LookPad = Parts.Pad;
            }

            SetTouchMode(TouchMode);
            _crouched = false;
            Parts.Crosshair.OnCrouch(false);
            Show(true);
        }

        if (_controller != null && _controller.IsCrouching != _crouched)
        {
            _crouched = _controller.IsCrouching;
            Parts.Crosshair.OnCrouch(_crouched);
        }

        if (TouchMode && Parts.Switcher.PreviewImage is { } preview && preview != null && _link.CurrentAmmoGun is tk_Gun held && held.Info.GunIcon is { } icon)
        {
            preview.Sprite = icon;
        }

        if (_link.Manager != null)
        {
            foreach (var gun in _link.Manager.PlayerEquip)
            {
                if (gun == null || gun.Notices.Count == 0)
                {
                    continue;
                }

                foreach (var notice in gun.Notices)
                {
                    Parts.Notices.AddLeftNotifier(notice);
                }

                gun.Notices.Clear();
            }
        }
    }

    private void Show(bool show)
    {
        if (Parts == null)
        {
            return;
        }

        Parts.Crosshair.Show(show);
        foreach (var text in new[] { Parts.Ammo.AmmoTextUI, Parts.Ammo.ClipText })
        {
            if (text != null)
            {
                text.GameObject.SetActive(show);
            }
        }
    }
}
