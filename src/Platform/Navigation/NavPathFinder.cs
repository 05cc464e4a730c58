using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>
/// A* over the regions of one surface, then string pulling through the portals of the found corridor.
/// A region's cost point is where the search entered it: the point of the entry portal nearest to where the
/// search came from, which follows the straight line far better than portal midpoints on large regions.
/// Scratch buffers are reused between searches and tagged with a search number instead of cleared.
/// </summary>
internal sealed class NavPathFinder
{
    private readonly NavMeshData _mesh;
    private readonly float[] _cost;
    private readonly int[] _parent;
    private readonly int[] _viaPortal;
    private readonly Vector3[] _entry;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly List<int> _corridor = new();
    private (float F, int Region)[] _heap;
    private int _heapCount;
    private int _search;

    /// <summary>Regions the last search expanded, for tuning.</summary>
    internal int LastExpanded { get; private set; }

    public NavPathFinder(NavMeshData mesh)
    {
        _mesh = mesh;
        var n = mesh.Regions.Length;
        _cost = new float[n];
        _parent = new int[n];
        _viaPortal = new int[n];
        _entry = new Vector3[n];
        _seen = new int[n];
        _closed = new int[n];
        _heap = new (float, int)[Math.Max(16, n)];
    }

    /// <summary>Finds the corridor of portals from the start region to the goal region; false when they are not linked.</summary>
    public bool Search(int startRegion, Vector3 start, int goalRegion, Vector3 goal)
    {
        _corridor.Clear();
        if (startRegion == goalRegion)
        {
            return true;
        }

        var regions = _mesh.Regions;
        var portals = _mesh.Portals;
        var search = ++_search;
        LastExpanded = 0;
        _heapCount = 0;
        _seen[startRegion] = search;
        _cost[startRegion] = 0f;
        _parent[startRegion] = -1;
        _viaPortal[startRegion] = -1;
        _entry[startRegion] = start;
        Push(Vector3.Distance(start, goal), startRegion);

        var found = false;
        while (_heapCount > 0)
        {
            var (_, region) = Pop();
            if (_closed[region] == search)
            {
                continue;
            }

            _closed[region] = search;
            LastExpanded++;
            if (region == goalRegion)
            {
                found = true;
                break;
            }

            var at = _entry[region];
            var baseCost = _cost[region];
            var info = regions[region];
            for (var p = info.FirstPortal; p < info.FirstPortal + info.PortalCount; p++)
            {
                var portal = portals[p];
                var next = portal.To;
                if (_closed[next] == search)
                {
                    continue;
                }

                var point = ClosestOnSegment(portal.Left, portal.Right, at);
                var cost = baseCost + Vector3.Distance(at, point);
                var estimate = Vector3.Distance(point, goal);
                if (next == goalRegion)
                {
                    // The last leg is known exactly.
                    cost += estimate;
                    estimate = 0f;
                }

                if (_seen[next] == search && cost >= _cost[next])
                {
                    continue;
                }

                _seen[next] = search;
                _cost[next] = cost;
                _parent[next] = region;
                _viaPortal[next] = p;
                _entry[next] = point;
                Push(cost + estimate, next);
            }
        }

        if (!found)
        {
            return false;
        }

        for (var r = goalRegion; _viaPortal[r] >= 0; r = _parent[r])
        {
            _corridor.Add(_viaPortal[r]);
        }

        _corridor.Reverse();
        return true;
    }

    /// <summary>
    /// The funnel: walks the corridor's portals keeping the narrowest wedge from the current apex; when one side
    /// crosses the other, the crossed-over end is a corner and the walk restarts from it.
    /// </summary>
    public void StringPull(Vector3 start, Vector3 end, List<Vector3> corners)
    {
        corners.Clear();
        corners.Add(start);
        var portals = _mesh.Portals;
        var count = _corridor.Count + 1;

        Vector3 LeftOf(int i) => i < _corridor.Count ? portals[_corridor[i]].Left : end;
        Vector3 RightOf(int i) => i < _corridor.Count ? portals[_corridor[i]].Right : end;

        var apex = start;
        var left = start;
        var right = start;
        var leftIndex = -1;
        var rightIndex = -1;
        var apexIndex = -1;
        for (var i = 0; i < count; i++)
        {
            var l = LeftOf(i);
            var r = RightOf(i);

            if (Side(apex, right, r) >= 0f)
            {
                if (Same(apex, right) || Side(apex, left, r) < 0f)
                {
                    right = r;
                    rightIndex = i;
                }
                else
                {
                    AddCorner(corners, left);
                    apex = left;
                    apexIndex = leftIndex;
                    right = apex;
                    rightIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }

            if (Side(apex, left, l) <= 0f)
            {
                if (Same(apex, left) || Side(apex, right, l) > 0f)
                {
                    left = l;
                    leftIndex = i;
                }
                else
                {
                    AddCorner(corners, right);
                    apex = right;
                    apexIndex = rightIndex;
                    left = apex;
                    leftIndex = apexIndex;
                    i = apexIndex;
                    continue;
                }
            }
        }

        AddCorner(corners, end);
    }

    private static void AddCorner(List<Vector3> corners, Vector3 point)
    {
        if (!Same(corners[^1], point))
        {
            corners.Add(point);
        }
    }

    /// <summary>Positive when <paramref name="c"/> lies left of the line a→b, seen from above.</summary>
    private static float Side(Vector3 a, Vector3 b, Vector3 c)
        => ((b.X - a.X) * (c.Z - a.Z)) - ((b.Z - a.Z) * (c.X - a.X));

    private static bool Same(Vector3 a, Vector3 b)
    {
        var dx = a.X - b.X;
        var dz = a.Z - b.Z;
        return (dx * dx) + (dz * dz) < 1e-10f;
    }

    private static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return a;
        }

        var t = Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f);
        return a + (ab * t);
    }

    private void Push(float f, int region)
    {
        if (_heapCount == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        var i = _heapCount++;
        while (i > 0)
        {
            var parent = (i - 1) >> 1;
            if (_heap[parent].F <= f)
            {
                break;
            }

            _heap[i] = _heap[parent];
            i = parent;
        }

        _heap[i] = (f, region);
    }

    private (float F, int Region) Pop()
    {
        var top = _heap[0];
        var last = _heap[--_heapCount];
        var i = 0;
        while (true)
        {
            var child = (i * 2) + 1;
            if (child >= _heapCount)
            {
                break;
            }

            if (child + 1 < _heapCount && _heap[child + 1].F < _heap[child].F)
            {
                child++;
            }

            if (_heap[child].F >= last.F)
            {
                break;
            }

            _heap[i] = _heap[child];
            i = child;
        }

        if (_heapCount > 0)
        {
            _heap[i] = last;
        }

        return top;
    }
}
