namespace Skirmish.Platform.Rendering;

/// <summary>How a material's pixels combine with what is already drawn.</summary>
public enum BlendMode
{
    /// <summary>Solid; drawn first, writes depth.</summary>
    Opaque,

    /// <summary>Alpha-blended; drawn after the opaque pass, far to near, without writing depth.</summary>
    Transparent,

    /// <summary>Added to what is behind (flashes, glows, sparks).</summary>
    Additive,
}
