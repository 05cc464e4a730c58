using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player;

/// <summary>Which of the weapon's poses is in use.</summary>
public enum WeaponPoseKind
{
    Hip,
    Aim,
    Lowered,
}

/// <summary>The weapon model's place in the view: hip, aim and lowered (sprint) poses, idle sway, recoil pull-back and the field of view.</summary>
public sealed partial class Ironsights
{
    public PlayerWeapons? weapons;
    public Camera? mainCamera;
    public AudioClip? sightsUpSnd;
    public AudioClip? sightsDownSnd;

    public float FovSmoothSpeed = 0.15f;
    public float nextFov = 75f;
    public float newFov = 75f;
    public bool zoomSfxState = true;
    public float horizontalGunPosAmt = -0.02f;
    public float sprintXPositionAmt;
    public float gunup = 0.015f;
    public float gunRunUp = 1f;
    public float yDampSpeed = 0.18f;
    public float yDampSpeedAmt = 0.18f;
    public float zDampSpeed = 0.1f;
    public float bobMove;
    public float sideMove;

    /// <summary>Vertical offset while switching weapons (the inventory writes it).</summary>
    public float switchMove;
    public float climbMove;
    public float jumpmove;
    public float idleX;
    public float idleY;
    public float strafeSideAmt;
    public float zPosRec;
    public float zPosRecNext;
    public Vector3 nextPos;
    public Vector3 newPos;
    public Vector3 tempGunPos;

    /// <summary>The lowered pose's turn of the weapon, 0 (none) to 1 (fully turned away).</summary>
    public float loweredAmt;

    public WeaponPoseKind pose { get; private set; }

    private Vector3 _posVel;
    private float _zRecVel;
    private float _fovVel;
    /// <summary>Starts the newly selected weapon this far below its pose, so it rises into view.</summary>
    public void RaiseFrom(float drop)
    {
        newPos.Y += drop;
    }

    private void PoseWeapon()
    {
        var w = walker;
        var inv = weapons;
        var weapon = inv != null ? inv.CurrentWeaponBehaviorComponent : null;
        if (w == null || weapon == null)
        {
            return;
        }

        var dt = Time.DeltaTime;
        var t = Time.TimeSinceStart;
        var zoomed = FPSPlayerComponent != null && FPSPlayerComponent.zoomed;
        yDampSpeedAmt = Mathx.MoveTowards(yDampSpeedAmt, yDampSpeed, dt);

        // Recoil pulls the weapon back for a moment after each shot.
        zPosRecNext = t - weapon.shootStartTime < 0.1f ? (zoomed ? weapon.kickBackAmtZoom : weapon.kickBackAmtUnzoom) : 0f;
        var crouchLooking = w.crouched || w.midPos < 0.85f * w.standingCamHeight;
        var lowered = false;
        if (!w.moving)
        {
            nextFov = defaultFov;
            horizontalGunPosAmt = weapon.unzoomXPosition;
            sprintXPositionAmt = MathF.Max(0f, sprintXPositionAmt - (0.25f * dt));
            (bobMove, sideMove) = !reloading && crouchLooking && !zoomed ? (weapon.crouchYPosition, weapon.crouchXPosition) : (0f, 0f);
            var (k, a) = zoomed ? (0.0005f, weapon.zoomIdleSwayAmt) : (0.0012f, weapon.idleSwayAmt);
            idleX = MathF.Sin(1.25f * t) * k * a;
            idleY = MathF.Sin(1.5f * t) * k * a;
        }
        else
        {
            idleX = idleY = 0f;
            lowered = w.fallingDistance < 0.75f && !zoomed && !w.jumping
                && ((w.canRun && !w.crouched && !w.cancelSprint && w.midPos >= w.standingCamHeight - 0.01f && w.proneRisen)
                    || (!reloading && !w.proneRisen && !w.crouched && (w.prone || w.canRun)));
            if (!lowered)
            {
                gunRunUp = 1f;
                sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, 0f, 16f * dt);
                horizontalGunPosAmt = sprintXPositionAmt + weapon.unzoomXPosition;
                nextFov = defaultFov;
                if (reloading)
                {
                    bobMove = sideMove = 0f;
                }
                else if (!zoomed)
                {
                    (bobMove, sideMove) = crouchLooking ? (weapon.crouchWalkYPosition, weapon.crouchXPosition) : (weapon.walkYPosition, 0f);
                }
                else
                {
                    bobMove = 0f;
                }
            }
            else if (w.cancelSprint || (reloading && !w.sprintReload))
            {
                gunRunUp = 1f;
                nextFov = defaultFov;
                bobMove = -0.01f;
                lowered = false;
            }
            else
            {
                nextFov = w.prone || (w.forwardSprintOnly && w.inputY == 0f) ? defaultFov : sprintFov;
                if (!reloading)
                {
                    sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, weapon.sprintXPosition, 16f * dt);
                    horizontalGunPosAmt = sprintXPositionAmt + weapon.unzoomXPosition;
                    if (gunRunUp < 1.4f)
                    {
                        gunRunUp += 0.25f * dt;
                    }

                    sideMove = 0f;
                    bobMove = gunup + weapon.sprintYPosition;
                }
                else
                {
                    gunRunUp = 1f;
                    bobMove = sideMove = 0f;
                    sprintXPositionAmt = Mathx.MoveTowards(sprintXPositionAmt, 0f, 16f * dt);
                    horizontalGunPosAmt = sprintXPositionAmt + weapon.unzoomXPosition;
                }
            }
        }

        jumpmove = w.jumping || w.fallingDistance > 1.25f ? (zoomed ? -0.01f : (t < w.airTime + 0.175f ? 0.015f : -0.025f)) : 0f;
        var hp = FPSPlayerComponent != null ? FPSPlayerComponent.hitPoints : 100f;
        var aim = zoomed && hp > 1f && inv != null && t > inv.switchTime + weapon.readyTimeAmt && !reloading && inv.currentWeapon != PlayerWeapons.Unarmed
            && t > weapon.reloadLastStartTime + weapon.reloadLastTime;
        var strafeTarget = reloading ? 0f : aim ? 0.2f : lowered ? 0.2f : 0.5f;
        strafeSideAmt = Mathx.MoveTowards(strafeSideAmt, strafeTarget, 16f * dt);
        if (aim)
        {
            pose = WeaponPoseKind.Aim;
            FovSmoothSpeed = 0.09f;
            yDampSpeed = 0.09f;
            zDampSpeed = 0.15f;
            nextPos = new Vector3(
                idleX + weapon.zoomXPosition + (side / 1.5f) + (w.inputX * 0.1f * strafeSideAmt * 0.1f),
                idleY + weapon.zoomYPosition + (raise / 1.5f) + bobMove + switchMove + climbMove + jumpAmt + jumpmove,
                weapon.zoomZPosition);
            nextFov = weapon.zoomFOV;
            w.zoomSpeed = true;
            if (zoomSfxState && weapon.meleeSwingDelay == 0f && !weapon.unarmed)
            {
                PlayPoseSound(sightsUpSnd);
                zoomSfxState = false;
            }
        }
        else
        {
            pose = lowered ? WeaponPoseKind.Lowered : WeaponPoseKind.Hip;
            FovSmoothSpeed = 0.18f;
            yDampSpeed = inv != null && inv.switching ? 0.2f : 0.18f;
            zDampSpeed = 0.1f;
            nextPos = new Vector3(
                (w.leanAmt / 60f) + horizontalGunPosAmt + sideMove + idleX + side + (w.inputX * 0.1f * strafeSideAmt * 0.1f),
                weapon.unzoomYPosition + idleY + raise + jumpmove + jumpAmt + switchMove + climbMove + bobMove,
                weapon.unzoomZPosition + (lowered && !reloading ? weapon.sprintZPosition : 0f));
            w.zoomSpeed = false;
            if (!zoomSfxState && weapon.meleeSwingDelay == 0f && !weapon.unarmed)
            {
                PlayPoseSound(sightsDownSnd);
                zoomSfxState = true;
            }
        }

        var moved = MouseLookMovedRecently(t);
        if (moved)
        {
            newPos = nextPos;
            zPosRec = zPosRecNext;
        }
        else
        {
            newPos.X = Mathx.SmoothDamp(newPos.X, nextPos.X, ref _posVel.X, yDampSpeedAmt, float.PositiveInfinity, dt);
            newPos.Y = Mathx.SmoothDamp(newPos.Y, nextPos.Y, ref _posVel.Y, yDampSpeedAmt, float.PositiveInfinity, dt);
            newPos.Z = Mathx.SmoothDamp(newPos.Z, nextPos.Z, ref _posVel.Z, zDampSpeed, float.PositiveInfinity, dt);
            zPosRec = Mathx.SmoothDamp(zPosRec, zPosRecNext, ref _zRecVel, 0.25f, float.PositiveInfinity, dt);
        }

        tempGunPos = new Vector3(newPos.X, newPos.Y, newPos.Z + zPosRec);
        loweredAmt = Mathx.MoveTowards(loweredAmt, pose == WeaponPoseKind.Lowered ? 1f : 0f, 4f * dt);
        if (!weapon.unarmed && Time.TimeSinceLevelLoad > 0.3f)
        {
            weapon.Transform.LocalPosition = tempGunPos;
            var s = weapon.sprintAngles * loweredAmt;
            weapon.Transform.LocalRotation = Quat.Euler(s.X, s.Y, s.Z);
        }

        if (mainCamera != null)
        {
            newFov = Mathx.SmoothDamp(mainCamera.FieldOfView, nextFov, ref _fovVel, FovSmoothSpeed, float.PositiveInfinity, dt);
            mainCamera.FieldOfView = newFov;
        }
    }

    private bool MouseLookMovedRecently(float t)
    {
        var look = walker != null ? walker.mouseLookComponent : null;
        return look != null && t <= look.playerMovedTime + 0.1f && walker != null && !walker.moving;
    }

    private void PlayPoseSound(AudioClip? clip)
    {
        if (clip != null && weapons != null && weapons.CurrentWeaponBehaviorComponent is { } w && w != null)
        {
            AudioSource.PlayClipAtPoint(clip, w.Transform.Position, 1f);
        }
    }
}
