namespace Skirmish.Platform.Rendering;

public enum LightType
{
    /// <summary>Parallel rays along the light's forward axis (the sun).</summary>
    Directional,

    /// <summary>From the light's position out to its range.</summary>
    Point,

    /// <summary>A point light limited to a cone along its forward axis.</summary>
    Spot,
}
