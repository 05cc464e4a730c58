using System.Numerics;
using System.Runtime.Intrinsics;

namespace Skirmish.Platform.Physics;

/// <summary>
/// A flat bounding-volume tree over collider pieces for rays: built in one go, walked near child first, pruned by
/// the nearest hit so far. Jitter's own tree serves the solver and the shape casts.
/// </summary>
internal sealed class QueryTree
{
    private const int LeafSize = 1;

    private QueryPrimitive[] _prims = [];

    /// <summary>Pieces as big as a good part of the level (floors, terrain slabs): kept out of the tree, tested first.</summary>
    private QueryPrimitive[] _large = [];
    private Node[] _nodes = [];

    /// <summary>During a build: which input piece each slot of the small pieces holds.</summary>
    private int[] _source = [];

    /// <summary>Where each input piece went: a slot among the small pieces, or the complement of one among the large.</summary>
    private int[] _slots = [];

    private int _nodeCount;

    /// <summary>The nodes still to visit in a walk for every hit, kept between walks.</summary>
    private int[] _walk = new int[64];

    private readonly List<QueryPrimitive> _buildSmall = new();
    private readonly List<QueryPrimitive> _buildLarge = new();
    private readonly List<int> _buildSource = new();

    private struct Node
    {
        /// <summary>Box corners as four lanes; the fourth is 0 and +infinity, which leaves the slab test alone.</summary>
        public Vector128<float> Min;
        public Vector128<float> Max;

        /// <summary>Leaf: first primitive. Interior: index of the right child (the left one follows the node).</summary>
        public int Index;

        /// <summary>Primitives in a leaf; 0 for an interior node.</summary>
        public int Count;
    }

    public int Count => _prims.Length + _large.Length;

    public void Build(List<QueryPrimitive> prims)
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in prims)
        {
            min = Vector3.Min(min, p.Min);
            max = Vector3.Max(max, p.Max);
        }

        // A piece spanning more than a quarter of the level in two directions would widen every box above it.
        var quarter = (max - min) * 0.25f;
        // The moving pieces are rebuilt every few refits, the same pieces each time: what a build needs is kept.
        var small = _buildSmall;
        var large = _buildLarge;
        var smallSource = _buildSource;
        small.Clear();
        large.Clear();
        smallSource.Clear();
        if (_slots.Length != prims.Count)
        {
            _slots = new int[prims.Count];
        }

        for (var i = 0; i < prims.Count; i++)
        {
            var p = prims[i];
            var e = p.Max - p.Min;
            var wide = (e.X > quarter.X ? 1 : 0) + (e.Y > quarter.Y ? 1 : 0) + (e.Z > quarter.Z ? 1 : 0);
            if (prims.Count > 16 && wide >= 2)
            {
                _slots[i] = ~large.Count;
                large.Add(p);
            }
            else
            {
                smallSource.Add(i);
                small.Add(p);
            }
        }

        CopyInto(ref _large, large);
        CopyInto(ref _prims, small);
        CopyInto(ref _source, smallSource);
        var nodes = Math.Max(1, (2 * _prims.Length / LeafSize) + 2) * 2;
        if (_nodes.Length < nodes)
        {
            _nodes = new Node[nodes];
        }

        _nodeCount = 0;
        if (_prims.Length > 0)
        {
            BuildRange(0, _prims.Length);
        }

        for (var k = 0; k < _source.Length; k++)
        {
            _slots[_source[k]] = k;
        }
    }

    /// <summary>Copies the list into the array, which is made again only when the count changed.</summary>
    private static void CopyInto<T>(ref T[] array, List<T> from)
    {
        if (array.Length != from.Count)
        {
            array = new T[from.Count];
        }

        from.CopyTo(array);
    }

    /// <summary>
    /// The same pieces, moved: each goes back into its slot and the boxes are refitted bottom-up, keeping the tree's
    /// shape. Cheap, but the shape suits the pieces less the further they wander, so callers rebuild now and then.
    /// A different number of pieces rebuilds.
    /// </summary>
    public void Refit(List<QueryPrimitive> prims)
    {
        if (prims.Count != _slots.Length)
        {
            Build(prims);
            return;
        }

        for (var i = 0; i < prims.Count; i++)
        {
            var slot = _slots[i];
            if (slot >= 0)
            {
                _prims[slot] = prims[i];
            }
            else
            {
                _large[~slot] = prims[i];
            }
        }

        // Children always follow their parent in the array, so one backward pass sees them first.
        for (var index = _nodeCount - 1; index >= 0; index--)
        {
            ref var node = ref _nodes[index];
            if (node.Count > 0)
            {
                var min = new Vector3(float.MaxValue);
                var max = new Vector3(float.MinValue);
                for (var i = node.Index; i < node.Index + node.Count; i++)
                {
                    min = Vector3.Min(min, _prims[i].Min);
                    max = Vector3.Max(max, _prims[i].Max);
                }

                node.Min = Lanes(min, 0f);
                node.Max = Lanes(max, float.PositiveInfinity);
                continue;
            }

            ref readonly var left = ref _nodes[index + 1];
            ref readonly var right = ref _nodes[node.Index];
            node.Min = Vector128.Min(left.Min, right.Min);
            node.Max = Vector128.Max(left.Max, right.Max);
        }
    }

    /// <summary>The nearest accepted hit closer than <paramref name="best"/>; updates it.</summary>
    public bool Raycast(PhysicsSystem filter, Vector3 o, Vector3 d, ref float best, ref Collider? hitCollider, ref Vector3 hitNormal)
    {
        var found = false;
        foreach (ref readonly var prim in _large.AsSpan())
        {
            if (prim.Raycast(o, d, best, out var t, out var n) && t < best && filter.AcceptsForRay(prim.Owner))
            {
                best = t;
                hitCollider = prim.Owner;
                hitNormal = n;
                found = true;
            }
        }

        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var o4 = Lanes(o, 0f);
        var inv4 = Lanes(inv, 1f);
        if (_prims.Length == 0 || !Slab(in _nodes[0], o4, inv4, best, out var rootEnter))
        {
            return found;
        }

        // Each entry remembers where the ray enters its box, so boxes beyond a nearer hit found since are skipped.
        Span<int> stack = stackalloc int[64];
        Span<float> enters = stackalloc float[64];
        var sp = 0;
        stack[sp] = 0;
        enters[sp++] = rootEnter;
        while (sp > 0)
        {
            sp--;
            if (enters[sp] > best)
            {
                continue;
            }

            var index = stack[sp];
            ref readonly var node = ref _nodes[index];
            if (node.Count > 0)
            {
                for (var i = node.Index; i < node.Index + node.Count; i++)
                {
                    ref readonly var prim = ref _prims[i];
                    if (prim.Raycast(o, d, best, out var t, out var n) && t < best && filter.AcceptsForRay(prim.Owner))
                    {
                        best = t;
                        hitCollider = prim.Owner;
                        hitNormal = n;
                        found = true;
                    }
                }

                continue;
            }

            var left = index + 1;
            var right = node.Index;
            var hitL = Slab(in _nodes[left], o4, inv4, best, out var tl);
            var hitR = Slab(in _nodes[right], o4, inv4, best, out var tr);
            if (hitL && hitR)
            {
                // Far child first on the stack so the near one is walked first.
                var nearFirst = tl <= tr;
                stack[sp] = nearFirst ? right : left;
                enters[sp++] = nearFirst ? tr : tl;
                stack[sp] = nearFirst ? left : right;
                enters[sp++] = nearFirst ? tl : tr;
            }
            else if (hitL)
            {
                stack[sp] = left;
                enters[sp++] = tl;
            }
            else if (hitR)
            {
                stack[sp] = right;
                enters[sp++] = tr;
            }
        }

        return found;
    }

    /// <summary>Every accepted hit within <paramref name="maxT"/>.</summary>
    public void RaycastAll(PhysicsSystem filter, Vector3 o, Vector3 d, float maxT, List<RaycastHit> into)
    {
        foreach (ref readonly var prim in _large.AsSpan())
        {
            if (prim.Raycast(o, d, maxT, out var t, out var n) && filter.AcceptsForRay(prim.Owner))
            {
                into.Add(new RaycastHit { Collider = prim.Owner, Point = o + (d * t), Normal = n, Distance = t });
            }
        }

        if (_prims.Length == 0)
        {
            return;
        }

        var inv = new Vector3(1f / d.X, 1f / d.Y, 1f / d.Z);
        var o4 = Lanes(o, 0f);
        var inv4 = Lanes(inv, 1f);
        var stack = _walk;
        var sp = 0;
        stack[sp++] = 0;
        while (sp > 0)
        {
            var index = stack[--sp];
            ref readonly var node = ref _nodes[index];
            if (!Slab(in node, o4, inv4, maxT, out _))
            {
                continue;
            }

            if (node.Count > 0)
            {
                for (var i = node.Index; i < node.Index + node.Count; i++)
                {
                    ref readonly var prim = ref _prims[i];
                    if (prim.Raycast(o, d, maxT, out var t, out var n) && filter.AcceptsForRay(prim.Owner))
                    {
                        into.Add(new RaycastHit { Collider = prim.Owner, Point = o + (d * t), Normal = n, Distance = t });
                    }
                }

                continue;
            }

            if (sp + 2 > stack.Length)
            {
                Array.Resize(ref _walk, stack.Length * 2);
                stack = _walk;
            }

            stack[sp++] = index + 1;
            stack[sp++] = node.Index;
        }
    }

    private static bool Slab(in Node node, Vector128<float> o, Vector128<float> inv, float maxT, out float tEnter)
    {
        // The fourth lanes give 0 and +infinity: the entry is clamped at the ray's start, the exit untouched.
        var t1 = (node.Min - o) * inv;
        var t2 = (node.Max - o) * inv;
        var lo = Vector128.MaxNative(Vector128.MinNative(t1, t2), Vector128<float>.Zero);
        var hi = Vector128.MaxNative(t1, t2);
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(2, 3, 0, 1)));
        lo = Vector128.MaxNative(lo, Vector128.Shuffle(lo, Vector128.Create(1, 0, 3, 2)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(2, 3, 0, 1)));
        hi = Vector128.MinNative(hi, Vector128.Shuffle(hi, Vector128.Create(1, 0, 3, 2)));
        tEnter = lo.ToScalar();
        var exit = hi.ToScalar();

        // A NaN (zero direction on a boundary) fails the comparisons and so counts as a hit; the exact test decides.
        return !(tEnter > exit || tEnter > maxT);
    }

    private static Vector128<float> Lanes(Vector3 v, float w) => Vector128.Create(v.X, v.Y, v.Z, w);

    private const int Bins = 12;

    /// <summary>
    /// Binned surface-area split: the plane that makes rays visit the fewest pieces on average.
    /// Falls back to the median when every centre sits in one bin.
    /// </summary>
    private int SplitBySurfaceArea(int start, int end, int axis, float origin, float extent)
    {
        var count = end - start;
        if (extent < 1e-6f)
        {
            return start + (count / 2);
        }

        Span<int> binCount = stackalloc int[Bins];
        Span<Vector3> binMin = stackalloc Vector3[Bins];
        Span<Vector3> binMax = stackalloc Vector3[Bins];
        binMin.Fill(new Vector3(float.MaxValue));
        binMax.Fill(new Vector3(float.MinValue));
        var scale = Bins / extent;
        for (var i = start; i < end; i++)
        {
            var b = Bin(in _prims[i], axis, origin, scale);
            binCount[b]++;
            binMin[b] = Vector3.Min(binMin[b], _prims[i].Min);
            binMax[b] = Vector3.Max(binMax[b], _prims[i].Max);
        }

        Span<float> leftCost = stackalloc float[Bins];
        var accMin = new Vector3(float.MaxValue);
        var accMax = new Vector3(float.MinValue);
        var accCount = 0;
        for (var b = 0; b < Bins - 1; b++)
        {
            accCount += binCount[b];
            accMin = Vector3.Min(accMin, binMin[b]);
            accMax = Vector3.Max(accMax, binMax[b]);
            leftCost[b] = accCount == 0 ? 0f : accCount * Area(accMin, accMax);
        }

        var bestCost = float.MaxValue;
        var bestSplit = -1;
        accMin = new Vector3(float.MaxValue);
        accMax = new Vector3(float.MinValue);
        accCount = 0;
        for (var b = Bins - 1; b > 0; b--)
        {
            accCount += binCount[b];
            accMin = Vector3.Min(accMin, binMin[b]);
            accMax = Vector3.Max(accMax, binMax[b]);
            var leftN = count - accCount;
            if (accCount == 0 || leftN == 0)
            {
                continue;
            }

            var cost = leftCost[b - 1] + (accCount * Area(accMin, accMax));
            if (cost < bestCost)
            {
                bestCost = cost;
                bestSplit = b;
            }
        }

        if (bestSplit < 0)
        {
            Array.Sort(_prims, _source, start, count, Comparer<QueryPrimitive>.Create((a, b) => (a.Min[axis] + a.Max[axis]).CompareTo(b.Min[axis] + b.Max[axis])));
            return start + (count / 2);
        }

        // Partition in place: pieces in bins below the split go first.
        var lo = start;
        var hi = end - 1;
        while (lo <= hi)
        {
            if (Bin(in _prims[lo], axis, origin, scale) < bestSplit)
            {
                lo++;
            }
            else
            {
                (_prims[lo], _prims[hi]) = (_prims[hi], _prims[lo]);
                (_source[lo], _source[hi]) = (_source[hi], _source[lo]);
                hi--;
            }
        }

        return lo == start || lo == end ? start + (count / 2) : lo;
    }

    private static int Bin(in QueryPrimitive p, int axis, float origin, float scale)
    {
        var c = (p.Min[axis] + p.Max[axis]) * 0.5f;
        return Math.Clamp((int)((c - origin) * scale), 0, Bins - 1);
    }

    private static float Area(Vector3 min, Vector3 max)
    {
        var e = max - min;
        return (e.X * e.Y) + (e.Y * e.Z) + (e.Z * e.X);
    }

    private int BuildRange(int start, int end)
    {
        var index = _nodeCount++;
        if (index >= _nodes.Length)
        {
            Array.Resize(ref _nodes, _nodes.Length * 2);
        }

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var cmin = new Vector3(float.MaxValue);
        var cmax = new Vector3(float.MinValue);
        for (var i = start; i < end; i++)
        {
            min = Vector3.Min(min, _prims[i].Min);
            max = Vector3.Max(max, _prims[i].Max);
            var c = (_prims[i].Min + _prims[i].Max) * 0.5f;
            cmin = Vector3.Min(cmin, c);
            cmax = Vector3.Max(cmax, c);
        }

        var count = end - start;
        if (count <= LeafSize)
        {
            _nodes[index] = new Node { Min = Lanes(min, 0f), Max = Lanes(max, float.PositiveInfinity), Index = start, Count = count };
            return index;
        }

        var extent = cmax - cmin;
        var axis = extent.X >= extent.Y && extent.X >= extent.Z ? 0 : extent.Y >= extent.Z ? 1 : 2;
        var mid = SplitBySurfaceArea(start, end, axis, cmin[axis], extent[axis]);
        BuildRange(start, mid);
        var right = BuildRange(mid, end);
        _nodes[index] = new Node { Min = Lanes(min, 0f), Max = Lanes(max, float.PositiveInfinity), Index = right, Count = 0 };
        return index;
    }
}
