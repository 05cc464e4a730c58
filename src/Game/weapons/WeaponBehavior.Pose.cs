using System.Numerics;

namespace Skirmish.Game.Weapons;

/// <summary>The weapon's own values for its pose in the view: bob scales per movement state, sway, strafe lean and the free-aim box.</summary>
public sealed partial class WeaponBehavior
{
    /// <summary>Field of view while aiming with free aim on.</summary>
    public float zoomFOVDz = 53f;

    /// <summary>Field of view while aiming in the third-person view; used when above 0.</summary>
    public float zoomFOVTp;

    public float backstabXPosition = -0.07f;
    public float backstabYPosition = 0.032f;
    public float backstabZPosition;

    /// <summary>This weapon's scales of the view bob per movement state.</summary>
    public WeaponBob walkBob = WeaponBob.Unscaled;
    public WeaponBob sprintBob = WeaponBob.Unscaled;
    public WeaponBob crouchBob = WeaponBob.Unscaled;
    public WeaponBob proneBob = WeaponBob.Unscaled;
    public WeaponBob zoomBob = WeaponBob.Unscaled;

    public float swimIdleSwayAmt = 1f;
    public float swayAmountUnzoomed = 1f;
    public float swayAmountZoomed = 1f;
    public float strafeSideUnzoom = 0.5f;
    public float strafeSideZoom = 0.2f;
    public float strafeSideSprint = 0.2f;

    /// <summary>The free-aim box: how far the weapon may turn sideways, up and down before the view turns instead (degrees).</summary>
    public float horizontalDZ = 48f;
    public float verticalDZUpper = 31f;
    public float verticalDZLower = 12f;

    /// <summary>Aiming in the third-person view switches to the first-person view.</summary>
    public bool fpZoomForTp;

    /// <summary>A blocking weapon may shoot while its block is up.</summary>
    public bool shootFromBlock;
}
