using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>
/// The solid voxel heightfield of a bake: per column of the grid, a bottom-up list of solid spans, each
/// flagged walkable when its top came from ground that is flat enough.
/// Heights are whole cell-height units above <see cref="Origin"/>.Y.
/// </summary>
internal sealed class Heightfield
{
    public const int NoSpan = -1;

    private const int NoEdge = -2;

    private readonly List<(int Column, int Partner, int Min, int Max)> _edgeFaces = new();

    private int[] _min;
    private int[] _max;
    private bool[] _walkable;
    private int[] _next;
    private int _count;
    private int _free = NoSpan;
    private bool _inSolid;
    private int _solidX0;
    private int _solidZ0;
    private int _solidWidth;
    private int _solidCells;
    private int[] _solidMin = Array.Empty<int>();
    private int[] _solidMax = Array.Empty<int>();
    private bool[] _solidWalkable = Array.Empty<bool>();
    private bool[] _solidUsed = Array.Empty<bool>();

    public Heightfield(int width, int depth, Vector3 origin, float cellSize, float cellHeight)
    {
        Width = width;
        Depth = depth;
        Origin = origin;
        CellSize = cellSize;
        CellHeight = cellHeight;
        Heads = new int[width * depth];
        Array.Fill(Heads, NoSpan);
        var capacity = Math.Max(1024, width * depth);
        _min = new int[capacity];
        _max = new int[capacity];
        _walkable = new bool[capacity];
        _next = new int[capacity];
    }

    public int Width { get; }

    public int Depth { get; }

    public Vector3 Origin { get; }

    public float CellSize { get; }

    public float CellHeight { get; }

    /// <summary>First (lowest) span of each column, x + z·width.</summary>
    public int[] Heads { get; }

    public int Min(int span) => _min[span];

    public int Max(int span) => _max[span];

    public bool Walkable(int span) => _walkable[span];

    public void SetWalkable(int span, bool value) => _walkable[span] = value;

    public int Next(int span) => _next[span];

    /// <summary>
    /// Adds solid from <paramref name="min"/> to <paramref name="max"/> to a column, merging with what it touches.
    /// Where merged tops lie within <paramref name="mergeClimb"/> of each other, either one being walkable makes
    /// the top walkable; otherwise the higher top decides.
    /// </summary>
    public void AddSpan(int column, int min, int max, bool walkable, int mergeClimb)
    {
        var previous = NoSpan;
        var current = Heads[column];
        while (current != NoSpan)
        {
            if (_min[current] > max)
            {
                break;
            }

            if (_max[current] < min)
            {
                previous = current;
                current = _next[current];
                continue;
            }

            // Overlapping or touching: absorb the old span.
            if (Math.Abs(max - _max[current]) <= mergeClimb)
            {
                walkable |= _walkable[current];
            }
            else if (_max[current] > max)
            {
                walkable = _walkable[current];
            }

            min = Math.Min(min, _min[current]);
            max = Math.Max(max, _max[current]);
            var next = _next[current];
            Release(current);
            if (previous == NoSpan)
            {
                Heads[column] = next;
            }
            else
            {
                _next[previous] = next;
            }

            current = next;
        }

        var span = Allocate();
        _min[span] = min;
        _max[span] = max;
        _walkable[span] = walkable;
        if (previous == NoSpan)
        {
            _next[span] = Heads[column];
            Heads[column] = span;
        }
        else
        {
            _next[span] = _next[previous];
            _next[previous] = span;
        }
    }

    /// <summary>
    /// Starts a convex solid (a box, a hull): until <see cref="EndSolid"/>, rasterised triangles only widen one
    /// span per column, from the solid's lowest to its highest point there, so its inside is filled rather than
    /// left as a hollow room under its top.
    /// </summary>
    public void BeginSolid(Vector3 min, Vector3 max)
    {
        var cs = CellSize;
        var x0 = Math.Clamp((int)MathF.Floor((min.X - Origin.X) / cs), 0, Width - 1);
        var z0 = Math.Clamp((int)MathF.Floor((min.Z - Origin.Z) / cs), 0, Depth - 1);
        var x1 = Math.Clamp((int)MathF.Floor((max.X - Origin.X) / cs), 0, Width - 1);
        var z1 = Math.Clamp((int)MathF.Floor((max.Z - Origin.Z) / cs), 0, Depth - 1);
        _solidX0 = x0;
        _solidZ0 = z0;
        _solidWidth = x1 - x0 + 1;
        var cells = _solidWidth * (z1 - z0 + 1);
        if (_solidMin.Length < cells)
        {
            _solidMin = new int[cells];
            _solidMax = new int[cells];
            _solidWalkable = new bool[cells];
            _solidUsed = new bool[cells];
        }

        Array.Clear(_solidUsed, 0, cells);
        _solidCells = cells;
        _inSolid = true;
    }

    public void EndSolid(int mergeClimb)
    {
        _inSolid = false;
        for (var i = 0; i < _solidCells; i++)
        {
            if (_solidUsed[i])
            {
                var x = _solidX0 + (i % _solidWidth);
                var z = _solidZ0 + (i / _solidWidth);
                AddSpan(x + (z * Width), _solidMin[i], _solidMax[i], _solidWalkable[i], mergeClimb);
            }
        }
    }

    private void AddToSolid(int x, int z, int min, int max, bool walkable, int mergeClimb)
    {
        var i = (x - _solidX0) + ((z - _solidZ0) * _solidWidth);
        if ((uint)i >= (uint)_solidCells)
        {
            return;
        }

        if (!_solidUsed[i])
        {
            _solidUsed[i] = true;
            _solidMin[i] = min;
            _solidMax[i] = max;
            _solidWalkable[i] = walkable;
            return;
        }

        // The top decides whether the column can be stood on, as when spans merge.
        if (Math.Abs(max - _solidMax[i]) <= mergeClimb)
        {
            _solidWalkable[i] |= walkable;
        }
        else if (max > _solidMax[i])
        {
            _solidWalkable[i] = walkable;
        }

        _solidMin[i] = Math.Min(_solidMin[i], min);
        _solidMax[i] = Math.Max(_solidMax[i], max);
    }

    /// <summary>Voxelises one triangle: every cell it covers gets a span from its lowest to highest point there.</summary>
    public void Rasterize(Vector3 a, Vector3 b, Vector3 c, bool walkable, int mergeClimb)
    {
        var cs = CellSize;
        var minX = MathF.Min(a.X, MathF.Min(b.X, c.X));
        var maxX = MathF.Max(a.X, MathF.Max(b.X, c.X));
        var minZ = MathF.Min(a.Z, MathF.Min(b.Z, c.Z));
        var maxZ = MathF.Max(a.Z, MathF.Max(b.Z, c.Z));
        var z0 = (int)MathF.Floor((minZ - Origin.Z) / cs);
        var z1 = (int)MathF.Floor((maxZ - Origin.Z) / cs);
        var x0 = (int)MathF.Floor((minX - Origin.X) / cs);
        var x1 = (int)MathF.Floor((maxX - Origin.X) / cs);
        if (z1 < 0 || x1 < 0 || z0 >= Depth || x0 >= Width)
        {
            return;
        }

        z0 = Math.Max(z0, 0);
        z1 = Math.Min(z1, Depth - 1);
        x0 = Math.Max(x0, 0);
        x1 = Math.Min(x1, Width - 1);

        var normal = Vector3.Cross(b - a, c - a);
        var length = normal.Length();
        if (!(length > 1e-12f))
        {
            return;
        }

        // A vertical face covers no area from above. Inside a cell it makes a span there; along a cell edge
        // it waits until every triangle is in, to learn which side's solid it bounds.
        var vertical = MathF.Abs(normal.Y / length) < 1e-4f;
        var areaEpsilon = 1e-6f * cs * cs;
        var edgeEpsilon = 1e-4f * cs;

        Span<Vector3> triangle = stackalloc Vector3[3] { a, b, c };
        Span<Vector3> row = stackalloc Vector3[8];
        Span<Vector3> scratch = stackalloc Vector3[8];
        Span<Vector3> cell = stackalloc Vector3[8];

        for (var z = z0; z <= z1; z++)
        {
            var cz0 = Origin.Z + (z * cs);
            var n = ClipAxis(triangle, scratch, 2, cz0, 1f);
            n = ClipAxis(scratch[..n], row, 2, cz0 + cs, -1f);
            if (n < 3)
            {
                continue;
            }

            var rowSpan = row[..n];
            var rMinX = rowSpan[0].X;
            var rMaxX = rowSpan[0].X;
            for (var i = 1; i < n; i++)
            {
                rMinX = MathF.Min(rMinX, rowSpan[i].X);
                rMaxX = MathF.Max(rMaxX, rowSpan[i].X);
            }

            var rx0 = Math.Max(x0, (int)MathF.Floor((rMinX - Origin.X) / cs));
            var rx1 = Math.Min(x1, (int)MathF.Floor((rMaxX - Origin.X) / cs));
            for (var x = rx0; x <= rx1; x++)
            {
                var cx0 = Origin.X + (x * cs);
                var m = ClipAxis(rowSpan, scratch, 0, cx0, 1f);
                m = ClipAxis(scratch[..m], cell, 0, cx0 + cs, -1f);
                if (m < 3)
                {
                    continue;
                }

                var poly = cell[..m];
                if (vertical)
                {
                    var centre = Vector3.Zero;
                    foreach (var p in poly)
                    {
                        centre += p;
                    }

                    centre /= m;
                    var partner = PartnerAcrossEdge(x, z, centre, cx0, cz0, edgeEpsilon);
                    if (partner != NoEdge)
                    {
                        // Inside a solid its top and bottom already cover every cell it stands on.
                        if (!_inSolid)
                        {
                            var (eMin, eMax) = HeightRange(poly);
                            _edgeFaces.Add((x + (z * Width), partner, eMin, eMax));
                        }

                        continue;
                    }
                }
                else if (AreaXZ(poly) <= areaEpsilon)
                {
                    continue;
                }

                var (sMin, sMax) = HeightRange(poly);
                if (_inSolid)
                {
                    AddToSolid(x, z, sMin, sMax, walkable, mergeClimb);
                }
                else
                {
                    AddSpan(x + (z * Width), sMin, sMax, walkable, mergeClimb);
                }
            }
        }
    }

    /// <summary>
    /// Places the wall faces that lie exactly on a cell edge. Such a face belongs to the solid on one side of the
    /// edge, and that side is the one whose column already tops out where the face does (the solid's top face).
    /// When neither side does (a lone thin wall), both sides get it, which is the safe choice.
    /// </summary>
    public void ResolveEdgeFaces(int mergeClimb)
    {
        // A face on an edge is clipped into one cell only, either side of the edge depending on rounding.
        var decided = new List<(int Column, int Min, int Max)>(_edgeFaces.Count * 2);
        foreach (var (column, partner, min, max) in _edgeFaces)
        {
            var here = TopsOutAt(column, max);
            var there = partner >= 0 && TopsOutAt(partner, max);
            if (here || !there)
            {
                decided.Add((column, min, max));
            }

            if (partner >= 0 && (there || !here))
            {
                decided.Add((partner, min, max));
            }
        }

        foreach (var (column, min, max) in decided)
        {
            AddSpan(column, min, max, false, mergeClimb);
        }

        _edgeFaces.Clear();
    }

    private bool TopsOutAt(int column, int height)
    {
        for (var s = Heads[column]; s != NoSpan; s = _next[s])
        {
            if (Math.Abs(_max[s] - height) <= 1 && _min[s] <= height)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>The column across the cell edge a vertical face lies on; −1 off the grid; <see cref="NoEdge"/> when it lies inside the cell.</summary>
    private int PartnerAcrossEdge(int x, int z, Vector3 centre, float cx0, float cz0, float epsilon)
    {
        var px = x;
        var pz = z;
        if (centre.X <= cx0 + epsilon)
        {
            px = x - 1;
        }
        else if (centre.X >= cx0 + CellSize - epsilon)
        {
            px = x + 1;
        }
        else if (centre.Z <= cz0 + epsilon)
        {
            pz = z - 1;
        }
        else if (centre.Z >= cz0 + CellSize - epsilon)
        {
            pz = z + 1;
        }
        else
        {
            return NoEdge;
        }

        return px < 0 || pz < 0 || px >= Width || pz >= Depth ? -1 : px + (pz * Width);
    }

    private (int Min, int Max) HeightRange(ReadOnlySpan<Vector3> poly)
    {
        var yMin = poly[0].Y;
        var yMax = poly[0].Y;
        for (var i = 1; i < poly.Length; i++)
        {
            yMin = MathF.Min(yMin, poly[i].Y);
            yMax = MathF.Max(yMax, poly[i].Y);
        }

        var sMin = (int)MathF.Floor(((yMin - Origin.Y) / CellHeight) + 1e-3f);
        var sMax = (int)MathF.Ceiling(((yMax - Origin.Y) / CellHeight) - 1e-3f);
        sMin = Math.Clamp(sMin, 0, ushort.MaxValue);
        sMax = Math.Clamp(Math.Max(sMax, sMin), 0, ushort.MaxValue);
        return (sMin, sMax);
    }

    /// <summary>Keeps the part of a convex polygon on one side of an axis plane: sign·(p[axis] − bound) ≥ 0.</summary>
    private static int ClipAxis(ReadOnlySpan<Vector3> input, Span<Vector3> output, int axis, float bound, float sign)
    {
        var count = 0;
        var n = input.Length;
        if (n == 0)
        {
            return 0;
        }

        var previous = input[n - 1];
        var dPrevious = sign * (Component(previous, axis) - bound);
        for (var i = 0; i < n; i++)
        {
            var current = input[i];
            var dCurrent = sign * (Component(current, axis) - bound);
            if ((dPrevious >= 0f) != (dCurrent >= 0f))
            {
                var t = dPrevious / (dPrevious - dCurrent);
                if (count < output.Length)
                {
                    output[count++] = previous + ((current - previous) * t);
                }
            }

            if (dCurrent >= 0f && count < output.Length)
            {
                output[count++] = current;
            }

            previous = current;
            dPrevious = dCurrent;
        }

        return count;
    }

    private static float Component(Vector3 v, int axis) => axis == 0 ? v.X : v.Z;

    private static float AreaXZ(ReadOnlySpan<Vector3> poly)
    {
        var sum = 0f;
        for (int i = 0, j = poly.Length - 1; i < poly.Length; j = i++)
        {
            sum += (poly[j].X * poly[i].Z) - (poly[i].X * poly[j].Z);
        }

        return MathF.Abs(sum) * 0.5f;
    }

    private int Allocate()
    {
        if (_free != NoSpan)
        {
            var span = _free;
            _free = _next[span];
            return span;
        }

        if (_count == _min.Length)
        {
            var size = _min.Length * 2;
            Array.Resize(ref _min, size);
            Array.Resize(ref _max, size);
            Array.Resize(ref _walkable, size);
            Array.Resize(ref _next, size);
        }

        return _count++;
    }

    private void Release(int span)
    {
        _next[span] = _free;
        _free = span;
    }
}
