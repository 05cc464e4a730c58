/*
 * Answers the physics system's ray, sweep and overlap queries. Rays run through two query trees,
 * one for static colliders and one for moving ones, which RefreshRayTrees brings up to date before
 * each ray. Sweeps and overlaps use Jitter's own dynamic tree instead, after CatchUpAnimatedBodies
 * has been given the box the query covers. BeginQuery stores the current filter in fields that
 * Accepts reads back, and the results pass through shared scratch lists, so one query has to
 * finish before another starts on the same system. Unusable input (non-finite points, a zero
 * direction, a bad radius) gives an empty answer before any of that state is touched.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Skirmish.Platform.Physics;

public sealed partial class PhysicsSystem
{
    /// <summary>Long enough for any level; keeps the tree's slab tests finite.</summary>
    private const float MaxQueryDistance = 1e7f;

    /// <summary>
    /// Scratch for RaycastAll: every raw hit lands here and is filtered into the caller's list. It
    /// must be a different list from the result, which is added to while this one is being
    /// enumerated.
    /// </summary>
    private readonly List<RaycastHit> _allHits = new();
    private readonly List<RaycastHit> _allHitsResult = new();
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly HashSet<Collider> _overlapSet = new();
    private readonly List<Collider> _overlapList = new();
    private DynamicTree.SweepCastFilterPre _sweepPre = null!;
    private DynamicTree.SweepCastFilterPost _sweepPost = null!;
    /// <summary>
    /// The current query's filter, written by BeginQuery and read by Accepts from inside the tree
    /// callbacks. It keeps its values after a query, so each query must call BeginQuery before it
    /// touches a tree.
    /// </summary>
    private int _queryMask;
    private bool _queryTriggers;
    private Collider? _queryExclude;
    private bool _queryPairRules;

    private readonly QueryTree _staticTree = new();
    private readonly QueryTree _movingTree = new();
    private readonly List<QueryPrimitive> _buildPrims = new();
    private readonly List<Collider> _movingColliders = new();
    private readonly List<QueryPrimitive> _movingPrims = new();
    private readonly List<QueryPrimitive> _scratchPrims = new();
    /// <summary>
    /// Parallel to _movingColliders: entry i is the transform stamp at which collider i's pieces
    /// were last collected. These arrays are longer than the list, so loops must run to the list's
    /// Count and not to the array length.
    /// </summary>
    private int[] _movingStamps = [];

    /// <summary>Each moving collider's transform, read on every ray that follows a move.</summary>
    private Transform[] _movingTransforms = [];

    /// <summary>Where each moving collider's pieces start in <see cref="_movingPrims"/> (one more entry: the end).</summary>
    private int[] _movingPrimStarts = [];
    private int _movingRefits;
    /// <summary>
    /// Starts at 0 while both tree versions start at -1, so the first ray builds both trees. After
    /// that a tree is rebuilt whenever its version differs from this one.
    /// </summary>
    private long _registryVersion;
    private long _staticTreeVersion = -1;
    private long _movingTreeVersion = -1;

    /// <summary>The engine's transform moves when the moving tree last looked at its colliders.</summary>
    private long _movingTreeMoves = -1;

    /// <summary>Refits of the moving tree before it is rebuilt to suit where its pieces have wandered.</summary>
    private const int MovingRefitsPerRebuild = 32;

    /// <summary>Ray filter for the ray tree: the current query's rules.</summary>
    internal bool AcceptsForRay(Collider c) => Accepts(c);

    /// <summary>Times the static ray tree was built (tests: colliders that keep moving must not rebuild it).</summary>
    internal int StaticTreeBuilds { get; private set; }

    /// <summary>
    /// Brings the ray trees up to date. The static tree is rebuilt when colliders come or go, or a static one moves for
    /// the first time; from then on that one belongs to the moving tree. The moving tree (rigid bodies, movers,
    /// animated colliders, static colliders that have moved) is refitted where its colliders moved, and rebuilt when
    /// its membership changes or after many refits.
    /// </summary>
    private void RefreshRayTrees()
    {
        if (_staticTreeVersion != _registryVersion)
        {
            _buildPrims.Clear();
            foreach (var body in _staticBodies)
            {
                // A restless body's pieces are in the moving tree; adding them here as well would
                // leave a copy at the old place when the body moves again, since this tree is not
                // refitted.
                if (body.Restless)
                {
                    continue;
                }

                foreach (var c in body.Colliders)
                {
                    c.AppendQueryPrimitives(_buildPrims);
                }
            }

            _staticTree.Build(_buildPrims);
            StaticTreeBuilds++;
            _staticTreeVersion = _registryVersion;
        }

        if (_movingTreeVersion != _registryVersion)
        {
            _movingColliders.Clear();
            foreach (var rb in _rigidbodies)
            {
                if (rb.Body is { } b)
                {
                    _movingColliders.AddRange(b.Colliders);
                }
            }

            _movingColliders.AddRange(_controllers);
            foreach (var body in _animatedBodies)
            {
                _movingColliders.AddRange(body.Colliders);
            }

            foreach (var body in _staticBodies)
            {
                if (body.Restless)
                {
                    _movingColliders.AddRange(body.Colliders);
                }
            }

            // The starts array needs Count + 1 entries, so a length equal to Count is already too
            // short. With 5 colliders the arrays become 10, 11 and 10 long, and they grow again
            // only at 11 colliders. With none at all, the starts array still gets the one entry
            // that holds the end.
            if (_movingPrimStarts.Length <= _movingColliders.Count)
            {
                _movingStamps = new int[_movingColliders.Count * 2];
                _movingPrimStarts = new int[(_movingColliders.Count * 2) + 1];
                _movingTransforms = new Transform[_movingColliders.Count * 2];
            }

            for (var i = 0; i < _movingColliders.Count; i++)
            {
                _movingTransforms[i] = _movingColliders[i].Transform;
            }

            // Empties the unused tail, so that transforms of colliders that have left are not kept
            // alive by this array.
            Array.Clear(_movingTransforms, _movingColliders.Count, _movingTransforms.Length - _movingColliders.Count);

            // Noted along with a full collection, so the next ray can return early if no transform
            // has moved since.
            _movingTreeMoves = Engine.TransformMoves;
            CollectMovingPrims();
            _movingTree.Build(_movingPrims);
            _movingTreeVersion = _registryVersion;
            _movingRefits = 0;
            return;
        }

        // Nothing has moved since the last look (the rays of one step, mostly).
        var moves = Engine.TransformMoves;
        if (moves == _movingTreeMoves)
        {
            return;
        }

        _movingTreeMoves = moves;

        // Only the colliders that moved are asked for their pieces again.
        var moved = false;
        var transforms = _movingTransforms;
        for (var i = 0; i < _movingColliders.Count; i++)
        {
            var stamp = transforms[i].ChangeStamp;
            // The engine's move count covers transforms that belong to no collider here, so each
            // stamp is compared to find which of these colliders really moved.
            if (stamp == _movingStamps[i])
            {
                continue;
            }

            var c = _movingColliders[i];

            _movingStamps[i] = stamp;
            moved = true;
            // The collider's slice of _movingPrims. With starts of 0, 1 and 13, collider 1 owns
            // pieces 1 to 12, a count of 12.
            var start = _movingPrimStarts[i];
            var count = _movingPrimStarts[i + 1] - start;
            _scratchPrims.Clear();
            c.AppendQueryPrimitives(_scratchPrims);
            // A changed count would shift the slice of every later collider, so writing in place
            // is impossible. CollectMovingPrims reads all stamps and pieces afresh, which also
            // covers the colliders this loop has not reached, hence the return.
            if (_scratchPrims.Count != count)
            {
                _scratchPrims.Clear();

                // A different number of pieces (a mesh folded flat): start over.
                CollectMovingPrims();
                _movingTree.Build(_movingPrims);
                _movingRefits = 0;
                return;
            }

            for (var k = 0; k < count; k++)
            {
                // Overwrites in place, so each piece keeps its index and the starts stay valid for
                // the refit below.
                _movingPrims[start + k] = _scratchPrims[k];
            }

            _scratchPrims.Clear();
        }

        if (!moved)
        {
            return;
        }

        // The count goes up before the test, so after a build the first 31 moves refit and the
        // 32nd rebuilds.
        if (++_movingRefits >= MovingRefitsPerRebuild)
        {
            _movingRefits = 0;
            _movingTree.Build(_movingPrims);
        }
        else
        {
            _movingTree.Refit(_movingPrims);
        }
    }

    /// <summary>
    /// Collects the pieces of all moving colliders again, with their stamps and slice starts. The
    /// arrays must already be sized for the current list, with room for one extra start.
    /// </summary>
    private void CollectMovingPrims()
    {
        _movingPrims.Clear();
        for (var i = 0; i < _movingColliders.Count; i++)
        {
            var c = _movingColliders[i];
            _movingStamps[i] = c.Transform.ChangeStamp;
            _movingPrimStarts[i] = _movingPrims.Count;
            c.AppendQueryPrimitives(_movingPrims);
        }

        // The closing entry lets the last collider's count be worked out as the next start minus
        // its own, like the others.
        _movingPrimStarts[_movingColliders.Count] = _movingPrims.Count;
    }

    /// <summary>
    /// Must run before the first sweep, because the two filter delegates are null until then. They
    /// read the filter fields when called, so one pair serves every query.
    /// </summary>
    private void InitQueries()
    {
        // Bound once: the queries run allocation-free on the game's hot paths.
        _sweepPre = proxy => proxy is IColliderShape s && Accepts(s.Owner);
        // Jitter gives a zero normal for a shape the sweep already overlaps at its start. Dropping
        // that result is what makes a cast ignore colliders it starts in, while others further on
        // can still be hit.
        _sweepPost = result => result.Normal != JVector.Zero;
    }

    /// <summary>
    /// Tests the collider's layer bit first: layer 5 passes a mask of 32, since 32 &gt;&gt; 5 is 1.
    /// A mask of -1 passes every layer because the shift keeps the sign. The pair rule uses
    /// _queryExclude without a null check, which holds because BeginQuery turns the rule on only
    /// when there is an excluded collider.
    /// </summary>
    private bool Accepts(Collider c)
        => ((_queryMask >> c.GameObject.Layer) & 1) != 0
            && (_queryTriggers || !c.IsTrigger)
            && !ReferenceEquals(c, _queryExclude)
            && c.DetectsCollisions
            && (!_queryPairRules || !Physics.GetIgnoreCollision(_queryExclude!, c));

    /// <summary>Sets the filter for the next query; with an excluded collider, pairs ignored with it are skipped too.</summary>
    private void BeginQuery(int mask, QueryTriggers triggers, Collider? exclude = null)
    {
        OptimizeTreeAfterBulkAdds();
        _queryMask = mask;
        _queryTriggers = Physics.HitsTriggers(triggers);
        _queryExclude = exclude;
        _queryPairRules = exclude is not null;
    }

    /// <summary>
    /// Normalises the direction and limits the distance; false means the query can hit nothing. The
    /// direction's length does not scale the reach: (0, 0, 5) with an infinite distance gives (0,
    /// 0, 1) and 1e7. A zero, tiny or non-finite direction fails, and so does a zero, negative or
    /// NaN distance.
    /// </summary>
    private static bool Direction(Vector3 direction, float maxDistance, out Vector3 unit, out float distance)
    {
        var len = direction.Length();
        unit = len > 1e-12f && float.IsFinite(len) ? direction / len : Vector3.Zero;
        distance = float.IsNaN(maxDistance) ? 0f : MathF.Min(maxDistance, MaxQueryDistance);
        return unit != Vector3.Zero && distance > 0f;
    }

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, out RaycastHit hit, Collider? exclude = null)
    {
        hit = default;
        if (!Direction(direction, maxDistance, out var dir, out var dist) || !IsFinite(origin))
        {
            return false;
        }

        BeginQuery(mask, triggers, exclude);
        RefreshRayTrees();
        var best = dist;
        Collider? found = null;
        var normal = Vector3.Zero;
        // The same best, found and normal go through both trees by reference, so the second starts
        // from the first's result. If a wall is found at 12 of 100, the moving tree is searched
        // with 12 as the distance to beat.
        _staticTree.Raycast(this, origin, dir, ref best, ref found, ref normal);
        _movingTree.Raycast(this, origin, dir, ref best, ref found, ref normal);
        if (found is null)
        {
            return false;
        }

        hit = new RaycastHit { Collider = found, Point = origin + (dir * best), Normal = normal, Distance = best };
        return true;
    }

    internal RaycastHit[] RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers)
    {
        RaycastAll(origin, direction, maxDistance, mask, triggers, _allHitsResult);
        // Copies the hits into the caller's own array, then clears the shared list so it does not
        // hold on to the colliders.
        RaycastHit[] result = [.. _allHitsResult];
        _allHitsResult.Clear();
        return result;
    }

    /// <summary>Every accepted hit, each collider's nearest, nearest first, into <paramref name="into"/> (cleared first).</summary>
    internal void RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, List<RaycastHit> into)
    {
        into.Clear();
        if (!Direction(direction, maxDistance, out var dir, out var dist) || !IsFinite(origin))
        {
            return;
        }

        BeginQuery(mask, triggers);
        _allHits.Clear();

        RefreshRayTrees();
        _staticTree.RaycastAll(this, origin, dir, dist, _allHits);
        _movingTree.RaycastAll(this, origin, dir, dist, _allHits);
        // The sort has to come before the duplicate check, which keeps the first hit it sees per
        // collider. A mesh hit at 3 and 7 and a box at 5 sort to 3, 5, 7 and leave the mesh at 3
        // and the box at 5. Hits at equal distances come in no fixed order.
        _allHits.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));

        // A mesh can be hit on several faces: keep each collider's nearest.
        _overlapSet.Clear();
        foreach (var h in _allHits)
        {
            if (_overlapSet.Add(h.Collider))
            {
                into.Add(h);
            }
        }

        _allHits.Clear();
        _overlapSet.Clear();
    }

    /// <summary>The box a sphere or capsule (ends a and b) sweeps over along <paramref name="travel"/>.</summary>
    private static JBoundingBox SweptBox(Vector3 a, Vector3 b, float radius, Vector3 travel)
    {
        // Takes the box at the start and stretches it to cover the box at the end. A sphere of
        // radius 1 at the origin travelling (10, 0, 0) gives (-1, -1, -1) to (11, 1, 1).
        var r = new Vector3(radius);
        var min = Vector3.Min(a, b) - r;
        var max = Vector3.Max(a, b) + r;
        return new JBoundingBox(Vector3.Min(min, min + travel), Vector3.Max(max, max + travel));
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, out RaycastHit hit)
    {
        hit = default;
        // Written as a negated comparison so that a NaN radius is refused along with zero and
        // negative ones.
        if (!Direction(direction, maxDistance, out var dir, out var dist) || !IsFinite(origin) || !(radius > 0f))
        {
            return false;
        }

        BeginQuery(mask, triggers);
        // Has to come before the sweep: Jitter's tree knows bodies only where they were last
        // placed, and an animated body can lag behind its transform between steps.
        CatchUpAnimatedBodies(SweptBox(origin, origin, radius, dir * dist), mask);
        JVector pos = origin;
        JVector jdir = dir;
        if (!World.DynamicTree.SweepCastSphere(radius, in pos, in jdir, dist, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda) || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = MakeSweepHit(shape.Owner, pointB, normal, lambda, dir);
        return true;
    }

    internal bool CapsuleCast(Vector3 point1, Vector3 point2, float radius, Vector3 direction, float maxDistance, int mask, QueryTriggers triggers, Collider? exclude, out RaycastHit hit)
    {
        hit = default;
        if (!Direction(direction, maxDistance, out var dir, out var dist) || !IsFinite(point1) || !IsFinite(point2) || !(radius > 0f))
        {
            return false;
        }

        BeginQuery(mask, triggers, exclude);
        CatchUpAnimatedBodies(SweptBox(point1, point2, radius, dir * dist), mask);
        var (center, orientation, half) = CapsuleFrame(point1, point2);
        JVector pos = center;
        JVector jdir = dir;
        JQuaternion rot = orientation;
        if (!World.DynamicTree.SweepCastCapsule(radius, half, in rot, in pos, in jdir, dist, _sweepPre, _sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda) || proxy is not IColliderShape shape)
        {
            return false;
        }

        hit = MakeSweepHit(shape.Owner, pointB, normal, lambda, dir);
        return true;
    }

    /// <summary>
    /// Turns Jitter's sweep result into a hit whose unit normal faces against the cast. For a cast
    /// along (0, 0, 1), a normal of (0, 0, 1) becomes (0, 0, -1); one with no length falls back to
    /// the reversed direction.
    /// </summary>
    private static RaycastHit MakeSweepHit(Collider c, JVector pointB, JVector normal, float lambda, Vector3 dir)
    {
        Vector3 n = normal;
        if (Vector3.Dot(n, dir) > 0f)
        {
            n = -n;
        }

        var len = n.Length();
        n = len > 0f ? n / len : -dir;

        // PointB is where the hit body was at the sweep's start; static and slow bodies have not moved.
        return new RaycastHit { Collider = c, Point = pointB, Normal = n, Distance = lambda };
    }

    /// <summary>
    /// Turns two cap centres into the centre, rotation and half length of a capsule standing along
    /// Y. Points (0, 0, 0) and (4, 0, 0) give centre (2, 0, 0), a rotation taking Y to X, and 2;
    /// the radius is not included. Points that nearly coincide return a zero length, in effect a
    /// sphere, before the division by the length.
    /// </summary>
    internal static (Vector3 Center, Quaternion Orientation, float HalfLength) CapsuleFrame(Vector3 point1, Vector3 point2)
    {
        var axis = point2 - point1;
        var len = axis.Length();
        var center = (point1 + point2) * 0.5f;
        if (len < 1e-6f)
        {
            return (center, Quaternion.Identity, 0f);
        }

        return (center, Quat.FromToRotation(Vector3.UnitY, axis / len), len * 0.5f);
    }

    internal Collider[] OverlapSphere(Vector3 center, float radius, int mask, QueryTriggers triggers)
    {
        if (!(radius >= 0f) || !IsFinite(center))
        {
            return [];
        }

        // A zero radius is allowed and acts as a point query, but the support shape gets a tiny
        // size so it is not degenerate.
        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        CollectOverlaps(sphere, JQuaternion.Identity, center, box, mask, triggers, null, firstOnly: false);
        return TakeOverlaps();
    }

    internal Collider[] OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggers triggers)
    {
        if (!IsFinite(center) || !IsFinite(halfExtents))
        {
            return [];
        }

        // Negative extents count as their absolute values, and a flat side is thickened slightly
        // so the box keeps some volume.
        var h = Vector3.Max(Vector3.Abs(halfExtents), new Vector3(1e-5f));
        var support = SupportPrimitives.CreateBox(h);
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Half size of the axis-aligned box around the turned box, summing what each of its axes
        // adds to each world axis. Half extents (1, 2, 3) turned 90 degrees about Z give (2, 1,
        // 3).
        var e = new Vector3(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        CollectOverlaps(support, orientation, center, new JBoundingBox(center - e, center + e), mask, triggers, null, firstOnly: false);
        return TakeOverlaps();
    }

    internal bool CheckSphere(Vector3 center, float radius, int mask, QueryTriggers triggers)
    {
        if (!(radius >= 0f) || !IsFinite(center))
        {
            return false;
        }

        var sphere = SupportPrimitives.CreateSphere(MathF.Max(radius, 1e-5f));
        var box = new JBoundingBox(center - new Vector3(radius), center + new Vector3(radius));
        // Stops at the first touching collider, since only yes or no is wanted. The list is then
        // cleared so that it does not keep that collider alive.
        var any = CollectOverlaps(sphere, JQuaternion.Identity, center, box, mask, triggers, null, firstOnly: true);
        _overlapList.Clear();
        return any;
    }

    internal bool CheckCapsule(Vector3 point1, Vector3 point2, float radius, int mask, QueryTriggers triggers, Collider? exclude = null)
    {
        if (!(radius >= 0f) || !IsFinite(point1) || !IsFinite(point2))
        {
            return false;
        }

        var (center, orientation, half) = CapsuleFrame(point1, point2);
        var capsule = SupportPrimitives.CreateCapsule(MathF.Max(radius, 1e-5f), half);
        var r = new Vector3(radius);
        var box = new JBoundingBox(Vector3.Min(point1, point2) - r, Vector3.Max(point1, point2) + r);
        // An excluded collider also brings in its ignored pairs, so colliders set to ignore it do
        // not count as touching.
        var any = CollectOverlaps(capsule, orientation, center, box, mask, triggers, exclude, firstOnly: true);
        _overlapList.Clear();
        return any;
    }

    /// <summary>The overlaps found, as the caller's own array; the list lets go of them so a removed object is not
    /// kept alive by the last query that touched it.</summary>
    private Collider[] TakeOverlaps()
    {
        Collider[] found = [.. _overlapList];
        _overlapList.Clear();
        return found;
    }

    /// <summary>Fills the overlap list with accepted colliders the support shape touches; true if any.</summary>
    private bool CollectOverlaps<T>(in T support, JQuaternion orientation, JVector position, JBoundingBox box, int mask, QueryTriggers triggers, Collider? exclude, bool firstOnly)
        where T : ISupportMappable
    {
        BeginQuery(mask, triggers, exclude);
        CatchUpAnimatedBodies(box, mask);
        _overlapList.Clear();
        _overlapSet.Clear();
        _candidates.Clear();
        // The tree only compares bounding boxes, so these are candidates; the exact shape test
        // follows for each.
        World.DynamicTree.Query(_candidates, box);
        foreach (var proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || proxy is not IColliderShape owned)
            {
                continue;
            }

            var c = owned.Owner;
            // A collider may have several shapes. It enters the set only once one of them really
            // overlaps, so a miss on one shape does not stop the others from being tried, and a
            // hit skips the rest.
            if (_overlapSet.Contains(c) || !Accepts(c) || shape.RigidBody is not { } body)
            {
                continue;
            }

            var bodyRot = body.Orientation;
            var bodyPos = body.Position;
            if (NarrowPhase.Overlap(support, shape, orientation, bodyRot, position, bodyPos))
            {
                _overlapSet.Add(c);
                _overlapList.Add(c);
                if (firstOnly)
                {
                    break;
                }
            }
        }

        // Lets go of the candidates and the set, but leaves the overlap list filled: the caller
        // must take it or clear it.
        _candidates.Clear();
        _overlapSet.Clear();
        return _overlapList.Count > 0;
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
