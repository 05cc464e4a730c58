/*
 * Checks how a camera maps between world, viewport and screen, and how cameras are chosen, ordered
 * and limited to layers. MakeCamera builds each one from a position and Euler angles. Screen x and
 * y are pixels, with y growing upwards, and z is the depth along the view direction. The expected
 * pixels follow from the screen size, so a HeadlessHost must exist before a camera is made.
 */
using System.Drawing;
using System.Numerics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Platform.Tests.Rendering;

public sealed class CameraTests
{
    private static Camera MakeCamera(Vector3 position, Vector3 euler, float fov = 60f, RectangleF? rect = null, string tag = "Untagged")
    {
        var go = new GameObject("Camera") { Tag = tag };
        go.Transform.Position = position;
        go.Transform.Rotation = Quat.Euler(euler);
        var c = go.AddComponent<Camera>();
        c.FieldOfView = fov;
        // Without a rect the camera keeps its default one, which the pixel checks at the screen
        // centre rely on.
        if (rect is { } r)
        {
            c.Rect = r;
        }

        return c;
    }

    [Fact]
    public void LookingAlongZSeesPointsAheadWithXToTheRightAndYUp()
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 10f));
        // A point on the axis lands at the centre of the view: 640 and 360 are half of a 1280 by
        // 720 screen.
        Assert.Equal(640f, ahead.X, 0.01f);
        Assert.Equal(360f, ahead.Y, 0.01f);
        Assert.Equal(10f, ahead.Z, 0.001f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(3f, 0f, 10f)).X > 640f);
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 3f, 10f)).Y > 360f);
        // A point behind the camera is still projected; only its negative depth tells it apart.
        Assert.True(camera.WorldToScreenPoint(new Vector3(0f, 0f, -10f)).Z < 0f);

        // The top edge of the view is half the field of view above the axis.
        var top = camera.WorldToViewportPoint(new Vector3(0f, MathF.Tan(30f * Quat.Deg2Rad) * 10f, 10f));
        Assert.Equal(1f, top.Y, 0.0001f);
    }

    public static TheoryData<Vector3, Vector3, float, RectangleF> Poses => new()
    {
        { Vector3.Zero, Vector3.Zero, 60f, new RectangleF(0f, 0f, 1f, 1f) },
        { new Vector3(5f, 2f, -7f), new Vector3(25f, -40f, 0f), 75f, new RectangleF(0f, 0f, 1f, 1f) },
        { new Vector3(-3f, 10f, 4f), new Vector3(80f, 200f, 15f), 30f, new RectangleF(0.5f, 0.25f, 0.5f, 0.5f) },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void ScreenPointsAndRaysRoundTrip(Vector3 position, Vector3 euler, float fov, RectangleF rect)
    {
        using var host = new HeadlessHost();
        var camera = MakeCamera(position, euler, fov, rect);
        var pixels = camera.PixelRect;
        foreach (var (fx, fy) in new[] { (0.5f, 0.5f), (0.1f, 0.9f), (0.95f, 0.05f) })
        {
            // The fractions are taken within the camera's own pixel rect, so the pose with a
            // quarter-size view also tests the offset.
            var screen = new Vector3(pixels.X + (fx * pixels.Width), pixels.Y + (fy * pixels.Height), 0f);
            var ray = camera.ScreenPointToRay(screen);
            Assert.Equal(1f, ray.Direction.Length(), 0.0001f);
            // Any distance along the ray must project back to the pixel it came from; 12 is just a
            // sample.
            var point = ray.GetPoint(12f);
            var back = camera.WorldToScreenPoint(point);
            Assert.Equal(screen.X, back.X, 0.01f);
            Assert.Equal(screen.Y, back.Y, 0.01f);
            Assert.True(back.Z > 0f);

            // The ray starts on the near plane.
            var originDepth = Vector3.Dot(ray.Origin - camera.Transform.Position, camera.Transform.Forward);
            Assert.Equal(camera.NearClipPlane, originDepth, 0.0001f);

            // And a screen point at a depth comes back to the same world point.
            var world = camera.ScreenToWorldPoint(screen with { Z = 7f });
            var again = camera.WorldToScreenPoint(world);
            Assert.Equal(7f, again.Z, 0.001f);
            Assert.Equal(screen.X, again.X, 0.01f);
        }
    }

    [Fact]
    public void MainIsTheTaggedEnabledCameraElseTheFirst()
    {
        using var host = new HeadlessHost();
        Assert.True(Camera.Main == null);
        var first = MakeCamera(Vector3.Zero, Vector3.Zero);
        var tagged = MakeCamera(Vector3.One, Vector3.Zero, tag: Camera.MainCameraTag);
        Assert.Same(tagged, Camera.Main);
        // The tag alone isn't enough: once disabled, the tagged camera gives way to the first
        // enabled one.
        tagged.Enabled = false;
        Assert.Same(first, Camera.Main);
        // Now one camera is disabled and the other's object inactive, so none qualifies.
        first.GameObject.SetActive(false);
        Assert.True(Camera.Main == null);
    }

    [Fact]
    public void CamerasDrawInDepthOrderAndCullByLayer()
    {
        using var host = new HeadlessHost();
        var weapon = MakeCamera(Vector3.Zero, Vector3.Zero);
        // The weapon camera is made first but has the higher depth, so creation order would fail
        // the check below.
        weapon.Depth = 1f;
        weapon.CullingMask = 1 << 8;
        var world = MakeCamera(Vector3.Zero, Vector3.Zero);
        world.Depth = -1f;
        // The two masks are complements, so each layer is seen by exactly one of the cameras.
        world.CullingMask = ~(1 << 8);
        Assert.Equal([world, weapon], Camera.AllCameras);
        Assert.True(weapon.SeesLayer(8));
        Assert.False(weapon.SeesLayer(0));
        Assert.False(world.SeesLayer(8));
        Assert.True(world.SeesLayer(31));
    }

    [Fact]
    public void ScreenSizeDrivesPixelMaths()
    {
        using var host = new HeadlessHost();
        Screen.SetResolution(800, 600);
        var camera = MakeCamera(Vector3.Zero, Vector3.Zero);
        Assert.Equal(800f / 600f, camera.Aspect, 0.0001f);
        // Half of 800 by 600 puts the axis at 400, 300.
        var ahead = camera.WorldToScreenPoint(new Vector3(0f, 0f, 5f));
        Assert.Equal(400f, ahead.X, 0.01f);
        Assert.Equal(300f, ahead.Y, 0.01f);
    }
}
