/*
 * Builds level props in code as small trees of game objects. A builder checks the palette, swaps
 * unusable sizes for defaults, makes an empty root and hangs drawn parts on it, either as scaled
 * cubes through Block or as custom meshes requested from ModelParts.Cached under a text key.
 * Colliders are then added, as one simple shape on the root or box by box on the parts, so
 * collision is often coarser than what is drawn. The class keeps no state of its own, and the
 * numbers in a builder depend on each other: part positions, mesh offsets and collider sizes have
 * to change together. Place comes last, once a builder has returned its root.
 */
using System.Globalization;
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// The level prop kit: crates, barrels, walls, sandbags, stairs, ramps, containers, buildings, trees and rocks.
/// Each builder returns a new root object at the origin (feet on y = 0, facing +Z) with its drawn parts as children
/// and static colliders; place it with <see cref="Place"/>. Sizes are in metres.
/// </summary>
public static class PropKit
{
    /// <summary>Moves a prop to a position and heading, optionally under a parent; returns it.</summary>
    public static GameObject Place(GameObject prop, Vector3 position, float yawDegrees = 0f, Transform? parent = null)
    {
        ArgumentNullException.ThrowIfNull(prop);
        if (parent != null)
        {
            // With no parent given, this step is skipped and the prop keeps whatever parent it
            // already has.
            prop.Transform.SetParent(parent, false);
        }

        // Position and heading are local, so under a parent they are measured from that parent.
        // The rotation is replaced outright, which also clears any pitch or roll the prop had;
        // scale is left alone.
        prop.Transform.LocalPosition = position;
        prop.Transform.LocalRotation = Quat.Euler(0f, yawDegrees, 0f);
        return prop;
    }

    /// <summary>A wooden crate with darker edge boards; <paramref name="size"/> is its edge length.</summary>
    public static GameObject Crate(PropPalette palette, float size = 1f)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var root = Root("Crate");
        size = Positive(size, 1f);
        var half = size * 0.5f;
        // The body is 4% smaller than the crate, so its faces lie behind the edge boards: at size
        // 1 they sit at 0.48 from the centre and the boards reach 0.5. Equal sizes would make the
        // faces coincide and flicker.
        Block(root.Transform, "Body", new(0f, half, 0f), new Vector3(size * 0.96f), Lit("Crate", palette.Wood));
        var mesh = ModelParts.Cached($"Prop/CrateFrame/{F(size)}", b =>
        {
            var t = size * 0.1f;
            var c = new Vector3(0f, half, 0f);
            // Each entry holds the direction a board runs in and the two directions across it.
            // Three directions times four sign pairs give the twelve edges of the cube.
            foreach (var (axis, u, v) in new[] { (Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ), (Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ), (Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY) })
            {
                foreach (var su in new[] { -1f, 1f })
                {
                    foreach (var sv in new[] { -1f, 1f })
                    {
                        // Pulls the board in by half its thickness so that its outer faces end
                        // exactly on the crate's bounds. At size 1, t is 0.1 and the offset 0.45,
                        // so the board spans 0.4 to 0.5.
                        var centre = c + (((u * su) + (v * sv)) * (half - (t * 0.5f)));
                        var extent = (axis * size) + ((u + v) * t);
                        b.AddBlock(centre, extent, Color.White);
                    }
                }
            }

            // A diagonal brace on the front and back faces.
            foreach (var s in new[] { -1f, 1f })
            {
                // The brace is centred on the face, so half its depth stands proud of the crate:
                // 0.02 at size 1, outside the collider. Turned by 45 degrees, its length of 1.2
                // covers about 0.85 both across and up, which keeps it within the face.
                b.AddBlock(c + new Vector3(0f, 0f, s * half), new Vector3(size * 1.2f, t * 0.8f, t * 0.4f), new Vector3(0f, 0f, 45f), Color.White);
            }
        });
        ModelParts.Add(root.Transform, "Frame", mesh, Lit("Crate Frame", palette.WoodDark));
        Collider(root, new(0f, half, 0f), new Vector3(size));
        return root;
    }

    /// <summary>An oil drum, 0.6 m across and 0.9 m tall; explosive ones are red with a warning band.</summary>
    public static GameObject Barrel(PropPalette palette, bool explosive = false)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var root = Root(explosive ? "ExplosiveBarrel" : "Barrel");
        var body = explosive ? new Color(0.72f, 0.14f, 0.10f) : palette.Metal;
        // The drum mesh holds only white and greys, and its key does not mention the kind of
        // barrel. Both kinds therefore use the same mesh and differ in the material colour passed
        // with it.
        var drum = ModelParts.Cached("Prop/Barrel/Drum", b =>
        {
            b.AddTube(new(0f, 0f, 0f), new(0f, 0.9f, 0f), 0.3f, 0.3f, 12, Color.White);
            foreach (var y in new[] { 0.3f, 0.6f })
            {
                // The hoops are 0.01 wider in radius than the drum so that they show; the collider
                // below follows the drum's 0.6 width and ignores them.
                b.AddTube(new(0f, y - 0.015f, 0f), new(0f, y + 0.015f, 0f), 0.31f, 0.31f, 12, new Color(0.8f, 0.8f, 0.8f));
            }

            b.AddTube(new(0.15f, 0.9f, 0.05f), new(0.15f, 0.92f, 0.05f), 0.03f, 0.03f, 6, new Color(0.6f, 0.6f, 0.6f)); // bung
        });
        ModelParts.Add(root.Transform, "Drum", drum, Lit("Barrel", body));
        if (explosive)
        {
            // A radius of 0.305 lies between the drum's 0.3 and the hoops' 0.31, so the band
            // covers the drum without sharing its surface. Its span from 0.4 to 0.5 stays clear of
            // the hoops at 0.3 and 0.6.
            var band = ModelParts.Cached("Prop/Barrel/Band", b => b.AddTube(new(0f, 0.4f, 0f), new(0f, 0.5f, 0f), 0.305f, 0.305f, 12, Color.White));
            ModelParts.Add(root.Transform, "WarningBand", band, Lit("Warning", new Color(0.95f, 0.78f, 0.15f)));
        }

        Collider(root, new(0f, 0.45f, 0f), new(0.6f, 0.9f, 0.6f));
        return root;
    }

    /// <summary>A straight concrete wall with a cap, <paramref name="length"/> along X.</summary>
    public static GameObject Wall(PropPalette palette, float length = 4f, float height = 2.5f, float thickness = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(palette);
        length = Positive(length, 4f);
        height = Positive(height, 2.5f);
        thickness = Positive(thickness, 0.3f);
        var root = Root("Wall");
        Block(root.Transform, "Body", new(0f, height * 0.5f, 0f), new(length, height, thickness), Lit("Concrete", palette.Concrete), collider: true);
        // The cap's underside rests exactly on the wall top, since its centre is half of its 0.08
        // height above it. It has no collider, so a 2.5 m wall is drawn up to 2.58 m but stops
        // things only up to 2.5 m.
        Block(root.Transform, "Cap", new(0f, height + 0.04f, 0f), new(length + 0.04f, 0.08f, thickness + 0.08f), Lit("Trim", palette.Trim));
        return root;
    }

    /// <summary>A sandbag wall, <paramref name="length"/> along X, of <paramref name="layers"/> staggered rows.</summary>
    public static GameObject Sandbags(PropPalette palette, float length = 3f, int layers = 3)
    {
        ArgumentNullException.ThrowIfNull(palette);
        length = Positive(length, 3f);
        // Keeps the row count between 1 and 8, so zero or negative input still gives one row.
        layers = Math.Clamp(layers, 1, 8);
        var root = Root("Sandbags");
        // Picks the whole number of bags whose width comes closest to 0.55 m, and at least one for
        // very short walls. A length of 3 gives 5.45, rounded to 5 bags of 0.6 m.
        var count = Math.Max(1, (int)MathF.Round(length / 0.55f));
        var mesh = ModelParts.Cached($"Prop/Sandbags/{count}/{layers}", b =>
        {
            var bag = length / count;
            for (var row = 0; row < layers; row++)
            {
                // Odd rows move along by half a bag and hold one bag fewer, so each bag sits over
                // a joint and the row does not run past the ends. With five bags of 0.6 m, row 1
                // has four, centred from -0.9 to 0.9.
                var shift = row % 2 == 0 ? 0f : bag * 0.5f;
                var n = row % 2 == 0 ? count : count - 1;
                for (var i = 0; i < n; i++)
                {
                    var x = -length * 0.5f + (bag * (i + 0.5f)) + shift;
                    // The remainder is 0, 1 or 2, which gives a shade of 0.9, 0.95 or 1, so
                    // neighbouring bags differ slightly in brightness without any random numbers.
                    var shade = 0.9f + (0.1f * (((i * 7) + (row * 3)) % 3) / 2f);
                    // The half-width of 0.53 bag is a little over half, so neighbours overlap and
                    // leave no gaps. Rows are 0.17 apart while a bag is 0.2 high, so they sink
                    // 0.03 into each other.
                    b.AddBlob(new(x, 0.09f + (row * 0.17f), 0f), new(bag * 0.53f, 0.1f, 0.25f), 3, 6, new Color(shade * 0.85f, shade * 0.85f, shade * 0.85f));
                }
            }
        });
        ModelParts.Add(root.Transform, "Bags", mesh, Lit("Sandbag", palette.Sand));
        // Matches the top of the highest bag: for three rows that is 0.09 + 2 * 0.17 + 0.1 = 0.53,
        // the same as 3 * 0.17 + 0.02. Change it together with the row spacing above.
        var h = (layers * 0.17f) + 0.02f;
        Collider(root, new(0f, h * 0.5f, 0f), new(length, h, 0.46f));
        return root;
    }

    /// <summary>A flight of solid steps rising along +Z, each a box collider the mover can step up.</summary>
    public static GameObject Stairs(PropPalette palette, int steps = 8, float width = 1.5f, float rise = 0.2f, float run = 0.3f)
    {
        ArgumentNullException.ThrowIfNull(palette);
        steps = Math.Clamp(steps, 1, 64);
        width = Positive(width, 1.5f);
        rise = Positive(rise, 0.2f);
        run = Positive(run, 0.3f);
        var root = Root("Stairs");
        var concrete = Lit("Concrete", palette.Concrete);
        for (var i = 0; i < steps; i++)
        {
            var top = rise * (i + 1);
            // Each step is a full block from the ground up to its tread, so there are no gaps
            // beneath. The first one starts at z = 0, which puts the root at the front edge of the
            // flight and not at its middle. With the defaults the last tread is 1.6 m up and the
            // flight ends at z = 2.4.
            Block(root.Transform, $"Step{i + 1}", new(0f, top * 0.5f, (run * i) + (run * 0.5f)), new(width, top, run), concrete, collider: true);
        }

        // The rail is modelled at x = 0 and moved to the side only when the part is added below.
        // That is why the width is absent from the key: stairs of different widths can use the
        // same rail mesh.
        var railMesh = ModelParts.Cached($"Prop/StairRail/{steps}/{F(rise)}/{F(run)}", b =>
        {
            var from = new Vector3(0f, rise + 0.9f, run * 0.5f);
            var to = new Vector3(0f, (rise * steps) + 0.9f, (run * steps) - (run * 0.5f));
            b.AddTube(from, to, 0.03f, 0.03f, 6, Color.White);
            // Places a post on about every quarter of the flight; eight steps give posts on steps
            // 1, 3, 5 and 7. The lower limit of 1 matters, because steps / 4 is 0 for fewer than
            // four steps and the loop would never end.
            for (var i = 0; i < steps; i += Math.Max(1, steps / 4))
            {
                var z = (run * i) + (run * 0.5f);
                b.AddTube(new(0f, rise * (i + 1), z), new(0f, (rise * (i + 1)) + 0.9f, z), 0.02f, 0.02f, 6, Color.White);
            }
        });
        ModelParts.Add(root.Transform, "Rail", railMesh, Lit("Metal", palette.Metal), new(width * 0.5f - 0.05f, 0f, 0f));
        return root;
    }

    /// <summary>A solid wedge rising along +Z from the ground to <paramref name="height"/>.</summary>
    public static GameObject Ramp(PropPalette palette, float length = 4f, float width = 2f, float height = 1f)
    {
        ArgumentNullException.ThrowIfNull(palette);
        length = Positive(length, 4f);
        width = Positive(width, 2f);
        height = Positive(height, 1f);
        var root = Root("Ramp");
        var mesh = ModelParts.Cached($"Prop/Ramp/{F(length)}/{F(width)}/{F(height)}", b =>
            b.AddProfile([new(0f, 0f), new(length, height), new(length, 0f)], width * 0.5f, Color.White));
        ModelParts.Add(root.Transform, "Slope", mesh, Lit("Concrete", palette.Concrete));

        // The walkable face is a thin box laid along the slope; the back is a plain block.
        var angle = MathF.Atan2(height, length) * Quat.Rad2Deg;
        var slopeLength = MathF.Sqrt((length * length) + (height * height));
        var surface = new GameObject("SlopeCollider") { Layer = root.Layer };
        surface.Transform.SetParent(root.Transform, false);
        // Starts at the middle of the slope and moves down by half the box's 0.1 thickness, along
        // the slope's own normal. The top face of the box then lies on the drawn surface; without
        // the shift, things would float above it. The negative angle tilts the +Z end upwards.
        surface.Transform.LocalPosition = new Vector3(0f, height * 0.5f, length * 0.5f) + Vector3.Transform(new Vector3(0f, -0.05f, 0f), Quat.Euler(-angle, 0f, 0f));
        surface.Transform.LocalRotation = Quat.Euler(-angle, 0f, 0f);
        var c = surface.AddComponent<BoxCollider>();
        c.Size = new Vector3(width, 0.1f, slopeLength);
        return root;
    }

    /// <summary>A 6 m shipping container with ribbed sides and a pair of doors at the back (-Z end) as their own parts.</summary>
    public static GameObject Container(PropPalette palette, Color? paint = null)
    {
        ArgumentNullException.ThrowIfNull(palette);
        const float length = 6.06f, width = 2.44f, height = 2.59f;
        var root = Root("Container");
        var colour = paint ?? palette.Accent;
        var steel = Lit("Container", colour);
        Block(root.Transform, "Body", new(0f, height * 0.5f, 0f), new(width, height, length), steel);
        var ribs = ModelParts.Cached("Prop/Container/Ribs", b =>
        {
            for (var i = 0; i < 20; i++)
            {
                // Spreads 20 ribs evenly over 19 gaps, from 0.25 inside one end to 0.25 inside the
                // other, about 0.29 apart.
                var z = -length * 0.5f + 0.25f + (i * (length - 0.5f) / 19f);
                // Each rib is one slab passing right through the body, so a single block shows
                // 0.03 on both sides.
                b.AddBlock(new(0f, height * 0.5f, z), new(width + 0.06f, height - 0.2f, 0.08f), Color.White);
            }

            foreach (var y in new[] { 0.05f, height - 0.05f })
            {
                foreach (var x in new[] { -width * 0.5f, width * 0.5f })
                {
                    b.AddBlock(new(x, y, 0f), new(0.12f, 0.12f, length + 0.02f), new Color(0.7f, 0.7f, 0.7f));
                }
            }
        });
        ModelParts.Add(root.Transform, "Ribs", ribs, steel);
        // Doors hinge at the outer edges so they can be swung open.
        foreach (var side in new[] { -1f, 1f })
        {
            var name = side < 0f ? "DoorLeft" : "DoorRight";
            var door = ModelParts.Cached("Prop/Container/" + name, b =>
            {
                // The mesh origin is the hinge, and the panel reaches from there towards the
                // middle of the container. For the left door, side is -1, so the panel is centred
                // at +0.61 from a hinge at x = -1.22. Turning the part about its own Y axis
                // therefore swings it like a door.
                b.AddBlock(new(-side * width * 0.25f, height * 0.5f, 0f), new(width * 0.5f - 0.02f, height - 0.16f, 0.05f), Color.White);
                foreach (var x in new[] { 0.25f, 0.85f })
                {
                    b.AddTube(new(-side * x, 0.15f, -0.06f), new(-side * x, height - 0.15f, -0.06f), 0.025f, 0.025f, 6, new Color(0.6f, 0.6f, 0.6f)); // lock bars
                }
            });
            // The 0.03 gap puts the 0.05 thick panel just outside the end of the body, so the two
            // surfaces do not coincide.
            ModelParts.Add(root.Transform, name, door, steel, new(side * width * 0.5f, 0f, -length * 0.5f - 0.03f));
        }

        // One solid box covers the body, and the doors hang outside it. Swinging a door changes
        // only what is drawn and opens no way in.
        Collider(root, new(0f, height * 0.5f, 0f), new(width, height, length));
        return root;
    }

    /// <summary>
    /// A flat-roofed building of <paramref name="floors"/> storeys: walls are pieces around a door in the front
    /// (+Z) wall and windows in every wall, each piece with its own collider; the door leaf, window frames and panes
    /// are separate parts ("Door", "Window1"…). The inside is open from wall to wall.
    /// </summary>
    public static GameObject Building(PropPalette palette, float width = 8f, float depth = 6f, int floors = 1, int windowsPerWall = 2)
    {
        ArgumentNullException.ThrowIfNull(palette);
        // Unusable sizes are replaced first, and then at least 3 m is enforced, which leaves room
        // for the 1.1 m doorway in the front wall.
        width = MathF.Max(Positive(width, 8f), 3f);
        depth = MathF.Max(Positive(depth, 6f), 3f);
        floors = Math.Clamp(floors, 1, 4);
        windowsPerWall = Math.Clamp(windowsPerWall, 0, 6);
        const float storey = 3f, thick = 0.25f;
        var root = Root("Building");
        var wallMaterial = Lit("Building Wall", palette.Wall);
        var trim = Lit("Trim", palette.Trim);
        var glass = ContentMaterials.Lit("Glass", palette.Glass);
        // Counts on across walls and storeys, so window names stay unique within the whole
        // building.
        var windowIndex = 0;

        for (var floor = 0; floor < floors; floor++)
        {
            var y0 = floor * storey;
            // Each wall starts at a corner, on its centre line, and runs along its own +X. The yaw
            // values lead round the building so that local +Z points outwards on all four, which
            // lets the code below place sills outside and the door leaf inside without knowing
            // which wall it is on.
            var walls = new (string Name, Vector3 Start, float Yaw, float Length)[]
            {
                ("Front", new(-width * 0.5f, y0, depth * 0.5f - (thick * 0.5f)), 0f, width),
                ("Back", new(width * 0.5f, y0, -depth * 0.5f + (thick * 0.5f)), 180f, width),
                ("Left", new(-width * 0.5f + (thick * 0.5f), y0, -depth * 0.5f), -90f, depth),
                ("Right", new(width * 0.5f - (thick * 0.5f), y0, depth * 0.5f), 90f, depth),
            };
            foreach (var (name, start, yaw, length) in walls)
            {
                var wall = new GameObject($"{name}Wall{floor + 1}") { Layer = root.Layer };
                wall.Transform.SetParent(root.Transform, false);
                wall.Transform.LocalPosition = start;
                wall.Transform.LocalRotation = Quat.Euler(0f, yaw, 0f);
                var openings = new List<(float Center, float Width, float Bottom, float Top, bool Door)>();
                var door = floor == 0 && name == "Front";
                if (door)
                {
                    openings.Add((length * 0.5f, 1.1f, 0f, 2.2f, true));
                }

                for (var i = 0; i < windowsPerWall; i++)
                {
                    // Divides the wall into equal spans with a window at each division: two
                    // windows in an 8 m wall sit at 2.67 and 5.33.
                    var c = length * (i + 1) / (windowsPerWall + 1);
                    // Half a door plus half a window is 1.05, so the limit of 1.3 keeps at least
                    // 0.25 of wall between them. In an 8 m front wall, two windows are 1.33 from
                    // the door and stay, while the middle one of three is dropped.
                    if (door && MathF.Abs(c - (length * 0.5f)) < 1.3f)
                    {
                        continue;
                    }

                    openings.Add((c, 1.0f, 1.0f, 2.1f, false));
                }

                // WallPieces sweeps from left to right and needs its openings in that order, but
                // the door was added first although it belongs in the middle.
                openings.Sort((a, b) => a.Center.CompareTo(b.Center));
                WallPieces(wall.Transform, length, storey, thick, openings, wallMaterial);
                foreach (var o in openings)
                {
                    if (o.Door)
                    {
                        // The door stands open against the inside of the wall so the way in is clear.
                        var leaf = Block(wall.Transform, "Door", new(0f, o.Top * 0.5f, -o.Width * 0.5f), new(0.05f, o.Top - 0.02f, o.Width - 0.04f), Lit("Door", palette.WoodDark), collider: true);
                        // Replaces the position given to Block. The leaf is thin along X and long
                        // along Z, so it stands at right angles to the wall at the left edge of
                        // the doorway. It reaches from 0.145 to 1.205 inside the wall's centre
                        // line, just clear of the inner face at 0.125.
                        leaf.Transform.LocalPosition = new Vector3(o.Center - (o.Width * 0.5f), o.Top * 0.5f, -(o.Width * 0.5f) - (thick * 0.5f));
                        continue;
                    }

                    windowIndex++;
                    // The window parts hang on an unscaled object because Block sets a scale on
                    // what it creates, and children of a block would be stretched by it. The
                    // frame's height is the storey's floor, so the parts use the opening's own
                    // Bottom and Top.
                    var frame = new GameObject($"Window{windowIndex}") { Layer = root.Layer };
                    frame.Transform.SetParent(wall.Transform, false);
                    frame.Transform.LocalPosition = new Vector3(o.Center, 0f, 0f);
                    var w = o.Width;
                    // The sill's top is level with the bottom of the opening, and its forward
                    // shift makes it stand out 0.09 outside but only 0.01 inside. None of the
                    // window parts gets a collider, so to physics the opening is a free gap.
                    Block(frame.Transform, "Sill", new(0f, o.Bottom - 0.04f, 0.04f), new(w + 0.1f, 0.08f, thick + 0.1f), trim);
                    Block(frame.Transform, "Lintel", new(0f, o.Top + 0.04f, 0f), new(w + 0.1f, 0.08f, thick + 0.02f), trim);
                    Block(frame.Transform, "Mullion", new(0f, (o.Bottom + o.Top) * 0.5f, 0f), new(0.05f, o.Top - o.Bottom, 0.06f), trim);
                    Block(frame.Transform, "Pane", new(0f, (o.Bottom + o.Top) * 0.5f, 0f), new(w, o.Top - o.Bottom, 0.02f), glass);
                }
            }

            // Floor slab of the storey above (or the roof), with a parapet on the roof.
            var top = y0 + storey;
            var slab = floor == floors - 1 ? "Roof" : $"Floor{floor + 2}";
            // The slab lies on top of this storey's walls and takes up the lowest 0.2 m of the
            // next one, whose walls start at the same height.
            Block(root.Transform, slab, new(0f, top + 0.1f, 0f), new(width + 0.1f, 0.2f, depth + 0.1f), Lit("Roof", palette.Roof), collider: true);
        }

        // The upper face of the roof slab: 3.2 for one storey. The parapet blocks are 0.4 high and
        // centred 0.2 above it, so they stand directly on the slab.
        var roofTop = (floors * storey) + 0.2f;
        foreach (var (c, s) in new[] { (new Vector3(0f, 0f, depth * 0.5f), new Vector3(width + 0.1f, 0.4f, 0.15f)), (new Vector3(0f, 0f, -depth * 0.5f), new Vector3(width + 0.1f, 0.4f, 0.15f)), (new Vector3(width * 0.5f, 0f, 0f), new Vector3(0.15f, 0.4f, depth + 0.1f)), (new Vector3(-width * 0.5f, 0f, 0f), new Vector3(0.15f, 0.4f, depth + 0.1f)) })
        {
            Block(root.Transform, "Parapet", c + new Vector3(0f, roofTop + 0.2f, 0f), s, trim, collider: true);
        }

        // This floor is drawn only and has no collider, so whatever stands inside is carried by
        // the ground beneath the building.
        Block(root.Transform, "GroundFloor", new(0f, 0.02f, 0f), new(width - (thick * 2f), 0.04f, depth - (thick * 2f)), Lit("Floor", palette.Concrete));
        Block(root.Transform, "Step", new(0f, 0.08f, depth * 0.5f + 0.35f), new(1.6f, 0.16f, 0.7f), Lit("Concrete", palette.Concrete), collider: true);
        return root;
    }

    /// <summary>A pine (cones) or a broad-leaved tree (lumps), with a collider round the trunk.</summary>
    public static GameObject Tree(PropPalette palette, bool pine = true, float height = 6f)
    {
        ArgumentNullException.ThrowIfNull(palette);
        height = Positive(height, 6f);
        var root = Root(pine ? "Pine" : "Tree");
        var trunkRadius = height * 0.035f;
        // The trunk is shorter than the tree and ends inside the crown, which hides its top: for a
        // 6 m pine it stops at 2.7 while the lowest cone spans 1.5 to 3.78. The two kinds differ
        // in trunk length, so the kind is part of the key.
        var trunk = ModelParts.Cached($"Prop/Trunk/{F(height)}/{pine}", b => b.AddTube(Vector3.Zero, new(0f, height * (pine ? 0.45f : 0.55f), 0f), trunkRadius, trunkRadius * 0.6f, 6, Color.White));
        ModelParts.Add(root.Transform, "Trunk", trunk, Lit("Trunk", palette.Trunk));
        var crown = ModelParts.Cached($"Prop/Crown/{F(height)}/{pine}", b =>
        {
            if (pine)
            {
                for (var i = 0; i < 3; i++)
                {
                    // The cones overlap, as each is 0.38 of the height tall but starts only 0.22
                    // above the last, while radius and brightness shrink on the way up. The top
                    // one ends at 1.07 times the height, so a 6 m pine is drawn 6.42 m tall.
                    var y = height * (0.25f + (i * 0.22f));
                    var r = height * (0.24f - (i * 0.06f));
                    var shade = 1f - (i * 0.08f);
                    b.AddTube(new(0f, y, 0f), new(0f, y + (height * 0.38f), 0f), r, 0f, 7, new Color(shade, shade, shade));
                }
            }
            else
            {
                var c = height * 0.68f;
                b.AddBlob(new(0f, c, 0f), new Vector3(height * 0.26f, height * 0.24f, height * 0.26f), 4, 7, Color.White);
                b.AddBlob(new(height * 0.14f, c - (height * 0.08f), height * 0.05f), new Vector3(height * 0.17f), 3, 6, new Color(0.9f, 0.9f, 0.9f));
                b.AddBlob(new(-height * 0.12f, c - (height * 0.05f), -height * 0.08f), new Vector3(height * 0.16f), 3, 6, new Color(0.95f, 0.95f, 0.95f));
            }
        });
        ModelParts.Add(root.Transform, "Crown", crown, Lit("Foliage", palette.Foliage));
        var cap = root.AddComponent<CapsuleCollider>();
        cap.Radius = trunkRadius * 1.2f;
        // The capsule covers the lower half of the tree and is slightly wider than the trunk. The
        // crown does not collide.
        cap.Height = height * 0.5f;
        cap.Center = new Vector3(0f, height * 0.25f, 0f);
        return root;
    }

    /// <summary>A faceted boulder; <paramref name="seed"/> picks its shape, so levels can place the same rock again.</summary>
    public static GameObject Rock(PropPalette palette, float size = 1.5f, int seed = 1)
    {
        ArgumentNullException.ThrowIfNull(palette);
        size = Positive(size, 1.5f);
        var root = Root("Rock");
        var mesh = ModelParts.Cached($"Prop/Rock/{F(size)}/{seed}", b =>
        {
            var sphere = new MeshBuilder();
            sphere.AddSphere(Vector3.Zero, 1f, 5, 7, Color.White);
            var m = sphere.ToMesh();
            // Created inside the builder from the seed alone, so the draws do not depend on other
            // rocks or on the order in which props are made. The size is applied after the draws,
            // so one seed gives the same shape at different sizes.
            var random = new Random(seed);
            var verts = m.Vertices;

            // Corners shared by several faces move together, so the surface stays closed.
            var offsets = new Dictionary<(int, int, int), float>();
            for (var i = 0; i < verts.Length; i++)
            {
                // Rounds the position to thousandths to use it as a key, so copies of a corner
                // match in spite of tiny float differences. The sphere has radius 1 here, which
                // keeps separate corners well apart at that precision.
                var keyPoint = ((int)MathF.Round(verts[i].X * 1000f), (int)MathF.Round(verts[i].Y * 1000f), (int)MathF.Round(verts[i].Z * 1000f));
                if (!offsets.TryGetValue(keyPoint, out var f))
                {
                    // Pushes the corner to between 0.75 and 1.2 of its distance. A number is drawn
                    // only for a corner not met before, so the vertex order also decides the shape
                    // that a seed gives.
                    f = 0.75f + ((float)random.NextDouble() * 0.45f);
                    offsets[keyPoint] = f;
                }

                // Squashes the ball into a boulder and lifts it so that it rests on the ground.
                // The lower limit flattens the underside: a bottom corner with f = 1.2 would reach
                // -0.18 and is held at -0.03, just below ground before scaling.
                verts[i] = new Vector3(verts[i].X * f * 0.6f, MathF.Max((verts[i].Y * f * 0.4f) + 0.3f, -0.03f), verts[i].Z * f * 0.5f) * size;
            }

            m.Vertices = verts;
            b.AddMesh(m, Matrix4x4.Identity, Color.White, flat: true);
        });
        ModelParts.Add(root.Transform, "Stone", mesh, Lit("Rock", palette.Rock));
        // The box depends on the size alone, so all seeds collide alike and the outermost corners
        // of a rock can stick out of it.
        Collider(root, new(0f, size * 0.3f, 0f), new(size * 1.1f, size * 0.65f, size * 0.9f));
        return root;
    }

    /// <summary>An olive ammunition can with a yellow stencil band and a handle.</summary>
    public static GameObject AmmoBox(PropPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var root = Root("AmmoBox");
        var mesh = ModelParts.Cached("Prop/AmmoBox", b =>
        {
            b.AddBlock(new(0f, 0.09f, 0f), new(0.3f, 0.18f, 0.16f), Color.White);
            b.AddBlock(new(0f, 0.185f, 0f), new(0.31f, 0.02f, 0.17f), new Color(0.8f, 0.8f, 0.8f)); // lid
            b.AddBlock(new(0f, 0.205f, 0f), new(0.12f, 0.015f, 0.025f), new Color(0.6f, 0.6f, 0.6f)); // handle
        });
        ModelParts.Add(root.Transform, "Can", mesh, Lit("Ammo Can", new Color(0.33f, 0.38f, 0.22f)));
        // The band is centred 0.001 in front of the can's face at z = 0.08, so it stands out by
        // 0.003 and does not flicker against it.
        Block(root.Transform, "Stencil", new(0f, 0.1f, 0.081f), new(0.22f, 0.03f, 0.004f), Lit("Stencil", new Color(0.90f, 0.76f, 0.20f)));
        Collider(root, new(0f, 0.1f, 0f), new(0.31f, 0.21f, 0.17f));
        return root;
    }

    /// <summary>A white first-aid case with a red cross on its lid and front.</summary>
    public static GameObject MedKit(PropPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var root = Root("MedKit");
        Block(root.Transform, "Case", new(0f, 0.07f, 0f), new(0.32f, 0.14f, 0.22f), Lit("Med Case", new Color(0.92f, 0.92f, 0.90f)));
        var cross = ModelParts.Cached("Prop/MedKit/Cross", b =>
        {
            // Two crossed bars form each cross, first on the lid and then on the front. They are
            // partly sunk into the case and rise 0.005 above its surface, so they stay visible.
            b.AddBlock(new(0f, 0.142f, 0f), new(0.14f, 0.006f, 0.045f), Color.White);
            b.AddBlock(new(0f, 0.142f, 0f), new(0.045f, 0.006f, 0.14f), Color.White);
            b.AddBlock(new(0f, 0.07f, 0.112f), new(0.09f, 0.03f, 0.006f), Color.White);
            b.AddBlock(new(0f, 0.07f, 0.112f), new(0.03f, 0.09f, 0.006f), Color.White);
        });
        ModelParts.Add(root.Transform, "Cross", cross, Lit("Med Cross", new Color(0.80f, 0.12f, 0.12f)));
        Collider(root, new(0f, 0.07f, 0f), new(0.32f, 0.14f, 0.22f));
        return root;
    }

    /// <summary>A field ration pack (food).</summary>
    public static GameObject Ration(PropPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var root = Root("Ration");
        Block(root.Transform, "Pack", new(0f, 0.03f, 0f), new(0.2f, 0.06f, 0.13f), Lit("Ration", new Color(0.55f, 0.45f, 0.30f)));
        // The label is centred just above the pack's top at 0.06, so 0.003 of it shows.
        Block(root.Transform, "Label", new(0f, 0.061f, 0f), new(0.12f, 0.004f, 0.07f), Lit("Label", palette.Sand));
        Collider(root, new(0f, 0.03f, 0f), new(0.2f, 0.06f, 0.13f));
        return root;
    }

    /// <summary>A canteen with its cap (drink).</summary>
    public static GameObject Canteen(PropPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var root = Root("Canteen");
        var mesh = ModelParts.Cached("Prop/Canteen", b =>
        {
            b.AddBlob(new(0f, 0.1f, 0f), new(0.08f, 0.1f, 0.045f), 4, 8, Color.White);
            // The cap starts at 0.19, inside the flask that ends at 0.2, so no gap shows between
            // them. The collider's height of 0.23 takes in both.
            b.AddTube(new(0f, 0.19f, 0f), new(0f, 0.23f, 0f), 0.017f, 0.017f, 6, new Color(0.5f, 0.5f, 0.5f));
        });
        ModelParts.Add(root.Transform, "Flask", mesh, Lit("Canteen", new Color(0.30f, 0.36f, 0.24f)));
        Collider(root, new(0f, 0.115f, 0f), new(0.16f, 0.23f, 0.09f));
        return root;
    }

    /// <summary>A pressure mine half sunk in the ground: a low drum with its plate.</summary>
    public static GameObject Mine(PropPalette palette)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var root = Root("Mine");
        var mesh = ModelParts.Cached("Prop/Mine", b =>
        {
            // The base of the drum is at y = 0, so how deep the mine sits depends on the height it
            // is placed at.
            b.AddTube(new(0f, 0f, 0f), new(0f, 0.06f, 0f), 0.15f, 0.13f, 10, Color.White);
            b.AddTube(new(0f, 0.06f, 0f), new(0f, 0.075f, 0f), 0.05f, 0.045f, 8, new Color(0.7f, 0.7f, 0.7f));
        });
        ModelParts.Add(root.Transform, "Casing", mesh, Lit("Mine", new Color(0.32f, 0.34f, 0.26f)));
        Collider(root, new(0f, 0.035f, 0f), new(0.3f, 0.07f, 0.3f));
        return root;
    }

    /// <summary>A team flag on a pole, 2.5 m tall; the cloth is its own part ("Cloth") so it can be recoloured.</summary>
    public static GameObject Flag(PropPalette palette, Color team)
    {
        ArgumentNullException.ThrowIfNull(palette);
        var root = Root("Flag");
        var pole = ModelParts.Cached("Prop/Flag/Pole", b =>
        {
            b.AddTube(new(0f, 0f, 0f), new(0f, 2.5f, 0f), 0.025f, 0.02f, 6, Color.White);
            b.AddBlob(new(0f, 2.52f, 0f), new(0.04f, 0.04f, 0.04f), 3, 6, Color.White);
            b.AddTube(new(0f, 0f, 0f), new(0f, 0.08f, 0f), 0.2f, 0.18f, 8, new Color(0.6f, 0.6f, 0.6f)); // base
        });
        ModelParts.Add(root.Transform, "Pole", pole, Lit("Metal", palette.Metal));
        var cloth = ModelParts.Cached("Prop/Flag/Cloth", b =>
        {
            // A little wave: three panels stepping in and out.
            for (var i = 0; i < 3; i++)
            {
                var x0 = 0.03f + (i * 0.3f);
                // Depth switches between 0 and 0.05, and each panel starts at the depth where the
                // one before ended, so the cloth has no gaps. Changing one of the two formulas
                // alone would tear it apart.
                var z0 = (i % 2) * 0.05f;
                var z1 = ((i + 1) % 2) * 0.05f;
                b.AddQuad(new(x0, 1.8f, z0), new(x0, 2.45f, z0), new(x0 + 0.3f, 2.45f, z1), new(x0 + 0.3f, 1.8f, z1), Color.White);
            }
        });
        var c = ModelParts.Add(root.Transform, "Cloth", cloth, ContentMaterials.Lit("Flag Cloth", team));
        // The cloth is a single sheet of quads, so without this it would be visible from one side
        // only.
        c.GetComponent<MeshRenderer>()!.SharedMaterial = TwoSided(c.GetComponent<MeshRenderer>()!.SharedMaterial);
        var cap = root.AddComponent<CapsuleCollider>();
        // The capsule follows the pole only; the wider base and the cloth do not collide.
        cap.Radius = 0.05f;
        cap.Height = 2.5f;
        cap.Center = new Vector3(0f, 1.25f, 0f);
        return root;
    }

    // ---- helpers ----

    private static Material TwoSided(Material m)
    {
        // Changes the given material itself and returns it, not a copy, so other renderers using
        // the same material are affected too.
        m.DoubleSided = true;
        return m;
    }

    /// <summary>Wall pieces round the openings of a wall running along local +X from its origin.</summary>
    private static void WallPieces(Transform wall, float length, float height, float thick, List<(float Center, float Width, float Bottom, float Top, bool Door)> openings, Material material)
    {
        // The right-hand edge of the wall finished so far. Openings must come sorted by centre and
        // must not overlap, because each one is built from this edge onwards.
        var x = 0f;
        var piece = 0;
        void Piece(float from, float to, float bottom, float top)
        {
            // Drops pieces thinner than 1 cm, including empty and negative ones. This is how a
            // door gets no piece below it, since its Bottom is 0, and why openings need no special
            // cases.
            if (to - from < 0.01f || top - bottom < 0.01f)
            {
                return;
            }

            piece++;
            Block(wall, $"Piece{piece}", new((from + to) * 0.5f, (bottom + top) * 0.5f, 0f), new(to - from, top - bottom, thick), material, collider: true);
        }

        foreach (var o in openings)
        {
            var left = o.Center - (o.Width * 0.5f);
            var right = o.Center + (o.Width * 0.5f);
            // Fills the full height up to the opening, then the parts below and above it. An 8 m
            // front wall with a door and two windows gives nine pieces: four of full height, two
            // below the windows and three above the openings.
            Piece(x, left, 0f, height);
            Piece(left, right, 0f, o.Bottom);
            Piece(left, right, o.Top, height);
            x = right;
        }

        Piece(x, length, 0f, height);
    }

    private static GameObject Root(string name) => new(name);

    private static GameObject Block(Transform parent, string name, Vector3 center, Vector3 size, Material material, bool collider = false)
    {
        var go = ModelParts.Add(parent, name, Mesh.Primitive(PrimitiveType.Cube), material, center);
        // The size becomes the cube's scale, so one primitive mesh serves for all blocks. Anything
        // parented to a block would inherit that scale.
        go.Transform.LocalScale = size;
        if (collider)
        {
            go.AddComponent<BoxCollider>();
        }

        return go;
    }

    private static void Collider(GameObject root, Vector3 center, Vector3 size)
    {
        // Sits on the root, which the builders leave unscaled, so centre and size are in metres
        // from the prop's origin.
        var c = root.AddComponent<BoxCollider>();
        c.Center = center;
        c.Size = size;
    }

    private static Material Lit(string name, Color color) => ContentMaterials.Lit("Prop " + name, color);

    private static float Positive(float value, float fallback)
    {
        // Zero, negative numbers and NaN fail the first test and infinity the second. Bad input
        // leads to a logged warning and the fallback, not an exception, so the prop is still
        // built.
        if (value > 0f && float.IsFinite(value))
        {
            return value;
        }

        Log.Warning($"A prop size of {value} is not usable; using {fallback}.");
        return fallback;
    }

    /// <summary>
    /// Writes a size for use in a mesh key, with up to three decimals: 1 becomes "1" and 0.3333
    /// becomes "0.333". Sizes that print alike get the same key, and the invariant culture keeps
    /// the text independent of the machine's language settings.
    /// </summary>
    private static string F(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);
}
