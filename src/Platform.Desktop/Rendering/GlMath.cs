using System.Numerics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>
/// The engine's frame has +Z forward (left-handed); OpenGL's eye space looks down -Z (right-handed). The view
/// matrix mirrors Z, which keeps +X on the right of the screen and +Y up; triangles are reversed when uploaded
/// because the mirror turns clockwise front faces into counter-clockwise ones in OpenGL's sense.
/// Matrices here use System.Numerics' row-vector convention; transpose them for raylib.
/// </summary>
internal static class GlMath
{
    public static Matrix4x4 View(Camera camera) => camera.WorldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);

    /// <summary>An OpenGL perspective projection (clip z from -1 at the near plane to 1 at the far plane).</summary>
    public static Matrix4x4 Projection(float verticalFovDegrees, float aspect, float near, float far)
    {
        var f = 1f / MathF.Tan(verticalFovDegrees * 0.5f * Quat.Deg2Rad);
        return new Matrix4x4(
            f / aspect, 0, 0, 0,
            0, f, 0, 0,
            0, 0, (far + near) / (near - far), -1,
            0, 0, 2f * far * near / (near - far), 0);
    }

    /// <summary>Where a world point lands in the window, pixels from the bottom-left, through the GL matrices.</summary>
    public static Vector2 ProjectToWindow(Vector3 world, Matrix4x4 view, Matrix4x4 projection, float x, float y, float width, float height)
    {
        var clip = Vector4.Transform(new Vector4(world, 1f), view * projection);
        var ndc = new Vector2(clip.X / clip.W, clip.Y / clip.W);
        return new Vector2(x + ((ndc.X + 1f) * 0.5f * width), y + ((ndc.Y + 1f) * 0.5f * height));
    }

    /// <summary>Pixels on screen per metre across, at one metre in front of a camera with this field of view.</summary>
    public static float PixelsPerMetre(float verticalFovDegrees, int viewportHeight)
        => viewportHeight / (2f * MathF.Tan(verticalFovDegrees * 0.5f * Quat.Deg2Rad));

    /// <summary>
    /// Whether a sphere <paramref name="depth"/> metres in front of the camera covers less than
    /// <paramref name="minPixelRadius"/> pixels of radius; a sphere around the eye never does.
    /// </summary>
    public static bool BelowPixel(float depth, float radius, float pixelsPerMetre, float minPixelRadius)
        => depth > radius && radius * pixelsPerMetre < minPixelRadius * depth;
}
