namespace Skirmish.Platform.Animation;

public enum BlendTreeType
{
    /// <summary>One float parameter; children sit at thresholds along it.</summary>
    Simple1D,

    /// <summary>Two float parameters; children sit at points of the plane (gradient-band weights).</summary>
    Freeform2D,
}
