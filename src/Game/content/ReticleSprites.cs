using Skirmish.Platform.UI;

namespace Skirmish.Game.Content;

/// <summary>
/// The crosshair and the icons it swaps to while the player looks at something he can take. Drawn in white so
/// the HUD image's colour tints them; made once and shared.
/// </summary>
public static class ReticleSprites
{
    private const int Size = 32;

    /// <summary>Four short strokes round an open centre.</summary>
    public static Sprite Aiming { get; } = Draw("Aiming Reticle", (x, y) =>
    {
        var dx = Math.Abs(x - 15.5f);
        var dy = Math.Abs(y - 15.5f);
        return (dx < 1.1f && dy is > 4f and < 13f) || (dy < 1.1f && dx is > 4f and < 13f);
    });

    /// <summary>An open hand's circle with a dot: something here can be used.</summary>
    public static Sprite Pickup { get; } = Draw("Pickup Reticle", (x, y) =>
    {
        var r = MathF.Sqrt(((x - 15.5f) * (x - 15.5f)) + ((y - 15.5f) * (y - 15.5f)));
        return r is > 11f and < 14f || r < 3f;
    });

    /// <summary>A medical cross.</summary>
    public static Sprite Health { get; } = Draw("Health Reticle", (x, y) =>
    {
        var dx = Math.Abs(x - 15.5f);
        var dy = Math.Abs(y - 15.5f);
        return (dx < 4f && dy < 13f) || (dy < 4f && dx < 13f);
    });

    /// <summary>Three rounds standing side by side.</summary>
    public static Sprite Ammo { get; } = Draw("Ammo Reticle", (x, y) =>
    {
        var column = (x - 4) % 9;
        if (x < 4 || x > 29 || column > 5)
        {
            return false;
        }

        // Pointed tips over straight cases.
        var fromTip = y - 4;
        var halfWidth = fromTip < 6 ? fromTip * 0.5f : 3f;
        return y is >= 4 and <= 28 && MathF.Abs(column - 2.5f) <= halfWidth;
    });

    /// <summary>A rifle's side view.</summary>
    public static Sprite Weapon { get; } = Draw("Weapon Reticle", (x, y) =>
        (y is >= 12 and <= 16 && x is >= 2 and <= 30) // barrel and receiver
        || (y is >= 16 and <= 24 && x is >= 4 and <= 9) // stock
        || (y is >= 16 and <= 26 && x is >= 16 and <= 19) // magazine
        || (y is >= 16 and <= 22 && x is >= 11 and <= 13)); // grip

    /// <summary>A diagonal cross: the last shot hit.</summary>
    public static Sprite Hitmarker { get; } = Draw("Hitmarker Reticle", (x, y) =>
    {
        var a = Math.Abs(x - y);
        var b = Math.Abs(x - (31 - y));
        var r = Math.Max(Math.Abs(x - 15.5f), Math.Abs(y - 15.5f));
        return (a <= 1 || b <= 1) && r is > 5f and < 14f;
    });

    private static Sprite Draw(string name, Func<int, int, bool> inside)
    {
        var rgba = new byte[Size * Size * 4];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                if (!inside(x, y))
                {
                    continue;
                }

                var i = ((y * Size) + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = rgba[i + 3] = 255;
            }
        }

        return Sprite.FromPixels(name, Size, Size, rgba);
    }
}
