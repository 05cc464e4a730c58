using System.Drawing;
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Desktop.Rendering;
using Skirmish.Platform.Rendering;

namespace Skirmish.App.Tests;

/// <summary>The window's OpenGL matrices (with their Z mirror) put points where the headless camera maths says.</summary>
public sealed class GlProjectionTests
{
    /// <summary>
    /// Columns are pitch, yaw, field of view and viewport width as a fraction of the window.
    /// </summary>
    public static TheoryData<float, float, float, float> Poses => new()
    {
        { 0f, 0f, 60f, 1f },
        { 20f, 35f, 75f, 1f },
        { -30f, 170f, 40f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void GlMatricesAgreeWithWorldToScreenPoint(float pitch, float yaw, float fov, float viewportWidth)
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Camera");
        go.Transform.Position = new Vector3(1f, 2f, -3f);
        go.Transform.Rotation = Quat.Euler(pitch, yaw, 0f);
        var camera = go.AddComponent<Camera>();
        camera.FieldOfView = fov;
        // A width of 0.5 gives X = 0.5, the right half of the window, so the viewport's offset is
        // tested along with its size.
        camera.Rect = new RectangleF(1f - viewportWidth, 0f, viewportWidth, 1f);
        var r = camera.PixelRect;
        var view = GlMath.View(camera);
        var projection = GlMath.Projection(fov, camera.Aspect, camera.NearClipPlane, camera.FarClipPlane);
        // A fixed seed keeps the points the same on each run, so a failure can be repeated.
        var random = new Random(1);
        for (var i = 0; i < 20; i++)
        {
            // Camera-local points: X from -4 to 4, Y from -3 to 3, Z from 2 to 32. Z stays
            // positive because points behind the camera have no meaningful projection.
            var local = new Vector3(((float)random.NextDouble() * 8f) - 4f, ((float)random.NextDouble() * 6f) - 3f, 2f + ((float)random.NextDouble() * 30f));
            var world = go.Transform.TransformPoint(local);
            var expected = camera.WorldToScreenPoint(world);
            var actual = GlMath.ProjectToWindow(world, view, projection, r.X, r.Y, r.Width, r.Height);
            Assert.Equal(expected.X, actual.X, 0.05f);
            Assert.Equal(expected.Y, actual.Y, 0.05f);
        }
    }

    [Fact]
    public void ObjectAheadOnTheRightIsOnTheRightOfTheWindow()
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        var view = GlMath.View(camera);
        var projection = GlMath.Projection(60f, camera.Aspect, 0.3f, 1000f);
        var ahead = GlMath.ProjectToWindow(new Vector3(0f, 0f, 10f), view, projection, 0, 0, 1280, 720);
        var right = GlMath.ProjectToWindow(new Vector3(2f, 0f, 10f), view, projection, 0, 0, 1280, 720);
        var up = GlMath.ProjectToWindow(new Vector3(0f, 2f, 10f), view, projection, 0, 0, 1280, 720);
        // A point straight ahead lands at the centre of 1280x720, which is (640, 360). The checks
        // below also fix the direction of Y: up in the world gives a larger window Y.
        Assert.Equal(640f, ahead.X, 0.01f);
        Assert.Equal(360f, ahead.Y, 0.01f);
        Assert.True(right.X > 640f);
        Assert.True(up.Y > 360f);

        // In front of the camera means inside OpenGL's clip volume (w > 0, depth between -1 and 1).
        var clip = Vector4.Transform(new Vector4(0f, 0f, 10f, 1f), view * projection);
        Assert.True(clip.W > 0f && clip.Z / clip.W > -1f && clip.Z / clip.W < 1f);
        // Ten units behind the camera W turns negative, which is how OpenGL clipping tells it from
        // a point in front.
        var behind = Vector4.Transform(new Vector4(0f, 0f, -10f, 1f), view * projection);
        Assert.True(behind.W < 0f);
    }

    // Radius of a part's bounding sphere, its distance ahead, the camera's field of view, whether it is left out.
    public static TheoryData<float, float, float, bool> PartSizes => new()
    {
        { 0.04f, 60f, 60f, true },    // a soldier's eyes across the yard
        { 0.04f, 5f, 60f, false },    // the same eyes close by
        { 0.04f, 60f, 8f, false },    // through a sniper's scope
        { 0.25f, 60f, 60f, false },   // his helmet across the yard
        { 0.9f, 150f, 60f, false },   // a whole soldier at the edge of the fog
        { 0.02f, 0.01f, 60f, false }, // a part around the eye itself
    };

    [Theory]
    [MemberData(nameof(PartSizes))]
    public void PartsUnderAPixelAreLeftOutAndNothingBigger(float radius, float distance, float fov, bool leftOut)
    {
        using var host = new HeadlessHost();
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.FieldOfView = fov;
        camera.NearClipPlane = 0.01f;
        var view = GlMath.View(camera);
        var projection = GlMath.Projection(fov, 1280f / 720f, 0.01f, 1000f);
        var pixelsPerMetre = GlMath.PixelsPerMetre(fov, 720);
        Assert.Equal(leftOut, GlMath.BelowPixel(distance, radius, pixelsPerMetre, SceneRenderer.MinPixelRadius));

        // The rule agrees with where the window really draws the sphere's centre and its top.
        if (distance > radius)
        {
            var centre = GlMath.ProjectToWindow(new Vector3(0f, 0f, distance), view, projection, 0, 0, 1280, 720);
            var top = GlMath.ProjectToWindow(new Vector3(0f, radius, distance), view, projection, 0, 0, 1280, 720);
            Assert.Equal(leftOut, top.Y - centre.Y < SceneRenderer.MinPixelRadius);
        }
    }
}
