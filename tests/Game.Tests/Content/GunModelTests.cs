/*
 * Checks the weapon models built in code: their named points, sizes, part placement and
 * orientation, what copies share, the mapping from gun index to model, and the first-person arms.
 * Each test builds fresh models on its own headless host and measures them in the model's own
 * space, where the grip is at the origin, +Z runs towards the muzzle and +Y is up. Part boxes are
 * carried into that space before they are compared, while points are read directly from their
 * local positions.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Content;

public class GunModelTests
{
    private const string Muzzle = GunPoint.Muzzle;
    private const string Eject = GunPoint.ShellEject;
    private const string Left = GunPoint.LeftHandGrip;
    private const string Mag = GunPoint.Magazine;
    private const string Sight = GunPoint.Sight;

    /// <summary>Each model: the points it must carry, and the range its longest side must fall in (metres).</summary>
    public static TheoryData<WeaponModel, string[], float, float> Models => new()
    {
        { WeaponModel.M1911, [Muzzle, Eject, Left, Mag, Sight], 0.18f, 0.26f },
        { WeaponModel.Shotgun, [Muzzle, Eject, Left, Mag, Sight], 0.95f, 1.25f },
        { WeaponModel.AK47, [Muzzle, Eject, Left, Mag, Sight], 0.85f, 1.12f },
        { WeaponModel.M4, [Muzzle, Eject, Left, Mag, Sight], 0.75f, 1.0f },
        { WeaponModel.MP5, [Muzzle, Eject, Left, Mag, Sight], 0.6f, 0.85f },
        { WeaponModel.Sniper, [Muzzle, Eject, Left, Mag, Sight], 1.1f, 1.4f },
        { WeaponModel.Knife, [GunPoint.Tip], 0.25f, 0.35f },
        { WeaponModel.Grenade, [Muzzle], 0.08f, 0.15f },
        { WeaponModel.SmokeGrenade, [Muzzle], 0.1f, 0.16f },
        { WeaponModel.Molotov, [Muzzle], 0.18f, 0.26f },
        { WeaponModel.Bow, [Muzzle, GunPoint.Nock, Left], 1.2f, 1.6f },
        { WeaponModel.Arrow, [GunPoint.Tip, GunPoint.Nock], 0.7f, 0.8f },
    };

    [Theory]
    [MemberData(nameof(Models))]
    public void Every_model_has_its_points_valid_parts_and_a_plausible_size(WeaponModel kind, string[] points, float minLongest, float maxLongest)
    {
        using var host = new HeadlessHost();
        var model = GunModels.Build(kind);
        Assert.Equal(kind, model.Kind);
        var bounds = model.LocalBounds();
        Assert.True(float.IsFinite(bounds.Center.Length()) && float.IsFinite(bounds.Size.Length()));
        // The longest side is taken whichever axis it lies on, so the same check serves long guns,
        // an upright bow and a round grenade.
        var longest = MathF.Max(bounds.Size.X, MathF.Max(bounds.Size.Y, bounds.Size.Z));
        Assert.InRange(longest, minLongest, maxLongest);

        var grown = bounds;
        // Points may sit slightly outside the drawn parts, as a muzzle or a sight eye can, so the
        // box is widened before the test.
        grown.Expand(0.06f);
        foreach (var name in points)
        {
            var point = model.Point(name);
            Assert.True(point != null, $"{kind} has no {name}");
            // A point is a bare marker; with a renderer it would be counted among the drawn parts
            // below.
            Assert.Null(point!.GameObject.GetComponent<MeshRenderer>());
            Assert.True(grown.Contains(point.LocalPosition), $"{kind} {name} at {point.LocalPosition} lies outside {bounds}");
        }

        var renderers = model.GetComponentsInChildren<MeshRenderer>();
        Assert.True(renderers.Length >= 2, $"{kind} has {renderers.Length} parts");
        foreach (var r in renderers)
        {
            Assert.NotNull(r.Mesh);
            Assert.True(r.Mesh!.IsValid() && r.Mesh.TriangleCount > 0, $"{kind} part {r.Name} has a broken mesh");
        }
    }

    /// <summary>Every drawn part touches another one: a part off on its own floats in the air beside the gun.</summary>
    [Theory]
    [InlineData(WeaponModel.M1911)]
    [InlineData(WeaponModel.Shotgun)]
    [InlineData(WeaponModel.AK47)]
    [InlineData(WeaponModel.M4)]
    [InlineData(WeaponModel.MP5)]
    [InlineData(WeaponModel.Sniper)]
    public void No_part_of_a_firearm_floats_apart_from_the_rest(WeaponModel kind)
    {
        using var host = new HeadlessHost();
        var model = GunModels.Build(kind);
        // Multiplied after each part's local-to-world matrix, this takes a mesh box from the
        // part's space through the world into the model's, so all boxes can be compared.
        var toLocal = model.Transform.WorldToLocalMatrix;
        var parts = model.GetComponentsInChildren<MeshRenderer>()
            .Select(r => (r.Name, Box: r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorldMatrix * toLocal)))
            .ToList();
        foreach (var (name, box) in parts)
        {
            var grown = box;
            // A few millimetres of slack let parts that merely meet at a face count as touching.
            grown.Expand(0.004f);
            // Parts are told apart by name, so a part never counts as its own neighbour, and
            // neither does another part with the same name.
            Assert.True(parts.Any(o => o.Name != name && grown.Intersects(o.Box)), $"{kind} {name} at {box} touches no other part");
        }
    }

    [Fact]
    public void The_pistol_magazine_closes_the_bottom_of_its_grip()
    {
        using var host = new HeadlessHost();
        var model = GunModels.Build(WeaponModel.M1911);
        // The box of a named part in the model's space; the part must exist and have a renderer
        // with a mesh.
        Bounds Box(string part)
        {
            var r = model.Part(part)!.GetComponent<MeshRenderer>()!;
            return r.Mesh!.Bounds.Transformed(r.Transform.LocalToWorldMatrix * model.Transform.WorldToLocalMatrix);
        }

        var grip = Box("Grip");
        var mag = Box("Magazine");

        // Centred under the grip: across the gun, along the barrel, and just at its lowest edge.
        Assert.InRange(mag.Center.X, grip.Center.X - 0.003f, grip.Center.X + 0.003f);
        Assert.InRange(mag.Center.Z, grip.Min.Z, grip.Max.Z);
        // The plate's top may lie from 1 mm below to 6 mm above the grip's lowest edge. With that
        // edge at -0.100, anything from -0.101 to -0.094 passes, so there is no visible gap and
        // the plate does not vanish into the grip.
        Assert.InRange(mag.Max.Y, grip.Min.Y - 0.001f, grip.Min.Y + 0.006f);
        Assert.True(mag.Size.X <= grip.Size.X + 0.001f, $"plate {mag.Size.X} wider than grip {grip.Size.X}");
        // This is the magazine's marker point, checked apart from the drawn plate above.
        Assert.InRange(model.Magazine!.LocalPosition.Z, grip.Min.Z, grip.Max.Z);
    }

    [Theory]
    [InlineData(WeaponModel.Shotgun)]
    [InlineData(WeaponModel.AK47)]
    [InlineData(WeaponModel.M4)]
    [InlineData(WeaponModel.MP5)]
    [InlineData(WeaponModel.Sniper)]
    [InlineData(WeaponModel.M1911)]
    public void Firearms_point_forward_with_the_muzzle_at_the_front_and_the_grip_at_the_origin(WeaponModel kind)
    {
        using var host = new HeadlessHost();
        var model = GunModels.Build(kind);
        var bounds = model.LocalBounds();
        var muzzle = model.Muzzle!.LocalPosition;
        // The muzzle point must be within 3 cm of the foremost drawn edge, which also fails a
        // model built facing backwards.
        Assert.InRange(muzzle.Z, bounds.Max.Z - 0.03f, bounds.Max.Z + 0.03f);
        Assert.True(model.LeftHandGrip!.LocalPosition.Z > -0.05f, "the left hand holds ahead of the grip");
        Assert.True(bounds.Min.Y < -0.05f && bounds.Max.Y > 0.03f, "the grip hangs below the origin and the receiver sits above it");
        Assert.True(MathF.Abs(bounds.Center.X) < 0.03f, "the model is centred on its barrel");

        // Looking from the sight eye along +Z passes over the muzzle, close above the bore.
        var eye = model.Point(GunPoint.Sight)!.LocalPosition;
        // Exactly zero: any sideways offset would make the sight line miss the bore.
        Assert.Equal(0f, eye.X);
        // A level line from the eye passes 1.5 to 9 cm above the muzzle.
        Assert.InRange(eye.Y - muzzle.Y, 0.015f, 0.09f);
        Assert.True(eye.Z < 0f, "the eye sits behind the grip");
    }

    [Fact]
    public void Copies_share_meshes_and_materials_and_each_has_its_own_parts()
    {
        using var host = new HeadlessHost();
        var a = GunModels.Build(WeaponModel.AK47);
        var b = GunModels.Build(WeaponModel.AK47);
        var ra = a.Part("Magazine")!.GetComponent<MeshRenderer>()!;
        var rb = b.Part("Magazine")!.GetComponent<MeshRenderer>()!;
        // The renderers differ, so one copy's parts can be moved or hidden alone. Mesh and
        // material are the same objects, so changing either through one copy changes the other
        // copy too.
        Assert.NotSame(ra, rb);
        Assert.Same(ra.Mesh, rb.Mesh);
        Assert.Same(ra.SharedMaterial, rb.SharedMaterial);
        Assert.NotNull(GunModels.Build(WeaponModel.Sniper).Part("Scope"));
        Assert.NotNull(GunModels.Build(WeaponModel.Shotgun).Part("Pump"));
    }

    [Fact]
    public void A_model_built_under_a_parent_sits_at_its_origin_on_its_layer()
    {
        using var host = new HeadlessHost();
        // The layer is set before Build runs, and both the model's root and its barrel must take
        // it over. The position away from zero tells the parent's origin from the world's.
        var hand = new GameObject("Hand") { Layer = 13 };
        hand.Transform.Position = new Vector3(1f, 2f, 3f);
        var model = GunModels.Build(WeaponModel.M4, hand.Transform);
        Assert.Same(hand.Transform, model.Transform.Parent);
        Assert.Equal(new Vector3(1f, 2f, 3f), model.Transform.Position);
        Assert.Equal(13, model.GameObject.Layer);
        Assert.Equal(13, model.Part("Barrel")!.Layer);
    }

    [Theory]
    [InlineData(1, WeaponModel.M1911)]
    [InlineData(2, WeaponModel.Shotgun)]
    [InlineData(3, WeaponModel.AK47)]
    [InlineData(4, WeaponModel.M4)]
    [InlineData(5, WeaponModel.MP5)]
    [InlineData(6, WeaponModel.Sniper)]
    public void Gun_indices_name_the_career_guns(int gunIndex, WeaponModel expected)
    {
        using var host = new HeadlessHost();
        Assert.Equal(expected, GunModels.ForGunIndex(gunIndex));
        // Index 1 gives the M1911, which is also the fallback for unknown indices; the empty
        // warning log shows that it was really matched.
        Assert.Equal(0, Log.Count(LogLevel.Warning));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-3)]
    public void An_unknown_gun_index_warns_and_gives_the_pistol(int gunIndex)
    {
        using var host = new HeadlessHost();
        Assert.Equal(WeaponModel.M1911, GunModels.ForGunIndex(gunIndex));
        Assert.True(Log.Contains(LogLevel.Warning, $"Gun index {gunIndex} names no gun; using the M1911."));
    }

    [Theory]
    [InlineData(WeaponModel.AK47, 2)]
    [InlineData(WeaponModel.M1911, 2)]
    [InlineData(WeaponModel.Knife, 1)]
    [InlineData(WeaponModel.Grenade, 1)]
    public void First_person_arms_put_a_glove_on_each_grip_the_weapon_has(WeaponModel kind, int hands)
    {
        using var host = new HeadlessHost();
        var gun = GunModels.Build(kind);
        // The arms are fitted to the finished gun, so it is built first; a weapon without a
        // left-hand point gets only the right glove.
        var arms = FirstPersonArms.Build(gun, SoldierLook.RedTeam);
        Assert.Same(gun.Transform, arms.Transform.Parent);
        // The order matters below: the right glove is expected first and the left one second.
        var gloves = arms.GetComponentsInChildren<MeshRenderer>().Where(r => r.Name.EndsWith("Glove", StringComparison.Ordinal)).ToArray();
        Assert.Equal(hands, gloves.Length);
        // The mesh bounds are compared without any transform, so glove meshes are expected in the
        // gun's own space, where zero is the grip.
        Assert.True(gloves[0].Mesh!.Bounds.Contains(Vector3.Zero), "the right glove closes round the grip");
        if (hands == 2)
        {
            Assert.True(gloves[1].Mesh!.Bounds.Contains(gun.LeftHandGrip!.LocalPosition), "the left glove holds the left-hand point");
        }

        // The sleeve takes its colour from the look passed to Build.
        Assert.Equal(SoldierLook.RedTeam.Uniform, arms.Transform.Find("RightSleeve")!.GetComponent<MeshRenderer>()!.SharedMaterial.Color);
    }
}
