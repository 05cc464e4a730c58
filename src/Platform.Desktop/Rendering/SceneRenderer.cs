/*
 * Turns the frame's cameras and scene objects into raylib and OpenGL calls. Render updates the
 * batcher, clears the window and hands each camera to RenderCamera, which fills the shadow map at
 * most once a frame, then runs the opaque, sky, transparent and effect passes in that order. The
 * passes talk through fields, so their order matters: DrawOpaque reads the batches, layer mask and
 * view planes left by CollectMeshes, and BindLit reads the lights, fog and shadow state left by
 * SetSceneUniforms. Lit shaders are compiled on first use and cached by variant until Dispose.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using Skirmish.Platform.Rendering;
using RlColor = Raylib_cs.Color;
using RlMaterial = Raylib_cs.Material;
using RlTexture = Raylib_cs.Texture2D;
using EngineColor = Skirmish.Platform.Color;
using EngineMaterial = Skirmish.Platform.Rendering.Material;
using EngineMesh = Skirmish.Platform.Rendering.Mesh;
using BlendMode = Skirmish.Platform.Rendering.BlendMode;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>
/// Draws the render model: for each camera by depth, its background (sky gradient, colour or just a depth clear),
/// opaque meshes batched by mesh and material and drawn instanced, decals, transparent meshes far to near, then
/// particles, lines and trails as camera-facing quads.
/// </summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private readonly GpuResources _gpu = new();
    /// <summary>
    /// Its Groups, Dynamic and ShadowOnly lists are read by both the shadow and the camera passes,
    /// so Update has to run before the first camera of the frame.
    /// </summary>
    private readonly StaticBatcher _batcher = new();
    private readonly List<Camera> _cameras = new();
    /// <summary>
    /// World to camera space, where Z grows forwards. CollectMeshes sets it with the other view
    /// fields below, and Visible and BelowPixel are only meaningful after that.
    /// </summary>
    private Matrix4x4 _toCamera;
    /// <summary>
    /// Cosine and sine of half the view angle across (X) and up (Y), which give the side planes'
    /// normals in Visible, then the clip distances.
    /// </summary>
    private float _cosX, _sinX, _cosY, _sinY, _near, _far;

    /// <summary>Pixels on screen per metre across at one metre in front of the current camera.</summary>
    private float _pixelsPerMetre;

    /// <summary>
    /// A moving part whose bounding sphere covers less than this many pixels of radius is left out: a soldier's
    /// eyes, buckles and gun sights far away shade no whole pixel, yet software GL pays for each of their vertices.
    /// </summary>
    public const float MinPixelRadius = 0.75f;
    /// <summary>
    /// The current camera's culling mask, one bit per layer; kept so DrawOpaque can test groups
    /// without the camera at hand.
    /// </summary>
    private int _mask;
    /// <summary>
    /// Keyed by the normalized variant; go through Lit, since a raw key for an unlit surface could
    /// miss the shader it shares.
    /// </summary>
    private readonly Dictionary<LitVariant, LitShader> _litShaders = new();
    // Effects shaders by fog mode (0-3) times two, plain then additive.
    private readonly Shader[] _fx = new Shader[8];
    private readonly Shader _sky;
    private readonly Shader _sun;
    /// <summary>
    /// One material reused for the lit mesh draws: DrawChunks swaps its shader and albedo per draw,
    /// while SetSceneUniforms puts the shadow map in its occlusion slot once per camera.
    /// </summary>
    private RlMaterial _material;
    private readonly Shader _depth;
    private readonly RlMaterial _depthMaterial;
    private readonly uint _shadowFbo;
    private readonly uint _shadowTexture;
    /// <summary>
    /// World to light clip space for the map now held in _shadowTexture. When DrawShadowMap reuses
    /// last frame's map it returns before touching this, so lookups still match the picture.
    /// </summary>
    private Matrix4x4 _lightViewProjection;
    /// <summary>
    /// Set once a camera has had its turn at DrawShadowMap this frame, whether or not a map came
    /// out of it; later cameras share the result.
    /// </summary>
    private bool _shadowReady;
    private readonly RlTexture _softDot;
    private readonly RlTexture _spot;
    /// <summary>
    /// Instance transforms, already transposed for raylib, per mesh and material. Lists are emptied
    /// for each camera but kept, so their storage is reused; only keys in _batchOrder have
    /// instances.
    /// </summary>
    private readonly Dictionary<(EngineMesh Mesh, EngineMaterial Material), List<Matrix4x4>> _batches = new();
    private readonly List<(EngineMesh Mesh, EngineMaterial Material)> _batchOrder = new();
    /// <summary>
    /// World box around a batch's instances, grown in CollectMeshes and used by BindLit to pick
    /// lights and shadow. An entry is stale until its key is back in _batchOrder.
    /// </summary>
    private readonly Dictionary<(EngineMesh Mesh, EngineMaterial Material), (Vector3 Min, Vector3 Max)> _batchBounds = new();
    private readonly List<(float Distance, MeshRenderer Renderer)> _transparent = new();
    private readonly List<Light> _points = new();
    private readonly List<(float Distance, BatchTile Tile, EngineMaterial Material)> _visibleGroups = new();
    private static readonly Comparison<(float Distance, BatchTile Tile, EngineMaterial Material)> s_byDistance = static (a, b) => a.Distance.CompareTo(b.Distance);

    /// <summary>The instance transform's attribute slot in every instanced shader (see the shaders' sources).</summary>
    private const int InstanceTransformLocation = 10;

    /// <summary>Added to a backdrop's squared distance so it sorts after everything else (beyond any level's size).</summary>
    private const float BackdropOrder = 1e12f;
    private Vector3 _cameraPosition;
    private readonly List<(float Distance, ParticleSystem System)> _particleOrder = new();
    /// <summary>
    /// Goes up by one per camera. A LitShader whose SceneStamp differs still holds another camera's
    /// uniforms, and BindLit then sends the new ones.
    /// </summary>
    private int _sceneStamp;
    private Vector3 _sceneCamPos, _sceneSunDir;
    private Vector3 _sceneSunColor, _sceneAmbient, _sceneFogColor;
    private Vector4 _sceneFog;
    private int _fogMode;
    /// <summary>
    /// The chosen point lights, in slots 0 to _pointCount - 1 of three parallel arrays. Bit i of a
    /// LitShader's LightSet stands for slot i here.
    /// </summary>
    private readonly Vector4[] _pointPosRange = new Vector4[Shaders.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[Shaders.MaxPointLights];
    private readonly Vector4[] _pointSpot = new Vector4[Shaders.MaxPointLights];
    private int _pointCount;
    private readonly List<(Raylib_cs.Mesh[] Chunks, Matrix4x4 Transform)> _movingCasters = new();
    /// <summary>
    /// What the finished shadow map was drawn from, or null when it has movers in it. An equal
    /// value means the map can be kept as it is.
    /// </summary>
    private (Matrix4x4 LightViewProjection, int BatcherVersion, int Mask)? _shadowMapHolds;
    private Vector3 _shadowCenter;
    /// <summary>
    /// True only right after a frame that really drew the map. It lets the next frame skip the
    /// work, and is cleared then, so that shortcut never runs two frames in a row.
    /// </summary>
    private bool _shadowMapDrawnLastFrame;
    /// <summary>
    /// Depth of settled casters alone, copied into the shadow map before movers are drawn over it.
    /// Zero when it could not be made; settled casters are then drawn straight into the shadow map.
    /// </summary>
    private readonly uint _staticFbo;
    private readonly uint _staticTexture;
    /// <summary>
    /// What the settled-only map was drawn from; null forces it to be drawn again before its next
    /// use.
    /// </summary>
    private (Matrix4x4 LightViewProjection, int BatcherVersion, int Mask)? _staticHolds;
    private (int BatcherVersion, int Mask) _shadowMapVersion;
    /// <summary>
    /// World to light rotation. With _shadowCenter and _shadowRadius it describes the square the
    /// current map covers, which ShadowSquareTouches tests against.
    /// </summary>
    private Quaternion _shadowInverse;
    private float _shadowRadius;
    private readonly Dictionary<string, int>[] _fxLocs = new Dictionary<string, int>[8];
    private readonly Dictionary<string, int> _skyLocs = new();
    private readonly Dictionary<string, int> _sunLocs = new();

    /// <summary>The sky's grid across the viewport: cells of about 40 pixels at 1280x720.</summary>
    private const int SkyColumns = 32;
    private const int SkyRows = 18;

    /// <summary>Half the angle around the sun its disk can brighten by a colour step or more.</summary>
    private const float SunDiskDegrees = 8f;

    /// <summary>Nothing has been drawn since the frame's clear.</summary>
    private bool _depthCleared;
    /// <summary>
    /// Scratch space for instanced draws, refilled by each one. It only grows, and its old contents
    /// are not carried over, so nothing may be kept in it between draws.
    /// </summary>
    private Matrix4x4[] _instanceBuffer = new Matrix4x4[256];

    /// <summary>
    /// Needs a live OpenGL context, since it creates the shaders, textures and framebuffers here.
    /// Failing to get a shadow framebuffer is not fatal: ShadowsSupported stays false and the rest
    /// draws without shadows.
    /// </summary>
    public SceneRenderer()
    {
        for (var i = 0; i < _fx.Length; i++)
        {
            // Even slots are plain and odd ones additive: slot 5 is fog mode 2, additive. FxShader
            // works the same index out again, so the two must change together.
            _fx[i] = Raylib.LoadShaderFromMemory(Shaders.FxVertex, Shaders.Fx(i / 2, i % 2 == 1));
            _fxLocs[i] = new Dictionary<string, int>();
        }
        _sky = Raylib.LoadShaderFromMemory(Shaders.SkyVertex, Shaders.SkyFragment);
        _sun = Raylib.LoadShaderFromMemory(Shaders.SunVertex, Shaders.SunFragment);

        _material = Raylib.LoadMaterialDefault();
        _material.Shader = Lit(new LitVariant(false, false, false, 0, 0)).Shader;

        _depth = Raylib.LoadShaderFromMemory(Shaders.DepthVertex, Shaders.DepthFragment);
        _depth.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(_depth, "instanceTransform");
        _depthMaterial = Raylib.LoadMaterialDefault();
        _depthMaterial.Shader = _depth;
        _shadowFbo = Rlgl.LoadFramebuffer();
        _shadowTexture = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
        Rlgl.FramebufferAttach(_shadowFbo, _shadowTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
        // Decided once, here. A zero id means creation failed, and a framebuffer can have both ids
        // and still be one the driver will not render to.
        ShadowsSupported = _shadowFbo != 0 && _shadowTexture != 0 && Rlgl.FramebufferComplete(_shadowFbo);
        if (ShadowsSupported)
        {
            // The lit shaders sample this texture. The settled-only one below is just a source for
            // copies, so it is not given the compare setting.
            GlTexture.MakeShadowCompare(_shadowTexture);
        }

        if (ShadowsSupported)
        {
            _staticFbo = Rlgl.LoadFramebuffer();
            _staticTexture = Rlgl.LoadTextureDepth(ShadowMapSize, ShadowMapSize, false);
            Rlgl.FramebufferAttach(_staticFbo, _staticTexture, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            // Losing this second framebuffer costs only speed: with the id at zero DrawShadowMap
            // takes the path that redraws settled casters whenever it draws the map.
            if (_staticFbo != 0 && !Rlgl.FramebufferComplete(_staticFbo))
            {
                Rlgl.UnloadFramebuffer(_staticFbo);
                _staticFbo = 0;
            }
        }
        if (!ShadowsSupported)
        {
            Log.Warning("Shadow maps are not available on this graphics driver; drawing without shadows.");
        }

        // Particles fade from the centre; marks are solid with a soft rim.
        _softDot = RoundTexture(a => a * a);
        _spot = RoundTexture(a => Math.Clamp(a * 3f, 0f, 1f));
    }

    /// <summary>
    /// Makes a 64 by 64 white disc whose alpha comes from the given function of a value running
    /// from 1 at the centre to 0 at the rim. For _spot, a * 3 clamped keeps it solid out to two
    /// thirds of the radius.
    /// </summary>
    private static RlTexture RoundTexture(Func<float, float> alpha)
    {
        var image = Raylib.GenImageColor(64, 64, RlColor.White);
        // GenImageColor makes four bytes per pixel, so the data can be written as RlColor
        // directly, row by row.
        var px = (RlColor*)image.Data;
        for (var y = 0; y < 64; y++)
        {
            for (var x = 0; x < 64; x++)
            {
                // The half moves to the pixel's centre, so the disc is symmetric: columns 31 and
                // 32 give -1/64 and +1/64.
                var dx = (x + 0.5f - 32f) / 32f;
                var dy = (y + 0.5f - 32f) / 32f;
                // Corner pixels lie about 1.39 radii out, which would give a negative value; the
                // clamp makes them fully clear.
                var a = Math.Clamp(1f - MathF.Sqrt((dx * dx) + (dy * dy)), 0f, 1f);
                px[(y * 64) + x] = new RlColor((byte)255, (byte)255, (byte)255, (byte)(255 * alpha(a)));
            }
        }

        var texture = Raylib.LoadTextureFromImage(image);
        // The pixels have been uploaded by now, so the copy in main memory can go.
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(texture, Raylib_cs.TextureFilter.Bilinear);
        return texture;
    }

    // 1024 texels over the shadow distance (6 cm at 60 m) suits flat-shaded shapes, and software GL fills it four times faster than 2048.
    public const int ShadowMapSize = 1024;

    public bool ShadowsSupported { get; }

    /// <summary>The host turns shadows off when frames no longer fit the budget.</summary>
    public bool ShadowsAllowed { get; set; } = true;

    /// <summary>Shadows were drawn in the last frame.</summary>
    public bool ShadowsDrawn { get; private set; }

    /// <summary>Opaque batches and instanced draw calls issued in the last frame (for the FPS overlay).</summary>
    public int DrawCalls { get; private set; }

    /// <summary>
    /// Counted per chunk, not per object: a mesh of two chunks drawn with ten transforms adds 20.
    /// </summary>
    public int Instances { get; private set; }

    /// <summary>Vertices sent through the lit shader in the last frame: software GL shades each on the main thread.</summary>
    public int Vertices { get; private set; }


    /// <summary>
    /// Draws one whole frame into a window of the given size in pixels. The batcher and the GPU
    /// resources are brought up to date first because the passes of every camera read them.
    /// </summary>
    public void Render(int width, int height)
    {
        _gpu.BeginFrame();
        _batcher.Update();
        FrameProfiler.Mark("batcher", finishGpu: false);
        DrawCalls = 0;
        Instances = 0;
        Vertices = 0;
        var cameras = _cameras;
        Camera.GetAllCameras(cameras);
        if (cameras.Count == 0)
        {
            // With no camera nothing else would paint the window, so it is cleared to black rather
            // than left with old pixels.
            Raylib.ClearBackground(RlColor.Black);
            return;
        }

        // A sky over the whole window paints every pixel nothing else covers: the colour clear would be overwritten.
        var first = cameras[0];
        if (first.ClearFlags == CameraClearFlags.Skybox && first.Rect.X <= 0f && first.Rect.Y <= 0f && first.Rect.Width >= 1f && first.Rect.Height >= 1f)
        {
            // Quads already queued have to go out before the colour mask changes, or they would be
            // drawn with colour writes off.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
        }
        else
        {
            Raylib.ClearBackground(RlColor.Black);
        }

        // True whichever branch ran, as both clear depth over the whole window. The first camera
        // uses this up.
        _depthCleared = true;
        // Shadow state starts afresh each frame; DrawShadowMap turns ShadowsDrawn on again, also
        // when it only keeps an earlier map.
        _shadowReady = false;
        ShadowsDrawn = false;
        foreach (var camera in cameras)
        {
            RenderCamera(camera, width, height);
        }

        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Draws one camera into its part of the window. Rect is in fractions of the window with Y
    /// measured from the bottom, as OpenGL viewports are.
    /// </summary>
    private void RenderCamera(Camera camera, int width, int height)
    {
        var rect = camera.Rect;
        var vx = (int)MathF.Round(rect.X * width);
        var vy = (int)MathF.Round(rect.Y * height);
        // At least one pixel each way, which keeps the aspect division below away from zero.
        var vw = Math.Max((int)MathF.Round(rect.Width * width), 1);
        var vh = Math.Max((int)MathF.Round(rect.Height * height), 1);
        // Scissor and rectangle calls count from the top instead. In a window 720 high, a camera
        // over the bottom half has vy 0 and vh 360, so its top is at 360.
        var topY = height - (vy + vh);

        // The frame's first camera over the whole window finds depth just cleared: software GL clears by the pixel.
        var depthAlreadyClear = _depthCleared && vx == 0 && vy == 0 && vw == width && vh == height
            && camera.ClearFlags is CameraClearFlags.Skybox or CameraClearFlags.Depth;
        // Cleared for every camera, even one that did not benefit, since this camera is about to
        // write depth.
        _depthCleared = false;
        if (camera.ClearFlags != CameraClearFlags.Nothing && !depthAlreadyClear)
        {
            // A clear ignores the viewport but obeys the scissor, so without this a split-screen
            // camera would wipe its neighbours' depth.
            Raylib.BeginScissorMode(vx, topY, vw, vh);
            if (camera.ClearFlags == CameraClearFlags.SolidColor)
            {
                Raylib.DrawRectangle(vx, topY, vw, vh, ToRl(camera.BackgroundColor));
            }

            // Clearing with colour writes masked clears only depth: a weapon camera keeps the world's picture.
            Rlgl.DrawRenderBatchActive();
            Rlgl.ColorMask(false, false, false, false);
            Rlgl.ClearScreenBuffers();
            Rlgl.ColorMask(true, true, true, true);
            Raylib.EndScissorMode();
        }

        var aspect = (float)vw / vh;
        var view = GlMath.View(camera);
        var projection = GlMath.Projection(camera.FieldOfView, aspect, camera.NearClipPlane, camera.FarClipPlane);

        FrameProfiler.Mark("clear");
        // The camera passed here is a placeholder: the call is wanted for raylib's 3D state, and
        // the real matrices replace its own below.
        Raylib.BeginMode3D(new Camera3D(Vector3.Zero, Vector3.UnitZ, Vector3.UnitY, 60f, CameraProjection.Perspective));
        // A depth-only camera, such as one for a held weapon, does not choose where the shadow
        // square lies; it uses the map left by an earlier camera in the frame, if there is one.
        if (!_shadowReady && camera.ClearFlags != CameraClearFlags.Depth)
        {
            DrawShadowMap(camera);
            _shadowReady = true;
            FrameProfiler.Mark("shadow");
        }

        // Has to follow the shadow pass, which leaves the light's matrices and viewport set. The
        // transposes turn System.Numerics' row-vector matrices into raylib's column-vector form.
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.Viewport(vx, vy, vw, vh);

        // Comes after the shadow pass because it hangs the shadow map on the material according to
        // ShadowsDrawn, and before the draws, which compare against the stamp it raises.
        SetSceneUniforms(camera);
        CollectMeshes(camera, aspect, vh);
        FrameProfiler.Mark("collect");
        DrawOpaque();
        FrameProfiler.Mark("opaque");
        // Transparent meshes and effects blend with what is already there, so the sky must be in
        // place before them.
        if (camera.ClearFlags == CameraClearFlags.Skybox)
        {
            DrawSky(camera, vw, vh);
            FrameProfiler.Mark("sky");
        }

        DrawTransparent();
        FrameProfiler.Mark("transparent");
        DrawFx(camera);
        FrameProfiler.Mark("fx");
        Raylib.EndMode3D();
        Rlgl.Viewport(0, 0, width, height);
    }

    /// <summary>
    /// Draws the sky as a grid of quads in the viewport's -1..1 square, then adds the sun's glow in
    /// a small quad of its own. Without a sun the light is black and the second part is skipped.
    /// </summary>
    private void DrawSky(Camera camera, int vw, int vh)
    {
        var t = camera.Transform;
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * Quat.Deg2Rad);
        // Tangents of half the view angle across and up; the shader gets them to build a view ray,
        // and SunQuad uses them to go the other way, from direction to viewport.
        var tanHalf = new Vector2(tanY * vw / vh, tanY);
        var sun = Sun();
        var sunDir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Transform.Forward);
        var sunColor = sun is null ? EngineColor.Black : sun.Color * Math.Min(sun.Intensity, 1.5f);
        var fog = RenderSettings.FogColor;
        // The last component is how strongly fog covers the horizon: 0.85 with fog on, 0 with it
        // off.
        var horizonFog = new Vector4(fog.R, fog.G, fog.B, RenderSettings.Fog ? 0.85f : 0f);
        Rlgl.DisableBackfaceCulling();

        Raylib.BeginShaderMode(_sky);
        SetCameraRay(_sky, _skyLocs, t, tanHalf);
        SetColor3(_sky, _skyLocs, "skyTop", RenderSettings.SkyTop);
        SetColor3(_sky, _skyLocs, "skyHorizon", RenderSettings.SkyHorizon);
        SetColor3(_sky, _skyLocs, "skyBottom", RenderSettings.SkyBottom);
        SetVec3(_sky, _skyLocs, "sunDir", sunDir);
        SetColor3(_sky, _skyLocs, "sunColor", sunColor);
        SetVec4(_sky, _skyLocs, "horizonFog", horizonFog);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // Neighbouring cells compute their common edge with the same expression, so both get
        // exactly the same number and no gap can open between them. Row 0 spans -1 to about
        // -0.889.
        for (var row = 0; row < SkyRows; row++)
        {
            var y0 = -1f + (2f * row / SkyRows);
            var y1 = -1f + (2f * (row + 1) / SkyRows);
            for (var col = 0; col < SkyColumns; col++)
            {
                var x0 = -1f + (2f * col / SkyColumns);
                var x1 = -1f + (2f * (col + 1) / SkyColumns);
                Rlgl.Vertex3f(x0, y0, 0f);
                Rlgl.Vertex3f(x1, y0, 0f);
                Rlgl.Vertex3f(x1, y1, 0f);
                Rlgl.Vertex3f(x0, y1, 0f);
            }
        }

        Rlgl.End();
        Raylib.EndShaderMode();

        // The sun's direction is the way its light travels, so the way towards it is the negative.
        if (sunColor.R + sunColor.G + sunColor.B > 0f && SunQuad(t, tanHalf, -sunDir, out var corners))
        {
            // Sends out anything still queued before the blend mode turns additive.
            Rlgl.DrawRenderBatchActive();
            Raylib.BeginBlendMode(Raylib_cs.BlendMode.Additive);
            Raylib.BeginShaderMode(_sun);
            SetCameraRay(_sun, _sunLocs, t, tanHalf);
            SetVec3(_sun, _sunLocs, "sunDir", sunDir);
            SetColor3(_sun, _sunLocs, "sunColor", sunColor);
            SetVec4(_sun, _sunLocs, "horizonFog", horizonFog);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(255, 255, 255, 255);
            foreach (var c in corners)
            {
                Rlgl.Vertex3f(c.X, c.Y, 0f);
            }

            Rlgl.End();
            Raylib.EndShaderMode();
            Raylib.EndBlendMode();
        }

        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// Gives both sky shaders the camera's axes and half-angle tangents under the same uniform
    /// names, so the sun's quad lines up with the sky behind it.
    /// </summary>
    private static void SetCameraRay(Shader shader, Dictionary<string, int> locs, Transform t, Vector2 tanHalf)
    {
        SetVec3(shader, locs, "camRight", t.Right);
        SetVec3(shader, locs, "camUp", t.Up);
        SetVec3(shader, locs, "camForward", t.Forward);
        SetVec2(shader, locs, "tanHalf", tanHalf);
    }

    /// <summary>
    /// The corners, in the viewport's -1..1 square, of a square around the sun <see cref="SunDiskDegrees"/> across
    /// each way; false when the sun's disk cannot reach the view. A square near the view's edge spills past it,
    /// which the viewport clips.
    /// </summary>
    internal static bool SunQuad(Transform camera, Vector2 tanHalf, Vector3 toSun, out SunCorners corners)
    {
        corners = default;
        var forward = camera.Forward;
        var right = camera.Right;
        var up = camera.Up;
        // The angle from the view's centre to its corner. At 60 degrees and 16:9 the tangents are
        // 0.577 and 1.026, which gives about 49.7 degrees, so a sun more than 57.7 degrees off
        // axis is dropped.
        var halfDiagonal = MathF.Atan(tanHalf.Length());
        // Rounding can push the dot product of two unit vectors just past 1, where Acos returns
        // NaN; the clamp prevents that.
        var offAxis = MathF.Acos(Math.Clamp(Vector3.Dot(toSun, forward), -1f, 1f));
        if (offAxis > halfDiagonal + (SunDiskDegrees * Quat.Deg2Rad))
        {
            return false;
        }

        // Any axis not parallel to the sun will do for a sideways vector. Near straight up or down
        // the cross with Y would shrink to nothing, so X takes over.
        var side = Vector3.Normalize(Vector3.Cross(toSun, MathF.Abs(toSun.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX));
        var across = Vector3.Cross(toSun, side);
        // Tan of 8 degrees is about 0.14, the half-width of the square at one unit's distance
        // along the sun's direction.
        var reach = MathF.Tan(SunDiskDegrees * Quat.Deg2Rad);
        Span<Vector2> signs = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f)];
        for (var i = 0; i < 4; i++)
        {
            var d = toSun + (side * (signs[i].X * reach)) + (across * (signs[i].Y * reach));
            var depth = Vector3.Dot(d, forward);
            if (depth < 0.05f)
            {
                // A corner at or behind the eye's plane does not project: cover the whole view instead.
                corners = new SunCorners(new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, 1f));
                return true;
            }

            // Dividing by depth projects the corner, and dividing by the half-angle tangent scales
            // it so that the view's edge falls at 1 or -1.
            corners[i] = new Vector2(Vector3.Dot(d, right) / depth / tanHalf.X, Vector3.Dot(d, up) / depth / tanHalf.Y);
        }

        return true;
    }

    /// <summary>
    /// Renders depth from the sun over a square around the camera, <see cref="Application.ShadowDistance"/> across,
    /// snapped to whole texels so shadow edges do not crawl as the camera moves.
    /// </summary>
    private void DrawShadowMap(Camera camera)
    {
        // Turning shadows off by any of these conditions leaves ShadowsDrawn false, which makes
        // BindLit choose variants without shadow lookups.
        var sun = Sun();
        var distance = Application.ShadowDistance;
        if (!ShadowsSupported || !ShadowsAllowed || sun is null || sun.Shadows == LightShadows.None || distance <= 0f || Application.QualityLevel == 0)
        {
            _shadowMapDrawnLastFrame = false;
            return;
        }

        // A map drawn last frame, over the same settled groups, serves this one too: only moving casters can have
        // changed, and their shadows trail by a frame, where redrawing for them every frame costs a second pass.
        var version = (_batcher.Version, camera.CullingMask);
        // The light's matrix is deliberately not compared: the old map stays paired with the old
        // matrix, centre and rotation, which are left alone here. A new batcher version or culling
        // mask ends the reuse.
        if (_shadowMapDrawnLastFrame && _shadowMapVersion == version)
        {
            _shadowMapDrawnLastFrame = false;
            ShadowsDrawn = true;
            return;
        }

        // The square reaches radius to each side of a centre 0.8 radius ahead of the camera. For a
        // distance of 60 m that is 30 m around a point 24 m in front, as little behind the camera
        // is seen.
        var radius = distance * 0.5f;
        var rotation = sun.Transform.Rotation;
        var inverse = Quaternion.Conjugate(rotation);
        var center = camera.Transform.Position + (camera.Transform.Forward * radius * 0.8f);
        // Whole steps of 32 texels, depth included: the square stays put while the camera moves about a little,
        // so the settled casters' depth drawn once keeps serving.
        var step = 2f * radius / ShadowMapSize * 32f;
        // Rounding happens in the light's own axes, since only there do steps line up with texels.
        // At 60 m a step is 60 / 1024 * 32 = 1.875 m.
        var local = Vector3.Transform(center, inverse);
        local = new Vector3(MathF.Round(local.X / step) * step, MathF.Round(local.Y / step) * step, MathF.Round(local.Z / step) * step);
        center = Vector3.Transform(local, rotation);
        // The light's box is twice as deep as it is wide, with the centre halfway, so casters up
        // to 2 radii nearer the sun than the centre are still inside it.
        var depth = radius * 4f;
        var eye = center - (Vector3.Transform(Vector3.UnitZ, rotation) * depth * 0.5f);
        // Moves the eye to the origin, turns into the light's axes and flips Z, because OpenGL
        // looks down negative Z.
        var view = Matrix4x4.CreateTranslation(-eye) * Matrix4x4.CreateFromQuaternion(inverse) * Matrix4x4.CreateScale(1f, 1f, -1f);
        // Orthographic, for row vectors: X and Y of plus or minus radius map to plus or minus 1.
        // The eye's plane maps to -1, the centre to 0 and a point a full depth away to 1.
        var projection = new Matrix4x4(
            1f / radius, 0, 0, 0,
            0, 1f / radius, 0, 0,
            0, 0, -2f / depth, 0,
            0, 0, -1f, 1);
        _lightViewProjection = view * projection;
        _shadowCenter = center;
        _shadowInverse = inverse;
        _shadowRadius = radius;

        // Casters: what this camera shows (so a weapon on its own layer throws no shadow into the world), settled
        // groups and moving meshes inside the light's square, shadows-only ones included.
        bool InBox(Vector3 c, float r)
        {
            // Works in the light's axes and looks at X and Y only, so a caster passes wherever it
            // lies along the sun's direction.
            var p = Vector3.Transform(c - center, inverse);
            return MathF.Abs(p.X) <= radius + r && MathF.Abs(p.Y) <= radius + r;
        }

        _movingCasters.Clear();
        var camPos = camera.Transform.Position;
        foreach (var r in _batcher.Dynamic)
        {
            var m = r.SharedMaterial;
            // The alpha limit matches the one in CollectMeshes: what is blended on screen throws
            // no solid shadow.
            if (r.ShadowMode == ShadowMode.Off || !camera.SeesLayer(r.GameObject.Layer) || m.Blend != BlendMode.Opaque || m.Color.A < 0.999f)
            {
                continue;
            }

            var world = r.Transform.LocalToWorldMatrix;
            var b = r.Mesh!.Bounds;
            var c = Vector3.Transform(b.Center, world);
            var size = b.Extents.Length() * MaxScale(world);
            if (InBox(c, size))
            {
                // Coarse where the camera sees the part coarse (last frame's scale: this camera's comes later).
                var far = r.FarMesh != null && GlMath.BelowPixel(Vector3.Distance(c, camPos), size, _pixelsPerMetre, r.FarPixelRadius);
                _movingCasters.Add((_gpu.Mesh(far ? r.FarMesh! : r.Mesh!), Matrix4x4.Transpose(world)));
            }
        }

        // Added on layer alone, without the box test. One such renderer on a visible layer is
        // enough to count as a mover and rule out keeping last frame's finished map below.
        foreach (var r in _batcher.ShadowOnly)
        {
            if (camera.SeesLayer(r.GameObject.Layer))
            {
                _movingCasters.Add((_gpu.Mesh(r.Mesh!), Matrix4x4.Transpose(r.Transform.LocalToWorldMatrix)));
            }
        }

        // With only settled casters, the same light square and the same groups, last frame's map still holds:
        // a still view of a still level pays for its shadow map once.
        var holds = (_lightViewProjection, _batcher.Version, camera.CullingMask);
        if (_movingCasters.Count == 0 && _shadowMapHolds == holds)
        {
            // The flag stays false because nothing was drawn. The next frame then makes this full
            // check again rather than taking the early exit.
            _shadowMapDrawnLastFrame = false;
            ShadowsDrawn = true;
            return;
        }

        // Queued quads belong to the window and must leave before the render target changes.
        Rlgl.DrawRenderBatchActive();
        // Settled casters go into a map of their own, kept while the square and the groups hold; each frame with
        // moving casters copies it and draws only the movers over it.
        var cached = _staticFbo != 0 && _movingCasters.Count > 0;
        // Skipped only when the settled-only map exists, is wanted and still matches; the copy
        // further down then supplies the settled depth.
        if (!cached || _staticHolds != holds)
        {
            Rlgl.EnableFramebuffer(cached ? _staticFbo : _shadowFbo);
            Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
            Rlgl.ClearScreenBuffers();
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
            foreach (var g in _batcher.Groups)
            {
                if (!g.Key.CastsShadows || !camera.SeesLayer(g.Key.Layer))
                {
                    continue;
                }

                foreach (var tile in g.Tiles)
                {
                    if (InBox(tile.Bounds.Center, tile.Bounds.Extents.Length()))
                    {
                        // Tiles are baked in world space, hence no transforms.
                        DrawDepth(tile.Chunks, []);
                    }
                }
            }

            Rlgl.DrawRenderBatchActive();
            // Drawing straight into the shadow map forgets the settled-only one, so the next frame
            // with movers fills it again.
            _staticHolds = cached ? holds : null;
        }

        if (cached)
        {
            // Overwrites the whole shadow map, so it needs no clear of its own. Target, viewport
            // and matrices are then set again because the settled pass may have been skipped.
            GlTexture.CopyDepth(_staticFbo, _shadowFbo, ShadowMapSize);
            Rlgl.EnableFramebuffer(_shadowFbo);
            Rlgl.Viewport(0, 0, ShadowMapSize, ShadowMapSize);
            Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
            Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        }

        // On either path the shadow framebuffer is bound here and already holds the settled
        // casters, so the depth test keeps whichever surface is nearer the sun.
        foreach (var (chunks, transform) in _movingCasters)
        {
            Span<Matrix4x4> one = [transform];
            DrawDepth(chunks, one);
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableFramebuffer();
        // A map with movers in it can only serve the very next frame, by way of the flag and
        // version below; one without them lasts until the light's square, the groups or the mask
        // change.
        _shadowMapHolds = _movingCasters.Count == 0 ? holds : null;
        _shadowMapDrawnLastFrame = true;
        _shadowMapVersion = version;
        ShadowsDrawn = true;
    }

    /// <summary>Draws meshes into the shadow map instanced by <paramref name="transforms"/>; with none, once as baked.</summary>
    private void DrawDepth(Raylib_cs.Mesh[] chunks, ReadOnlySpan<Matrix4x4> transforms)
    {
        if (transforms.IsEmpty)
        {
            // The depth shader multiplies by the transform attribute, and baked vertices are
            // already in world space. It is set on every baked call because a single draw in
            // between may have left another transform there.
            GlInstance.IdentityTransform(InstanceTransformLocation);
            foreach (var chunk in chunks)
            {
                GlInstance.DrawBaked(chunk, _depthMaterial);
            }

            return;
        }

        if (transforms.Length == 1)
        {
            foreach (var chunk in chunks)
            {
                GlInstance.DrawSingle(chunk, _depthMaterial, transforms[0], InstanceTransformLocation);
            }

            return;
        }

        if (_instanceBuffer.Length < transforms.Length)
        {
            _instanceBuffer = new Matrix4x4[Math.Max(transforms.Length, _instanceBuffer.Length * 2)];
        }

        transforms.CopyTo(_instanceBuffer);
        fixed (Matrix4x4* p = _instanceBuffer)
        {
            foreach (var chunk in chunks)
            {
                Raylib.DrawMeshInstanced(chunk, _depthMaterial, p, transforms.Length);
            }
        }
    }

    /// <summary>
    /// The sun chosen in the settings wins while it is active; otherwise the first directional
    /// light stands in. The result can be null, which the callers treat as a black light or as no
    /// shadows.
    /// </summary>
    private static Light? Sun()
    {
        var sun = RenderSettings.Sun;
        if (sun != null && sun.IsActiveAndEnabled)
        {
            return sun;
        }

        return Light.FirstDirectional();
    }

    /// <summary>
    /// Works out this camera's scene uniforms (sun, ambient, the nearest point lights, shadow, fog). Each lit variant
    /// is given them when a draw first uses it under this camera.
    /// </summary>
    private void SetSceneUniforms(Camera camera)
    {
        var camPos = camera.Transform.Position;
        var sun = Sun();
        // Raised before any draw of this camera, which marks the uniforms in all the lit shaders
        // as out of date without touching the shaders themselves.
        _sceneStamp++;
        _sceneCamPos = camPos;
        _sceneSunDir = sun is null ? -Vector3.UnitY : Vector3.Normalize(sun.Transform.Forward);
        var sunColor = sun is null ? EngineColor.Black : sun.Color * sun.Intensity;
        _sceneSunColor = new Vector3(sunColor.R, sunColor.G, sunColor.B);
        var ambient = RenderSettings.AmbientLight * RenderSettings.AmbientIntensity;
        _sceneAmbient = new Vector3(ambient.R, ambient.G, ambient.B);

        // Directional lights are left out: the sun is handled on its own through Sun.
        _points.Clear();
        foreach (var l in RenderWorld.Lights)
        {
            if (l.IsActiveAndEnabled && l.Type != LightType.Directional && l.Intensity > 0f)
            {
                _points.Add(l);
            }
        }

        // The lights whose reach comes closest to the camera matter most.
        _reachFrom = camPos;
        // The comparison reads _reachFrom when it runs, so that field must be set just before the
        // sort. Lights whose range contains the camera all score 0 and tie.
        _points.Sort(_byReach ??= (a, b) => Reach(a, _reachFrom).CompareTo(Reach(b, _reachFrom)));
        _pointCount = Math.Min(_points.Count, Shaders.MaxPointLights);
        for (var i = 0; i < _pointCount; i++)
        {
            var l = _points[i];
            var p = l.Transform.Position;
            _pointPosRange[i] = new Vector4(p, l.Range);
            var c = l.Color * l.Intensity;
            _pointColor[i] = new Vector3(c.R, c.G, c.B);
            // For a spot, the direction and the cosine of half its angle: 60 degrees gives cos 30,
            // about 0.866. Other lights get -2, below any real cosine, so they cannot be taken for
            // a cone.
            _pointSpot[i] = l.Type == LightType.Spot
                ? new Vector4(Vector3.Normalize(l.Transform.Forward), MathF.Cos(l.SpotAngle * 0.5f * MathF.PI / 180f))
                : new Vector4(0f, 0f, 0f, -2f);
        }

        // LitShader ties the occlusion slot to its shadowMap sampler, so setting it here once
        // carries the map into the lit draws of this camera.
        if (ShadowsDrawn)
        {
            _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = new RlTexture { Id = _shadowTexture, Width = ShadowMapSize, Height = ShadowMapSize, Mipmaps = 1, Format = PixelFormat.UncompressedR32 };
        }
        else
        {
            _material.Maps[(int)MaterialMapIndex.Occlusion].Texture = default;
        }

        var fogParams = FogParams();
        _sceneFog = fogParams;
        _fogMode = (int)fogParams.X;
        _sceneFogColor = new Vector3(RenderSettings.FogColor.R, RenderSettings.FogColor.G, RenderSettings.FogColor.B);
        // Only the plain and additive shaders of the current fog mode are updated, as FxShader
        // picks from just those two under this camera. Fog mode 2 means slots 4 and 5.
        for (var i = _fogMode * 2; i < (_fogMode * 2) + 2; i++)
        {
            SetVec3(_fx[i], _fxLocs[i], "camPos", camPos);
            SetColor3(_fx[i], _fxLocs[i], "fogColor", RenderSettings.FogColor);
            SetVec4(_fx[i], _fxLocs[i], "fogParams", fogParams);
        }
    }

    /// <summary>
    /// Finds or compiles the shader for a variant. Normalizing first lets unlit draws share one
    /// shader whatever shadow and light count was asked for.
    /// </summary>
    private LitShader Lit(LitVariant variant)
    {
        variant = variant.Normalized();
        if (!_litShaders.TryGetValue(variant, out var shader))
        {
            // Compiled at the first draw that needs this mix of features, so a new mix costs its
            // compile time in the middle of a frame.
            shader = new LitShader(variant);
            _litShaders[variant] = shader;
        }

        return shader;
    }

    /// <summary>
    /// The lit variant for a draw whose world box is <paramref name="min"/>..<paramref name="max"/>: only the point
    /// lights that reach the box, shadow lookups only where the box meets the shadow map, given this camera's uniforms.
    /// </summary>
    private LitShader BindLit(EngineMaterial material, Vector3 min, Vector3 max)
    {
        var lightSet = 0;
        var lights = 0;
        if (!material.Unlit)
        {
            for (var i = 0; i < _pointCount; i++)
            {
                var pr = _pointPosRange[i];
                var centre = new Vector3(pr.X, pr.Y, pr.Z);
                // The clamp finds the box's nearest point to the light. For a box from 0 to 2 on
                // each axis and a light at (5, 1, 1) with range 3, that is (2, 1, 1): 9 <= 9, so
                // the light counts.
                if (Vector3.DistanceSquared(Vector3.Clamp(centre, min, max), centre) <= pr.W * pr.W)
                {
                    lightSet |= 1 << i;
                    lights++;
                }
            }
        }

        var shadowed = ShadowsDrawn && !material.Unlit && ShadowSquareTouches(min, max);
        // The variant holds how many lights reach the box, not which. Draws lit by different pairs
        // of lights therefore share a shader, and LightSet tells whether its arrays must be sent
        // again.
        var shader = Lit(new LitVariant(material.MainTexture is not null, material.Unlit, shadowed, lights, _fogMode));
        var s = shader.Shader;
        // Uniforms stay with a shader between draws, so the scene's are sent only on its first use
        // under this camera.
        if (shader.SceneStamp != _sceneStamp)
        {
            shader.SceneStamp = _sceneStamp;
            // The same bits may mean other lights now that the slots have been sorted again, so
            // the old set must not match.
            shader.LightSet = -1;
            Raylib.SetShaderValue(s, shader.Loc("camPos"), _sceneCamPos, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.Loc("sunDir"), _sceneSunDir, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.Loc("sunColor"), _sceneSunColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.Loc("ambient"), _sceneAmbient, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.Loc("fogColor"), _sceneFogColor, ShaderUniformDataType.Vec3);
            Raylib.SetShaderValue(s, shader.Loc("fogParams"), _sceneFog, ShaderUniformDataType.Vec4);
            if (shader.Variant.Shadowed)
            {
                Raylib.SetShaderValueMatrix(s, shader.Loc("lightVP"), Matrix4x4.Transpose(_lightViewProjection));
                // Metres covered by one texel of the map: 60 / 1024, about 0.059.
                Raylib.SetShaderValue(s, shader.Loc("shadowTexel"), 2f * Application.ShadowDistance * 0.5f / ShadowMapSize, ShaderUniformDataType.Float);
            }
        }

        // Packs the chosen lights into the front of the arrays, as many as the variant was
        // compiled for. Slots 0 and 3 give the set 9 and land in entries 0 and 1.
        if (lights > 0 && shader.LightSet != lightSet)
        {
            shader.LightSet = lightSet;
            Span<Vector4> posRange = stackalloc Vector4[Shaders.MaxPointLights];
            Span<Vector3> colors = stackalloc Vector3[Shaders.MaxPointLights];
            Span<Vector4> spots = stackalloc Vector4[Shaders.MaxPointLights];
            var n = 0;
            for (var i = 0; i < _pointCount; i++)
            {
                if ((lightSet & (1 << i)) != 0)
                {
                    posRange[n] = _pointPosRange[i];
                    colors[n] = _pointColor[i];
                    spots[n] = _pointSpot[i];
                    n++;
                }
            }

            SetArray(s, shader.Loc("pointPosRange"), posRange[..n], ShaderUniformDataType.Vec4);
            SetArray(s, shader.Loc("pointColor"), colors[..n], ShaderUniformDataType.Vec3);
            SetArray(s, shader.Loc("pointSpot"), spots[..n], ShaderUniformDataType.Vec4);
        }

        return shader;
    }

    /// <summary>Whether a world box reaches into the square the shadow map covers (seen from the sun).</summary>
    private bool ShadowSquareTouches(Vector3 min, Vector3 max)
    {
        var centre = (min + max) * 0.5f;
        // Uses the square of the map actually in the texture, which may be from last frame. The
        // box is treated as its enclosing sphere, so this can say yes to a near miss but not no to
        // a box that touches.
        var p = Vector3.Transform(centre - _shadowCenter, _shadowInverse);
        var r = ((max - min) * 0.5f).Length();
        return MathF.Abs(p.X) <= _shadowRadius + r && MathF.Abs(p.Y) <= _shadowRadius + r;
    }

    // The lights' sort order, made once: a comparison capturing the camera would be a new closure every frame.
    private Vector3 _reachFrom;
    private Comparison<Light>? _byReach;

    /// <summary>
    /// Distance from the camera to the edge of the light's range, 0 when inside: a light 20 m away
    /// with range 15 scores 5 and beats one 8 m away with range 2, which scores 6.
    /// </summary>
    private static float Reach(Light l, Vector3 camPos) => Math.Max(Vector3.Distance(l.Transform.Position, camPos) - l.Range, 0f);

    /// <summary>
    /// Packs fog as mode, density, start and end. The mode is 0 with fog off and 1 to 3 otherwise,
    /// and SetSceneUniforms turns it into _fogMode, so it must stay within the effects shaders' 0
    /// to 3.
    /// </summary>
    private static Vector4 FogParams()
    {
        if (!RenderSettings.Fog)
        {
            return Vector4.Zero;
        }

        var mode = RenderSettings.FogMode switch
        {
            FogMode.Linear => 1f,
            FogMode.Exponential => 2f,
            _ => 3f,
        };
        return new Vector4(mode, RenderSettings.FogDensity, RenderSettings.FogStartDistance, RenderSettings.FogEndDistance);
    }

    /// <summary>
    /// Sets the view fields for this camera, then sorts the visible moving meshes into instanced
    /// batches or the transparent list. Settled groups are not touched here; DrawOpaque culls those
    /// with the fields left behind.
    /// </summary>
    private void CollectMeshes(Camera camera, float aspect, int viewportHeight)
    {
        foreach (var list in _batches.Values)
        {
            list.Clear();
        }

        _batchOrder.Clear();
        _transparent.Clear();
        _toCamera = camera.WorldToCameraMatrix;
        var tanY = MathF.Tan(camera.FieldOfView * 0.5f * Quat.Deg2Rad);
        var tanX = tanY * aspect;
        // Cosine and sine follow from the tangent without another trigonometric call: for a 90
        // degree view the tangent is 1 and both are about 0.707.
        _cosY = 1f / MathF.Sqrt(1f + (tanY * tanY));
        _sinY = tanY * _cosY;
        _cosX = 1f / MathF.Sqrt(1f + (tanX * tanX));
        _sinX = tanX * _cosX;
        _pixelsPerMetre = GlMath.PixelsPerMetre(camera.FieldOfView, viewportHeight);
        _near = camera.NearClipPlane;
        _far = camera.FarClipPlane;
        _mask = camera.CullingMask;
        var camPos = camera.Transform.Position;
        _cameraPosition = camPos;

        foreach (var r in _batcher.Dynamic)
        {
            var mesh = r.Mesh!;
            if (!camera.SeesLayer(r.GameObject.Layer))
            {
                continue;
            }

            var world = r.Transform.LocalToWorldMatrix;
            var b = mesh.Bounds;
            var center = Vector3.Transform(b.Center, world);
            // A sphere around the mesh's box holds under any rotation, so only the largest scale
            // has to be applied to it.
            var radius = b.Extents.Length() * MaxScale(world);
            if (!Visible(center, radius) || BelowPixel(center, radius))
            {
                continue;
            }

            var material = r.SharedMaterial;
            if (material.Blend != BlendMode.Opaque || material.Color.A < 0.999f)
            {
                // Subtracting the render queue from the squared distance makes a higher queue draw
                // later in the far-to-near order: at 5 m, queue 0 scores 25 and queue 3 scores 22,
                // so the second goes on top.
                _transparent.Add((Vector3.DistanceSquared(center, camPos) - material.RenderQueue, r));
                continue;
            }

            if (r.FarMesh is { } far && GlMath.BelowPixel(Vector3.Transform(center, _toCamera).Z, radius, _pixelsPerMetre, r.FarPixelRadius))
            {
                mesh = far;
            }

            // Built after the switch to the far mesh, so near and far forms of the same object
            // land in separate batches.
            var key = (mesh, material);
            if (!_batches.TryGetValue(key, out var list))
            {
                list = new List<Matrix4x4>();
                _batches[key] = list;
            }

            var reach = new Vector3(radius);
            // An empty list means the batch's first instance under this camera. It joins the draw
            // order and its bounds start over, replacing those of the previous camera or frame.
            if (list.Count == 0)
            {
                _batchOrder.Add(key);
                _batchBounds[key] = (center - reach, center + reach);
            }
            else
            {
                var (min, max) = _batchBounds[key];
                _batchBounds[key] = (Vector3.Min(min, center - reach), Vector3.Max(max, center + reach));
            }

            list.Add(Matrix4x4.Transpose(world));
        }

        // Materials that fell out of use should not pin their meshes forever.
        if (_batches.Count > 4 * (_batchOrder.Count + 64))
        {
            // Runs only once the keys far outnumber those in use: with 10 batches in use, above 4
            // * 74 = 296. Keys emptied this time are dropped; one that is needed later is simply
            // made again.
            foreach (var k in _batches.Keys.ToArray())
            {
                if (_batches[k].Count == 0)
                {
                    _batches.Remove(k);
                    _batchBounds.Remove(k);
                }
            }
        }
    }

    /// <summary>
    /// The lengths of the first three rows are the scale along each axis. Taking the largest keeps
    /// a scaled bounding sphere big enough: scales of 1, 2 and 1 double the radius.
    /// </summary>
    private static float MaxScale(in Matrix4x4 m)
        => MathF.Max(MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), new Vector3(m.M21, m.M22, m.M23).Length()), new Vector3(m.M31, m.M32, m.M33).Length());

    /// <summary>Whether a sphere touches the current camera's view volume.</summary>
    private bool Visible(Vector3 center, float radius)
    {
        // Each test measures how far the centre lies outside one plane and rejects when that
        // exceeds the radius. In a square 90 degree view, a centre at (10, 0, 5) is 7.07 - 3.54 =
        // 3.54 beyond the right plane, so a radius of 1 is out. Spheres near a corner may pass
        // without being seen.
        var c = Vector3.Transform(center, _toCamera);
        return !(c.Z < _near - radius || c.Z > _far + radius
            || (c.X * _cosX) - (c.Z * _sinX) > radius || (-c.X * _cosX) - (c.Z * _sinX) > radius
            || (c.Y * _cosY) - (c.Z * _sinY) > radius || (-c.Y * _cosY) - (c.Z * _sinY) > radius);
    }

    /// <summary>Whether a sphere in front of the current camera covers less than <see cref="MinPixelRadius"/> on screen.</summary>
    private bool BelowPixel(Vector3 center, float radius)
        => GlMath.BelowPixel(Vector3.Transform(center, _toCamera).Z, radius, _pixelsPerMetre, MinPixelRadius);

    /// <summary>
    /// Draws settled tiles first, then the moving batches. It relies on CollectMeshes having run
    /// for this camera.
    /// </summary>
    private void DrawOpaque()
    {
        _visibleGroups.Clear();
        foreach (var g in _batcher.Groups)
        {
            if ((_mask & (1 << g.Key.Layer)) == 0)
            {
                continue;
            }

            foreach (var tile in g.Tiles)
            {
                var radius = tile.Bounds.Extents.Length();
                if (tile.Chunks.Length == 0 || !Visible(tile.Bounds.Center, radius))
                {
                    continue;
                }

                // Near first, so hidden pixels fail the depth test before shading; the ground goes after what
                // stands on it, its own tiles near first too.
                var distance = Vector3.DistanceSquared(tile.Bounds.Center, _cameraPosition);
                // Huge tiles count as backdrop even when not marked so. One 5 m away with a radius
                // of 70 m scores about 1e12 and goes after a small tile 100 m away, which scores
                // 10,000.
                if (tile.Backdrop || radius > 60f)
                {
                    distance += BackdropOrder;
                }

                _visibleGroups.Add((distance, tile, g.Key.Material));
            }
        }

        _visibleGroups.Sort(s_byDistance);
        // Set once for the whole loop, as DrawChunks does not set it for baked meshes. That holds
        // only while nothing but baked tiles is drawn in between, so the moving batches must stay
        // after them.
        GlInstance.IdentityTransform(InstanceTransformLocation);
        foreach (var (_, tile, material) in _visibleGroups)
        {
            DrawChunks(tile.Chunks, material, [], tile.Bounds.Min, tile.Bounds.Max);
        }

        // Keys get into _batchOrder together with their first transform, so the list is never
        // empty here. An empty one would be taken for a baked mesh and drawn once.
        foreach (var key in _batchOrder)
        {
            var list = _batches[key];
            var (min, max) = _batchBounds[key];
            DrawChunks(_gpu.Mesh(key.Mesh), key.Material, CollectionsMarshal.AsSpan(list), min, max);
        }
    }

    private void DrawTransparent()
    {
        // Decals and see-through surfaces blend over the opaque picture without hiding what is behind them.
        Rlgl.DrawRenderBatchActive();
        // Far to near, because blending depends on what is already behind a surface. The render
        // queue is already worked into the sort value.
        _transparent.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        Rlgl.DisableDepthMask();
        foreach (var (_, r) in _transparent)
        {
            var m = r.SharedMaterial;
            // An opaque material lands here when its colour is partly clear, and is alpha blended
            // like a transparent one.
            Raylib.BeginBlendMode(m.Blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
            var world = r.Transform.LocalToWorldMatrix;
            var b = r.Mesh!.Bounds;
            var reach = new Vector3(b.Extents.Length() * MaxScale(world));
            var center = Vector3.Transform(b.Center, world);
            Span<Matrix4x4> one = [Matrix4x4.Transpose(world)];
            DrawChunks(_gpu.Mesh(r.Mesh!), m, one, center - reach, center + reach);
            Raylib.EndBlendMode();
        }

        // Has to be restored: a depth clear obeys this mask, so with it off the next camera's
        // clear would leave old depth behind.
        Rlgl.EnableDepthMask();
    }

    /// <summary>Draws meshes instanced by <paramref name="transforms"/>; with none, once as baked in world space.</summary>
    private void DrawChunks(Raylib_cs.Mesh[] chunks, EngineMaterial material, ReadOnlySpan<Matrix4x4> transforms, Vector3 min, Vector3 max)
    {
        var baked = transforms.IsEmpty;
        if (chunks.Length == 0)
        {
            return;
        }

        // At least doubles, so a slowly rising count does not allocate each time: 300 transforms
        // take the buffer from 256 to 512.
        if (_instanceBuffer.Length < transforms.Length)
        {
            _instanceBuffer = new Matrix4x4[Math.Max(transforms.Length, _instanceBuffer.Length * 2)];
        }

        transforms.CopyTo(_instanceBuffer);
        // Picks the shader from the material and the world box, so a wrong box shows up as missing
        // lights or shadows.
        var lit = BindLit(material, min, max);
        var s = lit.Shader;
        _material.Shader = s;
        var c = material.Color;
        // Materials share shaders, so their own values must be sent with every draw; the scene's
        // were already handled by BindLit.
        Raylib.SetShaderValue(s, lit.Loc("baseColor"), new Vector4(c.R, c.G, c.B, c.A), ShaderUniformDataType.Vec4);
        var e = material.EmissionColor;
        Raylib.SetShaderValue(s, lit.Loc("emission"), new Vector4(e.R, e.G, e.B, 0f), ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(s, lit.Loc("uvTransform"), new Vector4(material.TextureScale, material.TextureOffset.X, material.TextureOffset.Y), ShaderUniformDataType.Vec4);
        _material.Maps[(int)MaterialMapIndex.Albedo].Texture = _gpu.Texture(material.MainTexture);
        _material.Maps[(int)MaterialMapIndex.Albedo].Color = RlColor.White;
        // Culling is global state and meshes are drawn at once, so it is switched just around
        // these draws and put back below.
        if (material.DoubleSided)
        {
            Rlgl.DisableBackfaceCulling();
        }

        if (baked)
        {
            foreach (var chunk in chunks)
            {
                GlInstance.DrawBaked(chunk, _material);
                DrawCalls++;
                Instances++;
                Vertices += chunk.VertexCount;
            }
        }
        else if (transforms.Length == 1)
        {
            foreach (var chunk in chunks)
            {
                GlInstance.DrawSingle(chunk, _material, transforms[0], InstanceTransformLocation);
                DrawCalls++;
                Instances++;
                Vertices += chunk.VertexCount;
            }
        }
        else
        {
            fixed (Matrix4x4* p = _instanceBuffer)
            {
                foreach (var chunk in chunks)
                {
                    Raylib.DrawMeshInstanced(chunk, _material, p, transforms.Length);
                    DrawCalls++;
                    Instances += transforms.Length;
                    // The vertex stage runs once per instance: a chunk of 300 vertices with 40
                    // transforms adds 12,000.
                    Vertices += chunk.VertexCount * transforms.Length;
                }
            }
        }

        if (material.DoubleSided)
        {
            Rlgl.EnableBackfaceCulling();
        }
    }

    // ---- particles, lines, trails, decals ----

    private void DrawFx(Camera camera)
    {
        // The camera's right and up axes span the particle quads, which is what keeps them facing
        // the view.
        var camT = camera.Transform;
        var camPos = camT.Position;
        var right = camT.Right;
        var up = camT.Up;
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        // The fog mode may differ from the last camera's while the blend does not, and
        // BeginFxBlend would then return early, so the shader is chosen here in any case.
        Raylib.BeginShaderMode(FxShader(_fxBlend));

        BeginFxBlend(BlendMode.Transparent);
        foreach (var d in RenderWorld.Decals)
        {
            if (d.IsActiveAndEnabled && camera.SeesLayer(d.GameObject.Layer))
            {
                DrawDecal(d, camPos);
            }
        }

        foreach (var line in RenderWorld.Lines)
        {
            if (line.IsDrawn && camera.SeesLayer(line.GameObject.Layer))
            {
                var mat = line.SharedMaterial;
                // The effects pass has no opaque mode, so such materials are alpha blended. Trails
                // and particles below do the same.
                BeginFxBlend(mat.Blend == BlendMode.Opaque ? BlendMode.Transparent : mat.Blend);
                var pts = line.WorldPositions();
                if (line.Loop && pts.Length > 2)
                {
                    // Closes the loop by repeating the first point in a new array. Two points are
                    // already joined by their only segment.
                    pts = [.. pts, pts[0]];
                }

                DrawRibbon(pts, null, line.StartWidth, line.EndWidth, line.StartColor * mat.Color, line.EndColor * mat.Color, camPos, TextureId(mat.MainTexture));
            }
        }

        foreach (var trail in RenderWorld.Trails)
        {
            if (trail.IsDrawn && camera.SeesLayer(trail.GameObject.Layer))
            {
                var mat = trail.SharedMaterial;
                BeginFxBlend(mat.Blend == BlendMode.Opaque ? BlendMode.Transparent : mat.Blend);
                var pts = trail.Points();
                var ages = trail.PointAges();
                DrawRibbon(pts, ages, trail.StartWidth, trail.EndWidth, trail.StartColor * mat.Color, trail.EndColor * mat.Color, camPos, TextureId(mat.MainTexture));
            }
        }

        _particleOrder.Clear();
        foreach (var ps in RenderWorld.Particles)
        {
            if (ps.IsActiveAndEnabled && ps.ParticleCount > 0 && camera.SeesLayer(ps.GameObject.Layer))
            {
                _particleOrder.Add((Vector3.DistanceSquared(ps.Transform.Position, camPos), ps));
            }
        }

        // Whole systems are ordered by their origin, far to near; particles within one system keep
        // the order it lists them in.
        _particleOrder.Sort((a, b) => b.Distance.CompareTo(a.Distance));
        foreach (var (_, ps) in _particleOrder)
        {
            var mat = ps.Material;
            // A system without a material glows: additive blending, a white tint and the soft dot.
            // One with a material but no texture also gets the soft dot.
            var blend = mat is null ? BlendMode.Additive : mat.Blend == BlendMode.Opaque ? BlendMode.Transparent : mat.Blend;
            BeginFxBlend(blend);
            var tint = mat is null ? EngineColor.White : mat.Color;
            var tex = mat is null || mat.MainTexture is null ? _softDot.Id : TextureId(mat.MainTexture);
            Rlgl.SetTexture(tex);
            Rlgl.Begin(DrawMode.Quads);
            foreach (ref readonly var p in ps.LiveParticles)
            {
                var (size, color) = ps.Appearance(p);
                var pos = ps.WorldPosition(p);
                var half = size * 0.5f;
                var rad = p.Rotation * Quat.Deg2Rad;
                var (s, co) = MathF.SinCos(rad);
                // Turns the quad in the view plane and scales it to half its size. At 90 degrees
                // its right edge points up and its top points to the left.
                var r = ((right * co) + (up * s)) * half;
                var u = ((up * co) - (right * s)) * half;
                Vertex(pos - r - u, 0, 0, color * tint);
                Vertex(pos - r + u, 0, 1, color * tint);
                Vertex(pos + r + u, 1, 1, color * tint);
                Vertex(pos + r - u, 1, 0, color * tint);
            }

            Rlgl.End();
            Rlgl.SetTexture(0);
        }

        // The last quads must go out while the effects shader, the blend mode and the disabled
        // depth writes still hold.
        Rlgl.DrawRenderBatchActive();
        Raylib.EndBlendMode();
        Raylib.EndShaderMode();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>
    /// The blend last set by BeginFxBlend, kept across cameras and frames. Opaque is only the
    /// starting value: the callers never ask for it, so the very first call always sets the state.
    /// </summary>
    private BlendMode _fxBlend = BlendMode.Opaque;

    private void BeginFxBlend(BlendMode blend)
    {
        // Skipping is sound even at the start of a pass: the first request is Transparent, and if
        // that was also the last one, raylib's default after EndBlendMode is alpha blending
        // already.
        if (blend == _fxBlend)
        {
            return;
        }

        // Queued quads take the blend and shader in force when they are sent, so those of the old
        // mode go first.
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginBlendMode(blend == BlendMode.Additive ? Raylib_cs.BlendMode.Additive : Raylib_cs.BlendMode.Alpha);
        _fxBlend = blend;
        Raylib.BeginShaderMode(FxShader(blend));
    }

    private Shader FxShader(BlendMode blend) => _fx[(_fogMode * 2) + (blend == BlendMode.Additive ? 1 : 0)];

    /// <summary>
    /// The default texture is a single white pixel, so a quad without a texture shows its plain
    /// vertex colour.
    /// </summary>
    private uint TextureId(Skirmish.Platform.Rendering.Texture? texture) => texture is null ? Rlgl.GetTextureIdDefault() : _gpu.Texture(texture).Id;

    /// <summary>
    /// Draws a flat mark in the plane of its transform's right and forward axes, facing along up. A
    /// decal faded to almost nothing is skipped.
    /// </summary>
    private void DrawDecal(Decal d, Vector3 camPos)
    {
        var alpha = d.Alpha;
        if (alpha <= 0.001f)
        {
            return;
        }

        var t = d.Transform;
        var n = t.Up;
        // Lifts the mark 4 mm off its surface, so the two do not fight over the same depth.
        var center = t.Position + (n * 0.004f);
        var toCam = camPos - center;
        var dist = toCam.Length();
        // Guards the division when the eye sits on the mark. The pull is 1.5 cm at 10 m and stops
        // growing at 5 cm, reached about 33 m away.
        if (dist > 1e-4f)
        {
            // Pull towards the eye a little, more with distance, so the mark wins against its wall.
            center += toCam / dist * MathF.Min(0.0015f * dist, 0.05f);
        }

        var r = t.Right * (d.Size.X * 0.5f);
        var f = t.Forward * (d.Size.Y * 0.5f);
        var color = d.Color.WithAlpha(alpha);
        Rlgl.SetTexture(d.Texture is null ? _spot.Id : TextureId(d.Texture));
        Rlgl.Begin(DrawMode.Quads);
        Vertex(center - r - f, 0, 0, color);
        Vertex(center - r + f, 0, 1, color);
        Vertex(center + r + f, 1, 1, color);
        Vertex(center + r - f, 1, 0, color);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// Draws a strip of camera-facing quads through the points, one per segment, with the texture
    /// repeated whole on each. Ages, when given, must have an entry for every point.
    /// </summary>
    private static void DrawRibbon(Vector3[] pts, float[]? ages, float startWidth, float endWidth, EngineColor startColor, EngineColor endColor, Vector3 camPos, uint texture)
    {
        if (pts.Length < 2)
        {
            return;
        }

        Rlgl.SetTexture(texture);
        Rlgl.Begin(DrawMode.Quads);
        for (var i = 0; i + 1 < pts.Length; i++)
        {
            // Lines run start to end along the list; trails run oldest to newest, so their start is the newest end.
            float t0, t1;
            if (ages is null)
            {
                // Even steps by index, not by length: four points get 0, 1/3, 2/3 and 1. The early
                // return guarantees at least two points, so the divisor is never zero.
                t0 = (float)i / (pts.Length - 1);
                t1 = (float)(i + 1) / (pts.Length - 1);
            }
            else
            {
                t0 = ages[i];
                t1 = ages[i + 1];
            }

            var a = pts[i];
            var b = pts[i + 1];
            var dir = b - a;
            // Two points in the same place give no direction to widen across, so the segment is
            // left out.
            if (dir.LengthSquared() < 1e-12f)
            {
                continue;
            }

            // The width at each end is taken across this segment's own direction, and halved
            // because it extends to both sides.
            var side0 = Side(a, dir, camPos) * (Lerp(startWidth, endWidth, t0) * 0.5f);
            var side1 = Side(b, dir, camPos) * (Lerp(startWidth, endWidth, t1) * 0.5f);
            var c0 = EngineColor.Lerp(startColor, endColor, t0);
            var c1 = EngineColor.Lerp(startColor, endColor, t1);
            Vertex(a - side0, 0, 0, c0);
            Vertex(a + side0, 0, 1, c0);
            Vertex(b + side1, 1, 1, c1);
            Vertex(b - side1, 1, 0, c1);
        }

        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    /// <summary>
    /// A unit vector at right angles to both the segment and the line to the eye. When the segment
    /// points straight at the eye that cross product vanishes, and up is used to avoid normalizing
    /// zero.
    /// </summary>
    private static Vector3 Side(Vector3 p, Vector3 dir, Vector3 camPos)
    {
        var s = Vector3.Cross(dir, camPos - p);
        return s.LengthSquared() > 1e-12f ? Vector3.Normalize(s) : Vector3.UnitY;
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);

    /// <summary>
    /// Colour and texture coordinates come before the position because rlgl stores the current
    /// values with the vertex when Vertex3f is called.
    /// </summary>
    private static void Vertex(Vector3 p, float u, float v, EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        Rlgl.Color4ub(r, g, b, a);
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }

    // ---- uniforms ----

    private static int Loc(Shader shader, Dictionary<string, int> cache, string name)
    {
        // A name the shader does not have gives -1, which is cached like any other; raylib ignores
        // values set at that location.
        if (!cache.TryGetValue(name, out var loc))
        {
            loc = Raylib.GetShaderLocation(shader, name);
            cache[name] = loc;
        }

        return loc;
    }

    private static void SetVec2(Shader s, Dictionary<string, int> c, string name, Vector2 v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Vec2);

    private static void SetVec3(Shader s, Dictionary<string, int> c, string name, Vector3 v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Vec3);

    private static void SetVec4(Shader s, Dictionary<string, int> c, string name, Vector4 v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Vec4);

    private static void SetColor3(Shader s, Dictionary<string, int> c, string name, EngineColor v) => SetVec3(s, c, name, new Vector3(v.R, v.G, v.B));

    private static void SetInt(Shader s, Dictionary<string, int> c, string name, int v) => Raylib.SetShaderValue(s, Loc(s, c, name), v, ShaderUniformDataType.Int);

    /// <summary>
    /// Sends a whole span as one uniform array; its length becomes the element count, so callers
    /// slice it to the entries they filled.
    /// </summary>
    private static void SetArray<T>(Shader s, int loc, Span<T> values, ShaderUniformDataType type)
        where T : unmanaged
    {
        fixed (T* p = values)
        {
            Raylib.SetShaderValueV(s, loc, p, type, values.Length);
        }
    }

    private static RlColor ToRl(EngineColor c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RlColor(r, g, b, a);
    }

    /// <summary>
    /// Needs the OpenGL context still alive, and the renderer cannot draw afterwards. The shader in
    /// _material belongs to _litShaders and is released with it.
    /// </summary>
    public void Dispose()
    {
        _batcher.Dispose();
        _gpu.Dispose();
        Raylib.UnloadTexture(_softDot);
        Raylib.UnloadTexture(_spot);
        foreach (var shader in _litShaders.Values)
        {
            shader.Dispose();
        }

        _litShaders.Clear();
        Raylib.UnloadShader(_depth);
        // Zero means the framebuffer was never made. Unloading one also deletes the depth texture
        // attached to it, so the textures are not unloaded separately.
        if (_shadowFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_shadowFbo);
        }

        if (_staticFbo != 0)
        {
            Rlgl.UnloadFramebuffer(_staticFbo);
        }
        foreach (var fx in _fx)
        {
            Raylib.UnloadShader(fx);
        }
        Raylib.UnloadShader(_sky);
        Raylib.UnloadShader(_sun);
    }
}
