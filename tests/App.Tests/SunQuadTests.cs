using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Desktop.Rendering;
using Skirmish.Platform.Rendering;

namespace Skirmish.App.Tests;

/// <summary>The quad the sun's disk is drawn in holds every pixel the disk brightens, and only appears when it can.</summary>
public sealed class SunQuadTests
{
    // Camera pitch and yaw, then the sun's elevation and bearing (degrees), and whether its disk can reach the view.
    public static TheoryData<float, float, float, float, bool> Views => new()
    {
        { 0f, 0f, 0f, 0f, true },        // dead ahead
        { -20f, 30f, 25f, 50f, true },   // up and to the right, off centre
        { 0f, 0f, 10f, 50f, true },      // just outside the left-right edge: its glow still reaches in
        { 0f, 0f, 10f, 90f, false },     // well to the side
        { 0f, 0f, 20f, 180f, false },    // behind
        { -80f, 0f, 89f, 0f, true },     // overhead, looking up
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void TheQuadHoldsTheDisk(float pitch, float yaw, float elevation, float bearing, bool drawn)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.Transform.Rotation = Quat.Euler(pitch, yaw, 0f);
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * Quat.Deg2Rad);
        var tanHalf = new Vector2(tanY * 1280f / 720f, tanY);
        var toSun = Vector3.Transform(Vector3.UnitZ, Quat.Euler(-elevation, bearing, 0f));

        Assert.Equal(drawn, SceneRenderer.SunQuad(camera.Transform, tanHalf, toSun, out var corners));
        if (!drawn)
        {
            return;
        }

        // Every pixel of the viewport the disk brightens by half a colour step or more lies inside the quad.
        var t = camera.Transform;
        for (var py = -1f; py <= 1f; py += 1f / 90f)
        {
            for (var px = -1f; px <= 1f; px += 1f / 160f)
            {
                var ray = Vector3.Normalize(t.Forward + (t.Right * (px * tanHalf.X)) + (t.Up * (py * tanHalf.Y)));
                var disk = 1.5f * 1.2f * MathF.Pow(MathF.Max(Vector3.Dot(ray, toSun), 0f), 900f);
                if (disk * 255f >= 0.5f)
                {
                    Assert.True(Inside(corners, new Vector2(px, py)), $"The disk lights ({px:0.00}, {py:0.00}) outside the quad.");
                }
            }
        }
    }

    private static bool Inside(SunCorners c, Vector2 p)
    {
        // Inside a convex quad: on the same side of all four edges.
        var sign = 0f;
        for (var i = 0; i < 4; i++)
        {
            var a = c[i];
            var b = c[(i + 1) % 4];
            var cross = ((b.X - a.X) * (p.Y - a.Y)) - ((b.Y - a.Y) * (p.X - a.X));
            if (sign == 0f)
            {
                sign = MathF.Sign(cross);
            }
            else if (cross != 0f && MathF.Sign(cross) != sign)
            {
                return false;
            }
        }

        return true;
    }
}
