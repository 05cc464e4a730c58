namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>What one compiled form of the lit shader does: the features a draw needs, fixed at compile time.</summary>
internal readonly record struct LitVariant(bool Textured, bool Unlit, bool Shadowed, int Points, int FogMode)
{
    /// <summary>The same variant with what an unlit surface ignores dropped, so equal-looking draws share a shader.</summary>
    public LitVariant Normalized() => Unlit ? this with { Shadowed = false, Points = 0 } : this;
}
