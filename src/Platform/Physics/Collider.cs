using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Skirmish.Platform.Navigation;

namespace Skirmish.Platform.Physics;

/// <summary>
/// Collision geometry on an object. Without a <see cref="Rigidbody"/> on the object or a parent the collider is static,
/// and moving its transform moves it at the next physics step. Enabling, disabling and (de)activating the object adds
/// and removes it from the world.
/// </summary>
public abstract class Collider : Behaviour, INavGeometrySource, ICloneAware
{
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;
    private bool _movedByAnimation;

    /// <summary>A trigger reports overlaps and blocks nothing.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger != value)
            {
                _isTrigger = value;
                OwnerSystem?.OnColliderTriggerChanged(this);
            }
        }
    }

    /// <summary>
    /// Without a rigid body: the collider moves with animated bones every frame (a hit box on a limb). It becomes a
    /// kinematic body that follows its transform at each physics step, so static triggers notice it and moving it
    /// costs no rebuild of the level's ray tree. Between steps its solid body lags by up to one frame; rays always
    /// see the transform's pose.
    /// </summary>
    public bool MovedByAnimation
    {
        get => _movedByAnimation;
        set
        {
            if (_movedByAnimation != value)
            {
                _movedByAnimation = value;
                GeometryChanged();
            }
        }
    }

    public float Friction
    {
        get => _friction;
        set => _friction = MathF.Max(0f, value);
    }

    /// <summary>0 (no bounce) to 1.</summary>
    public float Bounciness
    {
        get => _bounciness;
        set => _bounciness = Math.Clamp(value, 0f, 1f);
    }

    public PhysicsCombine FrictionCombine { get; set; } = PhysicsCombine.Average;

    public PhysicsCombine BounceCombine { get; set; } = PhysicsCombine.Average;

    /// <summary>The body this collider moves with, or null when it is static.</summary>
    public Rigidbody? AttachedRigidbody => Body is null ? null : Body.Rigidbody;

    /// <summary>World-space box around the collider (empty when it is not in the world).</summary>
    public Bounds Bounds => Body is null ? new Bounds(Transform.Position, Vector3.Zero) : ComputeBounds();

    /// <summary>True while the collider is in the physics world.</summary>
    public bool IsInWorld => Body is not null;

    public bool ContributesToNavigation => IsActiveAndEnabled && !_isTrigger && !_movedByAnimation && this is not CharacterController && AttachedRigidbody == null;

    internal PhysicsBody? Body { get; set; }

    internal PhysicsSystem? OwnerSystem { get; set; }

    internal List<RigidBodyShape> Shapes { get; private set; } = new(1);

    /// <summary>A copy starts outside the world: the body and shapes it was copied with are its source's.</summary>
    void ICloneAware.AfterCloned()
    {
        Body = null;
        OwnerSystem = null;
        Shapes = new(1);
    }

    /// <summary>Does this collider take part in solid contacts and queries at all (its body may switch that off)?</summary>
    internal bool DetectsCollisions => Body is not { Rigidbody: { DetectCollisions: false } };

    /// <summary>The nearest point on or in the collider to <paramref name="point"/>; the point itself when inside.</summary>
    public Vector3 ClosestPoint(Vector3 point)
    {
        var (pos, rot) = ShapeFrame();
        var local = Vector3.Transform(point - pos, Quaternion.Inverse(rot));
        var closest = ClosestPointLocal(local, Transform.LossyScale);
        return pos + Vector3.Transform(closest, rot);
    }

    /// <summary>Is the point inside (or on) the collider?</summary>
    public bool Contains(Vector3 point) => Vector3.DistanceSquared(ClosestPoint(point), point) < 1e-8f;

    public void AppendNavTriangles(List<Vector3> vertices, List<int> indices)
    {
        var (pos, rot) = ShapeFrame();
        var first = vertices.Count;
        AppendLocalTriangles(vertices, indices, Transform.LossyScale);
        for (var i = first; i < vertices.Count; i++)
        {
            vertices[i] = pos + Vector3.Transform(vertices[i], rot);
        }
    }

    protected internal override void OnEnabled() => PhysicsSystem.For(GameObject.Engine).AddCollider(this);

    protected internal override void OnDisabled() => OwnerSystem?.RemoveCollider(this);

    // Pairs are keyed by instance id, which is never reused: a dead collider's pairs would only pile up.
    protected internal override void OnDestroyed() => Physics.ForgetIgnoredPairs(this);

    /// <summary>Geometry changed: rebuild the shapes if the collider is in the world.</summary>
    protected void GeometryChanged() => OwnerSystem?.RebuildCollider(this);

    /// <summary>World pose of the shape's own frame: the transform moved by the centre, turned for the shape's axis.</summary>
    internal virtual (Vector3 Position, Quaternion Rotation) ShapeFrame()
    {
        var t = Transform;
        var rot = t.Rotation;
        var pos = t.Position + Vector3.Transform(ShapeCenter * t.LossyScale, rot);
        return (pos, rot * ShapeAxisRotation);
    }

    internal virtual Vector3 ShapeCenter => Vector3.Zero;

    internal virtual Quaternion ShapeAxisRotation => Quaternion.Identity;

    /// <summary>Creates the Jitter shapes in the shape's own frame, at the given world scale.</summary>
    internal abstract void CreateShapes(List<RigidBodyShape> into, Vector3 scale);

    internal abstract Vector3 ClosestPointLocal(Vector3 local, Vector3 scale);

    internal abstract void AppendLocalTriangles(List<Vector3> vertices, List<int> indices, Vector3 scale);

    internal abstract Vector3 LocalHalfExtents(Vector3 scale);

    /// <summary>The collider's world-space pieces for the ray tree.</summary>
    internal abstract void AppendQueryPrimitives(List<QueryPrimitive> into);

    private Bounds ComputeBounds()
    {
        var (pos, rot) = ShapeFrame();
        var h = LocalHalfExtents(Transform.LossyScale);
        var m = Matrix4x4.CreateFromQuaternion(rot);
        var e = new Vector3(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        return new Bounds(pos, e);
    }

    internal static JVector J(Vector3 v) => new(v.X, v.Y, v.Z);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
