/*
 * Couples a game object to a Jitter body. Setters store their value in fields and pass on what the
 * simulation needs once Body is set, so settings can be made before a body exists. Forces and
 * torques are not applied at once: they add up as velocity changes that PreStep folds in, along
 * with drag, just before the simulation advances. PostStep then copies the resulting pose to the
 * transform and records its change stamp. SyncFromTransform compares that stamp to spot moves made
 * by game code, so it has to run before the step, or PostStep would overwrite the move.
 */
using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skirmish.Platform.Physics;

/// <summary>
/// Puts the object under simulation. Colliders on the object and on children without a nearer body move with it.
/// Drag works as v·1/(1+drag·dt) each step. The pose is written back to the transform after every step; moving the
/// transform from game code teleports the body.
/// </summary>
public sealed class Rigidbody : Behaviour, ICloneAware
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private float _maxAngularVelocity = 7f;
    private bool _isKinematic;
    private bool _useGravity = true;
    private bool _detectCollisions = true;
    private bool _continuous;
    private RigidbodyConstraints _constraints;
    /// <summary>
    /// Hold the velocities while there is no body; with one, the getters read the live values from
    /// Jitter instead.
    /// </summary>
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    /// <summary>
    /// Velocity changes, already divided by mass or inertia where the force mode asks for it,
    /// waiting for the next PreStep.
    /// </summary>
    private Vector3 _pendingVelocity;
    private Vector3 _pendingAngular;
    /// <summary>
    /// Kinematic targets for the coming step only. PostStep clears them, so a steady motion needs a
    /// new target for each step.
    /// </summary>
    private Vector3? _movePosition;
    private Quaternion? _moveRotation;

    public float Mass
    {
        get => _mass;
        set
        {
            // The lower bound keeps the divisions by mass in AddForce and the inertia away from
            // zero; NaN or infinity falls back to 1.
            _mass = float.IsFinite(value) ? MathF.Max(value, 1e-6f) : 1f;
            UpdateMassProperties();
        }
    }

    /// <summary>Local offset of the centre of mass; forces at a point and explosions measure from it.</summary>
    public Vector3 CenterOfMass { get; set; }

    /// <summary>
    /// The offset is rotated but not scaled, so the transform's scale does not shift this point.
    /// </summary>
    public Vector3 WorldCenterOfMass => Position + Vector3.Transform(CenterOfMass, Rotation);

    public float Drag
    {
        get => _drag;
        set => _drag = MathF.Max(0f, value);
    }

    public float AngularDrag
    {
        get => _angularDrag;
        set => _angularDrag = MathF.Max(0f, value);
    }

    /// <summary>Radians per second; the spin is clamped to it before and after each step.</summary>
    public float MaxAngularVelocity
    {
        get => _maxAngularVelocity;
        set => _maxAngularVelocity = MathF.Max(0f, value);
    }

    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic != value)
            {
                _isKinematic = value;
                ApplySettingsToBody();
            }
        }
    }

    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            ApplySettingsToBody();
        }
    }

    /// <summary>When false the body's colliders take part in no contacts and no queries.</summary>
    public bool DetectCollisions
    {
        get => _detectCollisions;
        set
        {
            if (_detectCollisions != value)
            {
                _detectCollisions = value;
                // Contacts cached under the old flag are discarded. The comparison above keeps a
                // repeated assignment from throwing away a valid cache.
                Body?.Jitter.ClearContactCache();
            }
        }
    }

    /// <summary>Sweeps the body between steps so a fast, thin one cannot pass into what it hits (dearer: only where needed).</summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            ApplySettingsToBody();
        }
    }

    public RigidbodyConstraints Constraints
    {
        get => _constraints;
        set
        {
            _constraints = value;
            ApplySettingsToBody();
        }
    }

    public Vector3 Velocity
    {
        get => Body is { } b ? b.Jitter.Velocity : _velocity;
        set
        {
            _velocity = value;
            // A kinematic body only stores the value, because PreStep derives its velocity from
            // the move targets. A dynamic one is also woken, as a sleeping body would not act on
            // the new velocity.
            if (Body is { } b && !_isKinematic)
            {
                b.Jitter.Velocity = value;
                b.Jitter.SetActivationState(true);
            }
        }
    }

    public Vector3 AngularVelocity
    {
        get => Body is { } b ? b.Jitter.AngularVelocity : _angularVelocity;
        set
        {
            _angularVelocity = ClampSpin(value);
            if (Body is { } b && !_isKinematic)
            {
                b.Jitter.AngularVelocity = _angularVelocity;
                b.Jitter.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// The simulated pose wins over the transform. After game code moves the transform, this still
    /// gives the old place until SyncFromTransform has run.
    /// </summary>
    public Vector3 Position => Body is { } b ? b.Jitter.Position : Transform.Position;

    public Quaternion Rotation => Body is { } b ? b.Jitter.Orientation : Transform.Rotation;

    public bool IsSleeping => Body is { } b && !b.Jitter.IsActive;

    internal PhysicsBody? Body { get; set; }

    /// <summary>A copy makes its own body when it wakes; the one it was copied with is its source's.</summary>
    void ICloneAware.AfterCloned() => Body = null;

    /// <summary>The share of an explosion's force a body receives at <paramref name="distance"/>: linear from 1 at the centre to 0 at the radius.</summary>
    public static float ExplosionFalloff(float distance, float radius)
    {
        // A radius of 0 or less means full strength at any distance; returning here also avoids
        // dividing by zero. Otherwise distance 3 with radius 12 gives 1 - 3/12 = 0.75, and a
        // negative distance counts as 0.
        if (radius <= 0f)
        {
            return 1f;
        }

        return distance >= radius ? 0f : 1f - (MathF.Max(distance, 0f) / radius);
    }

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        // One NaN in the pending sum would spread to the velocity and then the pose, so non-finite
        // forces are dropped here.
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        // Each mode is turned into a change of velocity. With mass 2 and a step of 0.02 s, a force
        // of 10 adds 0.1 as Force, 0.2 as Acceleration and 5 as Impulse; any other mode adds the
        // full 10. Several calls before a step add up.
        _pendingVelocity += mode switch
        {
            ForceMode.Force => force * (dt / _mass),
            ForceMode.Acceleration => force * dt,
            ForceMode.Impulse => force / _mass,
            _ => force,
        };
        WakeUp();
    }

    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force) => AddForce(Vector3.Transform(force, Rotation), mode);

    /// <summary>Torque in world space.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (_isKinematic || !IsFinite(torque))
        {
            return;
        }

        var dt = Time.FixedDeltaTime;
        // Same scheme as AddForce, with the inverse inertia in place of 1/mass, so the same torque
        // can spin the body differently about different axes.
        _pendingAngular += mode switch
        {
            ForceMode.Force => InverseInertiaTimes(torque) * dt,
            ForceMode.Acceleration => torque * dt,
            ForceMode.Impulse => InverseInertiaTimes(torque),
            _ => torque,
        };
        WakeUp();
    }

    /// <summary>Torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force) => AddTorque(Vector3.Transform(torque, Rotation), mode);

    /// <summary>A force at a world point: it pushes and, off the centre of mass, spins.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        AddForce(force, mode);
        // The lever arm runs from the centre of mass, so a force whose line passes through that
        // point gives no spin.
        AddTorque(Vector3.Cross(position - WorldCenterOfMass, force), mode);
    }

    /// <summary>
    /// A blast at <paramref name="origin"/>: the push points from the origin (lowered by
    /// <paramref name="upwardsModifier"/>, which lifts the body) to the centre of mass, and falls off linearly with the
    /// distance from the origin to the nearest point of the body's colliders, to nothing at <paramref name="radius"/>
    /// (a radius of 0 or less means no falloff).
    /// </summary>
    public void AddExplosionForce(float explosionForce, Vector3 origin, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        var center = WorldCenterOfMass;
        // The distance to the centre of mass is the starting value, so a body without colliders
        // still gets a falloff; colliders can only bring it closer.
        var nearest = Vector3.Distance(origin, center);
        if (Body is { } body)
        {
            foreach (var c in body.Colliders)
            {
                nearest = MathF.Min(nearest, Vector3.Distance(origin, c.ClosestPoint(origin)));
            }
        }

        var falloff = ExplosionFalloff(nearest, radius);
        if (falloff <= 0f)
        {
            return;
        }

        // Lowering the origin changes only the direction; the falloff above was measured from the
        // real origin. A blast exactly at the centre of mass has no direction, so it pushes
        // straight up.
        var dir = center - (origin - (Vector3.UnitY * upwardsModifier));
        var len = dir.Length();
        dir = len > 1e-6f ? dir / len : Vector3.UnitY;
        AddForce(dir * (explosionForce * falloff), mode);
    }

    /// <summary>The velocity of the body at a world point, spin included.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint) => Velocity + Vector3.Cross(AngularVelocity, worldPoint - WorldCenterOfMass);

    /// <summary>Kinematic bodies travel there over the next step, pushing what is in the way; dynamic ones are placed there.</summary>
    public void MovePosition(Vector3 position)
    {
        if (!IsFinite(position))
        {
            return;
        }

        if (_isKinematic)
        {
            _movePosition = position;
            return;
        }

        // A dynamic body is moved through its transform; SyncFromTransform later sees the changed
        // stamp and places the body there.
        Transform.Position = position;
    }

    public void MoveRotation(Quaternion rotation)
    {
        if (_isKinematic)
        {
            // Normalised because AngularVelocityTo expects unit quaternions and PostStep writes
            // this value straight into the body.
            _moveRotation = Quaternion.Normalize(rotation);
            return;
        }

        Transform.Rotation = rotation;
    }

    public void Sleep() => Body?.Jitter.SetActivationState(false);

    public void WakeUp()
    {
        if (Body is { } b && !_isKinematic)
        {
            b.Jitter.SetActivationState(true);
        }
    }

    protected internal override void OnEnabled() => PhysicsSystem.For(GameObject.Engine).AddRigidbody(this);

    protected internal override void OnDisabled()
    {
        if (Body is { } b)
        {
            // Saved before removal so that the speed is still known once Body is null and the
            // getters fall back to these fields.
            _velocity = b.Jitter.Velocity;
            _angularVelocity = b.Jitter.AngularVelocity;
            PhysicsSystem.For(GameObject.Engine).RemoveRigidbody(this);
        }
    }

    /// <summary>
    /// Pushes the stored settings to Jitter. It does nothing without a body, so it has to be called
    /// again after Body is assigned for earlier settings to take effect.
    /// </summary>
    internal void ApplySettingsToBody()
    {
        if (Body is not { } b)
        {
            return;
        }

        var j = b.Jitter;
        var wanted = _isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (j.MotionType != wanted)
        {
            j.MotionType = wanted;
            // A body that turns kinematic must not coast on with the speed it had while dynamic.
            if (_isKinematic)
            {
                j.Velocity = JVector.Zero;
                j.AngularVelocity = JVector.Zero;
            }
        }

        j.AffectedByGravity = _useGravity;
        j.EnableCcd = _continuous && !_isKinematic;
        // Starts with every axis free and removes the frozen ones. FreezePositionY with
        // FreezeRotationX, for instance, leaves all but LinearY and AngularX.
        var motion = MotionAxes.All;
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0)
        {
            motion &= ~MotionAxes.LinearX;
        }

        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0)
        {
            motion &= ~MotionAxes.LinearY;
        }

        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0)
        {
            motion &= ~MotionAxes.LinearZ;
        }

        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0)
        {
            motion &= ~MotionAxes.AngularX;
        }

        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0)
        {
            motion &= ~MotionAxes.AngularY;
        }

        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0)
        {
            motion &= ~MotionAxes.AngularZ;
        }

        j.AllowedMotion = motion;
        if (!_isKinematic && (_velocity != Vector3.Zero || _angularVelocity != Vector3.Zero))
        {
            j.Velocity = _velocity;
            j.AngularVelocity = _angularVelocity;
        }
    }

    /// <summary>Mass and an inertia from the box around the colliders (a unit cube without any).</summary>
    internal void UpdateMassProperties()
    {
        if (Body is not { } b)
        {
            return;
        }

        // Half extents of a unit cube, used when the body has no colliders.
        var h = new Vector3(0.5f);
        if (b.Colliders.Count > 0)
        {
            var inv = Quaternion.Inverse(Transform.Rotation);
            var origin = Transform.Position;
            h = Vector3.Zero;
            foreach (var c in b.Colliders)
            {
                var (pos, _) = c.ShapeFrame();
                // The collider's offset in the body's own axes, made positive because the box is
                // symmetric about the object's origin. A collider 2 along X with half extent 0.5
                // gives a half extent of 2.5. The shape's own rotation is not taken into account.
                var offset = Vector3.Abs(Vector3.Transform(pos - origin, inv));
                h = Vector3.Max(h, offset + c.LocalHalfExtents(c.Transform.LossyScale));
            }

            // Keeps flat or tiny shapes from giving an inertia near zero, which would let small
            // torques spin them wildly.
            h = Vector3.Max(h, new Vector3(0.01f));
            // A body has one friction and one bounciness, so the first collider in the list
            // decides both.
            b.Jitter.Friction = b.Colliders[0].Friction;
            b.Jitter.Restitution = b.Colliders[0].Bounciness;
        }

        // Solid box inertia from half extents: m/3·(y² + z²) about X, and likewise for the others.
        // Mass 1 with the unit cube gives 1/3·0.5, about 0.167, on each axis.
        var k = _mass / 3f;
        var inertia = JSymmetricMatrix.CreateScale(k * ((h.Y * h.Y) + (h.Z * h.Z)), k * ((h.X * h.X) + (h.Z * h.Z)), k * ((h.X * h.X) + (h.Y * h.Y)));
        b.Jitter.SetMassInertia(inertia, _mass, false);
    }

    internal void SyncFromTransform()
    {
        if (Body is not { } b || Transform.ChangeStamp == b.Stamp)
        {
            return;
        }

        // Recorded before the pose is checked, so a bad pose is reported once per change and not
        // on each call.
        b.Stamp = Transform.ChangeStamp;
        if (!PhysicsSystem.IsFinitePose(Transform.Position, Transform.Rotation))
        {
            Log.Warning($"Rigidbody on '{Name}' was moved to a non-finite pose; the body stays where it was.");
            return;
        }

        b.Jitter.Position = Transform.Position;
        b.Jitter.Orientation = Quaternion.Normalize(Transform.Rotation);
        b.Jitter.SetActivationState(true);
    }

    internal void PreStep(float dt)
    {
        if (Body is not { } b)
        {
            return;
        }

        var j = b.Jitter;
        if (_isKinematic)
        {
            // Picks the speed that covers the distance in exactly one step, so contacts feel a
            // real motion: 0.5 away with dt 0.02 gives 25. Without a target the body stands still.
            // It needs dt above zero.
            j.Velocity = _movePosition is { } target ? (target - (Vector3)j.Position) / dt : Vector3.Zero;
            j.AngularVelocity = _moveRotation is { } rot ? AngularVelocityTo(j.Orientation, rot, dt) : Vector3.Zero;
            b.PreStepVelocity = j.Velocity;
            return;
        }

        Vector3 v = j.Velocity;
        Vector3 w = j.AngularVelocity;
        v += _pendingVelocity;
        w += _pendingAngular;
        // Wakes the body here too, since a force added while there was no body could not wake
        // anything.
        if (_pendingVelocity != Vector3.Zero || _pendingAngular != Vector3.Zero)
        {
            j.SetActivationState(true);
        }

        // Cleared so that each push acts in one step only.
        _pendingVelocity = Vector3.Zero;
        _pendingAngular = Vector3.Zero;
        // Dividing, unlike subtracting a share, cannot reverse the motion however large the drag.
        // With drag 1 and dt 0.02, a speed of 10 becomes about 9.8. The new pushes were added
        // first, so they are damped as well.
        v *= 1f / (1f + (_drag * dt));
        w = ClampSpin(w * (1f / (1f + (_angularDrag * dt))));
        j.Velocity = v;
        j.AngularVelocity = w;
        b.PreStepVelocity = v;
    }

    internal void PostStep(float dt)
    {
        _ = dt;
        if (Body is not { } b)
        {
            return;
        }

        var j = b.Jitter;
        if (_isKinematic)
        {
            if (_movePosition is { } target)
            {
                // Sets the exact target, removing any rounding left by moving there at a computed
                // velocity.
                j.Position = target;
            }

            if (_moveRotation is { } rot)
            {
                j.Orientation = rot;
            }

            _movePosition = null;
            _moveRotation = null;
            j.Velocity = JVector.Zero;
            j.AngularVelocity = JVector.Zero;
        }
        else
        {
            // Contacts during the step can raise the spin above the limit again, so it is clamped
            // a second time.
            Vector3 w = j.AngularVelocity;
            var clamped = ClampSpin(w);
            if (clamped != w)
            {
                j.AngularVelocity = clamped;
            }
        }

        Vector3 pos = j.Position;
        Quaternion orientation = j.Orientation;
        var t = Transform;
        // Writes only a pose that differs, which leaves the transform of a resting body untouched.
        if (t.Position != pos || t.Rotation != orientation)
        {
            t.SetPositionAndRotation(pos, orientation);
        }

        // Must follow the write above; otherwise SyncFromTransform would take the body's own
        // movement for a teleport and wake it.
        b.Stamp = t.ChangeStamp;
    }

    private Vector3 ClampSpin(Vector3 w)
    {
        var len = w.Length();
        // Scales the whole vector, so the axis stays and only the rate drops: a length of 14 under
        // a limit of 7 is halved. A limit of 0 stops all spin.
        return len > _maxAngularVelocity && len > 0f ? w * (_maxAngularVelocity / len) : w;
    }

    private Vector3 InverseInertiaTimes(Vector3 torque)
    {
        if (Body is not { } b)
        {
            // Without a body there is no inertia yet, so the mass stands in for it on every axis.
            return torque / _mass;
        }

        JVector t = torque;
        return JVector.Transform(t, b.Jitter.Data.InverseInertiaWorld);
    }

    internal static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var delta = to * Quaternion.Inverse(from);
        // A quaternion and its negative are the same rotation; a positive W selects the shorter
        // way, so 270° one way becomes 90° the other.
        if (delta.W < 0f)
        {
            delta = -delta;
        }

        var sin = MathF.Sqrt((delta.X * delta.X) + (delta.Y * delta.Y) + (delta.Z * delta.Z));
        // The rotation is practically nil and has no usable axis, and dividing by sin would blow
        // up.
        if (sin < 1e-7f)
        {
            return Vector3.Zero;
        }

        // The vector part has length sin(angle/2) and W is cos(angle/2). A quarter turn gives
        // 0.707 for both, so the angle is 1.571, and with dt 0.02 the rate is about 78.5 radians
        // per second.
        var angle = 2f * MathF.Atan2(sin, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
