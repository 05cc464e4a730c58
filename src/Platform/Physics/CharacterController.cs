using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skirmish.Platform.Physics;

/// <summary>
/// A kinematic, always-upright capsule moved only by <see cref="Move"/>: collide and slide, step offset, slope limit.
/// It keeps <see cref="SkinWidth"/> clear of what it touches, pushes nothing, is not moved by other bodies, and is
/// itself a collider that blocks rigid bodies and rays. Gravity is the caller's: add it to the motion each move.
/// On ground steeper than <see cref="SlopeLimit"/> a downward move slides down the slope instead of stopping.
/// </summary>
public sealed class CharacterController : Collider
{
    private const int MaxSlideIterations = 4;
    private const float MinMove = 1e-5f;

    private readonly List<CharacterHit> _hits = new();
    private float _height = 2f;
    private float _radius = 0.5f;
    private Vector3 _center;
    private float _slopeLimit = 45f;
    private float _stepOffset = 0.3f;
    private float _skinWidth = 0.08f;
    private Vector3 _lastPosition;
    private int _moveMask;

    public float Height
    {
        get => _height;
        set
        {
            _height = MathF.Max(value, 0f);
            GeometryChanged();
        }
    }

    public float Radius
    {
        get => _radius;
        set
        {
            _radius = MathF.Max(value, 1e-3f);
            GeometryChanged();
        }
    }

    /// <summary>The capsule's centre relative to the object's position (turned with it).</summary>
    public Vector3 Center
    {
        get => _center;
        set
        {
            _center = value;
            GeometryChanged();
        }
    }

    /// <summary>Steepest ground, in degrees, the mover stands and walks on.</summary>
    public float SlopeLimit
    {
        get => _slopeLimit;
        set => _slopeLimit = Math.Clamp(value, 0f, 180f);
    }

    /// <summary>Tallest ledge the mover climbs by walking into it.</summary>
    public float StepOffset
    {
        get => _stepOffset;
        set => _stepOffset = MathF.Max(0f, value);
    }

    /// <summary>The gap the mover keeps from everything it touches.</summary>
    public float SkinWidth
    {
        get => _skinWidth;
        set => _skinWidth = Math.Clamp(value, 1e-4f, 1f);
    }

    /// <summary>Moves shorter than this are skipped.</summary>
    public float MinMoveDistance { get; set; }

    /// <summary>Touching ground below at the end of the last move.</summary>
    public bool IsGrounded { get; private set; }

    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>What the last move actually travelled, per second.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>World centre of the capsule.</summary>
    public Vector3 WorldCenter => Transform.Position + Vector3.Transform(_center, Transform.Rotation);

    private float EffectiveRadius => MathF.Min(_radius * HorizontalScale(), MathF.Max(EffectiveHeight * 0.5f, 1e-3f));

    private float EffectiveHeight => _height * MathF.Abs(Transform.LossyScale.Y);

    private float HalfLength => MathF.Max((EffectiveHeight * 0.5f) - EffectiveRadius, 0f);

    private float CosSlopeLimit => MathF.Cos(_slopeLimit * (MathF.PI / 180f));

    /// <summary>
    /// Moves by <paramref name="motion"/> (world space), sliding along what it meets and stepping up ledges no higher
    /// than <see cref="StepOffset"/>. Returns where it touched.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (!IsActiveAndEnabled || OwnerSystem is not { } system || Body is null)
        {
            Log.Warning($"CharacterController on '{Name}' moved while inactive or disabled; the move is ignored.");
            return CollisionFlags.None;
        }

        if (!float.IsFinite(motion.X) || !float.IsFinite(motion.Y) || !float.IsFinite(motion.Z))
        {
            Log.Warning($"CharacterController on '{Name}' was given a non-finite move; it is ignored.");
            return CollisionFlags.None;
        }

        var start = Transform.Position;
        if (motion.Length() < MinMoveDistance)
        {
            return CollisionFlags;
        }

        _hits.Clear();
        _moveMask = CollisionMask();
        var pos = WorldCenter;
        var offset = start - pos;
        Depenetrate(system, ref pos);

        var vertical = motion.Y;
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        var stepping = _stepOffset > 0f && IsGrounded && horizontal.LengthSquared() > MinMove * MinMove;
        var origin = pos;
        var flags = MovePasses(system, ref pos, horizontal, vertical, stepping ? _stepOffset : 0f, out var landedSteep);
        if (stepping && landedSteep && pos.Y > origin.Y + 1e-4f)
        {
            // The step carried us onto ground too steep to stand on: walk without stepping instead.
            pos = origin;
            _hits.Clear();
            flags = MovePasses(system, ref pos, horizontal, vertical, 0f, out _);
        }

        Transform.Position = pos + offset;
        _lastPosition = Transform.Position;
        SyncBody(force: true);
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        var dt = Time.DeltaTime;
        Velocity = dt > 0f ? (_lastPosition - start) / dt : Vector3.Zero;
        ReportHits();
        return flags;
    }

    internal override (Vector3 Position, Quaternion Rotation) ShapeFrame() => (WorldCenter, Quaternion.Identity);

    internal override void CreateShapes(List<RigidBodyShape> into, Vector3 scale)
        => into.Add(new ColliderCapsuleShape(this, EffectiveRadius, HalfLength * 2f));

    internal override Vector3 ClosestPointLocal(Vector3 local, Vector3 scale) => PrimitiveTriangles.ClosestOnCapsule(local, EffectiveRadius, HalfLength);

    internal override Vector3 LocalHalfExtents(Vector3 scale) => new(EffectiveRadius, EffectiveRadius + HalfLength, EffectiveRadius);

    internal override void AppendQueryPrimitives(List<QueryPrimitive> into)
    {
        var c = WorldCenter;
        var axis = new Vector3(0f, HalfLength, 0f);
        into.Add(QueryPrimitive.Capsule(this, c - axis, c + axis, EffectiveRadius));
    }

    internal override void AppendLocalTriangles(List<Vector3> vertices, List<int> indices, Vector3 scale)
        => PrimitiveTriangles.AppendCapsule(vertices, indices, EffectiveRadius, HalfLength);

    /// <summary>Keeps the kinematic body where the transform is (game code may teleport the object).</summary>
    internal void SyncBody(bool force = false)
    {
        if (Body is not { } body || (!force && Transform.ChangeStamp == body.Stamp))
        {
            return;
        }

        if (Transform.LossyScale != body.Scale && !force)
        {
            OwnerSystem?.RebuildCollider(this);
            return;
        }

        body.Jitter.Position = WorldCenter;
        body.Jitter.Orientation = JQuaternion.Identity;
        body.Jitter.Velocity = JVector.Zero;
        body.Stamp = Transform.ChangeStamp;
    }

    private float HorizontalScale()
    {
        var s = Vector3.Abs(Transform.LossyScale);
        return MathF.Max(s.X, s.Z);
    }

    private CollisionFlags MovePasses(PhysicsSystem system, ref Vector3 pos, Vector3 horizontal, float vertical, float lift, out bool landedSteep)
    {
        var flags = CollisionFlags.None;
        landedSteep = false;
        var startFoot = pos.Y - HalfLength - EffectiveRadius;

        // Up: any upward part of the move, plus the step lift.
        var up = MathF.Max(vertical, 0f) + lift;
        var climbed = 0f;
        if (up > 0f)
        {
            climbed = Sweep(system, ref pos, Vector3.UnitY, up, out var hitUp);
            if (hitUp)
            {
                flags |= CollisionFlags.Above;
            }
        }

        // Across: slide along walls. While stepping, every surface counts as a wall so the lift alone decides what we climb.
        flags |= Slide(system, ref pos, horizontal, flattenAll: lift > 0f);

        // Down: undo the lift and make any downward part of the move; stop on walkable ground, slide down steep ground.
        var down = MathF.Max(-vertical, 0f) + MathF.Min(climbed, lift);
        if (down > 0f)
        {
            // After a step the ledge lies ahead; otherwise judge the ground under our own centre.
            var probeAlong = lift > 0f && horizontal.LengthSquared() > 1e-12f ? Vector3.Normalize(horizontal) : Vector3.Zero;
            // A stepped landing counts only on ground no higher than the step offset above where we stood.
            var maxStandY = lift > 0f ? startFoot - _skinWidth + lift + 1e-3f : float.PositiveInfinity;
            flags |= Descend(system, ref pos, down, probeAlong, maxStandY, out landedSteep);
        }

        return flags;
    }

    /// <summary>A straight move that stops short of the first hit; returns how far it went.</summary>
    private float Sweep(PhysicsSystem system, ref Vector3 pos, Vector3 dir, float amount, out bool blocked)
    {
        blocked = Cast(system, pos, dir, amount + _skinWidth, out var hit);
        var travel = blocked ? Math.Clamp(hit.Distance - _skinWidth, 0f, amount) : amount;
        if (blocked)
        {
            Record(hit, dir, amount);
        }

        pos += dir * travel;
        return travel;
    }

    /// <summary>
    /// One leg of a slide or a fall: moves along <paramref name="remaining"/> as far as the way is free and records
    /// what stopped it. False when the move is over: too short to matter, or nothing in the way.
    /// </summary>
    private bool MoveLeg(PhysicsSystem system, ref Vector3 pos, Vector3 remaining, ref CollisionFlags flags, out RaycastHit hit, out Vector3 dir, out float dist, out float travel)
    {
        dist = remaining.Length();
        travel = 0f;
        dir = Vector3.Zero;
        hit = default;
        if (dist < MinMove)
        {
            return false;
        }

        dir = remaining / dist;
        if (!Cast(system, pos, dir, dist + _skinWidth, out hit))
        {
            pos += remaining;
            return false;
        }

        travel = MathF.Max(hit.Distance - _skinWidth, -_skinWidth);
        pos += dir * travel;
        Record(hit, dir, dist);
        flags |= Classify(hit.Normal);
        return true;
    }

    private CollisionFlags Slide(PhysicsSystem system, ref Vector3 pos, Vector3 motion, bool flattenAll)
    {
        var flags = CollisionFlags.None;
        var remaining = motion;
        var firstNormal = Vector3.Zero;
        for (var i = 0; i < MaxSlideIterations; i++)
        {
            if (!MoveLeg(system, ref pos, remaining, ref flags, out var hit, out var dir, out var dist, out var travel))
            {
                break;
            }

            var n = hit.Normal;
            remaining = dir * (dist - travel);
            if (flattenAll || n.Y < CosSlopeLimit)
            {
                // Too steep to walk up: treat it as an upright wall.
                n = new Vector3(n.X, 0f, n.Z);
                var len = n.Length();
                if (len < 1e-5f)
                {
                    break;
                }

                n /= len;
            }

            remaining -= n * Vector3.Dot(remaining, n);
            if (i > 0 && Vector3.Dot(remaining, firstNormal) < 0f)
            {
                // Wedged between two surfaces: run along their crease.
                var crease = Vector3.Cross(firstNormal, n);
                var cl = crease.LengthSquared();
                remaining = cl > 1e-8f ? crease * (Vector3.Dot(remaining, crease) / cl) : Vector3.Zero;
            }

            firstNormal = n;
        }

        return flags;
    }

    private CollisionFlags Descend(PhysicsSystem system, ref Vector3 pos, float amount, Vector3 probeAlong, float maxStandY, out bool landedSteep)
    {
        var flags = CollisionFlags.None;
        landedSteep = false;
        var remaining = new Vector3(0f, -amount, 0f);
        for (var i = 0; i < MaxSlideIterations; i++)
        {
            if (!MoveLeg(system, ref pos, remaining, ref flags, out var hit, out var dir, out var dist, out var travel))
            {
                break;
            }

            var n = hit.Normal;
            if (n.Y >= CosSlopeLimit || StandsOnEdge(system, hit, pos, probeAlong))
            {
                // Too high for a step: report it as no footing so the move is redone without stepping.
                landedSteep = hit.Point.Y > maxStandY;
                break;
            }

            // Steep: the rest of the fall becomes a slide down the slope.
            landedSteep = n.Y > 0f;
            remaining = dir * (dist - travel);
            remaining -= n * Vector3.Dot(remaining, n);
        }

        return flags;
    }

    /// <summary>
    /// A round cap resting on a ledge's edge sees a slanted normal; the surface under the contact may still be flat.
    /// Probe it with a short ray just past the contact: along the move after a step, else toward our centre.
    /// </summary>
    private bool StandsOnEdge(PhysicsSystem system, RaycastHit hit, Vector3 center, Vector3 along)
    {
        var inward = along != Vector3.Zero ? along : new Vector3(center.X - hit.Point.X, 0f, center.Z - hit.Point.Z);
        var len = inward.Length();
        if (len < 1e-5f)
        {
            return false;
        }

        var probe = hit.Point + (inward * (0.02f / len)) + new Vector3(0f, 0.05f, 0f);
        return system.Raycast(probe, -Vector3.UnitY, 0.1f, _moveMask, QueryTriggers.Ignore, out var ground, this)
            && ground.Collider == hit.Collider
            && ground.Normal.Y >= CosSlopeLimit;
    }

    private static CollisionFlags Classify(Vector3 normal)
    {
        // Hits on the lower cap count as ground, on the upper cap as ceiling, the rest as sides.
        const float capCos = 0.05f;
        if (normal.Y > capCos)
        {
            return CollisionFlags.Below;
        }

        return normal.Y < -capCos ? CollisionFlags.Above : CollisionFlags.Sides;
    }

    private bool Cast(PhysicsSystem system, Vector3 center, Vector3 dir, float distance, out RaycastHit hit)
    {
        var half = HalfLength;
        var p1 = center - new Vector3(0f, half, 0f);
        var p2 = center + new Vector3(0f, half, 0f);
        return system.CapsuleCast(p1, p2, EffectiveRadius, dir, distance, _moveMask, QueryTriggers.Ignore, this, out hit);
    }

    /// <summary>Layers this mover's layer collides with (worked out once per move).</summary>
    private int CollisionMask()
    {
        var layer = GameObject.Layer;
        var mask = 0;
        for (var i = 0; i < 32; i++)
        {
            if (!Physics.GetIgnoreLayerCollision(layer, i))
            {
                mask |= 1 << i;
            }
        }

        return mask;
    }

    /// <summary>Pushes the capsule out of anything it overlaps (the world moved into it, or it grew).</summary>
    private void Depenetrate(PhysicsSystem system, ref Vector3 pos)
    {
        var r = EffectiveRadius;
        var half = HalfLength;
        var capsule = SupportPrimitives.CreateCapsule(r, half);
        for (var iteration = 0; iteration < 4; iteration++)
        {
            var moved = false;
            foreach (var (shape, other) in system.OverlapCandidates(pos, new Vector3(r, r + half, r), _moveMask, this))
            {
                if (other is CharacterController mover && mover != this)
                {
                    moved |= SeparateFrom(mover, ref pos);
                    continue;
                }

                if (shape.RigidBody is not { } body)
                {
                    continue;
                }

                JVector relPos = (Vector3)body.Position - pos;
                var rot = body.Orientation;
                if (!NarrowPhase.MprEpa(capsule, shape, rot, relPos, out var pointA, out var pointB, out var normal, out var depth) || depth <= 0f)
                {
                    continue;
                }

                // Move so that our deepest point comes out at theirs.
                Vector3 sep = (Vector3)pointB - (Vector3)pointA;
                var len = sep.Length();
                Vector3 n;
                if (len > 1e-6f)
                {
                    n = sep / len;
                }
                else
                {
                    n = normal;
                    if (Vector3.Dot(n, -(Vector3)relPos) < 0f)
                    {
                        n = -n;
                    }

                    n = n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY;
                }

                pos += n * (depth + _skinWidth);
                moved = true;
            }

            if (!moved)
            {
                break;
            }
        }
    }

    /// <summary>
    /// Two upright movers that overlap part sideways. The general contact may point up or down (two capsules in one
    /// place have no better answer), which would stand one on the other's head or push it through the floor.
    /// </summary>
    private bool SeparateFrom(CharacterController other, ref Vector3 pos)
    {
        var theirs = other.WorldCenter;
        var (r, half) = (EffectiveRadius, HalfLength);
        var (otherR, otherHalf) = (other.EffectiveRadius, other.HalfLength);
        // The vertical gap between the two axes' segments; zero where they share a height.
        var gap = MathF.Max(0f, MathF.Max(pos.Y - half, theirs.Y - otherHalf) - MathF.Min(pos.Y + half, theirs.Y + otherHalf));
        var reach = r + otherR;
        if (gap >= reach)
        {
            return false;
        }

        var across = new Vector2(pos.X - theirs.X, pos.Z - theirs.Z);
        var apart = across.Length();
        var needed = MathF.Sqrt((reach * reach) - (gap * gap));
        if (apart >= needed)
        {
            return false;
        }

        Vector2 dir;
        if (apart > 1e-4f)
        {
            dir = across / apart;
        }
        else
        {
            // Exactly on top of each other: a direction of our own, so the two do not pick the same one.
            var angle = (InstanceId * 2.3999632f) % (MathF.PI * 2f);
            dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }

        var push = needed - apart + _skinWidth;
        pos += new Vector3(dir.X * push, 0f, dir.Y * push);
        return true;
    }

    private void Record(RaycastHit hit, Vector3 dir, float length)
        => _hits.Add(new CharacterHit(this, hit.Collider, hit.Point, hit.Normal, dir, length));

    private void ReportHits()
    {
        if (_hits.Count == 0)
        {
            return;
        }

        var receivers = GameObject.GetComponents<ICharacterHit>();
        if (receivers.Length == 0)
        {
            return;
        }

        var hits = _hits.ToArray();
        foreach (var receiver in receivers)
        {
            foreach (var hit in hits)
            {
                if (receiver is Behaviour { IsActiveAndEnabled: true } b)
                {
                    GameObject.Engine.Guard(b, () => receiver.OnCharacterHit(hit));
                }
            }
        }
    }
}
