/*
 * Each frame OnFrame stamps the use button, then either carries the held body or tries to grab
 * one. A grab casts a ray along AimDirection, ties the body it hits to a spring joint on a
 * kinematic dragger, and calls DragObject, which runs the first Carry at once. Carry moves the
 * dragger and lets the spring pull the body after it, until a throw or a drop condition calls
 * DropObject. Carrying changes the body's drag, so it must end through DropObject while the joint
 * is still connected, or the old values are not put back.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Player.Effects;

/// <summary>
/// Holding use for more than 0.3 s grabs a loose body under the view and carries it on a spring in front of the
/// camera; fire throws it. It drops on release, when the player aims or dies, when it falls too far behind, and
/// (with <see cref="dropOnPlayerCollision"/>) when it touches the player.
/// </summary>
[RunOrder(RunOrders.Player + 5)]
public sealed class DragRigidbody : Behaviour
{
    public float spring = 75f;
    public float damper = 1f;
    public float drag = 10f;
    public float angularDrag = 5f;
    public float distance;
    public float reachDistance = 2.5f;
    public float reachDistanceAmt;
    public float throwForce = 7f;
    public bool attachToCenterOfMass;
    public bool dropOnPlayerCollision;
    public int layersToDrag = 1 << LayerNames.Default;
    /// <summary>
    /// Built on the first grab and kept for later ones; between carries only its connected body is
    /// null.
    /// </summary>
    public SpringJoint? springJoint;
    public float oldDrag;
    public float oldAngularDrag;
    public bool dragState;
    public Vector3 dragDirRayCast;
    public Vector3 dragDirRay;

    public FPSRigidBodyWalker? FPSWalkerComponent;
    public FPSPlayer? FPSPlayerComponent;
    public InputControl? InputComponent;
    public CameraControl? CameraControlComponent;
    public Transform? mainCamTransform;

    /// <summary>Where the weapon aims; the view's forward when nothing is set.</summary>
    public Func<Vector3>? weaponLookDirection;

    /// <summary>Told when a throw uses the fire press, so the gun does not fire on it too.</summary>
    public Action? thrown;

    // The use button's timing is the use ray's own (a short press uses, a hold grabs); kept here only without a player.
    private float _usePressTime = -10f;
    private float _useReleaseTime = -10f;
    /// <summary>
    /// Blocks grabbing while set: a ray that hits nothing and a throw set it, and letting go of use
    /// clears it.
    /// </summary>
    public bool pressButtonUpState;

    /// <summary>When the use button last went down (the player's own stamp when there is a player).</summary>
    public float usePressTime
    {
        get => FPSPlayerComponent != null ? FPSPlayerComponent.usePressTime : _usePressTime;
        set
        {
            // The local copy is written even when the player has his own stamp, so both hold the
            // same time after a write from here.
            _usePressTime = value;
            if (FPSPlayerComponent != null)
            {
                FPSPlayerComponent.usePressTime = value;
            }
        }
    }

    /// <summary>When the use button last came up (shared with the player the same way).</summary>
    public float useReleaseTime
    {
        get => FPSPlayerComponent != null ? FPSPlayerComponent.useReleaseTime : _useReleaseTime;
        set
        {
            _useReleaseTime = value;
            if (FPSPlayerComponent != null)
            {
                FPSPlayerComponent.useReleaseTime = value;
            }
        }
    }

    /// <summary>
    /// Distance from the camera to the grabbed point, kept for the whole carry so the body stays as
    /// far out as it was caught.
    /// </summary>
    private float _grabDistance;
    /// <summary>
    /// True only while oldDrag and oldAngularDrag belong to the connected body; DropObject restores
    /// them on no other condition.
    /// </summary>
    private bool _carryStarted;
    private bool _useWasHeld;

    public Rigidbody? carried => springJoint != null ? springJoint.ConnectedBody : null;

    protected override void OnStarted()
    {
        if (FPSWalkerComponent == null)
        {
            FPSWalkerComponent = GameObject.GetComponent<FPSRigidBodyWalker>();
        }

        if (FPSPlayerComponent == null)
        {
            FPSPlayerComponent = GameObject.GetComponent<FPSPlayer>();
        }

        if (InputComponent == null)
        {
            InputComponent = GameObject.GetComponent<InputControl>();
        }

        var cam = Camera.Main;
        if (cam != null)
        {
            if (mainCamTransform == null)
            {
                mainCamTransform = cam.Transform;
            }

            if (CameraControlComponent == null)
            {
                CameraControlComponent = cam.GameObject.GetComponent<CameraControl>();
            }
        }

        var capsule = FPSWalkerComponent != null ? FPSWalkerComponent.Capsule : null;
        var height = capsule != null ? capsule.Height : 2f;
        var mod = FPSWalkerComponent != null ? FPSWalkerComponent.playerHeightMod : 0f;
        // Scales the reach with the player's height: 2.5 with a height of 2 and a modifier of 0.5
        // gives 2.5 / 0.75, about 3.33. The modifier has to stay below the height. It is worked
        // out once, so later changes to reachDistance have no effect.
        reachDistanceAmt = reachDistance / (1f - (mod / height));
    }

    private float ZoomDistance => CameraControlComponent != null && CameraControlComponent.thirdPersonActive ? CameraControlComponent.zoomDistance : 0f;

    private Vector3 AimDirection()
    {
        var cam = mainCamTransform!;
        // Third person follows the camera and ignores where the weapon points.
        if (CameraControlComponent != null && CameraControlComponent.thirdPersonActive)
        {
            var ahead = cam.Position + (cam.Forward * reachDistanceAmt);
            return Vector3.Normalize(ahead - cam.Position);
        }

        // The delegate comes first, then the weapon's own direction, then the camera. Vectors
        // close to zero are passed over because normalising them gives no usable direction.
        if (weaponLookDirection != null)
        {
            var d = weaponLookDirection();
            if (d.LengthSquared() > 1e-6f)
            {
                return Vector3.Normalize(d);
            }
        }

        var weapon = CurrentWeapon;
        if (weapon != null && weapon.weaponLookDirection.LengthSquared() > 1e-6f)
        {
            return Vector3.Normalize(weapon.weaponLookDirection);
        }

        return cam.Forward;
    }

    private WeaponBehavior? CurrentWeapon
    {
        get
        {
            var weapons = FPSPlayerComponent != null ? FPSPlayerComponent.PlayerWeaponsComponent : null;
            return weapons != null ? weapons.CurrentWeaponBehaviorComponent : null;
        }
    }

    /// <summary>
    /// Checked both before a grab and on each carried frame, so zooming or falling below 1 hit
    /// point also ends a carry. Without a player nothing can be carried.
    /// </summary>
    private bool CanCarry => FPSPlayerComponent != null && !FPSPlayerComponent.zoomed && FPSPlayerComponent.hitPoints >= 1f;

    protected override void OnFrame()
    {
        var input = InputComponent;
        if (input == null || mainCamTransform == null)
        {
            return;
        }

        var now = Time.TimeSinceStart;
        if (input.usePress)
        {
            usePressTime = now;
        }

        // The button came up since the last frame. This runs before the carry branch, so the
        // release is stamped even on the frame that drops the body.
        if (!input.useHold && _useWasHeld)
        {
            useReleaseTime = now;
            pressButtonUpState = false;
        }

        _useWasHeld = input.useHold;

        if (dragState)
        {
            Carry(input, now);
            return;
        }

        // A press at 10 s can grab from about 10.3 s on; anything shorter is left as a plain use.
        if (!input.useHold || now - usePressTime < 0.3f || now - useReleaseTime < 0.3f || pressButtonUpState || !CanCarry)
        {
            return;
        }

        dragDirRayCast = AimDirection();
        var reach = reachDistanceAmt + ZoomDistance;
        if (!Physics.Raycast(mainCamTransform.Position, dragDirRayCast, out var hit, reach, layersToDrag, QueryTriggers.Ignore))
        {
            // Pointing at nothing: nothing more until the button comes up.
            pressButtonUpState = true;
            useReleaseTime = -8f;
            return;
        }

        var body = hit.Rigidbody;
        // Unlike a miss, hitting something that cannot be moved leaves the latch clear, so the ray
        // is cast again next frame and sweeping the view onto a loose body still grabs it.
        if (body == null || body.IsKinematic)
        {
            return;
        }

        if (springJoint == null)
        {
            var dragger = new GameObject("Rigidbody dragger");
            var kinematic = dragger.AddComponent<Rigidbody>();
            // Kinematic, so the spring pulls the body towards the dragger and never the dragger
            // towards the body.
            kinematic.IsKinematic = true;
            kinematic.UseGravity = false;
            springJoint = dragger.AddComponent<SpringJoint>();
        }

        // The dragger is put on the hit point before the body is connected, so a body held by that
        // point starts with the spring unstretched.
        springJoint.Transform.Position = hit.Point;
        springJoint.AutoConfigureConnectedAnchor = false;
        springJoint.Anchor = Vector3.Zero;
        // The connected anchor is in the body's local space, hence the conversion of the world hit
        // point.
        springJoint.ConnectedAnchor = attachToCenterOfMass ? body.CenterOfMass : body.Transform.InverseTransformPoint(hit.Point);
        springJoint.Spring = spring;
        springJoint.Damper = damper;
        springJoint.MaxDistance = distance;
        springJoint.ConnectedBody = body;
        DragObject(hit.Distance);
    }

    /// <summary>
    /// Expects the joint to be connected already; otherwise the first Carry finds no body and drops
    /// straight away.
    /// </summary>
    public void DragObject(float dist)
    {
        _grabDistance = dist;
        _carryStarted = false;
        dragState = true;
        var input = InputComponent;
        if (input != null)
        {
            Carry(input, Time.TimeSinceStart);
        }
    }

    private void Carry(InputControl input, float now)
    {
        var body = carried;
        if (body == null)
        {
            DropObject();
            return;
        }

        // Done once per carry: a second pass would save the carrying drag as the body's own.
        if (!_carryStarted)
        {
            _carryStarted = true;
            oldDrag = body.Drag;
            oldAngularDrag = body.AngularDrag;
            // A body without gravity is still hanging, like an AppleFall fruit. Picking it plays
            // its sound and turns gravity on, which DropObject leaves on and which stops AppleFall
            // from playing the sound again.
            if (!body.UseGravity)
            {
                var source = body.GameObject.GetComponent<AudioSource>();
                if (source != null && source.Enabled && source.Clip != null)
                {
                    source.Pitch = GameRandom.Range(0.75f * Time.TimeScale, Time.TimeScale);
                    source.Play();
                }

                body.UseGravity = true;
            }

            body.Drag = drag;
            body.AngularDrag = angularDrag;
        }

        // A fresh press stamp ends the carry as well, since its age is then under 0.3 s.
        if (!input.useHold || now - usePressTime <= 0.3f || !CanCarry)
        {
            DropObject();
            return;
        }

        var cam = mainCamTransform!;
        dragDirRay = AimDirection();
        springJoint!.Transform.Position = cam.Position + (dragDirRay * _grabDistance);
        if (input.firePress)
        {
            // Scaling by mass gives bodies of mass 1 or more the same speed change, 7 by default.
            // Lighter ones are pushed as if they weighed 0.5, so a mass of 0.25 gets 3.5 / 0.25 =
            // 14.
            var mass = body.Mass < 1f ? 0.5f : body.Mass;
            var dir = CameraControlComponent != null && CameraControlComponent.thirdPersonActive ? cam.Forward : dragDirRay;
            body.AddForceAtPosition(dir * (throwForce * mass), springJoint.Transform.Position, ForceMode.Impulse);
            // The gun in hand does not fire on the press that threw.
            var weapon = CurrentWeapon;
            if (weapon != null)
            {
                weapon.shootStartTime = now;
            }

            if (thrown != null)
            {
                thrown();
            }

            // A thrown body is not caught again on the same hold of use.
            pressButtonUpState = true;
            // Dropping right after the push gives the body its own drag back for the flight.
            DropObject();
            return;
        }

        if (dropOnPlayerCollision && TouchesPlayer(body))
        {
            DropObject();
            return;
        }

        var reach = reachDistanceAmt + ZoomDistance;
        // Measured to the centre of mass, not the grabbed point: with a reach of 2.5 a body
        // snagged 3.5 or more from the camera is let go.
        if (Vector3.Distance(body.WorldCenterOfMass, cam.Position) < 1.4f * reach)
        {
            if (FPSWalkerComponent != null)
            {
                FPSWalkerComponent.holdingObject = true;
            }
        }
        else
        {
            DropObject();
        }
    }

    /// <summary>Whether the carried body's colliders reach the player's capsule.</summary>
    private bool TouchesPlayer(Rigidbody body)
    {
        var capsule = FPSWalkerComponent != null ? FPSWalkerComponent.Capsule : null;
        if (capsule == null)
        {
            return false;
        }

        var c = capsule.Transform.Position;
        // Half the length of the capsule's inner axis: height 2 and radius 0.4 give 0.6 each way
        // from the centre. A capsule no taller than its two caps collapses to a sphere.
        var half = MathF.Max(0f, (capsule.Height * 0.5f) - capsule.Radius);
        var a = c - new Vector3(0f, half, 0f);
        var b = c + new Vector3(0f, half, 0f);
        foreach (var col in body.GameObject.GetComponentsInChildren<Collider>())
        {
            if (col.IsTrigger || !col.IsInWorld)
            {
                continue;
            }

            // Starts from the axis point level with the collider's centre, finds the collider's
            // nearest point to it, then measures from that point back to the axis at its own
            // height.
            var onAxis = new Vector3(c.X, Math.Clamp(col.Bounds.Center.Y, a.Y, b.Y), c.Z);
            var near = col.ClosestPoint(onAxis);
            var axisPoint = new Vector3(c.X, Math.Clamp(near.Y, a.Y, b.Y), c.Z);
            // The skin and the extra 0.02 count a body resting against the capsule as touching,
            // without any overlap.
            if (Vector3.Distance(near, axisPoint) <= capsule.Radius + capsule.SkinWidth + 0.02f)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Can be called with nothing held; it still stamps the walker's dropTime.
    /// </summary>
    public void DropObject()
    {
        if (FPSWalkerComponent != null)
        {
            FPSWalkerComponent.holdingObject = false;
            FPSWalkerComponent.dropTime = Time.TimeSinceStart;
        }

        // Has to be read before the joint is cleared below, because carried comes from the joint.
        var body = carried;
        if (body != null && _carryStarted)
        {
            body.Drag = oldDrag;
            body.AngularDrag = oldAngularDrag;
        }

        if (springJoint != null)
        {
            springJoint.ConnectedBody = null;
        }

        _carryStarted = false;
        dragState = false;
    }
}
