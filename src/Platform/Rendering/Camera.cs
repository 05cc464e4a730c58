using System.Drawing;
using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>
/// A perspective view from its object's transform, looking along +Z with +Y up. Cameras are drawn in order of
/// <see cref="Depth"/> (lowest first); each draws the renderers whose layer is in its <see cref="CullingMask"/>.
/// <para>Screen points are in pixels with the origin at the bottom-left of the window and y upwards (mouse
/// positions from the input model are top-left: flip y with <see cref="Screen.Height"/>). Viewport points run
/// 0 to 1 from the bottom-left of the camera's rectangle. The z of a screen or viewport point is the distance in
/// front of the camera along its forward axis (negative behind it).</para>
/// </summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private float _fieldOfView = 60f;
    private float _near = 0.3f;
    private float _far = 1000f;
    private RectangleF _rect = new(0f, 0f, 1f, 1f);

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera, else null.</summary>
    public static Camera? Main
    {
        get
        {
            Camera? first = null;
            foreach (var c in RenderWorld.Cameras)
            {
                if (!c.IsActiveAndEnabled)
                {
                    continue;
                }

                if (c.CompareTag(MainCameraTag))
                {
                    return c;
                }

                first ??= c;
            }

            return first;
        }
    }

    /// <summary>Enabled cameras in the order they are drawn.</summary>
    public static Camera[] AllCameras
    {
        get
        {
            var list = new List<Camera>();
            GetAllCameras(list);
            return list.ToArray();
        }
    }

    /// <summary>Fills <paramref name="into"/> with the enabled cameras by depth, as <see cref="AllCameras"/> lists them, without allocating.</summary>
    public static void GetAllCameras(List<Camera> into)
    {
        into.Clear();
        foreach (var c in RenderWorld.Cameras)
        {
            if (c.IsActiveAndEnabled)
            {
                into.Add(c);
            }
        }

        into.Sort(s_byDepth);
    }

    private static readonly Comparison<Camera> s_byDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>Vertical field of view in degrees, 1 to 179.</summary>
    public float FieldOfView
    {
        get => _fieldOfView;
        set => _fieldOfView = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 60f;
    }

    public float NearClipPlane
    {
        get => _near;
        set => _near = float.IsFinite(value) ? Math.Max(value, 0.001f) : 0.3f;
    }

    public float FarClipPlane
    {
        get => _far;
        set => _far = float.IsFinite(value) ? Math.Max(value, _near + 0.01f) : 1000f;
    }

    public float Depth { get; set; }

    /// <summary>Bit n set: objects on layer n are drawn. All layers by default.</summary>
    public int CullingMask { get; set; } = -1;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The part of the screen drawn to, 0 to 1 from the bottom-left.</summary>
    public RectangleF Rect
    {
        get => _rect;
        set
        {
            var x = Math.Clamp(value.X, 0f, 1f);
            var y = Math.Clamp(value.Y, 0f, 1f);
            _rect = new RectangleF(x, y, Math.Clamp(value.Width, 0f, 1f - x), Math.Clamp(value.Height, 0f, 1f - y));
        }
    }

    /// <summary>The viewport in pixels, from the bottom-left of the screen.</summary>
    public RectangleF PixelRect => new(_rect.X * Screen.Width, _rect.Y * Screen.Height, _rect.Width * Screen.Width, _rect.Height * Screen.Height);

    public int PixelWidth => (int)MathF.Round(PixelRect.Width);

    public int PixelHeight => (int)MathF.Round(PixelRect.Height);

    public float Aspect
    {
        get
        {
            var r = PixelRect;
            return r.Height > 0f ? r.Width / r.Height : 1f;
        }
    }

    /// <summary>World to camera space: +X right, +Y up, +Z forward (scale ignored).</summary>
    public Matrix4x4 WorldToCameraMatrix
        => Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Conjugate(Transform.Rotation));

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        var local = Vector3.Transform(world, WorldToCameraMatrix);
        var z = local.Z;
        var safeZ = MathF.Abs(z) < 1e-6f ? (z < 0f ? -1e-6f : 1e-6f) : z;
        var tanHalf = MathF.Tan(_fieldOfView * 0.5f * Quat.Deg2Rad);
        var ndcX = local.X / (safeZ * tanHalf * Aspect);
        var ndcY = local.Y / (safeZ * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f, (ndcY + 1f) * 0.5f, z);
    }

    public Vector3 WorldToScreenPoint(Vector3 world) => ViewportToScreenPoint(WorldToViewportPoint(world));

    public Vector3 ViewportToScreenPoint(Vector3 viewport)
    {
        var r = PixelRect;
        return new Vector3(r.X + (viewport.X * r.Width), r.Y + (viewport.Y * r.Height), viewport.Z);
    }

    public Vector3 ScreenToViewportPoint(Vector3 screen)
    {
        var r = PixelRect;
        return new Vector3(
            r.Width > 0f ? (screen.X - r.X) / r.Width : 0f,
            r.Height > 0f ? (screen.Y - r.Y) / r.Height : 0f,
            screen.Z);
    }

    /// <summary>A ray from the near plane through a viewport point.</summary>
    public Ray ViewportPointToRay(Vector3 viewport)
    {
        var tanHalf = MathF.Tan(_fieldOfView * 0.5f * Quat.Deg2Rad);
        var dirLocal = new Vector3(((viewport.X * 2f) - 1f) * tanHalf * Aspect, ((viewport.Y * 2f) - 1f) * tanHalf, 1f);
        var rot = Transform.Rotation;
        var origin = Transform.Position + Vector3.Transform(dirLocal * _near, rot);
        return new Ray(origin, Vector3.Transform(dirLocal, rot));
    }

    public Ray ScreenPointToRay(Vector3 screen) => ViewportPointToRay(ScreenToViewportPoint(screen));

    public Ray ScreenPointToRay(Vector2 screen) => ScreenPointToRay(new Vector3(screen, 0f));

    /// <summary>The world point at viewport (x, y) and distance z in front of the camera.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewport)
    {
        var tanHalf = MathF.Tan(_fieldOfView * 0.5f * Quat.Deg2Rad);
        var local = new Vector3(((viewport.X * 2f) - 1f) * tanHalf * Aspect * viewport.Z, ((viewport.Y * 2f) - 1f) * tanHalf * viewport.Z, viewport.Z);
        return Transform.Position + Vector3.Transform(local, Transform.Rotation);
    }

    public Vector3 ScreenToWorldPoint(Vector3 screen) => ViewportToWorldPoint(ScreenToViewportPoint(screen));

    /// <summary>True when the layer's bit is in the culling mask.</summary>
    public bool SeesLayer(int layer) => (CullingMask & (1 << (layer & 31))) != 0;

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Cameras, this);

    protected internal override void OnDisabled() => RenderWorld.Cameras.Remove(this);
}
