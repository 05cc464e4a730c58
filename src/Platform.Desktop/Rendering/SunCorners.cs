using System.Numerics;
using System.Runtime.CompilerServices;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>The four corners of the quad around the sun, in the viewport's -1..1 square, in drawing order.</summary>
[InlineArray(4)]
internal struct SunCorners
{
    private Vector2 _corner;

    public SunCorners(Vector2 a, Vector2 b, Vector2 c, Vector2 d)
    {
        this[0] = a;
        this[1] = b;
        this[2] = c;
        this[3] = d;
    }
}
