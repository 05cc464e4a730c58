/*
 * Checks the rendering components by the state they expose, without inspecting any drawn image.
 * Tests that need scene objects, stepped time or RenderSettings open a HeadlessHost first; the
 * time-based ones then count host steps at 60 to the second. Materials, bounds, decals, trails,
 * fog and spot lights are covered independently, and each test sets up the values it relies on.
 */
using System.Numerics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Platform.Tests.Rendering;

public sealed class RendererTests
{
    [Fact]
    public void ReadingMaterialGivesThisRendererItsOwnCopy()
    {
        using var host = new HeadlessHost();
        var shared = Material.Lit(Color.White, "Shared");
        var a = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "A", Color.White);
        var b = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "B", Color.White);
        a.SharedMaterial = shared;
        b.SharedMaterial = shared;
        // Reading Material is what splits A off: it gets a private copy, and SharedMaterial
        // returns that copy from then on. That is why the 0.5 alpha shows up there while B keeps
        // the white one.
        a.Material.Color = Color.Red.WithAlpha(0.5f);
        Assert.Equal(Color.White, shared.Color);
        Assert.Same(shared, b.SharedMaterial);
        Assert.Equal(0.5f, a.SharedMaterial.Color.A);

        // A copy of the object shares until it asks for its own.
        var clone = EngineObject.Instantiate(a);
        Assert.Same(a.SharedMaterial, clone.SharedMaterial);
        clone.Material.Color = Color.Blue;
        Assert.Equal(Color.Red.WithAlpha(0.5f), a.SharedMaterial.Color);
    }

    [Fact]
    public void MaterialsKnowTheStandardPropertyNames()
    {
        var m = new Material();
        Assert.True(m.HasProperty("_Color"));
        Assert.True(m.HasProperty("_MainTex"));
        Assert.False(m.HasProperty("_Wobble"));
        // Writing an unknown name is enough to make it a known property; no declaration is needed
        // first.
        m.SetFloat("_Wobble", 2f);
        Assert.True(m.HasProperty("_Wobble"));
        m.SetColor("_TintColor", Color.Green);
        // The tint name is an alias here: a colour written to _TintColor is read back through
        // Color.
        Assert.Equal(Color.Green, m.Color);
        var copy = new Material(m);
        copy.SetFloat("_Wobble", 3f);
        Assert.Equal(2f, m.GetFloat("_Wobble"));
    }

    [Fact]
    public void RendererBoundsFollowTheTransform()
    {
        using var host = new HeadlessHost();
        var r = MeshRenderer.CreatePrimitive(PrimitiveType.Cube, "Box", Color.White);
        r.Transform.Position = new Vector3(5f, 0f, 0f);
        r.Transform.LocalScale = new Vector3(2f, 4f, 2f);
        r.Transform.Rotation = Quat.Euler(0f, 45f, 0f);
        var b = r.Bounds;
        Assert.Equal(new Vector3(5f, 0f, 0f), b.Center);
        Assert.Equal(4f, b.Size.Y, 0.001f);
        // Turned 45 degrees about Y, the 2 by 2 footprint needs a box as wide as its diagonal, 2 *
        // sqrt(2) or about 2.83. The height of 4 lies along the turning axis and does not change.
        Assert.Equal(2f * MathF.Sqrt(2f), b.Size.X, 0.001f);
    }

    [Fact]
    public void DecalFadesOverItsLastSecondThenSwitchesOffAndRestartsWhenEnabled()
    {
        using var host = new HeadlessHost();
        var d = new GameObject("Hole").AddComponent<Decal>();
        d.Place(new Vector3(0f, 1f, 0f), Vector3.UnitX);
        Assert.True(Vector3.Distance(Vector3.UnitX, d.Normal) < 1e-4f);
        d.Color = Color.Black;
        d.Lifetime = 3f;
        d.FadeTime = 1f;
        host.Step(120);
        // At 2 s the fade is only about to begin, since it fills the last FadeTime of the life: 3
        // - 1 = 2.
        Assert.Equal(1f, d.Alpha, 0.001f);
        host.Step(30);
        // At 2.5 s half of the one-second fade is left, giving 0.5.
        Assert.Equal(0.5f, d.Alpha, 0.05f);
        host.Step(40);
        // 190 steps are about 3.17 s, past the lifetime. The decal disables itself rather than
        // being destroyed, so it can be used again.
        Assert.False(d.Enabled);
        d.Enabled = true;
        // Enabling starts a new life with the age back at zero; without that reset the decal would
        // expire again at once.
        Assert.Equal(0f, d.Age);
        Assert.Equal(1f, d.Alpha, 0.001f);
    }

    [Fact]
    public void TrailDropsPointsAsItMovesAndForgetsOldOnes()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Tracer");
        var trail = go.AddComponent<TrailRenderer>();
        trail.Time = 0.5f;
        trail.MinVertexDistance = 0.1f;
        for (var i = 0; i < 10; i++)
        {
            go.Transform.Position = new Vector3(i, 0f, 0f);
            host.Step(1);
        }

        // Each move of one unit is well over the 0.1 minimum, so every step leaves a point; the
        // range allows for a separate head point.
        Assert.InRange(trail.Points().Length, 10, 11);
        // Sixty steps are 1 s, twice the 0.5 s that a point is kept.
        host.Step(60);
        // Only the point where it stopped is left (and the head, at the same place).
        Assert.InRange(trail.Points().Length, 1, 2);
        Assert.All(trail.Points(), p => Assert.Equal(new Vector3(9f, 0f, 0f), p));
    }

    [Fact]
    public void FogFactorFollowsItsMode()
    {
        using var host = new HeadlessHost();
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.Linear;
        RenderSettings.FogStartDistance = 10f;
        RenderSettings.FogEndDistance = 30f;
        Assert.Equal(0f, RenderSettings.FogFactor(5f));
        // Linear fog is the share of the way from start to end, (20 - 10) / (30 - 10) = 0.5, held
        // to 0 before the start and 1 beyond the end.
        Assert.Equal(0.5f, RenderSettings.FogFactor(20f), 0.0001f);
        Assert.Equal(1f, RenderSettings.FogFactor(50f));
        RenderSettings.FogMode = FogMode.Exponential;
        RenderSettings.FogDensity = 0.1f;
        // Density times distance is 0.1 * 10 = 1, hence the exponent of -1.
        Assert.Equal(1f - MathF.Exp(-1f), RenderSettings.FogFactor(10f), 0.0001f);
        RenderSettings.Fog = false;
        Assert.Equal(0f, RenderSettings.FogFactor(100f));
    }

    /// <summary>
    /// Finite angles are clamped to 1 through 179 degrees. NaN and infinity are replaced by 30
    /// instead, so positive infinity does not end up at the upper limit.
    /// </summary>
    [Theory]
    [InlineData(44f, 44f)]
    [InlineData(0f, 1f)]
    [InlineData(-20f, 1f)]
    [InlineData(360f, 179f)]
    [InlineData(float.NaN, 30f)]
    [InlineData(float.PositiveInfinity, 30f)]
    public void SpotConesKeepAnEdge(float asked, float kept)
    {
        using var host = new HeadlessHost();
        var light = new GameObject("Lamp").AddComponent<Light>();
        light.SpotAngle = asked;
        Assert.Equal(kept, light.SpotAngle);
    }
}
