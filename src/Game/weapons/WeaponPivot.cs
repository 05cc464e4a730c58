using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Weapons;

/// <summary>
/// Free aim: look input first moves the weapon inside a box in front of the view and only turns the view once the
/// weapon reaches the box's edge. Sprinting, crawling, climbing and aiming suspend it; aiming takes the view over to
/// where the weapon pointed. In the zoom-only mode it works only while aiming (with weapons that zoom little); in
/// the sway-leading mode the hip weapon runs ahead of the turning view. Also the weapon's jump and land animations.
/// </summary>
[RunOrder(RunOrders.WeaponPose - 4)]
public sealed class WeaponPivot : Behaviour, IJumpLandAnims
{
    public const string JumpTrigger = "WeaponJump";
    public const string LandTrigger = "WeaponLand";

    public bool noDeadzoneAiming;

    /// <summary>Free aim is switched on.</summary>
    public bool deadzoneLooking;

    /// <summary>Free aim only while aiming (the zoom-only mode).</summary>
    public bool deadzoneZooming;
    public bool wasDeadzoneZooming;
    public bool swayLeadingMode;
    public bool swayLeadingFollowCrosshair = true;
    public float verticalSpeed = 1f;
    public float horizontalSpeed = 1f;
    public float swayAmount = 1f;

    /// <summary>Share of the weapon's offset taken back each frame once free aim is off.</summary>
    public float neutralSpeed = 0.2f;
    public float animSpeed = 1f;

    /// <summary>Weapons zooming to this field of view or closer never free-aim in the zoom-only mode.</summary>
    public float maxFreeAimFOV = 15f;

    /// <summary>The point the weapon turns about, in the weapon root's space.</summary>
    public Vector3 pivot = new(0f, -0.08f, 0.15f);

    /// <summary>This frame's turn of the weapon (yaw, pitch; pitch positive downward), degrees.</summary>
    public float x;
    public float y;

    /// <summary>The weapon's yaw and pitch inside the box, degrees (pitch positive downward).</summary>
    public float sumX;
    public float sumY;
    public float leadRoll;
    public float leadPitch;
    public Vector2 rotateAmtNeutral;
    public bool dzSprintState;
    public bool dzProneState;
    public bool dzClimbState;
    public bool dzAimState;
    public bool dzZoomState;
    public bool init;

    /// <summary>The jump and land animations' offset of the weapon (x: pitch kick, read by the weapon pose).</summary>
    public Vector3 animOffsetTarg;

    /// <summary>Free aim is in effect this frame.</summary>
    public bool active { get; private set; }

    /// <summary>The shot leaves along the crosshair's ray (sway-leading mode) instead of the view's centre.</summary>
    public bool raycastCrosshair { get; private set; }

    public int jumpAnims { get; private set; }
    public int landAnims { get; private set; }

    public InputControl? input;
    public FPSPlayer? player;
    public FPSRigidBodyWalker? walker;
    public SmoothMouseLook? mouseLook;
    public CameraControl? cameraControl;
    public PlayerWeapons? weapons;
    public GunSway? gunSway;
    public Ironsights? ironsights;
    public CamAndWeapAnims? camAndWeapAnims;
    public Image? crosshair;

    /// <summary>Plays the jump and land animations; its clips write <see cref="animOffsetTarg"/>.</summary>
    public Animator? pivotAnim;

    private float _savedSwayAmount = 1f;
    private float _crosshairAlpha = 1f;
    private float _xVel;
    private float _yVel;
    private float _rollVel;
    private float _pitchVel;

    protected override void OnStarted()
    {
        _savedSwayAmount = gunSway != null ? gunSway.swayAmount : 1f;
        if (deadzoneLooking && mouseLook != null)
        {
            mouseLook.dzAiming = true;
        }
    }

    public void PlayJumpAnim()
    {
        jumpAnims++;
        Fire(JumpTrigger);
    }

    public void PlayLandAnim()
    {
        landAnims++;
        Fire(LandTrigger);
    }

    private void Fire(string trigger)
    {
        if (walker != null && !walker.jumpingAnims)
        {
            return;
        }

        if (pivotAnim != null && pivotAnim.HasParameter(trigger))
        {
            pivotAnim.Speed = animSpeed;
            pivotAnim.SetTrigger(trigger);
        }
    }

    /// <summary>Menu control: the zoom-only mode on or off. Turning it on ends free aim and hides the crosshair.</summary>
    public void ToggleDeadzoneZooming()
    {
        if (!deadzoneZooming)
        {
            deadzoneZooming = true;
            deadzoneLooking = false;
            HideCrosshair();
        }
        else
        {
            deadzoneZooming = false;
            ShowCrosshair();
        }
    }

    /// <summary>Leaving the zoom-only mode gives the crosshair back, or it would stay hidden for good.</summary>
    private void ShowCrosshair()
    {
        if (crosshair != null && _crosshairAlpha > 0f)
        {
            crosshair.Color = crosshair.Color with { A = _crosshairAlpha };
        }
    }

    /// <summary>Menu control: the sway-leading mode on or off.</summary>
    public void ToggleSwayLeadingMode() => swayLeadingMode = !swayLeadingMode;

    private void HideCrosshair()
    {
        if (crosshair != null)
        {
            var c = crosshair.Color;
            if (c.A > 0f)
            {
                _crosshairAlpha = c.A;
            }

            crosshair.Color = c with { A = 0f };
        }
    }

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        var sdt = Time.SmoothDeltaTime;
        if (Time.TimeScale <= 0f || dt <= 0f || sdt <= 0f || input == null || mouseLook == null)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        var ts = Time.TimeScale;
        var weapon = weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        var zoomed = player != null && player.zoomed;
        var w = walker;
        var armed = weapon != null && !weapon.unarmed;
        var zoomFree = false;

        if (noDeadzoneAiming || mouseLook.thirdPerson || thirdPerson)
        {
            deadzoneLooking = false;
        }
        else
        {
            Toggle(zoomed);
            Suspend(w, weapon, now);
            zoomFree = AimRule(zoomed, weapon);
        }

        active = (deadzoneLooking || zoomFree) && !dzSprintState && !dzProneState && !dzClimbState && !dzAimState && armed && !thirdPerson;

        // Neutral angles: what it takes to bring the weapon back to the centre.
        rotateAmtNeutral = new Vector2(-sumY, -sumX);
        if (!active)
        {
            Neutral(zoomed, thirdPerson, w, sdt);
        }
        else
        {
            if (init)
            {
                mouseLook.dzAiming = true;
                if (gunSway != null)
                {
                    gunSway.dzAiming = true;
                    gunSway.swayAmount = _savedSwayAmount;
                }

                init = false;
            }

            x = input.lookX * horizontalSpeed;
            y = -input.lookY * verticalSpeed;
        }

        Box(weapon, ts, active);
        if (weapon != null)
        {
            weapon.dzAiming = active;
        }

        if (ironsights != null)
        {
            ironsights.dzAiming = active && zoomed;
        }

        // Runs after the sway has turned the weapon root with the view.
        Transform.Rotation *= Quat.Euler(sumY, sumX, 0f);
    }

    private void Toggle(bool zoomed)
    {
        if (!input!.deadzonePress || zoomed)
        {
            return;
        }

        if (!deadzoneLooking)
        {
            deadzoneLooking = true;
            deadzoneZooming = false;
        }
        else
        {
            deadzoneLooking = false;
            if (wasDeadzoneZooming)
            {
                deadzoneZooming = true;
                HideCrosshair();
            }
        }
    }

    private void Suspend(FPSRigidBodyWalker? w, WeaponBehavior? weapon, float now)
    {
        if (w == null)
        {
            return;
        }

        var recovered = weapon == null || now > weapon.recoveryTime + weapon.recoveryTimeAmt + 0.1f;
        if (w.canRun)
        {
            dzSprintState = true;
        }
        else if (dzSprintState && recovered)
        {
            dzSprintState = false;
        }

        if (w.prone && w.moving)
        {
            dzProneState = true;
        }
        else if (dzProneState && (!w.prone || recovered))
        {
            dzProneState = false;
        }

        dzClimbState = w.climbing;
    }

    /// <summary>Aiming suspends free aim; in the zoom-only mode it is what brings free aim on. Returns that.</summary>
    private bool AimRule(bool zoomed, WeaponBehavior? weapon)
    {
        if (!deadzoneZooming)
        {
            if (zoomed)
            {
                dzAimState = true;
            }
            else if (dzZoomState)
            {
                dzAimState = dzZoomState = false;
            }
            else
            {
                dzAimState = false;
            }

            return false;
        }

        dzAimState = false;
        dzZoomState = wasDeadzoneZooming = true;
        return zoomed && weapon != null && !weapon.zoomIsBlock && weapon.zoomFOV > maxFreeAimFOV;
    }

    private void Neutral(bool zoomed, bool thirdPerson, FPSRigidBodyWalker? w, float sdt)
    {
        var look = mouseLook!;
        if (!init)
        {
            // Aiming takes the view over where the weapon pointed, so the sights land on the same spot.
            if (zoomed)
            {
                look.rotationY -= sumY;
                look.rotationX += sumX;
                sumX = sumY = 0f;
            }

            // The free-aim input of the last frame must not carry into the return.
            x = y = _xVel = _yVel = 0f;
            rotateAmtNeutral = new Vector2(-sumY, -sumX);

            look.dzAiming = false;
            if (gunSway != null)
            {
                gunSway.dzAiming = false;
            }

            init = true;
        }

        var sprinting = w != null && w.canRun;
        var bobYaw = camAndWeapAnims != null && ironsights != null && !zoomed ? camAndWeapAnims.weapAngleAnim.X * ironsights.weapAngleBobAmt.X : 0f;
        if (swayLeadingMode && !zoomed && !sprinting)
        {
            raycastCrosshair = swayLeadingFollowCrosshair && !thirdPerson;
            if (gunSway != null)
            {
                gunSway.swayAmount = 0f;
            }

            var lx = input!.lookX;
            var ly = input.lookY;
            leadRoll = Mathx.SmoothDamp(leadRoll, lx, ref _rollVel, 0.1f, float.PositiveInfinity, sdt);
            leadPitch = Mathx.SmoothDamp(leadPitch, -ly, ref _pitchVel, 0.1f, float.PositiveInfinity, sdt);
            x = Mathx.SmoothDampAngle(x, (lx * swayAmount) + (rotateAmtNeutral.Y * neutralSpeed), ref _xVel, sdt, float.PositiveInfinity, sdt);
            y = Mathx.SmoothDampAngle(y, (rotateAmtNeutral.X * neutralSpeed) - (ly * swayAmount), ref _yVel, sdt, float.PositiveInfinity, sdt);
            return;
        }

        raycastCrosshair = false;
        if (gunSway != null)
        {
            gunSway.swayAmount = _savedSwayAmount;
        }

        leadRoll = leadPitch = 0f;
        x = Mathx.SmoothDampAngle(x, (rotateAmtNeutral.Y * neutralSpeed) - bobYaw, ref _xVel, sdt, float.PositiveInfinity, sdt);
        y = Mathx.SmoothDampAngle(y, rotateAmtNeutral.X * neutralSpeed, ref _yVel, sdt, float.PositiveInfinity, sdt);
    }

    /// <summary>Keeps the weapon inside the box; with free aim on, input past the edge turns the view instead.</summary>
    private void Box(WeaponBehavior? weapon, float ts, bool freeAim)
    {
        var look = mouseLook!;
        var h = weapon != null ? weapon.horizontalDZ : 48f;
        var up = weapon != null ? weapon.verticalDZUpper : 31f;
        var down = weapon != null ? weapon.verticalDZLower : 12f;
        if (sumX + x > h || sumX + x < -h)
        {
            var edge = sumX + x > 0f ? h : -h;
            var over = sumX + x - edge;
            x = edge - sumX;
            sumX = edge;
            if (freeAim)
            {
                look.rotationX += over / MathF.Max(horizontalSpeed, 1e-4f) * look.sensitivityAmt * ts;
                look.horizontalDelta = over;
            }
        }
        else
        {
            sumX += x;
        }

        if (sumY + y < -up || sumY + y > down)
        {
            var edge = sumY + y < 0f ? -up : down;
            var over = sumY + y - edge;
            y = edge - sumY;
            sumY = edge;
            if (freeAim)
            {
                look.rotationY -= over / MathF.Max(verticalSpeed, 1e-4f) * look.sensitivityAmt * ts;
            }
        }
        else
        {
            sumY += y;
        }
    }
}
