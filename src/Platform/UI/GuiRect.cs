using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>A rectangle of the immediate-mode pass: screen pixels with the origin at the top-left, y down.</summary>
public readonly record struct GuiRect(float X, float Y, float Width, float Height)
{
    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public bool Contains(Vector2 topLeftPoint) => topLeftPoint.X >= X && topLeftPoint.X <= X + Width && topLeftPoint.Y >= Y && topLeftPoint.Y <= Y + Height;
}
