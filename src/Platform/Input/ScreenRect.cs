using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// A rectangle in screen pixels with the origin at the bottom-left (y up), the space touches and the UI use.
/// <see cref="X"/> and <see cref="Y"/> are the lower-left corner.
/// </summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    public Vector2 Min => new(X, Y);

    public Vector2 Max => new(X + Width, Y + Height);

    public Vector2 Size => new(Width, Height);

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public static ScreenRect FromMinMax(Vector2 min, Vector2 max) => new(min.X, min.Y, max.X - min.X, max.Y - min.Y);

    public static ScreenRect FromCenter(Vector2 center, Vector2 size) => new(center.X - (size.X * 0.5f), center.Y - (size.Y * 0.5f), size.X, size.Y);

    /// <summary>Edges count as inside, so adjacent rectangles share their border.</summary>
    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    public ScreenRect Intersect(ScreenRect other)
    {
        var min = Vector2.Max(Min, other.Min);
        var max = Vector2.Max(min, Vector2.Min(Max, other.Max));
        return FromMinMax(min, max);
    }
}
