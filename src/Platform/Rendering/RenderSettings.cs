namespace Skirmish.Platform.Rendering;

/// <summary>Scene-wide look: fog, ambient light and the sky gradient. Scenes set these when they are built.</summary>
public static class RenderSettings
{
    static RenderSettings()
    {
        ProcessState.Register(Reset);
        Reset();
    }

    public static bool Fog { get; set; }

    public static FogMode FogMode { get; set; }

    public static Color FogColor { get; set; }

    public static float FogDensity { get; set; }

    public static float FogStartDistance { get; set; }

    public static float FogEndDistance { get; set; }

    /// <summary>Light that reaches every surface; the renderer brightens upward faces a little for shape.</summary>
    public static Color AmbientLight { get; set; }

    public static float AmbientIntensity { get; set; }

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTop { get; set; }

    /// <summary>Sky colour at the horizon.</summary>
    public static Color SkyHorizon { get; set; }

    /// <summary>Colour below the horizon (seen past the edge of the world).</summary>
    public static Color SkyBottom { get; set; }

    /// <summary>The light the sky's sun disc follows; null uses the first directional light.</summary>
    public static Light? Sun { get; set; }

    /// <summary>Fog factor (0 clear, 1 fully fogged) at a distance, as the renderer computes it.</summary>
    public static float FogFactor(float distance)
    {
        if (!Fog)
        {
            return 0f;
        }

        distance = Math.Max(distance, 0f);
        return FogMode switch
        {
            FogMode.Linear => FogEndDistance <= FogStartDistance
                ? (distance >= FogEndDistance ? 1f : 0f)
                : Math.Clamp((distance - FogStartDistance) / (FogEndDistance - FogStartDistance), 0f, 1f),
            FogMode.Exponential => 1f - MathF.Exp(-FogDensity * distance),
            _ => 1f - MathF.Exp(-(FogDensity * distance) * (FogDensity * distance)),
        };
    }

    public static void Reset()
    {
        Fog = false;
        FogMode = FogMode.ExponentialSquared;
        FogColor = new Color(0.62f, 0.7f, 0.78f);
        FogDensity = 0.01f;
        FogStartDistance = 0f;
        FogEndDistance = 300f;
        AmbientLight = new Color(0.42f, 0.45f, 0.52f);
        AmbientIntensity = 1f;
        SkyTop = new Color(0.25f, 0.45f, 0.78f);
        SkyHorizon = new Color(0.7f, 0.8f, 0.9f);
        SkyBottom = new Color(0.35f, 0.38f, 0.4f);
        Sun = null;
    }
}
