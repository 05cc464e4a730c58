using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Skirmish.Platform.Physics;

/// <summary>
/// The physics world of one engine, over Jitter2: bodies for colliders, rigid bodies and character movers, the
/// fixed step, contact and trigger reports, and the queries behind <see cref="Physics"/>.
/// </summary>
public sealed partial class PhysicsSystem : EngineSystem
{
    private readonly List<Collider> _colliders = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<PhysicsBody> _staticBodies = new();
    private readonly List<PhysicsBody> _animatedBodies = new();
    private readonly List<Rigidbody> _rigidbodies = new();
    private readonly List<CharacterController> _controllers = new();
    private readonly List<SpringJoint> _springs = new();
    private readonly List<Joint> _joints = new();
    private readonly Dictionary<ulong, Collider> _shapeOwners = new();
    private readonly List<RigidBodyShape> _scratchShapes = new();
    private int _staticAddsSinceOptimize;

    public PhysicsSystem()
    {
        World = new World();
        World.Gravity = Physics.Gravity;
        World.BroadPhaseFilter = new PairFilter(this);
        World.NarrowPhaseFilter = new ContactFilter(this);

        // Pairs that can never be solved never enter the tree's pair list: level pieces against each other and
        // against hit boxes and movers, which would otherwise be walked every step.
        World.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && MayEverSolve(a, b);
        InitQueries();
    }

    /// <summary>
    /// False when neither proxy is, or can become, a dynamic body. A collider only changes body by leaving the world
    /// and coming back (new proxies), so lone and mover bodies stay what they are for a proxy's lifetime.
    /// </summary>
    private static bool MayEverSolve(Jitter2.Collision.IDynamicTreeProxy a, Jitter2.Collision.IDynamicTreeProxy b)
    {
        if (a is not IColliderShape sa || b is not IColliderShape sb || sa.Owner.Body is not { } ba || sb.Owner.Body is not { } bb)
        {
            return true;
        }

        return ba.Rigidbody is not null || bb.Rigidbody is not null;
    }

    internal World World { get; }

    internal IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Bodies that have a Jitter counterpart, for tests and benches.</summary>
    public int BodyCount => _staticBodies.Count + _animatedBodies.Count + _rigidbodies.Count + _controllers.Count;

    /// <summary>Bodies the solver still moves each step (awake ones), for tests and benches.</summary>
    public int ActiveBodyCount => World.RigidBodies.ActiveCount;

    /// <summary>Shapes the broad phase still updates each step, for tests and benches.</summary>
    public int ActiveShapeCount => World.DynamicTree.Proxies.ActiveCount;

    internal static PhysicsSystem For(Engine engine) => engine.GetOrAddSystem<PhysicsSystem>();

    /// <summary>The current engine's physics, made on first use; null with no engine. Cached on the engine: queries are hot.</summary>
    internal static PhysicsSystem? Current
    {
        get
        {
            if (Engine.Current is not { } engine)
            {
                return null;
            }

            return engine.CachedPhysics ??= For(engine);
        }
    }

    /// <summary>Once a frame, before any step: queries in frames without a step still see moved colliders.</summary>
    public override void Input()
    {
        SyncTransforms();
        _animatedBehind = _animatedBodies.Count > 0;
        _lagMoves = -1;
    }

    /// <summary>No step has run since this frame began, so animated bodies may lag their bones.</summary>
    private bool _animatedBehind;

    /// <summary>Animated bodies behind their bones and not yet caught up, as of <see cref="_lagMoves"/>.</summary>
    private readonly List<LaggingBody> _lagging = new();
    private long _lagMoves = -1;
    private long _lagRegistryVersion = -1;

    /// <summary>Steps taken: a step moves the animated bodies, so what was worked out about their lag is stale.</summary>
    private int _stepCount;

    /// <summary>
    /// Before a query of Jitter's world in a frame without a step yet: the animated bodies the query could touch
    /// (layer in its mask, box near its region) are placed where their bones are, as moved static colliders are, so
    /// shape casts and overlaps agree with rays. Moving a Jitter body is not cheap, so the rest stay where the last
    /// step left them until a query reaches them or the next step carries them.
    /// </summary>
    private void CatchUpAnimatedBodies(in JBoundingBox region, int mask)
    {
        if (!_animatedBehind)
        {
            return;
        }

        // The bodies that lag their bones only change when one of their own transforms moves or bodies come or go,
        // so the casts of one step look at those alone; each one's pose and reach are worked out once per pose and
        // kept beside it, so a cast far from most of them passes over them quickly.
        var moves = Engine.FollowedTransformMoves;
        if (moves != _lagMoves || _registryVersion != _lagRegistryVersion)
        {
            _lagMoves = moves;
            _lagRegistryVersion = _registryVersion;
            _lagging.Clear();
            foreach (var body in _animatedBodies)
            {
                var stamp = body.Colliders[0].Transform.ChangeStamp;
                if (stamp == body.Stamp || (body.CaughtUp && stamp == body.CaughtUpStamp))
                {
                    continue;
                }

                var measured = body.LagStamp == stamp && body.LagStep == _stepCount;
                if (measured && !body.LagReachable)
                {
                    continue;
                }

                _lagging.Add(new LaggingBody { Body = body, Stamp = stamp, Measured = measured, Min = body.LagMin, Max = body.LagMax });
            }
        }

        Vector3 rmin = region.Min;
        Vector3 rmax = region.Max;
        var lagging = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_lagging);
        var kept = 0;
        for (var i = 0; i < lagging.Length; i++)
        {
            ref var lag = ref lagging[i];
            var body = lag.Body;
            if (!lag.Measured)
            {
                MeasureLag(body, body.Colliders[0], lag.Stamp);
                if (!body.LagReachable)
                {
                    // A new scale (rebuilt at the next step) or a pose that is not finite: never caught up.
                    continue;
                }

                lag.Measured = true;
                lag.Min = body.LagMin;
                lag.Max = body.LagMax;
            }

            var lo = lag.Min;
            var hi = lag.Max;
            if (lo.X > rmax.X || hi.X < rmin.X || lo.Y > rmax.Y || hi.Y < rmin.Y || lo.Z > rmax.Z || hi.Z < rmin.Z
                || (mask & (1 << body.Colliders[0].GameObject.Layer)) == 0)
            {
                lagging[kept++] = lag;
                continue;
            }

            body.Jitter.Position = body.LagPosition;
            body.Jitter.Orientation = body.LagRotation;
            body.CaughtUp = true;
            body.CaughtUpStamp = lag.Stamp;
        }

        _lagging.RemoveRange(kept, _lagging.Count - kept);
    }

    /// <summary>Where a lagging body's bones put it, and a box holding every place it could reach from where it is.</summary>
    private void MeasureLag(PhysicsBody body, Collider owner, int stamp)
    {
        body.LagStamp = stamp;
        body.LagStep = _stepCount;
        body.LagReachable = false;
        if (owner.Transform.LossyScale != body.Scale)
        {
            return;
        }

        var (pos, rot) = owner.ShapeFrame();
        if (!IsFinitePose(pos, rot))
        {
            return;
        }

        body.LagPosition = pos;
        body.LagRotation = rot;
        body.LagReachable = true;

        // Turned any way, the shapes stay within their reach of the body's origin, all the way from where the body
        // is to where its bones put it.
        Vector3 from = body.Jitter.Position;
        var reach = new Vector3(Reach(body));
        body.LagMin = Vector3.Min(from, pos) - reach;
        body.LagMax = Vector3.Max(from, pos) + reach;
    }

    /// <summary>
    /// How far the body's shapes reach from its origin, whatever its orientation: the farthest corner of their boxes in
    /// the body's own frame. Worked out once: an animated body is made anew whenever its collider's shapes change.
    /// </summary>
    private static float Reach(PhysicsBody body)
    {
        if (body.ShapeReach >= 0f)
        {
            return body.ShapeReach;
        }

        var reach = 0f;
        foreach (var shape in body.Jitter.Shapes)
        {
            shape.CalculateBoundingBox(JQuaternion.Identity, JVector.Zero, out var box);
            var corner = Vector3.Max(Vector3.Abs(box.Min), Vector3.Abs(box.Max));
            reach = MathF.Max(reach, corner.Length());
        }

        body.ShapeReach = reach;
        return reach;
    }

    public override void PhysicsStep(float dt)
    {
        World.Gravity = Physics.Gravity;
        OptimizeTreeAfterBulkAdds();
        SyncTransforms();
        _animatedBehind = false;
        _stepCount++;
        DriveAnimatedBodies(dt);

        foreach (var joint in _joints)
        {
            joint.Prepare(World);
        }

        // Springs first: they add forces the bodies then take in.
        foreach (var spring in _springs)
        {
            spring.Apply();
        }

        foreach (var rb in _rigidbodies)
        {
            rb.PreStep(dt);
        }

        World.Step(dt, false);
        SettleAnimatedBodies();

        foreach (var rb in _rigidbodies)
        {
            rb.PostStep(dt);
        }

        UpdateContacts();
    }

    public override void Shutdown()
    {
        World.Dispose();
    }

    /// <summary>
    /// Jitter's tree grows one insertion at a time; after a level's worth of static colliders a full regroup makes
    /// its shape casts and overlap tests markedly cheaper. Done once per burst, before the next use.
    /// </summary>
    internal void OptimizeTreeAfterBulkAdds()
    {
        if (_staticAddsSinceOptimize < 256 || _staticAddsSinceOptimize < _staticBodies.Count / 2)
        {
            return;
        }

        _staticAddsSinceOptimize = 0;

        // Seeded, so the same level always gives the same tree and the same simulation.
        var random = new Random(1234);
        World.DynamicTree.Optimize(random.NextDouble, 4, 0.5f, false);
    }

    /// <summary>Moves every body whose transform was changed by game code to its transform's pose.</summary>
    internal void SyncTransforms()
    {
        // Backwards: a rebuild removes its entry and appends a new one, which needs no further sync.
        for (var i = _staticBodies.Count - 1; i >= 0; i--)
        {
            var body = _staticBodies[i];
            var placing = !body.Synced;
            body.Synced = true;
            var owner = body.Colliders[0];
            var t = owner.Transform;
            if (t.ChangeStamp == body.Stamp)
            {
                continue;
            }

            if (t.LossyScale != body.Scale)
            {
                RebuildCollider(owner);
                continue;
            }

            PlaceStatic(body, owner);

            // Built, then put in place before the frame ended (a level's props): it stays in the static tree.
            // Otherwise the first move hands its rays to the moving tree (one rebuild of each); later moves only
            // refit that one.
            if (placing)
            {
                _registryVersion++;
            }
            else if (!body.Restless)
            {
                body.Restless = true;
                _registryVersion++;
            }
        }

        foreach (var rb in _rigidbodies)
        {
            rb.SyncFromTransform();
        }

        foreach (var cc in _controllers)
        {
            cc.SyncBody();
        }
    }

    /// <summary>
    /// Beyond this in one step an animated collider is taken to have been teleported (a respawn, a pooled soldier
    /// reused): it is placed there at rest instead of sweeping through whatever lies between.
    /// </summary>
    private const float AnimatedTeleportDistance = 1.5f;

    /// <summary>Gives each animated body the velocity that carries it to its transform's pose over this step.</summary>
    private void DriveAnimatedBodies(float dt)
    {
        // Backwards: a rebuild removes its entry and appends a new one, which needs no further drive.
        for (var i = _animatedBodies.Count - 1; i >= 0; i--)
        {
            var body = _animatedBodies[i];
            var owner = body.Colliders[0];
            var t = owner.Transform;
            var j = body.Jitter;
            if (body.CaughtUp)
            {
                // A query placed it ahead between steps: back to where the last step left it, to sweep from there.
                body.CaughtUp = false;
                j.Position = body.TargetPosition;
                j.Orientation = body.TargetRotation;
            }

            if (t.ChangeStamp == body.Stamp || dt <= 0f)
            {
                if (j.Velocity != Jitter2.LinearMath.JVector.Zero || j.AngularVelocity != Jitter2.LinearMath.JVector.Zero)
                {
                    j.Velocity = Vector3.Zero;
                    j.AngularVelocity = Vector3.Zero;
                }

                body.PreStepVelocity = Vector3.Zero;
                continue;
            }

            // A query since the last step may have worked out this very pose (same stamp, so nothing has moved since).
            Vector3 pos;
            Quaternion rot;
            var stamp = t.ChangeStamp;
            if (body.LagStamp == stamp && body.LagStep == _stepCount - 1 && body.LagReachable)
            {
                pos = body.LagPosition;
                rot = body.LagRotation;
            }
            else if (t.LossyScale != body.Scale)
            {
                RebuildCollider(owner);
                continue;
            }
            else
            {
                (pos, rot) = owner.ShapeFrame();
            }

            body.Stamp = stamp;
            if (!IsFinitePose(pos, rot))
            {
                Log.Warning($"Collider on '{owner.Name}' has a non-finite pose; it stays where it was.");
                continue;
            }

            Vector3 from = j.Position;
            if (Vector3.DistanceSquared(from, pos) > AnimatedTeleportDistance * AnimatedTeleportDistance)
            {
                j.Velocity = Vector3.Zero;
                j.AngularVelocity = Vector3.Zero;
                j.Position = pos;
                j.Orientation = rot;
                body.TargetPosition = pos;
                body.TargetRotation = rot;
                body.PreStepVelocity = Vector3.Zero;
                continue;
            }

            body.TargetPosition = pos;
            body.TargetRotation = rot;
            var v = (pos - from) / dt;
            j.Velocity = v;
            j.AngularVelocity = Rigidbody.AngularVelocityTo(j.Orientation, rot, dt);
            body.PreStepVelocity = v;
            if (!j.IsActive)
            {
                j.SetActivationState(true);
            }
        }
    }

    /// <summary>
    /// After the step: the integrated pose is the target up to rounding; set it exactly, without another tree
    /// update (the step has just fitted the body's boxes, widened by its velocity).
    /// </summary>
    private void SettleAnimatedBodies()
    {
        foreach (var body in _animatedBodies)
        {
            ref var data = ref body.Jitter.Data;
            data.Position = body.TargetPosition;
            data.Orientation = body.TargetRotation;
        }
    }

    // ---- registry ----

    internal void AddCollider(Collider c)
    {
        if (c.Body is not null)
        {
            return;
        }

        _registryVersion++;
        c.OwnerSystem = this;
        _colliders.Add(c);
        if (c.IsTrigger)
        {
            _triggers.Add(c);
        }

        if (c is CharacterController cc)
        {
            var jitter = World.CreateRigidBody();
            jitter.MotionType = MotionType.Kinematic;
            jitter.AffectedByGravity = false;
            var body = new PhysicsBody(jitter) { Controller = cc };
            body.Colliders.Add(cc);
            cc.Body = body;
            AttachShapes(cc, body, Vector3.Zero, Quaternion.Identity);
            _controllers.Add(cc);
            cc.SyncBody(force: true);
            return;
        }

        var rb = FindRigidbody(c);
        if (rb is { Body: { } rbBody })
        {
            rbBody.Colliders.Add(c);
            c.Body = rbBody;
            var t = rb.Transform;
            var (pos, rot) = c.ShapeFrame();
            var inv = Quaternion.Inverse(t.Rotation);
            AttachShapes(c, rbBody, Vector3.Transform(pos - t.Position, inv), inv * rot);
            rb.UpdateMassProperties();
            return;
        }

        var staticJitter = World.CreateRigidBody();
        var animated = c.MovedByAnimation;
        staticJitter.MotionType = animated ? MotionType.Kinematic : MotionType.Static;
        staticJitter.AffectedByGravity = false;
        var staticBody = new PhysicsBody(staticJitter) { Animated = animated };
        staticBody.Colliders.Add(c);
        c.Body = staticBody;
        staticJitter.Friction = c.Friction;
        staticJitter.Restitution = c.Bounciness;
        AttachShapes(c, staticBody, Vector3.Zero, Quaternion.Identity);
        PlaceStatic(staticBody, c);
        if (animated)
        {
            (staticBody.TargetPosition, staticBody.TargetRotation) = c.ShapeFrame();
            c.Transform.FollowedByPhysics = true;
            _animatedBodies.Add(staticBody);
            return;
        }

        _staticBodies.Add(staticBody);
        _staticAddsSinceOptimize++;
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Body is not { } body)
        {
            return;
        }

        _registryVersion++;
        foreach (var shape in c.Shapes)
        {
            _shapeOwners.Remove(shape.ShapeId);
        }

        _colliders.Remove(c);
        _triggers.Remove(c);
        body.Colliders.Remove(c);
        c.Body = null;
        if (body.Rigidbody is { } rb)
        {
            if (c.Shapes.Count > 0)
            {
                body.Jitter.RemoveShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
            }

            c.Shapes.Clear();
            rb.UpdateMassProperties();
            return;
        }

        c.Shapes.Clear();
        World.Remove(body.Jitter);
        if (body.Controller is { } cc)
        {
            _controllers.Remove(cc);
        }
        else if (body.Animated)
        {
            _animatedBodies.Remove(body);
        }
        else
        {
            _staticBodies.Remove(body);
        }
    }

    /// <summary>Shape or size changed: build the collider again where it is.</summary>
    internal void RebuildCollider(Collider c)
    {
        if (c.Body is null)
        {
            return;
        }

        // Removing and adding back within a step keeps its contacts going without an exit and enter.
        RemoveCollider(c);
        AddCollider(c);
    }

    internal void OnColliderTriggerChanged(Collider c)
    {
        if (c.Body is null)
        {
            return;
        }

        _triggers.Remove(c);
        if (c.IsTrigger)
        {
            _triggers.Add(c);
        }

        // Drop any solid contact the solver still holds for it.
        c.Body.Jitter.ClearContactCache();
    }

    internal void AddRigidbody(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        var jitter = World.CreateRigidBody();
        jitter.Damping = (0f, 0f);
        var body = new PhysicsBody(jitter) { Rigidbody = rb };
        rb.Body = body;
        rb.ApplySettingsToBody();
        jitter.Position = rb.Transform.Position;
        jitter.Orientation = rb.Transform.Rotation;
        body.Stamp = rb.Transform.ChangeStamp;
        _rigidbodies.Add(rb);

        // Colliders on this object and on children without a nearer body move onto it.
        var moving = new List<Collider>();
        foreach (var c in _colliders)
        {
            if (c is not CharacterController && c.Body is { IsLone: true } && (c.Transform == rb.Transform || c.Transform.IsChildOf(rb.Transform)) && FindRigidbody(c) == rb)
            {
                moving.Add(c);
            }
        }

        foreach (var c in moving)
        {
            RemoveCollider(c);
            AddCollider(c);
        }

        rb.UpdateMassProperties();
    }

    internal void RemoveRigidbody(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        var colliders = body.Colliders.ToArray();
        foreach (var c in colliders)
        {
            RemoveCollider(c);
        }

        World.Remove(body.Jitter);
        _rigidbodies.Remove(rb);
        rb.Body = null;
        foreach (var c in colliders)
        {
            if (c.IsActiveAndEnabled)
            {
                AddCollider(c);
            }
        }
    }

    internal void AddSpring(SpringJoint joint)
    {
        if (!_springs.Contains(joint))
        {
            _springs.Add(joint);
        }
    }

    internal void RemoveSpring(SpringJoint joint) => _springs.Remove(joint);

    internal void AddJoint(Joint joint)
    {
        if (!_joints.Contains(joint))
        {
            _joints.Add(joint);
        }
    }

    internal void RemoveJoint(Joint joint) => _joints.Remove(joint);

    internal Collider? OwnerOf(ulong shapeId) => _shapeOwners.TryGetValue(shapeId, out var c) ? c : null;

    private static Rigidbody? FindRigidbody(Collider c)
    {
        for (var t = c.Transform; t is not null; t = t.Parent)
        {
            var rb = t.GameObject.GetComponent<Rigidbody>();
            if (rb is not null && rb.Body is not null)
            {
                return rb;
            }
        }

        return null;
    }

    private void AttachShapes(Collider c, PhysicsBody body, Vector3 relPos, Quaternion relRot)
    {
        _scratchShapes.Clear();
        var scale = c.Transform.LossyScale;
        c.CreateShapes(_scratchShapes, scale);
        body.Scale = scale;
        var offset = relPos.LengthSquared() > 1e-12f || MathF.Abs(relRot.W) < 0.999999f;
        c.Shapes.Clear();
        foreach (var shape in _scratchShapes)
        {
            var s = offset ? new ColliderTransformedShape(c, shape, relPos, JMatrix.CreateFromQuaternion(relRot)) : shape;
            c.Shapes.Add(s);
            _shapeOwners[s.ShapeId] = c;
        }

        _scratchShapes.Clear();

        if (c.Shapes.Count > 0)
        {
            body.Jitter.AddShapes(c.Shapes, MassInertiaUpdateMode.Preserve);
        }
    }

    private static void PlaceStatic(PhysicsBody body, Collider owner)
    {
        var (pos, rot) = owner.ShapeFrame();
        body.Stamp = owner.Transform.ChangeStamp;
        if (!IsFinitePose(pos, rot))
        {
            Log.Warning($"Collider on '{owner.Name}' has a non-finite pose; it stays where it was.");
            return;
        }

        body.Jitter.Position = pos;
        body.Jitter.Orientation = rot;
    }

    internal static bool IsFinitePose(Vector3 p, Quaternion q)
        => float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z) && float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W) && q.LengthSquared() > 1e-6f;

    // ---- pair rules ----

    /// <summary>May these two colliders touch at all (layers, ignored pairs, bodies that detect nothing)?</summary>
    internal static bool MayInteract(Collider a, Collider b)
    {
        if (ReferenceEquals(a, b) || ReferenceEquals(a.Body, b.Body) || !a.DetectsCollisions || !b.DetectsCollisions)
        {
            return false;
        }

        return !Physics.GetIgnoreLayerCollision(a.GameObject.Layer, b.GameObject.Layer) && !Physics.GetIgnoreCollision(a, b);
    }

    /// <summary>Should the solver push these apart? Triggers never, and two bodies that cannot move never.</summary>
    internal static bool ShouldSolve(Collider a, Collider b)
    {
        if (a.IsTrigger || b.IsTrigger || a.Body is null || b.Body is null)
        {
            return false;
        }

        if (!a.Body.IsDynamic && !b.Body.IsDynamic)
        {
            return false;
        }

        return MayInteract(a, b);
    }

    /// <summary>Drops what the solver holds between two bodies once their colliders stop interacting.</summary>
    internal void ForgetContacts(Collider a, Collider b)
    {
        if (a.Body is null || b.Body is null)
        {
            return;
        }

        foreach (var sa in a.Shapes)
        {
            foreach (var sb in b.Shapes)
            {
                if (World.GetArbiter(sa.ShapeId, sb.ShapeId, out var arbiter) || World.GetArbiter(sb.ShapeId, sa.ShapeId, out arbiter))
                {
                    World.Remove(arbiter);
                }
            }
        }
    }

    private sealed class PairFilter(PhysicsSystem system) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            _ = system;
            return proxyA is IColliderShape a && proxyB is IColliderShape b && ShouldSolve(a.Owner, b.Owner);
        }
    }

    private sealed class ContactFilter(PhysicsSystem system) : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            _ = system;
            if (shapeA is not IColliderShape a || shapeB is not IColliderShape b || !ShouldSolve(a.Owner, b.Owner))
            {
                return false;
            }

            return _edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);
        }
    }
}
