using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Combatant;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Maps;

/// <summary>
/// The guns' parts of a HUD: the sniper scope picture over the whole screen, faded out until a rifle aims through
/// it, and the auto fire with its aim-hold bar under the crosshair.
/// </summary>
public static class GunOverlays
{
    /// <summary>The scope overlay under <paramref name="root"/>, hidden; built first, it stays under the other pages.</summary>
    public static ScopeOverlay Scope(Transform root)
    {
        var group = new GameObject("ScopeOverlay");
        group.Transform.SetParent(root, false);
        group.AddComponent<UiRect>().Stretch();
        var alpha = group.AddComponent<CanvasGroup>();
        alpha.Alpha = 0f;
        alpha.BlocksPointer = false;
        var image = UiBuilder.CreateImage(group.Transform, "Scope", Color.White, ScopeSprites.Scope);
        image.GetComponent<UiRect>()!.Stretch();
        image.RaycastTarget = false;
        var distance = MenuKit.Label(group.Transform, "Distance", string.Empty, 16f, MenuKit.Center, new Vector2(90f, -30f), new Vector2(120f, 24f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        distance.RaycastTarget = false;
        var overlay = group.AddComponent<ScopeOverlay>();
        overlay.Image = image;
        overlay.Alpha = alpha;
        overlay.DistanceText = distance;
        return overlay;
    }

    /// <summary>The scene's auto fire under <paramref name="root"/>, with its bar hidden until an enemy is held in the sights.</summary>
    public static tk_AutoWeaponFire AutoFire(Transform root)
    {
        var bar = MenuKit.Box(root, "AutoFireBar", MenuPalette.Shade, MenuKit.Center, new Vector2(0f, -48f), new Vector2(124f, 10f), 3f);
        bar.RaycastTarget = false;
        var fill = MenuKit.Box(bar.Transform, "Fill", MenuPalette.Khaki, MenuKit.Center, Vector2.Zero, new Vector2(120f, 6f), 2f);
        fill.RaycastTarget = false;
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        fill.FillAmount = 0f;
        bar.GameObject.SetActive(false);
        var auto = root.GameObject.AddComponent<tk_AutoWeaponFire>();
        auto.BarUI = bar.GameObject;
        auto.BarImage = fill;
        return auto;
    }
}
