using System.Numerics;

namespace Skirmish.Platform.UI;

public static class TextAnchorExtensions
{
    /// <summary>0 to 1 across (left to right) and down (top to bottom).</summary>
    public static Vector2 Fraction(this TextAnchor anchor)
    {
        var i = (int)anchor;
        return new Vector2((i % 3) * 0.5f, (i / 3) * 0.5f);
    }
}
