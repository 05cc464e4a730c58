/*
 * Turns triangles into a navigable surface in one pass through fixed stages. Build checks the
 * settings and bounds, rasterises the triangles into a Heightfield, and filters which span tops
 * can be stood on. BuildOpenSpans then copies the walkable tops into flat arrays with four
 * neighbour links each, Erode cuts spans and links near edges, BuildRegions claims the rest as
 * rectangles, and Assemble emits regions, portals and connected components. Each stage reads what
 * the one before it left in the heightfield or the open spans, so their order matters. The class
 * itself keeps no state between bakes.
 */
using System.Diagnostics;
using System.Numerics;

namespace Skirmish.Platform.Navigation;

/// <summary>
/// Bakes a walkable surface from triangles: voxelise into a heightfield, keep the tops an agent can stand on
/// (slope, headroom, step to the neighbours), shrink them by the agent radius, then cut what is left into
/// rectangles per connected layer and link the rectangles by portals.
/// </summary>
public static class NavMeshBuilder
{
    /// <summary>
    /// Direction d steps by (s_dx[d], s_dz[d]): 0 is +X, 1 is +Z, 2 is -X, 3 is -Z. The link
    /// arrays, the chamfer passes, the region growth and the portal sides all hard-code these
    /// numbers, so reordering the table breaks them.
    /// </summary>
    private static readonly int[] s_dx = { 1, 0, -1, 0 };
    private static readonly int[] s_dz = { 0, 1, 0, -1 };

    /// <summary>Bakes a geometry; its convex pieces (boxes, hulls) are filled as solids.</summary>
    public static NavMeshData Build(NavGeometry geometry, NavBuildSettings? settings = null)
    {
        ArgumentNullException.ThrowIfNull(geometry);
        return Build(geometry.Vertices, geometry.Indices, geometry.PieceStarts, settings);
    }

    /// <summary>Bakes a plain triangle list, each triangle on its own (as a shell, nothing filled).</summary>
    public static NavMeshData Build(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, NavBuildSettings? settings = null)
        => Build(vertices, indices, Array.Empty<int>(), settings);

    /// <summary>
    /// Both public overloads end here. An empty pieceStarts means nothing is tested for convexity
    /// and each triangle is rasterised as a shell. Unusable settings, geometry without a usable
    /// corner and an oversized grid all return an empty surface instead of throwing; only null
    /// lists throw.
    /// </summary>
    private static NavMeshData Build(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, IReadOnlyList<int> pieceStarts, NavBuildSettings? settings)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(indices);
        settings ??= NavBuildSettings.Default;
        var clock = Stopwatch.StartNew();
        var problem = settings.Problem();
        if (problem is not null)
        {
            Log.Error($"Walkable surface not baked: {problem}.");
            return NavMeshData.CreateEmpty(settings);
        }

        // Without one finite, indexed vertex there is nothing to bake, so the result is empty and
        // no error is logged.
        if (!TryBounds(vertices, indices, out var min, out var max))
        {
            return NavMeshData.CreateEmpty(settings);
        }

        var cs = settings.CellSize;
        var ch = settings.CellHeight;
        // Rounded up so the far edge is covered: 10.1 m in 0.25 m cells is 40.4, so 41 columns.
        // The minimum of 1 keeps geometry with no extent along an axis in a grid that has cells.
        var width = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) / cs));
        var depth = Math.Max(1, (int)MathF.Ceiling((max.Z - min.Z) / cs));
        // The product is taken as long because two large int sides could overflow and slip under
        // the limit. Vertically the span may reach at most 65534 cells, which is about 6553 m at
        // the default 0.1 m.
        if ((long)width * depth > settings.MaxColumns || (max.Y - min.Y) / ch > ushort.MaxValue - 1)
        {
            Log.Error($"Walkable surface not baked: the geometry spans {max.X - min.X:0.#} x {max.Y - min.Y:0.#} x {max.Z - min.Z:0.#} m, too large for cells of {cs} x {ch} m.");
            return NavMeshData.CreateEmpty(settings);
        }

        // From here on heights and distances are whole cells. Climb rounds down and headroom and
        // radius round up, so rounding never favours the agent; the 1e-3 stops float noise from
        // costing a cell, such as 3.9999998 becoming 3. The defaults give climb 4, headroom 20 and
        // radius 2.
        var climb = (int)MathF.Floor((settings.MaxStep / ch) + 1e-3f);
        var headroom = (int)MathF.Ceiling((settings.AgentHeight / ch) - 1e-3f);
        var radiusCells = (int)MathF.Ceiling((settings.AgentRadius / cs) - 1e-3f);
        // A unit normal's Y is the cosine of the slope, so the steepest allowed slope becomes the
        // smallest allowed Y: 45 degrees gives about 0.7071. The small margin keeps ground at
        // exactly the limit walkable.
        var minNormalY = MathF.Cos(settings.MaxSlope * (MathF.PI / 180f)) - 1e-5f;

        var field = new Heightfield(width, depth, min, cs, ch);
        var pieceCount = pieceStarts.Count;
        if (pieceCount == 0 || pieceStarts[0] > 0)
        {
            // Triangles before the first piece (or all of them) stand alone.
            RasterizeRange(field, vertices, indices, 0, pieceCount == 0 ? indices.Count : pieceStarts[0], minNormalY, climb);
        }

        for (var p = 0; p < pieceCount; p++)
        {
            var from = pieceStarts[p];
            // A piece runs to the start of the next one, or to the end of the list for the last.
            // Clamping to the index count, with the check below, skips pieces that are empty, out
            // of order or past the end.
            var to = Math.Min(p + 1 < pieceCount ? pieceStarts[p + 1] : indices.Count, indices.Count);
            if (from < 0 || from >= to)
            {
                continue;
            }

            // A lone triangle is always planar and would pass the convexity test, so it needs more
            // than three indices to count as a solid. The triangles of a solid are rasterised
            // between BeginSolid and EndSolid, which bracket exactly one piece.
            if (to - from > 3 && IsConvex(vertices, indices, from, to, out var pieceMin, out var pieceMax))
            {
                field.BeginSolid(pieceMin, pieceMax);
                RasterizeRange(field, vertices, indices, from, to, minNormalY, climb);
                field.EndSolid(climb);
            }
            else
            {
                RasterizeRange(field, vertices, indices, from, to, minNormalY, climb);
            }
        }

        field.ResolveEdgeFaces(climb);
        // This must come before the headroom filter. A lip raised to walkable here still has to
        // prove its own headroom, and the floor beneath it must still be marked walkable for the
        // lip to be recognised.
        FilterLowObstacles(field, climb);
        FilterHeadroom(field, headroom);

        var open = BuildOpenSpans(field, headroom, climb);
        Erode(open, width, depth, radiusCells);
        var regionOf = BuildRegions(open, width, depth, settings.MaxRegionCells, out var rects);
        var data = Assemble(settings, field, open, regionOf, rects);
        // Set only on a completed bake; the early empty results leave it untouched.
        data.BakeMilliseconds = clock.Elapsed.TotalMilliseconds;
        return data;
    }

    /// <summary>
    /// Rasterises the whole triangles in [from, to); one or two leftover indices are ignored.
    /// Triangles too steep to walk on are still passed to the field, marked not walkable, so that
    /// they act as obstacles.
    /// </summary>
    private static void RasterizeRange(Heightfield field, IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, int from, int to, float minNormalY, int climb)
    {
        for (var i = from; i + 2 < to; i += 3)
        {
            if (!TryTriangle(vertices, indices, i, out var a, out var b, out var c))
            {
                continue;
            }

            // The cross product's length is twice the triangle's area. Dividing its Y by that
            // length gives the cosine of the slope: 30 degrees gives 0.87 and passes the default
            // limit, 60 degrees gives 0.5 and does not.
            var n = Vector3.Cross(b - a, c - a);
            var length = n.Length();
            // Written as a negated comparison so that a NaN length is skipped together with
            // slivers of no area, which have no usable normal.
            if (!(length > 1e-12f))
            {
                continue;
            }

            // Either winding: a floor is a floor whichever way its triangles face.
            field.Rasterize(a, b, c, MathF.Abs(n.Y) / length >= minNormalY, climb);
        }
    }

    /// <summary>All of the piece's corners lie on one side of each of its faces' planes.</summary>
    private static bool IsConvex(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, int from, int to, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        for (var i = from; i < to; i++)
        {
            var index = indices[i];
            // One bad corner disqualifies the whole piece as a solid. It then goes through the
            // shell path, where only the triangles that use that corner are lost.
            if (index < 0 || index >= vertices.Count || !IsFinite(vertices[index]))
            {
                return false;
            }

            min = Vector3.Min(min, vertices[index]);
            max = Vector3.Max(max, vertices[index]);
        }

        // Grows with the piece, since float error does too: a 10 m diagonal allows 1 mm, and
        // anything up to 1 m across allows 0.1 mm.
        var tolerance = 1e-4f * MathF.Max(1f, (max - min).Length());
        for (var i = from; i + 2 < to; i += 3)
        {
            var a = vertices[indices[i]];
            var n = Vector3.Cross(vertices[indices[i + 1]] - a, vertices[indices[i + 2]] - a);
            var length = n.Length();
            if (!(length > 1e-12f))
            {
                continue;
            }

            n /= length;
            // Corners may lie on either side, so winding does not matter; only corners on both
            // sides of one face refute convexity. A flat quad passes, because none of its corners
            // leave the plane. The cost is triangles times indices within the piece.
            var above = false;
            var below = false;
            for (var j = from; j < to; j++)
            {
                var d = Vector3.Dot(n, vertices[indices[j]] - a);
                above |= d > tolerance;
                below |= d < -tolerance;
            }

            if (above && below)
            {
                return false;
            }
        }

        return true;
    }

    private static bool TryTriangle(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, int i, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        a = b = c = default;
        int ia = indices[i], ib = indices[i + 1], ic = indices[i + 2];
        // The cast to uint turns a negative index into a huge one, so a single comparison rejects
        // both ends of the range.
        if ((uint)ia >= (uint)vertices.Count || (uint)ib >= (uint)vertices.Count || (uint)ic >= (uint)vertices.Count)
        {
            return false;
        }

        a = vertices[ia];
        b = vertices[ib];
        c = vertices[ic];
        return IsFinite(a) && IsFinite(b) && IsFinite(c);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Measures only vertices that an index refers to, so an unused far-away vertex does not
    /// enlarge the grid. Returns false when no index leads to a finite vertex; min and max are then
    /// still at their inverted starting values.
    /// </summary>
    private static bool TryBounds(IReadOnlyList<Vector3> vertices, IReadOnlyList<int> indices, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        var any = false;
        for (var i = 0; i < indices.Count; i++)
        {
            var index = indices[i];
            if (index < 0 || index >= vertices.Count)
            {
                continue;
            }

            var v = vertices[index];
            if (!float.IsFinite(v.X) || !float.IsFinite(v.Y) || !float.IsFinite(v.Z))
            {
                continue;
            }

            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
            any = true;
        }

        return any;
    }

    /// <summary>A low solid lip on walkable ground (a kerb, a door sill) is something to step onto, not an obstacle.</summary>
    private static void FilterLowObstacles(Heightfield field, int climb)
    {
        foreach (var head in field.Heads)
        {
            var previousWalkable = false;
            var previousMax = 0;
            for (var s = head; s != Heightfield.NoSpan; s = field.Next(s))
            {
                var walkable = field.Walkable(s);
                // With a climb of 4, a blocked top at 13 over a walkable one at 10 becomes
                // walkable.
                if (!walkable && previousWalkable && field.Max(s) - previousMax <= climb)
                {
                    field.SetWalkable(s, true);
                }

                // Stores the flag as it was before any change above, so a raised lip cannot raise
                // the next span in turn. Otherwise a stack of small blocked spans could be climbed
                // like a ladder.
                previousWalkable = walkable;
                previousMax = field.Max(s);
            }
        }
    }

    private static void FilterHeadroom(Heightfield field, int headroom)
    {
        foreach (var head in field.Heads)
        {
            for (var s = head; s != Heightfield.NoSpan; s = field.Next(s))
            {
                var next = field.Next(s);
                // The gap runs from this top to the underside of the next span, whether or not
                // that one is walkable. With a headroom of 20, a top at 10 under a span starting
                // at 29 has 19 and is cleared. The highest span in a column has nothing above it
                // and keeps its flag.
                if (next != Heightfield.NoSpan && field.Min(next) - field.Max(s) < headroom)
                {
                    field.SetWalkable(s, false);
                }
            }
        }
    }

    /// <summary>
    /// Packs the walkable spans of all columns into flat arrays: column c owns indices start[c] up
    /// to but not including start[c + 1], and an empty column has both equal. The first pass counts
    /// and the second fills in the same order, so the walkable flags must not change in between.
    /// </summary>
    private static OpenSpans BuildOpenSpans(Heightfield field, int headroom, int climb)
    {
        var columns = field.Width * field.Depth;
        var start = new int[columns + 1];
        var count = 0;
        for (var c = 0; c < columns; c++)
        {
            start[c] = count;
            for (var s = field.Heads[c]; s != Heightfield.NoSpan; s = field.Next(s))
            {
                if (field.Walkable(s))
                {
                    count++;
                }
            }
        }

        start[columns] = count;
        var open = new OpenSpans(start, count);
        var i = 0;
        for (var c = 0; c < columns; c++)
        {
            for (var s = field.Heads[c]; s != Heightfield.NoSpan; s = field.Next(s))
            {
                if (!field.Walkable(s))
                {
                    continue;
                }

                var next = field.Next(s);
                open.Floor[i] = field.Max(s);
                // The ceiling comes from the next span of any kind, since a blocked one still
                // limits headroom. Open sky is int.MaxValue.
                open.Ceiling[i] = next == Heightfield.NoSpan ? int.MaxValue : field.Min(next);
                i++;
            }
        }

        for (var z = 0; z < field.Depth; z++)
        {
            for (var x = 0; x < field.Width; x++)
            {
                var c = x + (z * field.Width);
                for (var s = start[c]; s < start[c + 1]; s++)
                {
                    for (var d = 0; d < 4; d++)
                    {
                        // -1 means no way across on that side: the grid's end, a wall, or too
                        // large a step. Later stages treat it as an edge.
                        open.Links[(s * 4) + d] = -1;
                        var nx = x + s_dx[d];
                        var nz = z + s_dz[d];
                        if (nx < 0 || nz < 0 || nx >= field.Width || nz >= field.Depth)
                        {
                            continue;
                        }

                        var nc = nx + (nz * field.Width);
                        for (var t = start[nc]; t < start[nc + 1]; t++)
                        {
                            // The agent must fit through the opening both spans share. Floors 10
                            // and 13 with ceilings 40 and 35 share 13 to 35, which is 22 cells,
                            // and the step is 3, so they link under the defaults.
                            var bottom = Math.Max(open.Floor[s], open.Floor[t]);
                            var top = Math.Min(open.Ceiling[s], open.Ceiling[t]);
                            if (top - bottom >= headroom && Math.Abs(open.Floor[t] - open.Floor[s]) <= climb)
                            {
                                open.Links[(s * 4) + d] = t;
                                // The first fit wins. Walkable floors in one column are at least
                                // the headroom apart, so when headroom exceeds twice the climb (20
                                // against 8 by default) only one can fit, and the links run both
                                // ways.
                                break;
                            }
                        }
                    }
                }
            }
        }

        return open;
    }

    /// <summary>
    /// Removes every span closer than the agent radius to an edge of the walkable area (a wall, a drop, the end
    /// of the level), by a two-pass chamfer distance from the edge spans.
    /// </summary>
    private static void Erode(OpenSpans open, int width, int depth, int radiusCells)
    {
        if (radiusCells <= 0)
        {
            return;
        }

        var n = open.Count;
        var dist = new int[n];
        for (var s = 0; s < n; s++)
        {
            var edge = false;
            for (var d = 0; d < 4; d++)
            {
                edge |= open.Links[(s * 4) + d] < 0;
            }

            // Half of int.MaxValue stands for unreached and leaves room for Relax to add 2 or 3
            // without overflowing.
            dist[s] = edge ? 0 : int.MaxValue / 2;
        }

        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = x + (z * width);
                for (var s = open.Start[c]; s < open.Start[c + 1]; s++)
                {
                    // Scanning in increasing x and z, this pass pulls distances from -X, -Z and
                    // the two diagonals on the -Z side, whose columns are already done. The
                    // reverse pass below covers the other four neighbours.
                    Relax(open, dist, s, 2, 3);
                    Relax(open, dist, s, 3, 0);
                }
            }
        }

        for (var z = depth - 1; z >= 0; z--)
        {
            for (var x = width - 1; x >= 0; x--)
            {
                var c = x + (z * width);
                for (var s = open.Start[c + 1] - 1; s >= open.Start[c]; s--)
                {
                    Relax(open, dist, s, 0, 1);
                    Relax(open, dist, s, 1, 2);
                }
            }
        }

        // Distances count 2 per straight cell, hence the doubling. With a radius of 2 cells the
        // threshold is 4: the edge span (0) and the next (2) go, and the third (4) stays, its near
        // side two cells from the edge.
        var threshold = radiusCells * 2;
        for (var s = 0; s < n; s++)
        {
            if (dist[s] < threshold)
            {
                open.Removed[s] = true;
            }
        }

        // Runs only after all removals are marked, so links to removed neighbours on either side
        // are seen. Clearing them makes the remaining links describe just the surviving surface,
        // which region growth and portals depend on.
        for (var s = 0; s < n; s++)
        {
            for (var d = 0; d < 4; d++)
            {
                var t = open.Links[(s * 4) + d];
                if (open.Removed[s] || (t >= 0 && open.Removed[t]))
                {
                    open.Links[(s * 4) + d] = -1;
                }
            }
        }
    }

    /// <summary>Distance through the neighbour in <paramref name="d"/> (2 a step), and diagonally on through its neighbour in <paramref name="d2"/> (3).</summary>
    private static void Relax(OpenSpans open, int[] dist, int s, int d, int d2)
    {
        var a = open.Links[(s * 4) + d];
        if (a < 0)
        {
            return;
        }

        // Steps follow links rather than grid positions, so distance never leaks across a wall or
        // between storeys. The 3 for a diagonal approximates 2 times the square root of 2, about
        // 2.83.
        dist[s] = Math.Min(dist[s], dist[a] + 2);
        var b = open.Links[(a * 4) + d2];
        if (b >= 0)
        {
            dist[s] = Math.Min(dist[s], dist[b] + 3);
        }
    }

    /// <summary>
    /// Greedy rectangles: from each unclaimed span in scan order, grow a line along +X while the neighbours link
    /// up, then widen it a whole line at a time along +Z while every cell of the next line links to the one before
    /// it and to its own neighbour in the line. The cells of a rectangle form one sheet, so it is convex seen
    /// from above.
    /// </summary>
    private static int[] BuildRegions(OpenSpans open, int width, int depth, int maxCells, out List<(int X0, int Z0, int X1, int Z1)> rects)
    {
        var regionOf = new int[open.Count];
        Array.Fill(regionOf, -1);
        rects = new List<(int, int, int, int)>();
        var growth = new RectGrowth(maxCells);
        for (var z = 0; z < depth; z++)
        {
            for (var x = 0; x < width; x++)
            {
                var c = x + (z * width);
                for (var seed = open.Start[c]; seed < open.Start[c + 1]; seed++)
                {
                    if (open.Removed[seed] || regionOf[seed] >= 0)
                    {
                        continue;
                    }

                    growth.Grow(open, regionOf, seed, 0, 1);
                    // A region's id is its index in rects; Assemble relies on this to match
                    // regionOf, the region array and portal targets.
                    var id = rects.Count;
                    foreach (var s in growth.Cells)
                    {
                        regionOf[s] = id;
                    }

                    // Both corners are inclusive: a seed at (3, 5) with a line length of 4 and 2
                    // lines gives (3, 5) to (6, 6). Rectangles on different storeys may cover the
                    // same columns.
                    rects.Add((x, z, x + growth.LineLength - 1, z + growth.Lines - 1));
                }
            }
        }

        return regionOf;
    }

    private static NavMeshData Assemble(NavBuildSettings settings, Heightfield field, OpenSpans open, int[] regionOf, List<(int X0, int Z0, int X1, int Z1)> rects)
    {
        var width = field.Width;
        var depth = field.Depth;
        var cs = field.CellSize;
        var ch = field.CellHeight;
        var origin = field.Origin;
        var columns = width * depth;

        // The surface keeps only the spans that ended up in a region.
        var start = new int[columns + 1];
        // Rebuilds the column index because eroded spans have no region and are left out, so
        // indices into open no longer match the final ones. The counting and filling loops must
        // use the same test.
        var kept = 0;
        for (var c = 0; c < columns; c++)
        {
            start[c] = kept;
            for (var s = open.Start[c]; s < open.Start[c + 1]; s++)
            {
                if (regionOf[s] >= 0)
                {
                    kept++;
                }
            }
        }

        start[columns] = kept;
        var spanY = new float[kept];
        var spanRegion = new int[kept];
        var k = 0;
        for (var c = 0; c < columns; c++)
        {
            for (var s = open.Start[c]; s < open.Start[c + 1]; s++)
            {
                if (regionOf[s] >= 0)
                {
                    spanY[k] = origin.Y + (open.Floor[s] * ch);
                    spanRegion[k] = regionOf[s];
                    k++;
                }
            }
        }

        var regions = new NavRegion[rects.Count];
        var portals = new List<NavPortal>(rects.Count * 4);
        for (var r = 0; r < rects.Count; r++)
        {
            var (x0, z0, x1, z1) = rects[r];
            var minY = float.MaxValue;
            var maxY = float.MinValue;
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var s = SpanOfRegion(open, regionOf, x + (z * width), r);
                    var y = origin.Y + (open.Floor[s] * ch);
                    minY = MathF.Min(minY, y);
                    maxY = MathF.Max(maxY, y);
                }
            }

            // The portals of a region lie next to each other in the shared list and are found by
            // first index and count, so the list must not be reordered afterwards. Component
            // starts at -1, meaning not visited yet.
            var first = portals.Count;
            AddSidePortals(open, regionOf, width, origin, cs, ch, r, rects[r], portals);
            regions[r] = new NavRegion(x0, z0, x1, z1, minY, maxY, -1, first, portals.Count - first);
        }

        // Connected pieces, so an unreachable goal is known without searching the whole surface.
        var component = 0;
        // Flood fill over the portals with an explicit stack, so a long chain of regions cannot
        // exhaust the call stack. Regions are marked when pushed, so each is pushed once.
        var stack = new Stack<int>();
        for (var r = 0; r < regions.Length; r++)
        {
            if (regions[r].Component >= 0)
            {
                continue;
            }

            regions[r] = regions[r] with { Component = component };
            stack.Push(r);
            while (stack.Count > 0)
            {
                var at = stack.Pop();
                var region = regions[at];
                for (var p = region.FirstPortal; p < region.FirstPortal + region.PortalCount; p++)
                {
                    var to = portals[p].To;
                    if (regions[to].Component < 0)
                    {
                        regions[to] = regions[to] with { Component = component };
                        stack.Push(to);
                    }
                }
            }

            component++;
        }

        return new NavMeshData(settings, origin, width, depth, start, spanY, spanRegion, regions, portals.ToArray(), component);
    }

    /// <summary>Walks the four sides of a rectangle and turns each run of cells that link into one neighbour into a portal.</summary>
    private static void AddSidePortals(OpenSpans open, int[] regionOf, int width, Vector3 origin, float cs, float ch, int r, (int X0, int Z0, int X1, int Z1) rect, List<NavPortal> portals)
    {
        for (var d = 0; d < 4; d++)
        {
            // Cells along the side, in increasing x or z.
            var alongX = d == 1 || d == 3;
            // The row or column of cells just inside the rectangle on side d.
            var fixedIndex = d switch { 0 => rect.X1, 1 => rect.Z1, 2 => rect.X0, _ => rect.Z0 };
            var from = alongX ? rect.X0 : rect.Z0;
            var to = alongX ? rect.X1 : rect.Z1;
            var runStart = -1;
            var runRegion = -1;
            float runStartY = 0f;
            float lastY = 0f;
            // Goes one step past the side on purpose: there the neighbour stays -1, which closes a
            // run reaching the corner. With neighbours 7, 7, 9, 9 over cells 3 to 6, cell 5 closes
            // a portal over 3 to 4 and the extra step closes one over 5 to 6.
            for (var i = from; i <= to + 1; i++)
            {
                var neighbourRegion = -1;
                var y = 0f;
                if (i <= to)
                {
                    var cx = alongX ? i : fixedIndex;
                    var cz = alongX ? fixedIndex : i;
                    var s = SpanOfRegion(open, regionOf, cx + (cz * width), r);
                    var t = open.Links[(s * 4) + d];
                    if (t >= 0 && regionOf[t] >= 0)
                    {
                        neighbourRegion = regionOf[t];
                        // The portal sits halfway between the two floors, so both sides of a step
                        // see a similar height.
                        y = origin.Y + ((open.Floor[s] + open.Floor[t]) * 0.5f * ch);
                    }
                }

                if (neighbourRegion != runRegion)
                {
                    if (runRegion >= 0)
                    {
                        portals.Add(MakePortal(d, fixedIndex, runStart, i - 1, runStartY, lastY, runRegion, origin, cs));
                    }

                    runStart = i;
                    runRegion = neighbourRegion;
                    runStartY = y;
                }

                // Updated after the run check, so when a run closes this still holds the height of
                // its last cell.
                lastY = y;
            }
        }
    }

    /// <summary>
    /// Places the portal on the border between the cells, not at their centres, hence the +1 on the
    /// positive sides and after the last cell. With origin 0 and 0.25 m cells, side +X at column 6
    /// over rows 3 to 4 lies at x 1.75, from z 0.75 to 1.25.
    /// </summary>
    private static NavPortal MakePortal(int d, int fixedIndex, int first, int last, float firstY, float lastY, int to, Vector3 origin, float cs)
    {
        Vector3 low;
        Vector3 high;
        switch (d)
        {
            case 0:
            case 2:
                {
                    var x = origin.X + ((d == 0 ? fixedIndex + 1 : fixedIndex) * cs);
                    low = new Vector3(x, firstY, origin.Z + (first * cs));
                    high = new Vector3(x, lastY, origin.Z + ((last + 1) * cs));
                    break;
                }

            default:
                {
                    var z = origin.Z + ((d == 1 ? fixedIndex + 1 : fixedIndex) * cs);
                    low = new Vector3(origin.X + (first * cs), firstY, z);
                    high = new Vector3(origin.X + ((last + 1) * cs), lastY, z);
                    break;
                }
        }

        // Facing +X the left hand points to +Z; facing +Z it points to -X.
        return d switch
        {
            0 => new NavPortal(to, high, low),
            1 => new NavPortal(to, low, high),
            2 => new NavPortal(to, low, high),
            _ => new NavPortal(to, high, low),
        };
    }

    /// <summary>
    /// Several storeys can share a column, so the span is found by its region id. The caller must
    /// pass a column inside that region's rectangle; failing to find it means rects and regionOf
    /// disagree, and it throws.
    /// </summary>
    private static int SpanOfRegion(OpenSpans open, int[] regionOf, int column, int region)
    {
        for (var s = open.Start[column]; s < open.Start[column + 1]; s++)
        {
            if (regionOf[s] == region)
            {
                return s;
            }
        }

        throw new UnreachableException("A region cell has no span in its column.");
    }
}
