using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Content;

/// <summary>Faceted shapes the models are made of, added to a <see cref="MeshBuilder"/>.</summary>
public static class MeshKit
{
    /// <summary>
    /// A slab whose side outline is a convex polygon of (z, y) points, extruded across X from
    /// <paramref name="centerX"/> − <paramref name="halfWidth"/> to <paramref name="centerX"/> + <paramref name="halfWidth"/>.
    /// Gun silhouettes are drawn this way, from the side.
    /// </summary>
    public static void AddProfile(this MeshBuilder builder, ReadOnlySpan<Vector2> outlineZY, float halfWidth, Color color, float centerX = 0f)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var n = outlineZY.Length;
        if (n < 3)
        {
            return;
        }

        var centroid = Vector2.Zero;
        foreach (var p in outlineZY)
        {
            centroid += p;
        }

        centroid /= n;
        Vector3 At(Vector2 p, float x) => new(x, p.Y, p.X);
        var x0 = centerX - halfWidth;
        var x1 = centerX + halfWidth;
        for (var i = 1; i + 1 < n; i++)
        {
            builder.AddTriangle(At(outlineZY[0], x1), At(outlineZY[i], x1), At(outlineZY[i + 1], x1), color, Vector3.UnitX);
            builder.AddTriangle(At(outlineZY[0], x0), At(outlineZY[i], x0), At(outlineZY[i + 1], x0), color, -Vector3.UnitX);
        }

        for (var i = 0; i < n; i++)
        {
            var a = outlineZY[i];
            var b = outlineZY[(i + 1) % n];
            if (Vector2.DistanceSquared(a, b) < 1e-12f)
            {
                continue;
            }

            var mid = (a + b) * 0.5f;
            var outward = mid - centroid;
            builder.AddQuad(At(a, x0), At(a, x1), At(b, x1), At(b, x0), color, new Vector3(0f, outward.Y, outward.X));
        }
    }

    /// <summary>A (possibly tapering) tube from one point to another, with caps; low segment counts give the faceted look.</summary>
    public static void AddTube(this MeshBuilder builder, Vector3 from, Vector3 to, float radiusFrom, float radiusTo, int segments, Color color, bool caps = true)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var axis = to - from;
        if (axis.LengthSquared() < 1e-12f)
        {
            return;
        }

        segments = builder.Segments(segments);
        var dir = Vector3.Normalize(axis);
        var helper = MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX;
        var u = Vector3.Normalize(Vector3.Cross(helper, dir));
        var v = Vector3.Cross(dir, u);

        // Half a step of turn puts a flat face on top, which reads better on rails and barrels.
        var turn = MathF.PI / segments;
        Vector3 Ring(int s, Vector3 centre, float r)
        {
            var a = (MathF.Tau * s / segments) + turn;
            return centre + (((u * MathF.Cos(a)) + (v * MathF.Sin(a))) * r);
        }

        for (var s = 0; s < segments; s++)
        {
            var a0 = Ring(s, from, radiusFrom);
            var a1 = Ring(s + 1, from, radiusFrom);
            var b0 = Ring(s, to, radiusTo);
            var b1 = Ring(s + 1, to, radiusTo);
            var mid = (a0 + a1 + b0 + b1) * 0.25f;
            var onAxis = from + (dir * Vector3.Dot(mid - from, dir));
            if (radiusFrom > 1e-6f && radiusTo > 1e-6f)
            {
                builder.AddQuad(a0, b0, b1, a1, color, mid - onAxis);
            }
            else if (radiusFrom > 1e-6f)
            {
                builder.AddTriangle(a0, to, a1, color, mid - onAxis);
            }
            else if (radiusTo > 1e-6f)
            {
                builder.AddTriangle(from, b0, b1, color, mid - onAxis);
            }

            if (caps)
            {
                if (radiusFrom > 1e-6f)
                {
                    builder.AddTriangle(from, a0, a1, color, -dir);
                }

                if (radiusTo > 1e-6f)
                {
                    builder.AddTriangle(to, b0, b1, color, dir);
                }
            }
        }
    }

    /// <summary>An axis-aligned box given by its centre and size.</summary>
    public static void AddBlock(this MeshBuilder builder, Vector3 center, Vector3 size, Color color)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.AddBox(center, size, Quaternion.Identity, color);
    }

    /// <summary>A box turned by Euler angles (degrees) about its centre.</summary>
    public static void AddBlock(this MeshBuilder builder, Vector3 center, Vector3 size, Vector3 eulerDegrees, Color color)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.AddBox(center, size, Quat.Euler(eulerDegrees), color);
    }

    /// <summary>A rounded lump (head, grenade body, rock): a sphere scaled per axis.</summary>
    public static void AddBlob(this MeshBuilder builder, Vector3 center, Vector3 radii, int rings, int segments, Color color)
    {
        ArgumentNullException.ThrowIfNull(builder);
        var sphere = new MeshBuilder { Detail = builder.Detail };
        sphere.AddSphere(Vector3.Zero, 1f, rings, segments, color);
        builder.AddMesh(sphere.ToMesh(), Matrix4x4.CreateScale(radii) * Matrix4x4.CreateTranslation(center), Color.White, flat: true);
    }
}
