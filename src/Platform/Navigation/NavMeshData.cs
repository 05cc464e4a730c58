using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>
/// A baked walkable surface and its queries: nearest walkable point, and paths (A* over the regions, then
/// string pulling through the portals). The surface is already shrunk by the agent radius it was baked for.
/// Queries are for the main thread: they share scratch buffers.
/// </summary>
public sealed class NavMeshData
{
    /// <summary>How far round an unreachable goal the cell-by-cell search for the nearest reachable point looks.</summary>
    private const float NearSearchRadius = 4f;

    private readonly int[] _columnStart;
    private readonly float[] _spanY;
    private readonly int[] _spanRegion;
    private readonly float _cellSize;
    private readonly float _inset;
    private NavPathFinder? _finder;

    internal NavMeshData(NavBuildSettings settings, Vector3 origin, int width, int depth, int[] columnStart, float[] spanY, int[] spanRegion, NavRegion[] regions, NavPortal[] portals, int componentCount)
    {
        Settings = settings;
        Origin = origin;
        Width = width;
        Depth = depth;
        _columnStart = columnStart;
        _spanY = spanY;
        _spanRegion = spanRegion;
        Regions = regions;
        Portals = portals;
        ComponentCount = componentCount;
        _cellSize = settings.CellSize;
        _inset = settings.CellSize * 1e-3f;
    }

    public NavBuildSettings Settings { get; }

    /// <summary>Number of convex regions the surface is cut into.</summary>
    public int RegionCount => Regions.Length;

    /// <summary>Number of separate pieces: no path leads from one to another.</summary>
    public int ComponentCount { get; }

    public bool IsEmpty => Regions.Length == 0;

    /// <summary>Walkable area in square metres (of agent-centre positions).</summary>
    public float Area => _spanY.Length * _cellSize * _cellSize;

    /// <summary>How long the bake took, for the log and the benchmarks.</summary>
    public double BakeMilliseconds { get; internal set; }

    /// <summary>
    /// How far a path's start and end may lie from the surface and still count as on it: the agent height,
    /// so a point at an agent's centre or eyes finds the floor under it.
    /// </summary>
    public float QueryRadius => Settings.AgentHeight;

    internal Vector3 Origin { get; }

    internal int Width { get; }

    internal int Depth { get; }

    internal NavRegion[] Regions { get; }

    internal NavPortal[] Portals { get; }

    /// <summary>Regions the last path search expanded, for tuning.</summary>
    internal int LastExpanded => _finder is null ? 0 : _finder.LastExpanded;

    internal static NavMeshData CreateEmpty(NavBuildSettings settings)
        => new(settings, Vector3.Zero, 0, 0, new int[1], Array.Empty<float>(), Array.Empty<int>(), Array.Empty<NavRegion>(), Array.Empty<NavPortal>(), 0);

    /// <summary>The nearest walkable point within <paramref name="maxDistance"/> (straight-line, in 3D).</summary>
    public bool SamplePosition(Vector3 point, float maxDistance, out NavHit hit)
    {
        if (FindNearest(point, maxDistance, out var position, out _))
        {
            hit = new NavHit(true, position, Vector3.Distance(point, position));
            return true;
        }

        hit = new NavHit(false, point, float.PositiveInfinity);
        return false;
    }

    /// <summary>
    /// Finds a path from <paramref name="from"/> to <paramref name="to"/>, both snapped onto the surface within
    /// <see cref="QueryRadius"/>. When the destination cannot be reached (off the surface, or on a piece not
    /// linked to the start) the path is <see cref="NavPathStatus.Partial"/> and ends at the reachable point nearest
    /// to it. Returns false, with an <see cref="NavPathStatus.Invalid"/> path, when the start is not on the surface.
    /// </summary>
    public bool CalculatePath(Vector3 from, Vector3 to, NavPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        path.Clear();
        if (IsEmpty || !FindNearest(from, QueryRadius, out var start, out var startSpan))
        {
            return false;
        }

        return CalculatePathFromSpan(start, startSpan, to, path);
    }

    internal bool CalculatePathFromSpan(Vector3 start, int startSpan, Vector3 to, NavPath path)
    {
        path.Clear();
        var startRegion = _spanRegion[startSpan];
        var component = Regions[startRegion].Component;
        int goalRegion;
        Vector3 goal;
        if (FindNearest(to, QueryRadius, out goal, out var goalSpan) && Regions[_spanRegion[goalSpan]].Component == component)
        {
            goalRegion = _spanRegion[goalSpan];
            path.Status = NavPathStatus.Complete;
        }
        else
        {
            goalRegion = NearestInComponent(component, to, out goal);
            path.Status = NavPathStatus.Partial;
        }

        _finder ??= new NavPathFinder(this);
        if (!_finder.Search(startRegion, start, goalRegion, goal))
        {
            // Cannot happen for regions of one component; fail safe rather than walk off.
            path.Clear();
            return false;
        }

        _finder.StringPull(start, goal, path.CornerList);
        return true;
    }

    /// <summary>The nearest walkable point and its span, searching outward ring by ring of cells.</summary>
    internal bool FindNearest(Vector3 point, float maxDistance, out Vector3 position, out int span)
        => FindNearest(point, maxDistance, -1, out position, out span);

    /// <summary>As above, only on the piece <paramref name="component"/> (or any piece for −1).</summary>
    internal bool FindNearest(Vector3 point, float maxDistance, int component, out Vector3 position, out int span)
    {
        position = point;
        span = -1;
        if (IsEmpty || !(maxDistance >= 0f) || !float.IsFinite(point.X) || !float.IsFinite(point.Y) || !float.IsFinite(point.Z))
        {
            return false;
        }

        var cs = _cellSize;
        var cx = (int)MathF.Floor((point.X - Origin.X) / cs);
        var cz = (int)MathF.Floor((point.Z - Origin.Z) / cs);
        var best = maxDistance * maxDistance;
        var found = false;

        // Beyond this ring every cell of the grid has been visited.
        var gridReach = Math.Max(Math.Max(Math.Abs(cx), Math.Abs(cx - (Width - 1))), Math.Max(Math.Abs(cz), Math.Abs(cz - (Depth - 1))));
        var maxRing = (int)Math.Min(gridReach, Math.Ceiling(maxDistance / cs) + 1);
        for (var r = 0; r <= maxRing; r++)
        {
            var nearestInRing = (r - 1) * cs;
            if (r > 1 && nearestInRing * nearestInRing > best)
            {
                break;
            }

            for (var z = cz - r; z <= cz + r; z++)
            {
                if (z < 0 || z >= Depth)
                {
                    continue;
                }

                var edgeRow = z == cz - r || z == cz + r;
                var step = edgeRow ? 1 : Math.Max(1, 2 * r);
                for (var x = cx - r; x <= cx + r; x += step)
                {
                    if (x < 0 || x >= Width)
                    {
                        continue;
                    }

                    var column = x + (z * Width);
                    for (var s = _columnStart[column]; s < _columnStart[column + 1]; s++)
                    {
                        if (component >= 0 && Regions[_spanRegion[s]].Component != component)
                        {
                            continue;
                        }

                        var q = PointInCell(point, x, z, _spanY[s]);
                        var d = Vector3.DistanceSquared(q, point);
                        if (d <= best)
                        {
                            best = d;
                            position = q;
                            span = s;
                            found = true;
                        }
                    }
                }
            }
        }

        return found;
    }

    /// <summary>The span under <paramref name="point"/> whose floor is nearest <paramref name="referenceY"/>, within <paramref name="maxVertical"/>.</summary>
    internal int SpanAt(Vector3 point, float referenceY, float maxVertical)
    {
        if (IsEmpty)
        {
            return -1;
        }

        var x = (int)MathF.Floor((point.X - Origin.X) / _cellSize);
        var z = (int)MathF.Floor((point.Z - Origin.Z) / _cellSize);
        if (x < 0 || z < 0 || x >= Width || z >= Depth)
        {
            return -1;
        }

        var column = x + (z * Width);
        var found = -1;
        var best = maxVertical;
        for (var s = _columnStart[column]; s < _columnStart[column + 1]; s++)
        {
            var d = MathF.Abs(_spanY[s] - referenceY);
            if (d <= best)
            {
                best = d;
                found = s;
            }
        }

        return found;
    }

    internal float SpanHeight(int span) => _spanY[span];

    internal int SpanRegion(int span) => _spanRegion[span];

    /// <summary>The walkable point of a region nearest (from above) to a point: its rectangle, at the floor there.</summary>
    internal Vector3 ClosestPointInRegion(int region, Vector3 point)
    {
        var rect = Regions[region];
        var cs = _cellSize;
        var x = Inside(point.X, Origin.X + (rect.X0 * cs), Origin.X + ((rect.X1 + 1) * cs));
        var z = Inside(point.Z, Origin.Z + (rect.Z0 * cs), Origin.Z + ((rect.Z1 + 1) * cs));
        var cx = Math.Clamp((int)MathF.Floor((x - Origin.X) / cs), rect.X0, rect.X1);
        var cz = Math.Clamp((int)MathF.Floor((z - Origin.Z) / cs), rect.Z0, rect.Z1);
        var column = cx + (cz * Width);
        var y = rect.MinY;
        for (var s = _columnStart[column]; s < _columnStart[column + 1]; s++)
        {
            if (_spanRegion[s] == region)
            {
                y = _spanY[s];
                break;
            }
        }

        return new Vector3(x, y, z);
    }

    private int NearestInComponent(int component, Vector3 point, out Vector3 nearest)
    {
        // Usually the goal is just behind a wall or up on a ledge: look close by first, then everywhere.
        if (FindNearest(point, NearSearchRadius, component, out nearest, out var span))
        {
            return _spanRegion[span];
        }

        var best = float.MaxValue;
        var bestRegion = -1;
        nearest = point;
        for (var r = 0; r < Regions.Length; r++)
        {
            if (Regions[r].Component != component)
            {
                continue;
            }

            var q = ClosestPointInRegion(r, point);
            var d = Vector3.DistanceSquared(q, point);
            if (d < best)
            {
                best = d;
                bestRegion = r;
                nearest = q;
            }
        }

        return bestRegion;
    }

    /// <summary>
    /// The point of a cell nearest to <paramref name="point"/>. A point from outside is pulled a hair inside,
    /// so that it maps back to this cell; a point already on the cell stays exactly where it is.
    /// </summary>
    private Vector3 PointInCell(Vector3 point, int x, int z, float y)
    {
        var cs = _cellSize;
        var x0 = Origin.X + (x * cs);
        var z0 = Origin.Z + (z * cs);
        return new Vector3(Inside(point.X, x0, x0 + cs), y, Inside(point.Z, z0, z0 + cs));
    }

    private float Inside(float value, float min, float max)
        => value < min ? min + _inset : value > max ? max - _inset : value;
}
