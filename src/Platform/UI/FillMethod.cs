namespace Skirmish.Platform.UI;

public enum FillMethod
{
    /// <summary>From the left edge (origin 0) or the right (origin 1).</summary>
    Horizontal,

    /// <summary>From the bottom edge (origin 0) or the top (origin 1).</summary>
    Vertical,

    /// <summary>A pie sweeping from the top (origin 0), right (1), bottom (2) or left (3).</summary>
    Radial360,
}
