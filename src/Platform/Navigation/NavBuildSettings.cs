namespace Skirmish.Platform.Navigation;

/// <summary>
/// How a walkable surface is baked: the size and climbing ability of the agent it is baked for, and the
/// voxel size of the heightfield. The surface is already shrunk by <see cref="AgentRadius"/>, so an agent's
/// centre may go anywhere on it.
/// </summary>
public sealed record NavBuildSettings
{
    public static NavBuildSettings Default { get; } = new();

    /// <summary>Metres kept clear between the agent's centre and any wall or ledge.</summary>
    public float AgentRadius { get; init; } = 0.5f;

    /// <summary>Headroom the agent needs; lower gaps (under tables, bridges) are not walkable.</summary>
    public float AgentHeight { get; init; } = 2f;

    /// <summary>Highest ledge the agent steps up or down between neighbouring cells.</summary>
    public float MaxStep { get; init; } = 0.4f;

    /// <summary>Steepest walkable ground, in degrees from horizontal.</summary>
    public float MaxSlope { get; init; } = 45f;

    /// <summary>Horizontal size of a heightfield cell, metres.</summary>
    public float CellSize { get; init; } = 0.25f;

    /// <summary>Vertical size of a heightfield cell, metres.</summary>
    public float CellHeight { get; init; } = 0.1f;

    /// <summary>Longest side of one convex region, in cells. Smaller regions give better routes and slower searches.</summary>
    public int MaxRegionCells { get; init; } = 64;

    /// <summary>Largest heightfield the bake accepts, in columns, so a stray far-away triangle cannot eat the memory.</summary>
    public int MaxColumns { get; init; } = 16_000_000;

    /// <summary>The first setting that cannot be baked with, or null when all are usable.</summary>
    public string? Problem()
    {
        if (!(CellSize >= 0.01f && CellSize <= 10f))
        {
            return $"cell size {CellSize} is outside 0.01 to 10 m";
        }

        if (!(CellHeight >= 0.01f && CellHeight <= 10f))
        {
            return $"cell height {CellHeight} is outside 0.01 to 10 m";
        }

        if (!(AgentRadius >= 0f && AgentRadius <= 50f))
        {
            return $"agent radius {AgentRadius} is outside 0 to 50 m";
        }

        if (!(AgentHeight > 0f && AgentHeight <= 100f))
        {
            return $"agent height {AgentHeight} is outside 0 to 100 m";
        }

        if (!(MaxStep >= 0f && MaxStep <= 100f))
        {
            return $"max step {MaxStep} is outside 0 to 100 m";
        }

        if (!(MaxSlope >= 0f && MaxSlope < 90f))
        {
            return $"max slope {MaxSlope} is outside 0 to 90 degrees";
        }

        if (MaxRegionCells < 1 || MaxColumns < 1)
        {
            return "region size and column limit must be positive";
        }

        return null;
    }
}
