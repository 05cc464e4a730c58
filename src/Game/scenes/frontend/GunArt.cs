using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>Side-on gun silhouettes built from rectangles, muzzle to the right, filling the parent.</summary>
public static class GunArt
{
    // Parts in a 100 x 40 box from the lower left: x, y, width, height, degrees anticlockwise.
    private static readonly (float X, float Y, float W, float H, float Deg)[][] s_parts =
    [
        // M1911: slide, frame, hammer, grip, trigger guard.
        [(22, 24, 54, 9, 0), (24, 19, 48, 6, 0), (18, 26, 6, 5, 0), (25, 3, 13, 19, -12), (40, 13, 12, 3, 0), (50, 13, 3, 7, 0)],
        // Shotgun: stock, receiver, barrel, magazine tube, pump, grip.
        [(1, 12, 24, 10, 8), (22, 18, 20, 10, 0), (40, 25, 58, 4, 0), (40, 20, 46, 4, 0), (56, 17, 20, 8, 0), (26, 8, 7, 12, -18)],
        // AK47: stock, receiver, barrel, gas tube, curved magazine, grip, front sight.
        [(2, 13, 28, 9, 6), (28, 19, 34, 10, 0), (62, 23, 34, 3, 0), (62, 26, 22, 3, 0), (45, 4, 9, 17, 18), (31, 7, 7, 13, -15), (90, 26, 3, 5, 0)],
        // M4: stock, buffer tube, receiver, carry rail, handguard, barrel, magazine, grip.
        [(3, 16, 20, 11, 0), (18, 21, 14, 4, 0), (30, 19, 32, 10, 0), (32, 29, 26, 3, 0), (62, 20, 20, 8, 0), (82, 23, 15, 3, 0), (46, 5, 8, 15, 5), (33, 7, 7, 13, -15)],
        // MP5: wire stock, receiver, handguard, barrel, curved magazine, grip.
        [(6, 21, 20, 4, 0), (4, 14, 5, 12, 0), (26, 19, 40, 10, 0), (58, 18, 14, 8, 0), (66, 23, 14, 4, 0), (50, 4, 7, 16, 12), (31, 8, 7, 12, -15)],
        // Sniper: stock, receiver, barrel, scope with its rings and bells, magazine, grip.
        [(0, 13, 32, 11, 5), (30, 20, 28, 8, 0), (56, 24, 42, 3, 0), (34, 31, 26, 5, 0), (30, 30, 6, 7, 0), (58, 30, 6, 7, 0), (40, 28, 3, 3, 0), (52, 28, 3, 3, 0), (42, 14, 8, 7, 0), (33, 8, 7, 12, -15)],
    ];

    /// <summary>Draws gun <paramref name="gunIndex"/> (1 to 6) inside <paramref name="parent"/>, 100:40 in proportion.</summary>
    public static GameObject Build(Transform parent, string name, int gunIndex, Color color)
    {
        var root = UiBuilder.CreateElement(parent, name);
        root.Stretch();
        var parts = s_parts[Math.Clamp(gunIndex, 1, s_parts.Length) - 1];
        for (var i = 0; i < parts.Length; i++)
        {
            var (x, y, w, h, deg) = parts[i];
            var part = UiBuilder.CreateImage(root.Transform, "Part", color, Sprite.Solid);
            part.Rect.SetAnchors(new Vector2(x / 100f, y / 40f), new Vector2((x + w) / 100f, (y + h) / 40f));
            part.Rect.SizeDelta = Vector2.Zero;
            part.Rect.Rotation = deg;
            part.RaycastTarget = false;
        }

        return root.GameObject;
    }
}
