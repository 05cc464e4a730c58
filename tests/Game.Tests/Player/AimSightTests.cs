using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Player;

/// <summary>Aimed down the sights, the weapon lines its sights up under the screen's centre and leaves the target there in view.</summary>
public class AimSightTests
{
    /// <summary>Career gun choices 1 to 6: M1911, shotgun, AK47, M4, MP5, sniper rifle.</summary>
    public static TheoryData<int> Guns => new() { 1, 2, 3, 4, 5, 6 };

    [Theory]
    [MemberData(nameof(Guns))]
    public void Aimed_no_part_of_the_gun_or_hands_covers_the_centre_of_the_screen(int gunIndex)
    {
        using var f = new CombatFixture(gunIndex);
        f.Ready();
        f.Input.Press(MouseButton.Right);
        f.Seconds(2f);
        Assert.True(f.Vitals.zoomed, "aimed");
        var cam = f.Iron.weaponCamera!;

        // A ring of points round the centre, 1 % of the screen's height out, and the centre itself.
        var tan = MathF.Tan(cam.FieldOfView * 0.5f * Quat.Deg2Rad);
        var samples = new List<Vector2> { Vector2.Zero };
        for (var i = 0; i < 8; i++)
        {
            var a = i * MathF.PI / 4f;
            samples.Add(new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.02f);
        }

        var covering = new List<string>();
        // The whole view model: the gun, the hands on it and the arms reaching for them.
        foreach (var r in f.Weapons.weaponRoot!.GameObject.GetComponentsInChildren<MeshRenderer>())
        {
            if (!r.Enabled || r.Mesh is null || !cam.SeesLayer(r.GameObject.Layer) || r.SharedMaterial is { Blend: not BlendMode.Opaque })
            {
                continue;
            }

            if (Covers(r, cam, tan, samples))
            {
                covering.Add(r.Name);
            }
        }

        Assert.True(covering.Count == 0, $"covering the centre: {string.Join(", ", covering)}");

        // And the sights are there, just under it: some part of the gun lies close below the centre.
        var below = new List<Vector2> { new(0f, -0.06f), new(0f, -0.1f), new(0f, -0.15f) };
        Assert.Contains(f.Current.GameObject.GetComponentsInChildren<MeshRenderer>(), r => r.Enabled && r.Mesh is not null && Covers(r, cam, tan, below));
    }

    /// <summary>Whether any triangle of the renderer, cut at the camera's near plane, covers a sample (in units of the half height).</summary>
    private static bool Covers(MeshRenderer r, Camera cam, float tan, List<Vector2> samples)
    {
        var mesh = r.Mesh!;
        var verts = mesh.Vertices;
        var tris = mesh.Triangles;
        var toCam = r.Transform.LocalToWorldMatrix * cam.Transform.WorldToLocalMatrix;
        var near = cam.NearClipPlane;
        var poly = new List<Vector3>(4);
        var clipped = new List<Vector3>(5);
        for (var t = 0; t + 2 < tris.Length; t += 3)
        {
            poly.Clear();
            poly.Add(Vector3.Transform(verts[tris[t]], toCam));
            poly.Add(Vector3.Transform(verts[tris[t + 1]], toCam));
            poly.Add(Vector3.Transform(verts[tris[t + 2]], toCam));
            clipped.Clear();
            for (var i = 0; i < 3; i++)
            {
                var a = poly[i];
                var b = poly[(i + 1) % 3];
                if (a.Z >= near)
                {
                    clipped.Add(a);
                }

                if ((a.Z >= near) != (b.Z >= near))
                {
                    clipped.Add(Vector3.Lerp(a, b, (near - a.Z) / (b.Z - a.Z)));
                }
            }

            if (clipped.Count < 3)
            {
                continue;
            }

            var flat = clipped.Select(p => new Vector2(p.X / (p.Z * tan), p.Y / (p.Z * tan))).ToArray();
            foreach (var s in samples)
            {
                if (InsideFan(flat, s))
                {
                    return true;
                }
            }
        }

        return false;
    }

    private static bool InsideFan(Vector2[] poly, Vector2 p)
    {
        for (var i = 1; i + 1 < poly.Length; i++)
        {
            if (InTriangle(poly[0], poly[i], poly[i + 1], p))
            {
                return true;
            }
        }

        return false;
    }

    private static bool InTriangle(Vector2 a, Vector2 b, Vector2 c, Vector2 p)
    {
        static float Cross(Vector2 u, Vector2 v, Vector2 w) => ((v.X - u.X) * (w.Y - u.Y)) - ((v.Y - u.Y) * (w.X - u.X));
        var d1 = Cross(a, b, p);
        var d2 = Cross(b, c, p);
        var d3 = Cross(c, a, p);
        var neg = d1 < 0f || d2 < 0f || d3 < 0f;
        var pos = d1 > 0f || d2 > 0f || d3 > 0f;
        return !(neg && pos);
    }
}
