using Skirmish.Platform;

namespace Skirmish.Game.Player;

/// <summary>
/// Free aim: look input first moves the weapon inside a box in front of the view and only turns the view once the
/// weapon reaches the box's edge. Sprinting and aiming suspend it; aiming takes the view over to where the weapon
/// pointed. Also the weapon's jump and land kicks the walker starts.
/// </summary>
[RunOrder(RunOrders.WeaponPose - 4)]
public sealed class WeaponPivot : Behaviour, IJumpLandAnims
{
    public bool noDeadzoneAiming;

    /// <summary>Free aim is switched on.</summary>
    public bool deadzoneLooking;
    public float verticalSpeed = 1f;
    public float horizontalSpeed = 1f;
    public float horizontalDZ = 48f;
    public float verticalDZUpper = 31f;
    public float verticalDZLower = 12f;

    /// <summary>How fast the weapon drifts back to the centre once free aim is off, per second.</summary>
    public float neutralSpeed = 10f;

    /// <summary>The weapon's yaw and pitch inside the box, degrees (pitch positive downward).</summary>
    public float sumX;
    public float sumY;
    public bool dzSprintState;
    public bool dzAimState;

    /// <summary>Free aim is in effect this frame.</summary>
    public bool active { get; private set; }

    public int jumpAnims { get; private set; }
    public int landAnims { get; private set; }

    public InputControl? input;
    public FPSPlayer? player;
    public FPSRigidBodyWalker? walker;
    public SmoothMouseLook? mouseLook;
    public CameraControl? cameraControl;
    public PlayerWeapons? weapons;

    public void PlayJumpAnim() => jumpAnims++;

    public void PlayLandAnim() => landAnims++;

    protected override void OnFrame()
    {
        var dt = Time.DeltaTime;
        if (Time.TimeScale <= 0f || dt <= 0f || input == null || mouseLook == null)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        var weapon = weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
        var thirdPerson = cameraControl != null && cameraControl.thirdPersonActive;
        var zoomed = player != null && player.zoomed;
        if (noDeadzoneAiming || thirdPerson)
        {
            deadzoneLooking = false;
        }
        else if (input.deadzonePress && !zoomed)
        {
            deadzoneLooking = !deadzoneLooking;
        }

        var sprinting = walker != null && walker.canRun;
        if (sprinting)
        {
            dzSprintState = true;
        }
        else if (dzSprintState && weapon != null && now > weapon.recoveryTime + weapon.recoveryTimeAmt + 0.1f)
        {
            dzSprintState = false;
        }

        var wasActive = active;
        active = deadzoneLooking && !dzSprintState && !zoomed && weapon != null && !weapon.unarmed && !thirdPerson;
        if (wasActive && !active && zoomed)
        {
            // Aiming takes the view over where the weapon pointed, so the sights land on the same spot.
            mouseLook.rotationX += sumX;
            mouseLook.rotationY -= sumY;
            sumX = sumY = 0f;
            dzAimState = true;
        }
        else if (!zoomed)
        {
            dzAimState = false;
        }

        mouseLook.dzAiming = active;
        if (weapon != null)
        {
            weapon.dzAiming = active;
        }

        if (active)
        {
            var x = input.lookX * horizontalSpeed;
            var y = -input.lookY * verticalSpeed;
            var ts = Time.TimeScale;
            if (sumX + x > horizontalDZ || sumX + x < -horizontalDZ)
            {
                var edge = sumX + x > 0f ? horizontalDZ : -horizontalDZ;
                var over = sumX + x - edge;
                sumX = edge;
                mouseLook.rotationX += over / MathF.Max(horizontalSpeed, 1e-4f) * mouseLook.sensitivityAmt * ts;
            }
            else
            {
                sumX += x;
            }

            if (sumY + y < -verticalDZUpper || sumY + y > verticalDZLower)
            {
                var edge = sumY + y < 0f ? -verticalDZUpper : verticalDZLower;
                var over = sumY + y - edge;
                sumY = edge;
                mouseLook.rotationY -= over / MathF.Max(verticalSpeed, 1e-4f) * mouseLook.sensitivityAmt * ts;
            }
            else
            {
                sumY += y;
            }
        }
        else
        {
            sumX = Mathx.Lerp(sumX, 0f, neutralSpeed * dt);
            sumY = Mathx.Lerp(sumY, 0f, neutralSpeed * dt);
        }

        // Runs after the sway has turned the weapon root with the view.
        Transform.Rotation *= Quat.Euler(sumY, sumX, 0f);
    }
}
