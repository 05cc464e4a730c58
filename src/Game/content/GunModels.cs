/*
 * Assembles low-poly weapons from hard-coded blocks, tubes and extruded side profiles. Build
 * creates the root, runs the method for the requested kind, then adds the points from PointsOf,
 * the table PointPosition also reads without building anything. Each part goes through the Part
 * helper, which takes its mesh from a cache keyed by kind and part name and its material from
 * ContentMaterials, so copies share both. Profile points are (z, y) pairs extruded sideways by a
 * half width, while blocks take a centre and full sizes. A new weapon needs its enum value, a case
 * in Build and an entry in PointsOf.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>
/// Builds the weapon models: a root with a <see cref="GunModel"/>, low-poly parts as named children and empty
/// attachment points (see <see cref="GunModel"/> for the frame). Meshes are built once per weapon and shared.
/// </summary>
public static class GunModels
{
    /// <summary>
    /// These colours go into the material of a whole part. The colours given to the mesh builder
    /// inside a part are white or greys, which set lighter and darker pieces apart without a second
    /// material.
    /// </summary>
    private static readonly Color Steel = new(0.24f, 0.25f, 0.27f);
    private static readonly Color BrightSteel = new(0.55f, 0.57f, 0.60f);
    private static readonly Color Polymer = new(0.15f, 0.15f, 0.16f);
    private static readonly Color Walnut = new(0.45f, 0.27f, 0.14f);
    private static readonly Color Birch = new(0.66f, 0.38f, 0.17f);
    private static readonly Color Bakelite = new(0.42f, 0.17f, 0.10f);
    private static readonly Color Olive = new(0.34f, 0.38f, 0.23f);
    private static readonly Color Lens = new(0.35f, 0.65f, 0.95f);

    /// <summary>
    /// Asks for the material on each use, but with the same name and colour, so ContentMaterials
    /// returns the one cached glass. The 0.18 is the alpha, which Glass uses as the opacity.
    /// </summary>
    private static Material ScopeGlass => ContentMaterials.Glass("Gun Scope Glass", new Color(Lens.R, Lens.G, Lens.B, 0.18f));

    /// <summary>Every model <see cref="Build"/> can make.</summary>
    public static IReadOnlyList<WeaponModel> All { get; } = Enum.GetValues<WeaponModel>();

    /// <summary>The six career guns in gun-selection order (gun index 1 to 6).</summary>
    public static IReadOnlyList<WeaponModel> CareerGuns { get; } =
        [WeaponModel.M1911, WeaponModel.Shotgun, WeaponModel.AK47, WeaponModel.M4, WeaponModel.MP5, WeaponModel.Sniper];

    /// <summary>
    /// The career gun for a gun-selection index (1 M1911 … 6 Sniper); other values log a warning and give the M1911.
    /// </summary>
    public static WeaponModel ForGunIndex(int gunIndex)
    {
        // Indices start at 1 and the list at 0, so 3 becomes CareerGuns[2], the AK47, while 0 and
        // 7 both end in the warning. The upper bound follows the list's length, but the list's
        // order decides which gun an index means: inserting one in the middle shifts those after
        // it.
        if (gunIndex < 1 || gunIndex > CareerGuns.Count)
        {
            Log.Warning($"Gun index {gunIndex} names no gun; using the M1911.");
            return WeaponModel.M1911;
        }

        return CareerGuns[gunIndex - 1];
    }

    /// <summary>Where each attachment point of a model sits, in the model's frame.</summary>
    public static IReadOnlyList<(string Name, Vector3 Position)> PointsOf(WeaponModel kind) => kind switch
    {
        WeaponModel.M1911 => [(GunPoint.Muzzle, new Vector3(0f, 0.041f, 0.178f)), (GunPoint.ShellEject, new Vector3(0.014f, 0.05f, 0.05f)), (GunPoint.LeftHandGrip, new Vector3(-0.03f, -0.045f, -0.005f)), (GunPoint.Magazine, new Vector3(0f, -0.088f, -0.043f)), (GunPoint.Sight, new Vector3(0f, 0.065f, -0.09f))],
        WeaponModel.Shotgun => [(GunPoint.Muzzle, new Vector3(0f, 0.042f, 0.725f)), (GunPoint.ShellEject, new Vector3(0.022f, 0.035f, 0.09f)), (GunPoint.LeftHandGrip, new Vector3(0f, -0.012f, 0.36f)), (GunPoint.Magazine, new Vector3(0f, -0.005f, 0.12f)), (GunPoint.Sight, new Vector3(0f, 0.062f, -0.1f))],
        WeaponModel.AK47 => [(GunPoint.Muzzle, new Vector3(0f, 0.038f, 0.725f)), (GunPoint.ShellEject, new Vector3(0.024f, 0.05f, 0.13f)), (GunPoint.LeftHandGrip, new Vector3(0f, -0.002f, 0.36f)), (GunPoint.Magazine, new Vector3(0f, 0f, 0.155f)), (GunPoint.Sight, new Vector3(0f, 0.088f, -0.1f))],
        WeaponModel.M4 => [(GunPoint.Muzzle, new Vector3(0f, 0.048f, 0.612f)), (GunPoint.ShellEject, new Vector3(0.023f, 0.058f, 0.07f)), (GunPoint.LeftHandGrip, new Vector3(0f, 0.022f, 0.27f)), (GunPoint.Magazine, new Vector3(0f, 0f, 0.135f)), (GunPoint.Sight, new Vector3(0f, 0.128f, -0.14f))],
        WeaponModel.MP5 => [(GunPoint.Muzzle, new Vector3(0f, 0.046f, 0.412f)), (GunPoint.ShellEject, new Vector3(0.026f, 0.058f, 0.09f)), (GunPoint.LeftHandGrip, new Vector3(0f, 0.0f, 0.24f)), (GunPoint.Magazine, new Vector3(0f, 0f, 0.115f)), (GunPoint.Sight, new Vector3(0f, 0.099f, -0.12f))],
        WeaponModel.Sniper => [(GunPoint.Muzzle, new Vector3(0f, 0.048f, 0.835f)), (GunPoint.ShellEject, new Vector3(0.02f, 0.058f, 0.06f)), (GunPoint.LeftHandGrip, new Vector3(0f, -0.01f, 0.28f)), (GunPoint.Magazine, new Vector3(0f, -0.03f, 0.09f)), (GunPoint.Sight, new Vector3(0f, 0.112f, -0.16f))],
        WeaponModel.Knife => [(GunPoint.Tip, new Vector3(0f, 0.006f, 0.186f))],
        WeaponModel.Grenade => [(GunPoint.Muzzle, new Vector3(0f, 0.056f, 0f))],
        WeaponModel.SmokeGrenade => [(GunPoint.Muzzle, new Vector3(0f, 0.062f, 0f))],
        WeaponModel.Molotov => [(GunPoint.Muzzle, new Vector3(0.01f, 0.132f, 0.005f))],
        WeaponModel.Bow => [(GunPoint.Muzzle, new Vector3(0f, 0.03f, 0.03f)), (GunPoint.Nock, new Vector3(0f, 0.03f, LimbPoint(1f, 1).X)), (GunPoint.LeftHandGrip, new Vector3(0f, -0.02f, 0f))],
        WeaponModel.Arrow => [(GunPoint.Tip, new Vector3(0f, 0f, 0.05f)), (GunPoint.Nock, new Vector3(0f, 0f, -0.7f))],
        _ => [],
    };

    /// <summary>The position of one attachment point of a model, or null when it has none of that name.</summary>
    public static Vector3? PointPosition(WeaponModel kind, string point)
    {
        // Reads the table that Build places its points from, so the answer agrees with a built
        // model. Names must match exactly, case included; a kind without points yields an empty
        // list and therefore null.
        foreach (var (name, position) in PointsOf(kind))
        {
            if (name == point)
            {
                return position;
            }
        }

        return null;
    }

    /// <summary>The gunshot family the synthesiser makes for a firearm; null for blades, throwables and the bow.</summary>
    public static GunSound? SoundOf(WeaponModel kind) => kind switch
    {
        WeaponModel.M1911 => GunSound.Pistol,
        WeaponModel.Shotgun => GunSound.Shotgun,
        WeaponModel.AK47 or WeaponModel.M4 => GunSound.Rifle,
        WeaponModel.MP5 => GunSound.Smg,
        WeaponModel.Sniper => GunSound.Sniper,
        _ => null,
    };

    /// <summary>Is this a two-handed long gun (held at the shoulder)?</summary>
    public static bool IsLongGun(WeaponModel kind) => kind is WeaponModel.Shotgun or WeaponModel.AK47 or WeaponModel.M4 or WeaponModel.MP5 or WeaponModel.Sniper;

    /// <summary>Builds a model as a new object, under <paramref name="parent"/> when given (at its origin).</summary>
    public static GunModel Build(WeaponModel kind, Transform? parent = null)
    {
        var root = new GameObject(kind.ToString());
        if (parent != null)
        {
            // The layer is copied from the parent by hand; without a parent the root keeps the
            // layer it was created with.
            root.Layer = parent.GameObject.Layer;
            root.Transform.SetParent(parent, false);
        }

        var model = root.AddComponent<GunModel>();
        // FirstPersonArms reads Kind to move the right hand to the nock for a bow, so it has to be
        // set before the model is handed out.
        model.Kind = kind;
        var t = root.Transform;
        switch (kind)
        {
            case WeaponModel.M1911: M1911(t); break;
            case WeaponModel.Shotgun: Shotgun(t); break;
            case WeaponModel.AK47: AK47(t); break;
            case WeaponModel.M4: M4(t); break;
            case WeaponModel.MP5: MP5(t); break;
            case WeaponModel.Sniper: Sniper(t); break;
            case WeaponModel.Knife: Knife(t); break;
            case WeaponModel.Grenade: Grenade(t); break;
            case WeaponModel.SmokeGrenade: SmokeGrenade(t); break;
            case WeaponModel.Molotov: Molotov(t); break;
            case WeaponModel.Bow: Bow(t); break;
            case WeaponModel.Arrow: Arrow(t); break;
            // An unknown kind still returns a model rather than null: a bare root with Kind set
            // and no parts. It has no points either, because PointsOf falls through to its empty
            // list.
            default: Log.Warning($"No model for weapon {kind}."); break;
        }

        // The points become direct children of the root, where GunModel.Point finds them by name.
        // FirstPersonArms counts on the bow having its nock, and leaves out the left hand when
        // there is no left-hand point. The firearms' muzzle points sit 2 to 5 mm past the front of
        // the barrel and are plain numbers, so a change of barrel length must be repeated in
        // PointsOf.
        foreach (var (name, position) in PointsOf(kind))
        {
            ModelParts.Point(t, name, position);
        }

        return model;
    }

    // ---- pistols ----

    private static void M1911(Transform t)
    {
        Part(t, WeaponModel.M1911, "Receiver", Steel, b =>
        {
            // Slide, with the slight bevel at the front and the serrations at the back.
            b.AddProfile([new(-0.05f, 0.025f), new(-0.05f, 0.056f), new(0.165f, 0.056f), new(0.172f, 0.048f), new(0.172f, 0.025f)], 0.0135f, Color.White);
            // Four ridges at z -0.042, -0.034, -0.026 and -0.018. They are 0.0285 wide against the
            // slide's 2 × 0.0135 = 0.027, so they stand out by 0.75 mm on each side instead of
            // sharing its surface.
            for (var i = 0; i < 4; i++)
            {
                b.AddBlock(new(0f, 0.04f, -0.042f + (i * 0.008f)), new(0.0285f, 0.026f, 0.003f), new Color(0.8f, 0.8f, 0.8f));
            }

            // Frame and dust cover under the slide.
            b.AddProfile([new(-0.045f, 0.026f), new(0.13f, 0.026f), new(0.13f, 0.012f), new(0.05f, 0.006f), new(-0.045f, 0.006f)], 0.012f, Color.White);
            b.AddBlock(new(0f, 0.059f, -0.045f), new(0.010f, 0.008f, 0.012f), Color.White); // hammer, cocked below the sight line
        });
        // The tube starts inside the slide, which ends at z 0.172, so just the last 4 mm show.
        Part(t, WeaponModel.M1911, "Barrel", BrightSteel, b => b.AddTube(new(0f, 0.041f, 0.166f), new(0f, 0.041f, 0.176f), 0.0075f, 0.0075f, 8, Color.White));
        Part(t, WeaponModel.M1911, "TriggerGuard", Steel, b =>
        {
            b.AddBlock(new(0f, -0.017f, 0.025f), new(0.01f, 0.005f, 0.055f), Color.White);
            b.AddBlock(new(0f, -0.004f, 0.052f), new(0.01f, 0.026f, 0.005f), Color.White);
            b.AddBlock(new(0f, -0.002f, 0.018f), new(0.006f, 0.018f, 0.005f), new Color(0.7f, 0.7f, 0.7f));
        });
        Part(t, WeaponModel.M1911, "Grip", Walnut, b =>
            b.AddProfile([new(-0.047f, 0.008f), new(0.002f, 0.008f), new(-0.018f, -0.088f), new(-0.066f, -0.085f)], 0.0165f, Color.White));
        // The base plate closes the bottom of the grip, following its rake (z is along the barrel).
        Part(t, WeaponModel.M1911, "Magazine", Steel, b => b.AddBlock(new(0f, -0.089f, -0.043f), new(0.03f, 0.008f, 0.05f), Color.White));
        Part(t, WeaponModel.M1911, "Sights", Polymer, b =>
        {
            // The top of the front sight is 0.061 + 0.008 / 2 = 0.065, the height of this model's
            // Sight point. The rear sight reaches 0.062 and the hammer 0.063, so both stay under
            // the line; raising either past 0.065 would put it in the way.
            b.AddBlock(new(0f, 0.061f, 0.158f), new(0.004f, 0.008f, 0.008f), Color.White);
            b.AddBlock(new(0f, 0.058f, -0.038f), new(0.018f, 0.008f, 0.008f), Color.White);
        });

    }

    // ---- long guns ----

    private static void Shotgun(Transform t)
    {
        Part(t, WeaponModel.Shotgun, "Receiver", Steel, b =>
        {
            b.AddProfile([new(-0.03f, -0.005f), new(-0.03f, 0.058f), new(0.2f, 0.058f), new(0.2f, -0.005f)], 0.021f, Color.White);
            b.AddBlock(new(0f, -0.017f, 0.03f), new(0.012f, 0.005f, 0.07f), Color.White); // trigger guard
            b.AddBlock(new(0f, -0.01f, 0.065f), new(0.012f, 0.016f, 0.005f), Color.White);
        });
        Part(t, WeaponModel.Shotgun, "Barrel", Steel, b =>
        {
            b.AddTube(new(0f, 0.042f, 0.2f), new(0f, 0.042f, 0.72f), 0.0115f, 0.0115f, 8, Color.White);
            b.AddTube(new(0f, 0.014f, 0.2f), new(0f, 0.014f, 0.66f), 0.011f, 0.011f, 8, new Color(0.85f, 0.85f, 0.85f)); // magazine tube
            // Bridges the gap between the two tubes: the barrel's underside is at y 0.0305 and the
            // magazine tube's top at 0.025, and the clamp spans 0.018 to 0.038.
            b.AddBlock(new(0f, 0.028f, 0.65f), new(0.012f, 0.02f, 0.02f), Color.White); // barrel clamp
        });
        Part(t, WeaponModel.Shotgun, "Pump", Walnut, b =>
        {
            // Unlike the other parts, the pump is modelled from its own origin and placed by the
            // offset at the end of this call. Its local z of 0 to 0.2 lands at 0.30 to 0.50 on the
            // gun, so code that slides it must start from a local position of z 0.30, not 0. The
            // left-hand point at z 0.36 lies within that stretch and does not follow the part.
            b.AddProfile([new(0f, -0.012f), new(0f, 0.035f), new(0.2f, 0.035f), new(0.2f, -0.012f), new(0.1f, -0.016f)], 0.025f, Color.White);
            for (var i = 0; i < 6; i++)
            {
                // The ribs are 0.052 wide on a 0.05 wide pump and reach down to y -0.017, just
                // past its lowest corner at -0.016, so they show on the sides and underneath.
                b.AddBlock(new(0f, -0.014f, 0.03f + (i * 0.028f)), new(0.052f, 0.006f, 0.008f), new Color(0.75f, 0.75f, 0.75f));
            }
        }, new(0f, 0f, 0.30f));
        Part(t, WeaponModel.Shotgun, "Stock", Walnut, b =>
        {
            b.AddProfile([new(-0.03f, 0.056f), new(-0.03f, -0.01f), new(-0.12f, -0.045f), new(-0.40f, -0.095f), new(-0.40f, 0.035f)], 0.019f, Color.White);
            // Spans z -0.411 to -0.399 and so overlaps the end of the stock at -0.40 by 1 mm,
            // which leaves no gap between them.
            b.AddBlock(new(0f, -0.03f, -0.405f), new(0.04f, 0.135f, 0.012f), new Color(0.25f, 0.25f, 0.25f)); // recoil pad
        });
        // The bead's top is at y 0.059, above the receiver's 0.058 and below the Sight point's
        // 0.062.
        Part(t, WeaponModel.Shotgun, "Sights", BrightSteel, b => b.AddBlock(new(0f, 0.056f, 0.71f), new(0.006f, 0.006f, 0.006f), Color.White));

    }

    /// <summary>
    /// The receiver ends at z 0.3, and the barrel, gas tube and both halves of the handguard begin
    /// there. Moving that joint means changing all of them, and the rear sight block centred on it.
    /// </summary>
    private static void AK47(Transform t)
    {
        Part(t, WeaponModel.AK47, "Receiver", Steel, b =>
        {
            // Stamped receiver with the dust cover sloping down at the back.
            b.AddProfile([new(-0.065f, 0.0f), new(-0.065f, 0.05f), new(-0.03f, 0.072f), new(0.29f, 0.072f), new(0.3f, 0.06f), new(0.3f, 0.0f)], 0.022f, Color.White);
            b.AddBlock(new(0f, -0.016f, 0.03f), new(0.012f, 0.005f, 0.07f), Color.White); // trigger guard
            b.AddBlock(new(0f, -0.008f, 0.066f), new(0.012f, 0.02f, 0.005f), Color.White);
            // Positive x is the gun's right side, the one the shell eject point is on. The handle
            // spans x 0.022 to 0.034, so it begins exactly at the receiver's side, whose half
            // width is 0.022.
            b.AddBlock(new(0.028f, 0.052f, 0.2f), new(0.012f, 0.01f, 0.02f), Color.White); // charging handle
            b.AddBlock(new(0.023f, 0.03f, 0.02f), new(0.004f, 0.02f, 0.09f), new Color(0.8f, 0.8f, 0.8f)); // selector lever
        });
        Part(t, WeaponModel.AK47, "Barrel", Steel, b =>
        {
            b.AddTube(new(0f, 0.038f, 0.3f), new(0f, 0.038f, 0.68f), 0.009f, 0.009f, 8, Color.White);
            b.AddTube(new(0f, 0.038f, 0.66f), new(0f, 0.038f, 0.72f), 0.012f, 0.011f, 8, Color.White); // muzzle brake
            b.AddTube(new(0f, 0.07f, 0.3f), new(0f, 0.07f, 0.56f), 0.009f, 0.009f, 6, Color.White); // gas tube
            // Covers y 0.0375 to 0.0725, enough to join the barrel's axis at 0.038 to the gas
            // tube's at 0.07.
            b.AddBlock(new(0f, 0.055f, 0.565f), new(0.018f, 0.035f, 0.02f), Color.White); // gas block
        });
        Part(t, WeaponModel.AK47, "Handguard", Birch, b =>
        {
            b.AddProfile([new(0.3f, 0.0f), new(0.3f, 0.055f), new(0.53f, 0.055f), new(0.53f, 0.012f), new(0.5f, 0.0f)], 0.025f, Color.White);
            b.AddProfile([new(0.3f, 0.062f), new(0.3f, 0.08f), new(0.5f, 0.08f), new(0.52f, 0.066f)], 0.017f, Color.White);
        });
        // The arguments run back edge first, then front edge: the top spans z 0.12 to 0.19. The
        // half width of 0.0205 keeps it inside the receiver's 0.022, so its top end is hidden
        // there.
        Part(t, WeaponModel.AK47, "Magazine", Steel, b => CurvedMagazine(b, 0.12f, 0.19f, 0.23f, 0.09f, 0.0205f), new(0f, 0f, 0f));
        Part(t, WeaponModel.AK47, "Grip", Bakelite, b =>
            b.AddProfile([new(-0.04f, 0.002f), new(0.0f, 0.002f), new(-0.026f, -0.1f), new(-0.064f, -0.094f)], 0.0165f, Color.White));
        Part(t, WeaponModel.AK47, "Stock", Birch, b =>
        {
            b.AddProfile([new(-0.065f, 0.05f), new(-0.065f, 0.0f), new(-0.1f, -0.01f), new(-0.34f, -0.085f), new(-0.34f, 0.022f)], 0.019f, Color.White);
            b.AddBlock(new(0f, -0.03f, -0.343f), new(0.04f, 0.11f, 0.008f), new Color(0.35f, 0.35f, 0.35f)); // butt plate
        });
        Part(t, WeaponModel.AK47, "Sights", Steel, b =>
        {
            // The post's top at 0.088 equals the height of the Sight point, and the rear block's
            // top at 0.076 + 0.008 = 0.084 stays below it.
            b.AddProfile([new(0.6f, 0.047f), new(0.615f, 0.088f), new(0.63f, 0.088f), new(0.645f, 0.047f)], 0.01f, Color.White); // front post tower
            b.AddBlock(new(0f, 0.076f, 0.3f), new(0.03f, 0.016f, 0.04f), Color.White); // rear sight block, its notch under the sight line
        });

    }

    /// <summary>
    /// Handguard, barrel, flash hider and muzzle point share the axis y 0.048, so a change of bore
    /// height must be made in each. Along z the receiver hands over to the handguard at 0.19 and
    /// the handguard to the barrel at 0.4.
    /// </summary>
    private static void M4(Transform t)
    {
        // Where the aimed eye looks along the sights, above the grip.
        const float SightLine = 0.133f;

        Part(t, WeaponModel.M4, "Receiver", Polymer, b =>
        {
            b.AddProfile([new(-0.075f, 0.03f), new(-0.075f, 0.078f), new(0.19f, 0.078f), new(0.19f, 0.03f)], 0.021f, Color.White); // upper
            b.AddProfile([new(-0.06f, -0.005f), new(-0.06f, 0.03f), new(0.17f, 0.03f), new(0.17f, -0.005f), new(0.1f, -0.012f)], 0.02f, Color.White); // lower and magazine well
            b.AddBlock(new(0f, -0.018f, 0.03f), new(0.012f, 0.005f, 0.07f), Color.White); // trigger guard
            b.AddBlock(new(0.023f, 0.06f, 0.06f), new(0.006f, 0.022f, 0.05f), new Color(0.8f, 0.8f, 0.8f)); // ejection port cover
            b.AddBlock(new(0f, 0.06f, -0.085f), new(0.05f, 0.012f, 0.012f), Color.White); // charging handle
        });
        Part(t, WeaponModel.M4, "Handguard", Polymer, b =>
        {
            b.AddTube(new(0f, 0.048f, 0.19f), new(0f, 0.048f, 0.4f), 0.023f, 0.023f, 8, Color.White);
            for (var i = 0; i < 5; i++)
            {
                // Five bands, each 1 cm long, from z 0.215 to 0.377 and so within the handguard's
                // 0.19 to 0.4. Their radius is 1.5 mm larger than the tube's, which keeps them
                // visible.
                b.AddTube(new(0f, 0.048f, 0.215f + (i * 0.038f)), new(0f, 0.048f, 0.225f + (i * 0.038f)), 0.0245f, 0.0245f, 8, new Color(0.7f, 0.7f, 0.7f));
            }
        });
        Part(t, WeaponModel.M4, "Barrel", Steel, b =>
        {
            b.AddTube(new(0f, 0.048f, 0.4f), new(0f, 0.048f, 0.57f), 0.008f, 0.008f, 8, Color.White);
            b.AddTube(new(0f, 0.048f, 0.56f), new(0f, 0.048f, 0.61f), 0.011f, 0.011f, 6, Color.White); // flash hider
        });
        Part(t, WeaponModel.M4, "Magazine", Steel, b =>
            b.AddProfile([new(0.1f, 0.0f), new(0.165f, 0.0f), new(0.185f, -0.17f), new(0.122f, -0.17f)], 0.0145f, Color.White));
        Part(t, WeaponModel.M4, "Grip", Polymer, b =>
            b.AddProfile([new(-0.038f, 0.0f), new(0.0f, 0.0f), new(-0.028f, -0.098f), new(-0.064f, -0.09f)], 0.016f, Color.White));
        Part(t, WeaponModel.M4, "Stock", Polymer, b =>
        {
            b.AddTube(new(0f, 0.058f, -0.075f), new(0f, 0.058f, -0.2f), 0.015f, 0.015f, 8, Color.White); // buffer tube
            b.AddProfile([new(-0.17f, 0.085f), new(-0.17f, 0.02f), new(-0.24f, -0.035f), new(-0.3f, -0.045f), new(-0.3f, 0.085f)], 0.02f, Color.White);
        });
        Part(t, WeaponModel.M4, "Sights", Polymer, b =>
        {
            // The carry handle and the triangular front sight tower are the family's outline.
            b.AddBlock(new(0f, 0.092f, -0.05f), new(0.02f, 0.028f, 0.02f), Color.White);
            b.AddBlock(new(0f, 0.092f, 0.125f), new(0.02f, 0.028f, 0.02f), Color.White);
            // The bar's underside at y 0.104 dips 2 mm into the two uprights, which end at 0.106,
            // so the handle holds together.
            b.AddBlock(new(0f, 0.11f, 0.035f), new(0.022f, 0.012f, 0.2f), Color.White);
            b.AddBlock(new(0f, 0.117f, -0.05f), new(0.012f, 0.014f, 0.018f), Color.White); // rear sight base

            // The rear aperture: a ring round the line of sight, which the aimed eye looks through at the front post.
            for (var i = 0; i < 12; i++)
            {
                // Twelve steps of 30 degrees put small blocks on a circle of radius 0.011. The
                // opening inside them reaches about 0.008 from the centre, so its lowest point is
                // near y 0.125, just over the sight base, which ends at 0.124. A thicker block or
                // a higher base would close in on the view.
                var a = i * MathF.PI / 6f;
                b.AddBlock(new(MathF.Cos(a) * 0.011f, SightLine + (MathF.Sin(a) * 0.011f), -0.05f), new(0.0055f, 0.0055f, 0.006f), Color.White);
            }
            // The tower tops out at y 0.128, 5 mm under the ring's centre, so its tip shows inside
            // the opening and below the middle.
            b.AddProfile([new(0.4f, 0.06f), new(0.42f, 0.128f), new(0.432f, 0.128f), new(0.445f, 0.06f)], 0.011f, Color.White);
        });

    }

    /// <summary>
    /// The Sight point's height of 0.099 is also the top of the front post, 0.092 + 0.007. The rear
    /// drum peaks at 0.085 + 0.012 = 0.097, which lets the line pass just over it.
    /// </summary>
    private static void MP5(Transform t)
    {
        Part(t, WeaponModel.MP5, "Receiver", Polymer, b =>
        {
            // The round-topped receiver tube over a flat lower, and the cocking tube above the barrel.
            b.AddTube(new(0f, 0.05f, -0.065f), new(0f, 0.05f, 0.24f), 0.026f, 0.026f, 8, Color.White);
            b.AddProfile([new(-0.06f, -0.004f), new(-0.06f, 0.04f), new(0.16f, 0.04f), new(0.16f, -0.004f)], 0.02f, Color.White);
            b.AddTube(new(0f, 0.078f, 0.12f), new(0f, 0.078f, 0.34f), 0.011f, 0.011f, 6, Color.White);
            b.AddBlock(new(-0.014f, 0.08f, 0.24f), new(0.03f, 0.01f, 0.012f), new Color(0.8f, 0.8f, 0.8f)); // cocking handle
            b.AddBlock(new(0f, -0.018f, 0.03f), new(0.012f, 0.006f, 0.07f), Color.White); // trigger group
        });
        Part(t, WeaponModel.MP5, "Handguard", Polymer, b =>
            b.AddProfile([new(0.2f, 0.0f), new(0.2f, 0.052f), new(0.335f, 0.052f), new(0.335f, 0.01f), new(0.3f, -0.01f), new(0.23f, -0.012f)], 0.027f, Color.White));
        Part(t, WeaponModel.MP5, "Barrel", Steel, b =>
        {
            b.AddTube(new(0f, 0.046f, 0.335f), new(0f, 0.046f, 0.41f), 0.009f, 0.009f, 8, Color.White);
            b.AddTube(new(0f, 0.046f, 0.385f), new(0f, 0.046f, 0.4f), 0.012f, 0.012f, 6, Color.White); // lugs
        });
        // Thinner than the AK47's, 0.132 - 0.095 = 0.037 from front to back, but with more sweep
        // over less depth, so it curves harder.
        Part(t, WeaponModel.MP5, "Magazine", Steel, b => CurvedMagazine(b, 0.095f, 0.132f, 0.2f, 0.13f, 0.0135f));
        Part(t, WeaponModel.MP5, "Grip", Polymer, b =>
            b.AddProfile([new(-0.038f, 0.0f), new(0.005f, 0.0f), new(-0.022f, -0.1f), new(-0.062f, -0.094f)], 0.016f, Color.White));
        Part(t, WeaponModel.MP5, "Stock", Polymer, b =>
            b.AddProfile([new(-0.065f, 0.07f), new(-0.065f, 0.0f), new(-0.2f, -0.025f), new(-0.34f, -0.06f), new(-0.34f, 0.058f)], 0.019f, Color.White));
        Part(t, WeaponModel.MP5, "Sights", Polymer, b =>
        {
            b.AddTube(new(-0.02f, 0.085f, -0.035f), new(0.02f, 0.085f, -0.035f), 0.012f, 0.012f, 8, Color.White); // rear drum
            // The ears stand at x -0.01 and 0.01 and are 4 mm wide, which leaves a 16 mm gap with
            // the 3 mm post in its centre.
            b.AddBlock(new(-0.01f, 0.1f, 0.33f), new(0.004f, 0.024f, 0.016f), Color.White); // front hood, two ears
            b.AddBlock(new(0.01f, 0.1f, 0.33f), new(0.004f, 0.024f, 0.016f), Color.White);
            b.AddBlock(new(0f, 0.092f, 0.33f), new(0.003f, 0.014f, 0.004f), Color.White);
        });

    }

    private static void Sniper(Transform t)
    {
        Part(t, WeaponModel.Sniper, "Stock", Olive, b =>
        {
            // The three body profiles share edges: fore-end and middle meet at z 0.06, middle and
            // butt at z -0.06. Moving a corner on one of these edges needs the same move in its
            // neighbour, or a step opens in the outline.
            b.AddProfile([new(0.06f, 0.035f), new(0.5f, 0.035f), new(0.5f, 0.005f), new(0.06f, -0.035f)], 0.022f, Color.White); // fore-end
            b.AddProfile([new(-0.06f, 0.035f), new(0.06f, 0.035f), new(0.06f, -0.035f), new(0.0f, -0.04f), new(-0.06f, -0.01f)], 0.022f, Color.White);
            b.AddProfile([new(-0.06f, 0.035f), new(-0.06f, -0.01f), new(-0.14f, -0.05f), new(-0.44f, -0.1f), new(-0.44f, 0.045f), new(-0.18f, 0.045f)], 0.02f, Color.White); // butt
            b.AddProfile([new(-0.24f, 0.045f), new(-0.4f, 0.045f), new(-0.4f, 0.07f), new(-0.26f, 0.065f)], 0.016f, Color.White); // cheek rest
            b.AddBlock(new(0f, -0.03f, -0.445f), new(0.042f, 0.15f, 0.012f), new Color(0.4f, 0.4f, 0.4f));
        });
        Part(t, WeaponModel.Sniper, "Grip", Olive, b =>
            b.AddProfile([new(-0.04f, 0.0f), new(0.0f, 0.0f), new(-0.022f, -0.09f), new(-0.06f, -0.085f)], 0.017f, Color.White));
        Part(t, WeaponModel.Sniper, "Receiver", Steel, b =>
        {
            b.AddTube(new(0f, 0.048f, -0.06f), new(0f, 0.048f, 0.2f), 0.017f, 0.017f, 8, Color.White);
            b.AddBlock(new(0f, -0.016f, 0.03f), new(0.012f, 0.005f, 0.06f), Color.White); // trigger guard
        });
        Part(t, WeaponModel.Sniper, "Bolt", BrightSteel, b =>
        {
            // The handle starts inside the receiver tube, whose radius is 0.017, and slopes out
            // and down to the right; the knob on the next line covers its outer end.
            b.AddTube(new(0.015f, 0.05f, -0.02f), new(0.05f, 0.035f, -0.02f), 0.004f, 0.004f, 6, Color.White);
            b.AddBlob(new(0.055f, 0.033f, -0.02f), new(0.009f, 0.009f, 0.009f), 4, 6, Color.White);
        });
        Part(t, WeaponModel.Sniper, "Barrel", Steel, b =>
        {
            b.AddTube(new(0f, 0.048f, 0.2f), new(0f, 0.048f, 0.8f), 0.012f, 0.0085f, 8, Color.White);
            // Spans z 0.7875 to 0.8325 and so swallows the end of the barrel at 0.8. The muzzle
            // point at 0.835 is measured from this block.
            b.AddBlock(new(0f, 0.048f, 0.81f), new(0.03f, 0.02f, 0.045f), Color.White); // muzzle brake
        });
        Part(t, WeaponModel.Sniper, "Magazine", Steel, b => b.AddBlock(new(0f, -0.04f, 0.09f), new(0.03f, 0.03f, 0.07f), Color.White));
        Part(t, WeaponModel.Sniper, "Scope", Polymer, b =>
        {
            // An open tube: aimed, the eye looks down it at the target; the turrets sit on its outside.
            const float y = 0.112f;
            // The height y equals that of the Sight point, which puts the aiming eye on the tube's
            // axis. All three sections need caps off, since a single closed end would block the
            // view. They meet at z -0.03 and 0.22, so the sections have to be moved together.
            b.AddTube(new(0f, y, -0.03f), new(0f, y, 0.22f), 0.014f, 0.014f, 8, Color.White, caps: false);
            b.AddTube(new(0f, y, 0.22f), new(0f, y, 0.3f), 0.016f, 0.026f, 8, Color.White, caps: false); // objective bell
            b.AddTube(new(0f, y, -0.1f), new(0f, y, -0.03f), 0.021f, 0.016f, 8, Color.White, caps: false); // eyepiece
            // The turrets start 0.013 from the axis, inside the tube's 0.014 radius but not deep
            // enough to stand in the view. Their own ends are capped, so starting nearer the axis
            // would show inside the scope.
            b.AddTube(new(0f, y + 0.013f, 0.09f), new(0f, y + 0.03f, 0.09f), 0.01f, 0.01f, 6, Color.White); // turrets
            b.AddTube(new(0.013f, y, 0.09f), new(0.03f, y, 0.09f), 0.01f, 0.01f, 6, Color.White);
            // The rings reach from y 0.053, inside the receiver, to 0.097, 1 mm short of the
            // tube's lowest point at 0.098. Any taller and they would poke up into the open tube.
            b.AddBlock(new(0f, 0.075f, 0.0f), new(0.016f, 0.044f, 0.02f), Color.White); // rings, up to the tube's underside
            b.AddBlock(new(0f, 0.075f, 0.17f), new(0.016f, 0.044f, 0.02f), Color.White);
        });
        // Part gives the lens an opaque unlit material first; the returned object is kept so that
        // its renderer can be pointed at the glass below. Assigning SharedMaterial changes this
        // renderer alone and leaves the cached unlit material as it was, and every sniper scope
        // goes on sharing one glass.
        var lens = Part(t, WeaponModel.Sniper, "Lens", Lens, b =>
        {
            // Two discs 1 mm thick just outside the open ends of the scope. Their radii, 0.023 and
            // 0.018, are smaller than the rims' 0.026 and 0.021, so they do not stick out past the
            // edge.
            b.AddTube(new(0f, 0.112f, 0.3f), new(0f, 0.112f, 0.301f), 0.023f, 0.023f, 8, Color.White);
            b.AddTube(new(0f, 0.112f, -0.101f), new(0f, 0.112f, -0.1f), 0.018f, 0.018f, 8, Color.White);
        }, unlit: true);

        // Glass: a glint from outside, the target through it from behind.
        lens.GetComponent<MeshRenderer>()!.SharedMaterial = ScopeGlass;
    }

    // ---- melee, thrown and drawn ----

    private static void Knife(Transform t)
    {
        Part(t, WeaponModel.Knife, "Blade", BrightSteel, b =>
        {
            b.AddProfile([new(0.0f, 0.014f), new(0.0f, -0.014f), new(0.13f, -0.014f), new(0.185f, 0.006f), new(0.17f, 0.014f)], 0.0022f, Color.White);
            // The half width of 0.003 against the blade's 0.0022 makes the spine stand out by 0.8
            // mm on each side.
            b.AddProfile([new(0.02f, 0.013f), new(0.12f, 0.013f), new(0.12f, 0.016f), new(0.02f, 0.016f)], 0.003f, new Color(0.6f, 0.6f, 0.6f)); // spine
        });
        // The guard covers z -0.007 to 0.001: it overlaps the start of the blade at 0 and touches
        // the grip at -0.007.
        Part(t, WeaponModel.Knife, "Guard", Steel, b => b.AddBlock(new(0f, 0f, -0.003f), new(0.018f, 0.05f, 0.008f), Color.White));
        Part(t, WeaponModel.Knife, "Grip", Polymer, b =>
        {
            b.AddTube(new(0f, 0f, -0.007f), new(0f, 0f, -0.11f), 0.013f, 0.012f, 6, Color.White);
            b.AddTube(new(0f, 0f, -0.11f), new(0f, 0f, -0.12f), 0.014f, 0.01f, 6, new Color(0.7f, 0.7f, 0.7f)); // pommel
        });
    }

    /// <summary>
    /// The origin is the centre of the body, not the top of a grip, and the muzzle point is the top
    /// of the fuse at y 0.056.
    /// </summary>
    private static void Grenade(Transform t)
    {
        Part(t, WeaponModel.Grenade, "Body", Olive, b =>
        {
            b.AddBlob(Vector3.Zero, new(0.031f, 0.04f, 0.031f), 5, 8, Color.White);
            b.AddTube(new(0f, -0.038f, 0f), new(0f, -0.044f, 0f), 0.014f, 0.01f, 8, Color.White);
        });
        Part(t, WeaponModel.Grenade, "Fuse", Steel, b =>
        {
            b.AddTube(new(0f, 0.035f, 0f), new(0f, 0.056f, 0f), 0.011f, 0.01f, 8, Color.White);
            // Seen from the side, the outline passes over the fuse and runs down the +Z side to y
            // -0.03, then returns along its inner edge, which gives a thin bent strip.
            b.AddProfile([new(-0.008f, 0.058f), new(0.01f, 0.058f), new(0.034f, 0.02f), new(0.034f, -0.03f), new(0.028f, -0.03f), new(0.026f, 0.02f), new(0.004f, 0.05f)], 0.006f, Color.White); // spoon
        });
        Part(t, WeaponModel.Grenade, "Pin", BrightSteel, b =>
        {
            b.AddTube(new(-0.012f, 0.05f, 0f), new(-0.018f, 0.05f, 0f), 0.002f, 0.002f, 4, Color.White);
            for (var i = 0; i < 8; i++)
            {
                // Eight straight tubes approximate the pull ring. Each one ends at the angle where
                // the next starts, and the last ends at a full turn, so the ring closes. Its
                // centre at x -0.028 and radius of 0.011 put the near side at -0.017, where it
                // meets the pin's end at -0.018.
                var a0 = MathF.Tau * i / 8f;
                var a1 = MathF.Tau * (i + 1) / 8f;
                var c = new Vector3(-0.028f, 0.05f, 0f);
                b.AddTube(c + new Vector3(MathF.Cos(a0) * 0.011f, MathF.Sin(a0) * 0.011f, 0f), c + new Vector3(MathF.Cos(a1) * 0.011f, MathF.Sin(a1) * 0.011f, 0f), 0.0018f, 0.0018f, 4, Color.White);
            }
        });
    }

    private static void SmokeGrenade(Transform t)
    {
        Part(t, WeaponModel.SmokeGrenade, "Body", new Color(0.42f, 0.45f, 0.40f), b =>
        {
            b.AddTube(new(0f, -0.055f, 0f), new(0f, 0.045f, 0f), 0.03f, 0.03f, 10, Color.White);
        });
        // Half a millimetre wider than the body, so the two surfaces do not coincide and flicker.
        // The bottle's label uses the same margin.
        Part(t, WeaponModel.SmokeGrenade, "Band", new Color(0.85f, 0.85f, 0.80f), b => b.AddTube(new(0f, 0.0f, 0f), new(0f, 0.02f, 0f), 0.0305f, 0.0305f, 10, Color.White));
        Part(t, WeaponModel.SmokeGrenade, "Fuse", Steel, b =>
        {
            b.AddTube(new(0f, 0.045f, 0f), new(0f, 0.062f, 0f), 0.012f, 0.01f, 8, Color.White);
            b.AddProfile([new(-0.008f, 0.064f), new(0.01f, 0.064f), new(0.033f, 0.03f), new(0.033f, -0.04f), new(0.028f, -0.04f), new(0.027f, 0.03f), new(0.004f, 0.056f)], 0.006f, Color.White);
        });
    }

    private static void Molotov(Transform t)
    {
        Part(t, WeaponModel.Molotov, "Bottle", new Color(0.30f, 0.48f, 0.28f), b =>
        {
            // Body, shoulder and neck are stacked: each tube starts at the height and radius where
            // the one before it ends, so these pairs of numbers have to change together.
            b.AddTube(new(0f, -0.09f, 0f), new(0f, 0.03f, 0f), 0.034f, 0.034f, 8, Color.White);
            b.AddTube(new(0f, 0.03f, 0f), new(0f, 0.06f, 0f), 0.034f, 0.013f, 8, Color.White);
            b.AddTube(new(0f, 0.06f, 0f), new(0f, 0.1f, 0f), 0.013f, 0.012f, 8, Color.White);
        });
        Part(t, WeaponModel.Molotov, "Label", new Color(0.80f, 0.70f, 0.45f), b => b.AddTube(new(0f, -0.04f, 0f), new(0f, 0.01f, 0f), 0.0345f, 0.0345f, 8, Color.White));
        Part(t, WeaponModel.Molotov, "Rag", new Color(0.85f, 0.80f, 0.68f), b =>
        {
            // The rag starts at y 0.095, inside the neck that ends at 0.1, and leans to (0.01,
            // 0.13, 0.005). The muzzle point lies 2 mm above that end and has to follow it.
            b.AddTube(new(0f, 0.095f, 0f), new(0.01f, 0.13f, 0.005f), 0.012f, 0.009f, 5, Color.White);
            b.AddProfile([new(-0.01f, 0.12f), new(0.012f, 0.125f), new(0.02f, 0.06f), new(0.004f, 0.07f)], 0.003f, Color.White, 0.015f);
        });
    }

    private static void Bow(Transform t)
    {
        // Held upright in the left hand at the grip; the limbs sweep back toward the archer.
        Part(t, WeaponModel.Bow, "Riser", Walnut, b =>
        {
            b.AddProfile([new(-0.02f, -0.16f), new(0.02f, -0.16f), new(0.03f, 0.0f), new(0.02f, 0.16f), new(-0.02f, 0.16f), new(-0.025f, 0.0f)], 0.015f, Color.White);
            b.AddBlock(new(0f, -0.02f, -0.005f), new(0.034f, 0.1f, 0.05f), new Color(0.5f, 0.5f, 0.5f)); // grip wrap
        });
        Part(t, WeaponModel.Bow, "Limbs", new Color(0.30f, 0.22f, 0.15f), b =>
        {
            // Each limb is a chain of six flat pieces, and the outer loop runs twice, for sign -1
            // (lower) and 1 (upper). The cast to float matters: with whole numbers i / n would be
            // 0 for every i here and the limb would collapse.
            const int n = 6;
            for (var sign = -1; sign <= 1; sign += 2)
            {
                for (var i = 0; i < n; i++)
                {
                    var p0 = LimbPoint(i / (float)n, sign);
                    var p1 = LimbPoint((i + 1) / (float)n, sign);
                    // The half width falls evenly from 0.012 at the riser to 0.006 at the tip; at
                    // i = 3 it is 0.009. One piece's w1 is the next one's w0, so there is no step
                    // between them.
                    var w0 = 0.012f * (1f - (0.5f * i / n));
                    var w1 = 0.012f * (1f - (0.5f * (i + 1) / n));
                    b.AddProfile([new(p0.X - w0, p0.Y), new(p0.X + w0, p0.Y), new(p1.X + w1, p1.Y), new(p1.X - w1, p1.Y)], 0.014f, Color.White);
                }
            }
        });
        Part(t, WeaponModel.Bow, "String", new Color(0.9f, 0.88f, 0.8f), b =>
        {
            // LimbPoint returns (z, y), hence X goes to z and Y to y below. The nock point in
            // PointsOf takes its z from the same call, so reshaping the limbs moves the string and
            // the nock together.
            var top = LimbPoint(1f, 1);
            var bottom = LimbPoint(1f, -1);
            b.AddTube(new Vector3(0f, top.Y, top.X), new Vector3(0f, bottom.Y, bottom.X), 0.0015f, 0.0015f, 4, Color.White);
        });
    }

    /// <summary>A point on the bow's upper (sign 1) or lower limb, as (z, y), from the riser end (0) to the tip (1).</summary>
    private static Vector2 LimbPoint(float s, int sign)
    {
        // s = 0 gives (0.02, 0.15), s = 0.5 gives (-0.03, 0.425) and s = 1 gives (-0.16, 0.7).
        // Height grows evenly, while the squared term bends the limb back faster toward the tip.
        // The sign flips the height alone, so both limbs sweep the same way. The riser reaches
        // 0.16, so each limb starts 1 cm inside it.
        var y = 0.15f + (0.55f * s);
        var z = (-0.16f * s * s) + (0.02f * (1f - s));
        return new Vector2(z, y * sign);
    }

    /// <summary>
    /// The origin is where the shaft meets the head: the shaft runs back to the nock at z -0.7 and
    /// the head forward to the tip at 0.05. To sit an arrow on the bow's string, its nock rather
    /// than its origin must go to the bow's nock.
    /// </summary>
    private static void Arrow(Transform t)
    {
        Part(t, WeaponModel.Arrow, "Shaft", new Color(0.72f, 0.58f, 0.38f), b => b.AddTube(new(0f, 0f, -0.7f), new(0f, 0f, 0.0f), 0.004f, 0.004f, 5, Color.White));
        Part(t, WeaponModel.Arrow, "Head", BrightSteel, b => b.AddProfile([new(0.0f, 0.008f), new(0.05f, 0.0f), new(0.0f, -0.008f), new(-0.01f, 0f)], 0.0015f, Color.White));
        Part(t, WeaponModel.Arrow, "Fletching", new Color(0.85f, 0.25f, 0.2f), b =>
        {
            // Two thin fins, mirrored above and below. Each begins at the shaft's radius of 0.004,
            // and their rear corners at z -0.68 leave 2 cm of bare shaft before the nock.
            b.AddProfile([new(-0.66f, 0.004f), new(-0.58f, 0.004f), new(-0.64f, 0.022f), new(-0.68f, 0.022f)], 0.0008f, Color.White);
            b.AddProfile([new(-0.66f, -0.004f), new(-0.58f, -0.004f), new(-0.64f, -0.022f), new(-0.68f, -0.022f)], 0.0008f, Color.White);
        });
    }

    // ---- helpers ----

    /// <summary>
    /// A magazine that curves forward as it goes down, in four straight segments: the front edge starts at
    /// <paramref name="frontZ"/>, the back at <paramref name="backZ"/>, it drops <paramref name="depth"/> and its
    /// bottom has moved forward by <paramref name="sweep"/>.
    /// </summary>
    private static void CurvedMagazine(MeshBuilder b, float backZ, float frontZ, float depth, float sweep, float halfWidth)
    {
        const int segments = 4;
        // The back edge is given just for the top; lower down it follows from this thickness.
        // frontZ must be the larger of the two, and depth must be above zero, as the tangent at
        // the top is (0, -depth) and would have no direction otherwise.
        var thickness = frontZ - backZ;
        // The front edge is a parabola: s goes evenly from 0 at the top to 1 at the bottom, while
        // the forward shift grows with its square. For the AK47, s = 0.5 gives z 0.19 + 0.09 ×
        // 0.25 = 0.2125 at y -0.115, and s = 1 gives z 0.28 at y -0.23.
        Vector2 Front(float s) => new(frontZ + (sweep * s * s), -depth * s);
        for (var i = 0; i < segments; i++)
        {
            var s0 = i / (float)segments;
            var s1 = (i + 1) / (float)segments;
            var f0 = Front(s0);
            var f1 = Front(s1);

            // The back edge sits a thickness behind the front, square to the curve, tapering a little.
            Vector2 Back(float s, Vector2 f)
            {
                // This is the derivative of Front with respect to s, so it has to be changed along
                // with that formula. Turning it by a quarter gives the direction square to the
                // edge.
                var tangent = Vector2.Normalize(new Vector2(2f * sweep * s, -depth));
                var normal = new Vector2(-tangent.Y, tangent.X);
                // Of the two perpendicular directions, the one toward the back of the gun is
                // wanted. With a positive depth the turned vector points forward, so it is
                // flipped.
                if (normal.X > 0f)
                {
                    normal = -normal;
                }

                // At s = 0 the result is exactly backZ. At the bottom the thickness is down to 88
                // percent, for the AK47 0.07 × 0.88 = 0.0616, and the back corner comes to about
                // (0.23, -0.27), lower than the front corner because the offset is square to the
                // curve.
                return f + (normal * thickness * (1f - (0.12f * s)));
            }

            // Neighbouring segments compute their common corners from the same s, so the pieces
            // join without a gap.
            b.AddProfile([f0, f1, Back(s1, f1), Back(s0, f0)], halfWidth, Color.White);
        }

        // The floor plate lies level at the bottom of the front edge, 8 mm thick and 2 mm wider on
        // each side. It uses the full thickness without the taper: for the AK47 it spans z 0.21 to
        // 0.284.
        b.AddProfile([Front(1f) + new Vector2(0.004f, 0f), Front(1f) + new Vector2(0.004f, -0.008f), Front(1f) + new Vector2(-thickness, -0.008f), Front(1f) + new Vector2(-thickness, 0f)], halfWidth + 0.002f, new Color(0.8f, 0.8f, 0.8f));
    }

    private static GameObject Part(Transform root, WeaponModel kind, string name, Color color, Action<MeshBuilder> build, Vector3 offset = default, bool unlit = false)
    {
        // The build action runs when the key is first needed, and later models reuse that mesh. It
        // must therefore depend on nothing but kind and name, and a kind must not use one part
        // name twice, or the second part would show the first one's mesh.
        var mesh = ModelParts.Cached($"Gun/{kind}/{name}", build);
        // The material's name leaves out the kind, so parts with the same name and colour share
        // one across weapons: the steel barrels of the shotgun, AK47, M4, MP5 and sniper do, while
        // the M1911's brighter barrel gets its own. Changing such a material in place would alter
        // all of those guns.
        var material = unlit ? ContentMaterials.Unlit("Gun " + name, color) : ContentMaterials.Lit("Gun " + name, color);
        return ModelParts.Add(root, name, mesh, material, offset);
    }
}
