namespace Skirmish.Platform.Rendering;

/// <summary>Scene-wide look: fog, ambient light and the sky gradient. Scenes set these when they are built.</summary>
public static class RenderSettings
{
    public static bool Fog
    {
        get => S.Fog;
        set => S.Fog = value;
    }

    public static FogMode FogMode
    {
        get => S.FogMode;
        set => S.FogMode = value;
    }

    public static Color FogColor
    {
        get => S.FogColor;
        set => S.FogColor = value;
    }

    public static float FogDensity
    {
        get => S.FogDensity;
        set => S.FogDensity = value;
    }

    public static float FogStartDistance
    {
        get => S.FogStartDistance;
        set => S.FogStartDistance = value;
    }

    public static float FogEndDistance
    {
        get => S.FogEndDistance;
        set => S.FogEndDistance = value;
    }

    /// <summary>Light that reaches every surface; the renderer brightens upward faces a little for shape.</summary>
    public static Color AmbientLight
    {
        get => S.AmbientLight;
        set => S.AmbientLight = value;
    }

    public static float AmbientIntensity
    {
        get => S.AmbientIntensity;
        set => S.AmbientIntensity = value;
    }

    /// <summary>Sky colour straight up.</summary>
    public static Color SkyTop
    {
        get => S.SkyTop;
        set => S.SkyTop = value;
    }

    /// <summary>Sky colour at the horizon.</summary>
    public static Color SkyHorizon
    {
        get => S.SkyHorizon;
        set => S.SkyHorizon = value;
    }

    /// <summary>Colour below the horizon (seen past the edge of the world).</summary>
    public static Color SkyBottom
    {
        get => S.SkyBottom;
        set => S.SkyBottom = value;
    }

    /// <summary>The light the sky's sun disc follows; null uses the first directional light.</summary>
    public static Light? Sun
    {
        get => S.Sun;
        set => S.Sun = value;
    }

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

    /// <summary>Back to the defaults: no fog, a neutral ambient and a clear sky.</summary>
    public static void Reset() => S.Reset();

    private static readonly EngineLocal<PerEngine> s_state = new(() =>
    {
        var state = new PerEngine();
        state.Reset();
        return state;
    });

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public bool Fog;

        public FogMode FogMode;

        public Color FogColor;

        public float FogDensity;

        public float FogStartDistance;

        public float FogEndDistance;

        public Color AmbientLight;

        public float AmbientIntensity;

        public Color SkyTop;

        public Color SkyHorizon;

        public Color SkyBottom;

        public Light? Sun;

        public void Reset()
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
}
