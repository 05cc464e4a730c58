/*
 * Draws a soldier from flat sprites in three base colours, with darker shades derived by Dark.
 * Build adds the parts from back to front through its local Part function, so reordering the calls
 * changes what covers what, such as helmet over head.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>A standing soldier built from shapes, filling a 60 x 100 box in its parent.</summary>
public static class SoldierArt
{
    public static GameObject Build(Transform parent, string name, Color uniform, Color gear, Color skin)
    {
        var root = UiBuilder.CreateElement(parent, name);
        root.Stretch();
        // Takes a rectangle on the 60 x 100 grid, measured from the bottom left, and turns it into
        // anchor fractions so the figure scales with its parent. The torso (15, 40, 30, 36) spans
        // 0.25 to 0.75 across and 0.40 to 0.76 up.
        void Part(string part, Color c, float x, float y, float w, float h, float corner, float deg = 0f, bool round = false)
        {
            // Round wins over everything; a rotated part is solid even with a corner, as the arms
            // are.
            var image = UiBuilder.CreateImage(root.Transform, part, c, round ? Sprite.Circle : deg != 0f || corner <= 0f ? Sprite.Solid : Sprite.Rounded(corner));
            image.Rect.SetAnchors(new Vector2(x / 60f, y / 100f), new Vector2((x + w) / 60f, (y + h) / 100f));
            image.Rect.SizeDelta = Vector2.Zero;
            image.Rect.Rotation = deg;
            image.RaycastTarget = false;
        }

        Part("LegLeft", Dark(uniform, 0.8f), 18, 2, 11, 40, 3);
        Part("LegRight", Dark(uniform, 0.8f), 31, 2, 11, 40, 3);
        Part("BootLeft", Dark(gear, 0.6f), 16, 0, 14, 6, 2);
        Part("BootRight", Dark(gear, 0.6f), 30, 0, 14, 6, 2);
        Part("ArmLeft", Dark(uniform, 0.85f), 7, 42, 9, 30, 4, -6);
        Part("ArmRight", Dark(uniform, 0.85f), 44, 42, 9, 30, 4, 6);
        Part("Torso", uniform, 15, 40, 30, 36, 6);
        Part("Vest", gear, 18, 44, 24, 26, 4);
        Part("Pouch", Dark(gear, 0.75f), 21, 46, 8, 7, 2);
        Part("Pouch2", Dark(gear, 0.75f), 31, 46, 8, 7, 2);
        Part("Belt", Dark(gear, 0.55f), 15, 39, 30, 4, 1);
        Part("Neck", Dark(skin, 0.85f), 26, 75, 8, 5, 1);
        Part("Head", skin, 20, 77, 20, 17, 0, 0, round: true);
        Part("Helmet", gear, 18, 87, 24, 11, 6);
        Part("Brim", Dark(gear, 0.8f), 16, 86, 28, 3, 1);
        return root.GameObject;
    }

    /// <summary>
    /// Scales the colour channels and keeps alpha, so a see-through colour stays equally
    /// see-through.
    /// </summary>
    private static Color Dark(Color c, float k) => new(c.R * k, c.G * k, c.B * k, c.A);
}
