/*
 * Stores each object's pose relative to its parent and derives the world pose from it on demand.
 * World setters convert their value into the local fields, and a change of local pose or of parent
 * through SetParent ends in MarkDirty, which marks the subtree stale. World getters call Refresh,
 * which recomputes stale ancestors first and then this transform. Marking can stop early because a
 * stale transform has only stale descendants; new code that writes a local field must call
 * MarkDirty too, or cached world values stay wrong.
 */
using System.Numerics;

namespace Skirmish.Platform;

/// <summary>
/// Picks the axes Translate and Rotate work in: the world's, or the transform's own.
/// </summary>
public enum Space
{
    World,
    Self,
}

/// <summary>
/// Position, rotation and scale, and the parent/child hierarchy. +X is right, +Y up and +Z forward.
/// World values are cached and recomputed when this transform or an ancestor changes.
/// </summary>
public sealed class Transform : Component
{
    /// <summary>
    /// Sibling order is list order. SetParent keeps this list and the child's _parent in step, so
    /// change both together.
    /// </summary>
    internal readonly List<Transform> ChildList = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Transform? _parent;

    /// <summary>
    /// Starts true so that the first world read computes the pose.
    /// </summary>
    private bool _worldDirty = true;

    /// <summary>
    /// Some stamp in this subtree was read while its world pose was stale. Marking stops early only at a stale
    /// transform whose subtree has had no stamp read since, so every read is followed by a rise on the next change.
    /// </summary>
    private bool _staleStampRead;
    private int _changeStamp;
    /// <summary>
    /// These three cached world values are valid only while _worldDirty is false; call Refresh
    /// before reading them.
    /// </summary>
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private Vector3 _lossyScale = Vector3.One;

    /// <summary>Physics follows this transform (an animated collider's): its moves are counted apart.</summary>
    internal bool FollowedByPhysics { get; set; }

    /// <summary>Rises whenever this transform's world pose may have changed (its own or an ancestor's).</summary>
    public int ChangeStamp
    {
        get
        {
            if (_worldDirty)
            {
                // Flags the path to the root, so that a change to an ancestor is not stopped early
                // on its way down to this transform. The walk can end at a flagged transform
                // because those above it were flagged with it.
                for (var t = this; t is not null && !t._staleStampRead; t = t._parent)
                {
                    t._staleStampRead = true;
                }
            }

            return _changeStamp;
        }
    }

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value, true);
    }

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null)
            {
                t = t._parent;
            }

            return t;
        }
    }

    public int ChildCount => ChildList.Count;

    public Transform GetChild(int index) => ChildList[index];

    /// <summary>
    /// A live view, not a copy: re-parenting a child while enumerating it with foreach makes the
    /// enumerator throw.
    /// </summary>
    public IReadOnlyList<Transform> Children => ChildList;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkDirty();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            // Normalising stops rounding errors from building up over repeated Rotate calls, which
            // multiply onto the stored value.
            _localRotation = Quaternion.Normalize(value);
            MarkDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkDirty();
        }
    }

    public Vector3 Position
    {
        get
        {
            Refresh();
            return _localToWorld.Translation;
        }
        // With a parent at (10, 0, 0), unrotated and scaled by 2, world (14, 0, 0) is stored as
        // local (2, 0, 0).
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            Refresh();
            return _worldRotation;
        }
        // World rotation is parent times local, so the parent's inverse goes on the left to leave
        // the local part.
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    /// <summary>World scale, ignoring any skew the hierarchy may introduce.</summary>
    public Vector3 LossyScale
    {
        get
        {
            Refresh();
            return _lossyScale;
        }
    }

    /// <summary>Euler angles in degrees, applied Z, then X, then Y; read back in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Quat.ToEuler(Rotation);
        set => Rotation = Quat.Euler(value);
    }

    public Vector3 LocalEulerAngles
    {
        get => Quat.ToEuler(_localRotation);
        set => LocalRotation = Quat.Euler(value);
    }

    public Vector3 Forward
    {
        get => Vector3.Transform(Vector3.UnitZ, Rotation);
        // Replaces the whole world rotation from the direction and the world's up axis; any
        // earlier roll is lost.
        set => Rotation = Quat.LookRotation(value, Vector3.UnitY);
    }

    public Vector3 Right
    {
        get => Vector3.Transform(Vector3.UnitX, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitX, value);
    }

    public Vector3 Up
    {
        get => Vector3.Transform(Vector3.UnitY, Rotation);
        set => Rotation = Quat.FromToRotation(Vector3.UnitY, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            Refresh();
            return _localToWorld;
        }
    }

    /// <summary>
    /// A matrix with a zero scale on some axis has no inverse. Identity is then returned, so
    /// InverseTransformPoint gives the world point back unchanged.
    /// </summary>
    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        // Each setter marks the transform stale, but the second finds it stale already with no
        // stamp read between, so the pair counts as one move at most.
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        _localPosition = position;
        _localRotation = Quaternion.Normalize(rotation);
        MarkDirty();
    }

    /// <summary>Re-parents; with <paramref name="worldPositionStays"/> the world pose is kept, else the local one.</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent))
        {
            return;
        }

        // Walks from the new parent to its root. Meeting this transform on the way means the
        // change would close a loop, on which Root and Refresh would never end.
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this))
            {
                Log.Error($"Cannot parent '{Name}' under its own descendant '{parent!.Name}'.");
                return;
            }
        }

        // Read before the parent changes, while the old hierarchy still defines the pose. The
        // reads also leave this transform clean, so MarkDirty below cannot return early.
        var worldPos = Position;
        var worldRot = Rotation;
        var worldScale = LossyScale;

        _parent?.ChildList.Remove(this);
        _parent = parent;
        // The transform becomes the new parent's last child.
        parent?.ChildList.Add(this);

        if (worldPositionStays)
        {
            if (parent is null)
            {
                _localPosition = worldPos;
                _localRotation = worldRot;
                _localScale = worldScale;
            }
            else
            {
                _localPosition = parent.InverseTransformPoint(worldPos);
                _localRotation = Quaternion.Normalize(Quaternion.Inverse(parent.Rotation) * worldRot);
                var ps = parent.LossyScale;
                // Divides axis by axis, matching how Refresh multiplies scales: a world scale of 1
                // under a parent of scale 2 becomes 0.5 locally.
                _localScale = new Vector3(Div(worldScale.X, ps.X), Div(worldScale.Y, ps.Y), Div(worldScale.Z, ps.Z));
            }
        }

        MarkDirty();
        var go = GameObject;
        // Only a new parent in another scene moves the object; one detached to the root keeps its
        // scene.
        if (parent is not null && go.Scene != parent.GameObject.Scene)
        {
            go.SetSceneRecursive(parent.GameObject.Scene);
        }

        go.RefreshActiveInHierarchy();
    }

    /// <summary>
    /// A divisor near zero returns the dividend, so a flattened parent does not put infinity or NaN
    /// into the local scale.
    /// </summary>
    private static float Div(float a, float b) => MathF.Abs(b) < 1e-12f ? a : a / b;

    public int GetSiblingIndex() => _parent is null ? 0 : _parent.ChildList.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            return;
        }

        var list = _parent.ChildList;
        list.Remove(this);
        // Clamped after the removal, so the index is the final position: of 4 children 3 remain,
        // and any index from 3 up, int.MaxValue included, puts this one last.
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>A direct child by name, or a path of names separated by '/'.</summary>
    public Transform? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var current = this;
        // Each part must match a direct child of the previous match. The first child with the name
        // is taken with no backtracking, so "Arm/Hand" fails if only a second "Arm" has a "Hand".
        foreach (var part in path.Split('/'))
        {
            Transform? next = null;
            foreach (var child in current.ChildList)
            {
                if (child.GameObject.Name == part)
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            current = next;
        }

        return current;
    }

    /// <summary>Depth-first search of all descendants by name.</summary>
    public Transform? FindDeep(string name)
    {
        foreach (var child in ChildList)
        {
            // A child is tested before its own subtree, and that subtree before the next sibling.
            // This transform itself is not tested.
            if (child.GameObject.Name == name)
            {
                return child;
            }

            var found = child.FindDeep(name);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    public bool IsChildOf(Transform other)
    {
        // Starts at this transform, so it counts as a child of itself.
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other))
            {
                return true;
            }
        }

        return false;
    }

    public Vector3 TransformPoint(Vector3 point) => Vector3.Transform(point, LocalToWorldMatrix);

    public Vector3 TransformDirection(Vector3 direction) => Vector3.Transform(direction, Rotation);

    /// <summary>
    /// Applies rotation and scale but no translation, whereas TransformDirection only rotates and
    /// keeps the length.
    /// </summary>
    public Vector3 TransformVector(Vector3 vector) => Vector3.TransformNormal(vector, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 point) => Vector3.Transform(point, WorldToLocalMatrix);

    public Vector3 InverseTransformDirection(Vector3 direction) => Vector3.Transform(direction, Quaternion.Inverse(Rotation));

    public Vector3 InverseTransformVector(Vector3 vector) => Vector3.TransformNormal(vector, WorldToLocalMatrix);

    /// <summary>
    /// A Self translation is rotated but not scaled: (0, 0, 1) moves one world unit along Forward
    /// even when the object is scaled.
    /// </summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
        => Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;

    public void Rotate(Vector3 eulerDegrees, Space relativeTo = Space.Self)
    {
        var q = Quat.Euler(eulerDegrees);
        if (relativeTo == Space.Self)
        {
            // The right-hand factor acts first, so q turns about the object's own axes; on the
            // left, as in the World case, it turns about the world's.
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void Rotate(Vector3 axis, float angleDegrees, Space relativeTo = Space.Self)
    {
        var q = Quat.AngleAxis(angleDegrees, axis);
        if (relativeTo == Space.Self)
        {
            LocalRotation = _localRotation * q;
        }
        else
        {
            Rotation = q * Rotation;
        }
    }

    public void RotateAround(Vector3 point, Vector3 axis, float angleDegrees)
    {
        var q = Quat.AngleAxis(angleDegrees, axis);
        // Turns the offset from the point, then the orientation by the same q, so the object keeps
        // the same side towards the point. An offset of (2, 0, 0) turned 180 degrees about Y
        // becomes (-2, 0, 0).
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    public void LookAt(Vector3 worldPoint) => LookAt(worldPoint, Vector3.UnitY);

    public void LookAt(Vector3 worldPoint, Vector3 worldUp)
    {
        var dir = worldPoint - Position;
        // A target within about 1e-6 units gives no usable direction, so the rotation is left
        // alone.
        if (dir.LengthSquared() > 1e-12f)
        {
            Rotation = Quat.LookRotation(dir, worldUp);
        }
    }

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.UnitY);

    /// <summary>
    /// Call after writing the local fields. From a clean state, two moves with no reads between
    /// raise the stamp once; reading ChangeStamp between them makes the second move raise it again.
    /// </summary>
    internal void MarkDirty()
    {
        // A stale transform has stale descendants: unless someone has read a stamp below since, there is nothing to do.
        if (_worldDirty && !_staleStampRead)
        {
            return;
        }

        var engine = GameObject.Engine;
        // Rises once per effective change, whatever the subtree's size, while the followed count
        // below adds one for each marked transform that physics follows.
        engine.TransformMoves++;
        var followed = 0;
        MarkSubtreeDirty(ref followed);
        if (followed > 0)
        {
            engine.FollowedTransformMoves += followed;
        }
    }

    /// <summary>Marks this subtree stale, counting into <paramref name="followed"/> the transforms physics follows.</summary>
    private void MarkSubtreeDirty(ref int followed)
    {
        if (_worldDirty && !_staleStampRead)
        {
            return;
        }

        _worldDirty = true;
        _staleStampRead = false;
        _changeStamp++;
        if (FollowedByPhysics)
        {
            followed++;
        }

        // The span is valid only while the list is not resized; the recursion changes flags and
        // counters, not child lists.
        var children = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(ChildList);
        for (var i = 0; i < children.Length; i++)
        {
            children[i].MarkSubtreeDirty(ref followed);
        }
    }

    private void Refresh()
    {
        if (!_worldDirty)
        {
            return;
        }

        // System.Numerics multiplies row vectors, so the leftmost matrix acts first: scale,
        // rotate, translate. Unrotated, with scale 2 and position (10, 0, 0), local point (1, 0,
        // 0) maps to (12, 0, 0).
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation) * Matrix4x4.CreateTranslation(_localPosition);
        if (_parent is null)
        {
            _localToWorld = local;
            _worldRotation = _localRotation;
            _lossyScale = _localScale;
        }
        else
        {
            // The parent must be current before its cached values are used. This also keeps a
            // clean transform from sitting under a stale one.
            _parent.Refresh();
            _localToWorld = local * _parent._localToWorld;
            // Composed from quaternions, because the matrix mixes rotation with scale.
            _worldRotation = Quaternion.Normalize(_parent._worldRotation * _localRotation);
            _lossyScale = _parent._lossyScale * _localScale;
        }

        _worldDirty = false;
    }

    /// <summary>
    /// Takes this transform out of the parent's list without marking it stale, so no move is
    /// counted.
    /// </summary>
    internal void DetachFromParentForDestroy()
    {
        _parent?.ChildList.Remove(this);
        _parent = null;
    }

    /// <summary>A destroyed transform forgets its parent and children (both destroyed with it by now).</summary>
    internal void LeaveTreeForDestroy()
    {
        // The old parent's ChildList is not touched here, only this transform's own links.
        _parent = null;
        ChildList.Clear();
    }
}
