namespace Skirmish.Platform.Rendering;

/// <summary>
/// A light source. Directional lights shine along the object's forward axis; point lights fall off to zero at
/// <see cref="Range"/>. The renderer uses the brightest directional light and the point lights nearest the camera.
/// </summary>
public sealed class Light : Behaviour
{
    private float _range = 10f;
    private float _intensity = 1f;

    public LightType Type { get; set; } = LightType.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity
    {
        get => _intensity;
        set => _intensity = float.IsFinite(value) ? Math.Max(value, 0f) : 1f;
    }

    public float Range
    {
        get => _range;
        set => _range = float.IsFinite(value) ? Math.Max(value, 0.01f) : 10f;
    }

    private float _spotAngle = 30f;

    /// <summary>Full cone angle of a spot light in degrees, kept within 1–179 so the cone always has an edge.</summary>
    public float SpotAngle
    {
        get => _spotAngle;
        set => _spotAngle = float.IsFinite(value) ? Math.Clamp(value, 1f, 179f) : 30f;
    }

    public LightShadows Shadows { get; set; } = LightShadows.None;

    public float ShadowStrength { get; set; } = 1f;

    /// <summary>A pattern the light projects (caustics under water); kept for the game, drawn as a tint.</summary>
    public Texture? Cookie { get; set; }

    public int CullingMask { get; set; } = -1;

    /// <summary>Enabled lights on active objects.</summary>
    public static Light[] GetLights()
    {
        var list = new List<Light>();
        foreach (var l in RenderWorld.Lights)
        {
            if (l.IsActiveAndEnabled)
            {
                list.Add(l);
            }
        }

        return list.ToArray();
    }

    /// <summary>The first enabled directional light on an active object, or null.</summary>
    public static Light? FirstDirectional()
    {
        foreach (var l in RenderWorld.Lights)
        {
            if (l.IsActiveAndEnabled && l.Type == LightType.Directional)
            {
                return l;
            }
        }

        return null;
    }

    protected internal override void OnEnabled() => RenderWorld.Add(RenderWorld.Lights, this);

    protected internal override void OnDisabled() => RenderWorld.Lights.Remove(this);
}
