using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes;

/// <summary>The outdoor look every scene starts from: a sky gradient, squared-exponential fog, ambient light and one sun.</summary>
public sealed record SceneAtmosphere(
    Color SkyTop,
    Color SkyHorizon,
    Color SkyBottom,
    Color Fog,
    float FogDensity,
    Color Ambient,
    Color Sun,
    float SunIntensity = 1f,
    float SunPitch = 50f,
    float SunYaw = -30f)
{
    /// <summary>Resets the render settings to this look and adds the sun, which it returns.</summary>
    public Light Apply()
    {
        RenderSettings.Reset();
        RenderSettings.SkyTop = SkyTop;
        RenderSettings.SkyHorizon = SkyHorizon;
        RenderSettings.SkyBottom = SkyBottom;
        RenderSettings.Fog = true;
        RenderSettings.FogMode = FogMode.ExponentialSquared;
        RenderSettings.FogColor = Fog;
        RenderSettings.FogDensity = FogDensity;
        RenderSettings.AmbientLight = Ambient;

        var sun = new GameObject("Sun");
        sun.Transform.Rotation = Quat.Euler(SunPitch, SunYaw, 0f);
        var light = sun.AddComponent<Light>();
        light.Type = LightType.Directional;
        light.Color = Sun;
        light.Intensity = SunIntensity;
        light.Shadows = LightShadows.Soft;
        return light;
    }
}
