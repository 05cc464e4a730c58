using System.Numerics;
using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>A rectangle's placement on screen: its pixels, its pivot point and pixels per canvas unit.</summary>
internal readonly record struct UiFrame(ScreenRect Rect, Vector2 PivotPoint, Vector2 UnitScale)
{
    public Vector2 Size => Rect.Size;
}
