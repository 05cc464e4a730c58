namespace Skirmish.Platform.Rendering;

public enum TextureFilter
{
    /// <summary>Nearest texel: crisp pixel art and palettes.</summary>
    Point,
    Bilinear,
}
