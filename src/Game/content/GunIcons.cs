/*
 * Paints small side-view silhouettes from hard-coded rectangles and hands them out by gun type.
 * The first For call runs Build through the Lazy, which makes one sprite for each GunType value;
 * later calls just look up the finished dictionary. A value the enum does not define has no entry,
 * so For throws.
 */
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Content;

/// <summary>A white side silhouette per kind of multiplayer gun, for the loadout bar and the weapon arrows. Built once.</summary>
public static class GunIcons
{
    private const int W = 96;
    private const int H = 36;

    private static readonly Lazy<Dictionary<GunType, Sprite>> s_icons = new(Build, isThreadSafe: true);

    public static Sprite For(GunType type) => s_icons.Value[type];

    private static Dictionary<GunType, Sprite> Build()
    {
        var icons = new Dictionary<GunType, Sprite>();
        foreach (var type in Enum.GetValues<GunType>())
        {
            // A new array is all zeros, so pixels outside the rectangles stay transparent.
            var px = new byte[W * H * 4];

            // Rectangles in a 96 × 36 grid, y down: (x, y, width, height).
            (int X, int Y, int Wd, int Ht)[] parts = type switch
            {
                GunType.Pistol => [(30, 10, 40, 9), (34, 19, 10, 14)],
                GunType.Knife => [(10, 15, 26, 7), (36, 16, 50, 5), (36, 14, 8, 9)],
                GunType.Grenade => [(34, 8, 26, 26), (42, 3, 10, 6), (52, 4, 12, 3)],
                GunType.Shotgun => [(2, 13, 30, 8), (32, 11, 30, 9), (62, 12, 32, 4), (50, 17, 26, 4), (36, 20, 8, 10)],
                GunType.Sniper => [(2, 14, 28, 8), (30, 12, 30, 9), (60, 14, 34, 3), (34, 5, 22, 5), (40, 21, 7, 11)],
                _ => [(4, 12, 26, 9), (30, 10, 34, 10), (64, 12, 30, 4), (44, 20, 7, 13), (34, 20, 7, 10)],
            };
            foreach (var (x, y, wd, ht) in parts)
            {
                // Clips at the right and bottom edges but not at the left or top, so x and y must
                // not be negative. The pistol's (30, 10, 40, 9) fills columns 30 to 69 of rows 10
                // to 18.
                for (var j = y; j < Math.Min(H, y + ht); j++)
                {
                    for (var i = x; i < Math.Min(W, x + wd); i++)
                    {
                        var k = ((j * W) + i) * 4;
                        px[k] = px[k + 1] = px[k + 2] = px[k + 3] = 255;
                    }
                }
            }

            icons[type] = Sprite.FromPixels("GunIcon" + type, W, H, px);
        }

        return icons;
    }
}
