/*
 * Builds a viewing scene of lit, fogged surroundings, a floor and a rack holding the gun models,
 * then places a camera on it. Build is the entry point and calls the private steps in turn; they
 * pass nothing to each other and leave their results in the scene objects and the static render
 * settings. The view name changes only the camera, so the content is the same whichever view is
 * asked for.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Gallery;

/// <summary>
/// Shows the game's procedural models for checking by eye: every weapon on a rack, a soldier in each clip pose,
/// and the level props. The overview shows all three; the close-up variants frame one group each.
/// </summary>
public static class ContentGalleryScene
{
    public const string Name = "ContentGallery";
    public const string GunsName = "ContentGalleryGuns";
    public const string SoldiersName = "ContentGallerySoldiers";
    public const string PropsName = "ContentGalleryProps";

    /// <summary>Guns are shown this many times life size so their outlines can be checked from the overview.</summary>
    public const float GunScale = 2.5f;

    public static void Build(string view)
    {
        Environment();
        Ground();
        Guns(new Vector3(-4.5f, 0f, -3f));
        // Only the guns view has its own framing, 4.5 units in front of the rack at z = -3. Any
        // other name, even an unknown one, gets the wide shot instead of an error.
        var (pos, target) = view switch
        {
            GunsName => (new Vector3(0f, 2.2f, -7.5f), new Vector3(0f, 1.1f, -3f)),
            _ => (new Vector3(0f, 6f, -16f), new Vector3(0f, 1.2f, 2f)),
        };
        Camera(pos, target);
    }

    private static void Environment()
    {
        // The settings are static, so values left by another scene are cleared first; a reset
        // further down would wipe the ones set here.
        RenderSettings.Reset();
        RenderSettings.SkyTop = new Color(0.30f, 0.50f, 0.78f);
        RenderSettings.SkyHorizon = new Color(0.82f, 0.86f, 0.90f);
        RenderSettings.SkyBottom = new Color(0.60f, 0.60f, 0.58f);
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = new Color(0.80f, 0.84f, 0.88f);
        RenderSettings.FogDensity = 0.008f;
        RenderSettings.AmbientLight = new Color(0.45f, 0.47f, 0.52f);

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = new Color(1f, 0.95f, 0.85f);
        light.Intensity = 0.95f;
        light.Shadows = LightShadows.Soft;
    }

    private static void Camera(Vector3 position, Vector3 target)
    {
        // A bare Camera here would mean this class's method, so the type is written with its
        // namespace.
        var camera = new GameObject("Main Camera") { Tag = Platform.Rendering.Camera.MainCameraTag };
        camera.Transform.Position = position;
        camera.Transform.LookAt(target);
        var cam = camera.AddComponent<Platform.Rendering.Camera>();
        cam.FieldOfView = 55f;
        cam.NearClipPlane = 0.05f;
        cam.FarClipPlane = 300f;
    }

    private static void Ground()
    {
        var ground = new GameObject("Ground");
        var r = ground.AddComponent<MeshRenderer>();
        r.Mesh = Mesh.CreatePlane(80f, 80f, 8);
        r.SharedMaterial = ContentMaterials.Lit("Gallery Floor", new Color(0.55f, 0.57f, 0.52f));
    }

    private static void Guns(Vector3 origin)
    {
        var rack = new GameObject("Gun Rack");
        rack.Transform.Position = origin;
        var models = GunModels.All;
        for (var i = 0; i < models.Count; i++)
        {
            // Four guns to a row, filled left to right and then downwards: i = 5 gives column 1,
            // row 1, at local (3, 1.7, 0). Columns span 0 to 9, which the origin's x of -4.5
            // centres on x = 0.
            var column = i % 4;
            var row = i / 4;
            var slot = new GameObject($"Slot {models[i]}");
            slot.Transform.SetParent(rack.Transform, false);
            slot.Transform.LocalPosition = new Vector3(column * 3f, 2.6f - (row * 0.9f), 0f);

            // Side on, muzzle to the right, so the outline shows.
            slot.Transform.LocalRotation = Quat.Euler(0f, 90f, 0f);
            slot.Transform.LocalScale = new Vector3(GunScale);
            var gun = GunModels.Build(models[i], slot.Transform);
            var bounds = gun.LocalBounds();
            // Shifts the gun so that the middle of its bounds, rather than its own pivot, sits on
            // the slot. The shift is local, so the slot's turn and scale apply to it too.
            gun.Transform.LocalPosition = -bounds.Center;
        }
    }
}
