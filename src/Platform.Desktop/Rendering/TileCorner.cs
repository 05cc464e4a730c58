using System.Numerics;

namespace Skirmish.Platform.Desktop.Rendering;

/// <summary>A corner of a world-space triangle being cut into ground tiles.</summary>
internal readonly record struct TileCorner(Vector3 Position, Vector3 Normal, Vector2 Uv, Color Color)
{
    public static TileCorner Mid(TileCorner a, TileCorner b)
    {
        var n = a.Normal + b.Normal;
        return new TileCorner(
            (a.Position + b.Position) * 0.5f,
            n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : a.Normal,
            (a.Uv + b.Uv) * 0.5f,
            Color.Lerp(a.Color, b.Color, 0.5f));
    }
}
