using System.Numerics;
using Skirmish.Platform.Animation;

namespace Skirmish.Platform.Physics;

/// <summary>
/// Lets a figure on the humanoid rig fall as jointed bodies. Nothing is simulated until <see cref="Activate"/>: then
/// each limb's hit collider is copied onto a rigid body of its own, joined to the limb above with limits, the hit
/// colliders are switched off, and the bones follow the bodies every frame. Once every body has come to rest (or
/// after <see cref="MaxSeconds"/>) the bodies are taken out of the simulation and their colliders stay behind as
/// static scenery, so a fallen figure costs what a prop costs. The rest pose is the rig's as built: bones with
/// identity rotations, limbs hanging along -Y.
/// </summary>
public sealed class Ragdoll : Behaviour
{
    private readonly List<Rigidbody> _bodies = new();
    private readonly List<Collider> _colliders = new();
    private readonly List<Transform> _bones = new();
    private readonly List<(Vector3 Position, Quaternion Rotation)> _boneInBody = new();
    private float _activeFor;
    private float _stillFor;

    /// <summary>A standing soldier's build: pelvis, chest, head, upper and lower arms and legs.</summary>
    public static IReadOnlyList<RagdollLimb> Humanoid { get; } =
    [
        new(HumanBone.Hips, 0.17f),
        new(HumanBone.Chest, 0.28f) { Pivot = HumanBone.Spine, Axis = Vector3.UnitY, Swing = 35f, Twist = 25f },
        new(HumanBone.Head, 0.07f) { Pivot = HumanBone.Neck, Axis = Vector3.UnitY, Swing = 45f, Twist = 50f },
        new(HumanBone.LeftUpperArm, 0.035f) { ConeAxis = Vector3.Normalize(new Vector3(-0.45f, -1f, 0.35f)), Swing = 85f, Twist = 60f },
        new(HumanBone.LeftLowerArm, 0.025f) { Axis = Vector3.UnitX, Hinge = true, HingeMin = -145f, HingeMax = 0f },
        new(HumanBone.RightUpperArm, 0.035f) { ConeAxis = Vector3.Normalize(new Vector3(0.45f, -1f, 0.35f)), Swing = 85f, Twist = 60f },
        new(HumanBone.RightLowerArm, 0.025f) { Axis = Vector3.UnitX, Hinge = true, HingeMin = -145f, HingeMax = 0f },
        new(HumanBone.LeftUpperLeg, 0.1f) { ConeAxis = Vector3.Normalize(new Vector3(-0.1f, -1f, 0.7f)), Swing = 70f, Twist = 25f },
        new(HumanBone.LeftLowerLeg, 0.06f) { Axis = Vector3.UnitX, Hinge = true, HingeMin = 0f, HingeMax = 140f },
        new(HumanBone.RightUpperLeg, 0.1f) { ConeAxis = Vector3.Normalize(new Vector3(0.1f, -1f, 0.7f)), Swing = 70f, Twist = 25f },
        new(HumanBone.RightLowerLeg, 0.06f) { Axis = Vector3.UnitX, Hinge = true, HingeMin = 0f, HingeMax = 140f },
    ];

    /// <summary>The bodies to build, root first (each limb's joint goes to a limb listed before it).</summary>
    public IReadOnlyList<RagdollLimb> Limbs { get; set; } = Humanoid;

    /// <summary>Kilograms, shared out by the limbs' mass shares.</summary>
    public float Mass { get; set; } = 70f;

    /// <summary>Below this speed (m/s) and spin (rad/s) for <see cref="RestSeconds"/>, every body counts as at rest.</summary>
    public float RestSpeed { get; set; } = 0.15f;

    public float RestSpin { get; set; } = 0.8f;

    public float RestSeconds { get; set; } = 0.5f;

    /// <summary>However it moves, the figure is laid still this long after it fell.</summary>
    public float MaxSeconds { get; set; } = 8f;

    /// <summary>Seconds after the fall begins at which the limbs start to stiffen (damping grows over the next second).</summary>
    public float SettleAfter { get; set; } = 1.2f;

    public bool IsActive { get; private set; }

    /// <summary>The fall is over: the bodies are gone and the colliders are static.</summary>
    public bool IsAtRest { get; private set; }

    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    /// <summary>The ragdoll's own colliders (the copies), for ignoring them against a player's capsule and the like.</summary>
    public IReadOnlyList<Collider> Colliders => _colliders;

    /// <summary>Raised once when the figure has come to rest.</summary>
    public event Action? Settled;

    /// <summary>
    /// Turns the figure into bodies where it stands. <paramref name="velocity"/> starts every body moving (the
    /// figure's own speed as it fell). Colliders in <paramref name="ignore"/> never touch the bodies. Again: nothing.
    /// </summary>
    public void Activate(Vector3 velocity = default, IEnumerable<Collider>? ignore = null)
    {
        if (IsActive)
        {
            return;
        }

        var rig = GetComponent<HumanoidRig>();
        if (rig == null)
        {
            Log.Warning($"Ragdoll on '{Name}' has no humanoid rig; the figure does not fall.");
            return;
        }

        IsActive = true;
        Enabled = true;
        var hitBoxes = new List<Collider>();
        foreach (var limb in Limbs)
        {
            var bone = rig.GetBoneTransform(limb.Bone);
            var shape = bone != null ? LimbCollider(rig, bone) : null;
            if (bone == null || shape == null)
            {
                continue;
            }

            hitBoxes.Add(shape);
            var body = MakeBody(limb, bone, shape, velocity);
            var parent = ParentBody(rig, limb.Bone);
            if (parent is { } p)
            {
                Join(limb, rig, bone, body, p);
            }

            _bodies.Add(body);
            _bones.Add(bone);
        }

        // The bodies take the hit boxes' place: off, so nothing still follows the frozen animation.
        foreach (var c in hitBoxes)
        {
            c.Enabled = false;
        }

        for (var i = 0; i < _colliders.Count; i++)
        {
            for (var j = i + 1; j < _colliders.Count; j++)
            {
                Physics.IgnoreCollision(_colliders[i], _colliders[j]);
            }

            if (ignore != null)
            {
                foreach (var other in ignore)
                {
                    if (other != null)
                    {
                        Physics.IgnoreCollision(_colliders[i], other);
                    }
                }
            }
        }
    }

    /// <summary>The body that moves <paramref name="part"/> (a bone, anything under one, or a body's own object), or null.</summary>
    public Rigidbody? BodyOf(Transform? part)
    {
        for (var t = part; t != null && t != Transform; t = t.Parent)
        {
            var i = _bones.IndexOf(t);
            if (i >= 0)
            {
                return _bodies[i];
            }

            foreach (var b in _bodies)
            {
                if (b != null && b.Transform == t)
                {
                    return b;
                }
            }
        }

        return null;
    }

    /// <summary>An impulse at a world point on the body that moves <paramref name="part"/> (the pelvis when none does).</summary>
    public void Push(Transform? part, Vector3 impulse, Vector3 point)
    {
        var body = BodyOf(part);
        if (body == null && _bodies.Count > 0)
        {
            body = _bodies[0];
        }

        if (body != null && !IsAtRest)
        {
            body.AddForceAtPosition(impulse, point, ForceMode.Impulse);
        }
    }

    protected internal override void OnFrame()
    {
        if (!IsActive || IsAtRest)
        {
            return;
        }

        FollowBodies();
        var dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        _activeFor += dt;

        // Limp limbs stop quickly once down: damping grows after the first second, so nothing rolls on for ever.
        var settle = Math.Clamp(_activeFor - SettleAfter, 0f, 1f);
        foreach (var b in _bodies)
        {
            b.Drag = 0.05f + (settle * 2f);
            b.AngularDrag = 1f + (settle * 8f);
        }

        var still = true;
        foreach (var b in _bodies)
        {
            if (b.Velocity.Length() > RestSpeed || b.AngularVelocity.Length() > RestSpin)
            {
                still = false;
                break;
            }
        }

        _stillFor = still ? _stillFor + dt : 0f;
        if (_stillFor >= RestSeconds || _activeFor >= MaxSeconds)
        {
            LayToRest();
        }
    }

    /// <summary>Bones root first, so each limb is placed after the one it hangs from.</summary>
    private void FollowBodies()
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var body = _bodies[i].Transform;
            var (p, r) = _boneInBody[i];
            _bones[i].SetPositionAndRotation(body.TransformPoint(p), body.Rotation * r);
        }
    }

    private void LayToRest()
    {
        IsAtRest = true;
        foreach (var b in _bodies)
        {
            foreach (var j in b.GetComponents<Joint>())
            {
                j.Enabled = false;
                Destroy(j);
            }

            // Out of the world now: the colliders come back as static pieces where the body lies.
            b.Enabled = false;
            Destroy(b);
        }

        Enabled = false;
        Settled?.Invoke();
    }

    private Rigidbody MakeBody(RagdollLimb limb, Transform bone, Collider shape, Vector3 velocity)
    {
        var go = new GameObject($"Ragdoll {limb.Bone}") { Layer = shape.GameObject.Layer, Tag = shape.GameObject.Tag };
        go.Transform.SetParent(Transform, false);
        var copy = CopyShape(shape, go, out var centre);
        go.Transform.SetPositionAndRotation(centre, shape.Transform.Rotation);
        _colliders.Add(copy);
        var inv = Quaternion.Inverse(go.Transform.Rotation);
        _boneInBody.Add((Vector3.Transform(bone.Position - centre, inv), inv * bone.Rotation));
        var body = go.AddComponent<Rigidbody>();
        body.Mass = MathF.Max(0.5f, Mass * limb.MassShare);
        body.Drag = 0.05f;
        body.AngularDrag = 1f;
        body.MaxAngularVelocity = 25f;
        body.Velocity = velocity;
        body.ContinuousCollision = true;
        return body;
    }

    private void Join(RagdollLimb limb, HumanoidRig rig, Transform bone, Rigidbody body, int parentIndex)
    {
        var parent = _bodies[parentIndex];
        var pivot = limb.Pivot is { } pb && rig.GetBoneTransform(pb) is { } pt ? pt : bone;
        var toBody = Quaternion.Inverse(body.Transform.Rotation) * bone.Rotation;
        Joint joint;
        if (limb.Hinge)
        {
            var hinge = body.GameObject.AddComponent<HingeJoint>();
            hinge.Min = limb.HingeMin;
            hinge.Max = limb.HingeMax;
            joint = hinge;
        }
        else
        {
            var ball = body.GameObject.AddComponent<CharacterJoint>();
            ball.SwingLimit = limb.Swing;
            ball.TwistMin = -limb.Twist;
            ball.TwistMax = limb.Twist;
            if (limb.ConeAxis is { } cone)
            {
                ball.ConeAxis = Vector3.Transform(cone, toBody);
            }

            joint = ball;
        }

        joint.ConnectedBody = parent;
        joint.Anchor = body.Transform.InverseTransformPoint(pivot.Position);
        joint.Axis = Vector3.Transform(limb.Axis, toBody);

        // At rest every bone has an identity rotation, so the bodies differ there only by their offsets from their bones.
        var parentToBody = Quaternion.Inverse(parent.Transform.Rotation) * _bones[parentIndex].Rotation;
        joint.RestRotation = Quaternion.Normalize(parentToBody * Quaternion.Inverse(toBody));
    }

    /// <summary>The index of the nearest body among the bones above <paramref name="bone"/>, or null.</summary>
    private int? ParentBody(HumanoidRig rig, HumanBone bone)
    {
        for (var p = HumanoidBuilder.ParentOf(bone); p is { } b; p = HumanoidBuilder.ParentOf(b))
        {
            var t = rig.GetBoneTransform(b);
            var i = t != null ? _bones.IndexOf(t) : -1;
            if (i >= 0)
            {
                return i;
            }
        }

        return null;
    }

    /// <summary>The first enabled solid collider on the bone or on a child of it that is not itself a bone.</summary>
    private static Collider? LimbCollider(HumanoidRig rig, Transform bone)
    {
        var own = bone.GameObject.GetComponent<Collider>();
        if (own != null && own.Enabled && !own.IsTrigger)
        {
            return own;
        }

        for (var i = 0; i < bone.ChildCount; i++)
        {
            var child = bone.GetChild(i);
            if (IsBone(rig, child))
            {
                continue;
            }

            var c = child.GameObject.GetComponent<Collider>();
            if (c != null && c.Enabled && !c.IsTrigger && child.GameObject.ActiveSelf)
            {
                return c;
            }
        }

        return null;
    }

    private static bool IsBone(HumanoidRig rig, Transform t)
    {
        foreach (var (_, b) in rig.Bones())
        {
            if (b == t)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>A copy of a box, sphere or capsule centred on a new body; <paramref name="centre"/> is where the original sits.</summary>
    private static Collider CopyShape(Collider shape, GameObject onto, out Vector3 centre)
    {
        var t = shape.Transform;
        var scale = t.LossyScale;
        switch (shape)
        {
            case SphereCollider s:
                centre = t.TransformPoint(s.Center);
                var sphere = onto.AddComponent<SphereCollider>();
                sphere.Radius = s.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                return Material(sphere, shape);
            case CapsuleCollider c:
                centre = t.TransformPoint(c.Center);
                var capsule = onto.AddComponent<CapsuleCollider>();
                var k = MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                capsule.Radius = c.Radius * k;
                capsule.Height = c.Height * k;
                capsule.Direction = c.Direction;
                return Material(capsule, shape);
            case BoxCollider b:
                centre = t.TransformPoint(b.Center);
                var box = onto.AddComponent<BoxCollider>();
                box.Size = b.Size * scale;
                return Material(box, shape);
            default:
                // Anything else stands in as its bounding box.
                var bounds = shape.Bounds;
                centre = bounds.Center;
                var fallback = onto.AddComponent<BoxCollider>();
                fallback.Size = bounds.Size;
                return Material(fallback, shape);
        }
    }

    private static Collider Material(Collider copy, Collider from)
    {
        copy.Friction = MathF.Max(from.Friction, 0.8f);
        copy.Bounciness = 0f;
        return copy;
    }
}
