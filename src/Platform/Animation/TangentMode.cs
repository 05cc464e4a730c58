namespace Skirmish.Platform.Animation;

/// <summary>How a key's tangents are found when the curve changes.</summary>
public enum TangentMode
{
    /// <summary>Tangents as given; never recomputed.</summary>
    Free,

    /// <summary>Slope through the neighbouring keys; flat at the first and last key.</summary>
    Smooth,

    /// <summary>Straight lines to the neighbouring keys.</summary>
    Linear,

    /// <summary>Holds the key's value until the next key.</summary>
    Constant,
}
