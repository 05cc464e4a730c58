/*
 * Build assembles the whole HUD in one pass, gives each behaviour component the elements it
 * drives, and returns the components together in a SoldierHudParts. It first fills in missing gun
 * icons on the shared weapon data, then creates the elements under one canvas. Most components sit
 * on the canvas object itself, while the loadout bar and the notices sit on their own elements.
 * Style makes one crosshair shape and Label one ammunition text. The class keeps no reference to
 * what it builds, so the caller holds the result.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>
/// Builds the local soldier's weapon HUD: the crosshair in its four styles (default, knife, shotgun, grenade) with
/// its hit marker, the ammunition counter, the loadout bar, the left-hand notices, the damage arrow, and the touch
/// controls (move stick, look pad, weapon arrows with the gun's icon).
/// </summary>
public static class SoldierHud
{
    /// <summary>
    /// Shared by the dot and the ticks of the crosshair styles; the hit marker's strokes are plain
    /// white instead.
    /// </summary>
    public static readonly Color CrossColor = new(1f, 1f, 1f, 0.9f);

    /// <summary>
    /// Each call creates another canvas with its own components. It reads tk_GameData.Instance
    /// straight away, so the game data has to exist first.
    /// </summary>
    public static SoldierHudParts Build()
    {
        // Weapons without an icon of their own show their kind's silhouette.
        foreach (var weapon in tk_GameData.Instance.AllWeapons)
        {
            // Only a missing icon is filled, so a weapon's own one is kept. The icon is written to
            // the shared weapon entry and outlasts this HUD.
            if (weapon.GunIcon is null)
            {
                weapon.GunIcon = GunIcons.For(weapon.Type);
            }
        }

        var canvas = UiBuilder.CreateCanvas("SoldierHud", 5);
        var root = canvas.Transform;

        var crossRoot = UiBuilder.CreateElement(root, "Crosshair");
        crossRoot.SizeDelta = new Vector2(40f, 40f);
        var cross = canvas.GameObject.AddComponent<tk_UCrosshair>();
        cross.RootContent = crossRoot;
        // List order is Default 0, Knife 1, Shotgun 2, Grenade 3. The three sizes are normal,
        // firing and aiming; the static styles repeat one size for all three.
        cross.Crosshairs.Add(Style(crossRoot, "Default", ticks: 4, 40f, 70f, 20f, isStatic: false));
        cross.Crosshairs.Add(Style(crossRoot, "Knife", ticks: 0, 12f, 12f, 12f, isStatic: true));
        cross.Crosshairs.Add(Style(crossRoot, "Shotgun", ticks: 8, 60f, 90f, 40f, isStatic: false));
        cross.Crosshairs.Add(Style(crossRoot, "Grenade", ticks: 2, 30f, 30f, 30f, isStatic: true));
        // Starts at 1 so that Default alone is showing when the HUD appears.
        for (var i = 1; i < cross.Crosshairs.Count; i++)
        {
            cross.Crosshairs[i].m_Graphics!.SetActive(false);
        }

        // The hit marker: four short diagonal strokes round the centre that fly apart as it fades.
        var hit = UiBuilder.CreateElement(root, "HitMarker");
        hit.SizeDelta = new Vector2(26f, 26f);
        for (var i = 0; i < 4; i++)
        {
            // Gives 45, 135, 225 and 315 degrees, clockwise from straight up. For i = 0 the anchor
            // is about (0.85, 0.85), which lies 13 units from the centre of the 26-unit square.
            var a = (MathF.PI / 4f) + (i * MathF.PI / 2f);
            var at = new Vector2(0.5f, 0.5f) + (new Vector2(MathF.Sin(a), MathF.Cos(a)) * 0.5f);
            var stroke = UiBuilder.CreateImage(hit.Transform, "Stroke" + i, Color.White, Sprite.Solid);
            // Anchored to a fraction of the marker's square, the strokes spread as the square
            // grows and keep their own 3 by 11 size.
            stroke.Rect.SetAnchors(at, at);
            stroke.Rect.SizeDelta = new Vector2(3f, 11f);
            stroke.Rect.Rotation = -a * 180f / MathF.PI;
            stroke.RaycastTarget = false;
        }

        cross.IncreaseAmount = 46f;
        cross.HitMarkerRoot = hit;

        // Bottom right: rounds and clips.
        var ammo = canvas.GameObject.AddComponent<tk_WeaponsUI>();
        // Rounds align right and clips align left, so a changing digit count grows outward and
        // leaves the gap between them alone.
        ammo.AmmoTextUI = Label(root, "Rounds", new Vector2(1f, 0f), new Vector2(-190f, 60f), new Vector2(120f, 50f), 44f, TextAnchor.MiddleRight);
        ammo.ClipText = Label(root, "Clips", new Vector2(1f, 0f), new Vector2(-90f, 56f), new Vector2(90f, 40f), 26f, TextAnchor.MiddleLeft);

        // Bottom centre: the loadout bar.
        var bar4 = UiBuilder.CreateElement(root, "Loadout");
        // Four slots at a pitch of 90 make 360. The slot loop below repeats both numbers, so they
        // change together.
        bar4.Place(new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(4 * 90f, 56f));
        var loadout = bar4.GameObject.AddComponent<tk_WeaponLoadoutUI>();
        loadout.Alpha = bar4.GameObject.AddComponent<CanvasGroup>();
        var back = UiBuilder.CreateImage(bar4.Transform, "Back", new Color(1f, 1f, 1f, 0.25f), Sprite.Rounded(6f));
        // Same size as a slot, so it matches whichever one it is placed on.
        back.Rect.SizeDelta = new Vector2(84f, 50f);
        loadout.BackRect = back.Rect;
        for (var i = 0; i < 4; i++)
        {
            var slot = UiBuilder.CreateImage(bar4.Transform, "Slot" + i, new Color(0f, 0f, 0f, 0.45f), Sprite.Rounded(6f));
            // Centres fall at -135, -45, 45 and 135, symmetric about the bar's middle; 84-wide
            // slots leave gaps of 6.
            slot.Rect.AnchoredPosition = new Vector2((i - 1.5f) * 90f, 0f);
            slot.Rect.SizeDelta = new Vector2(84f, 50f);
            var icon = UiBuilder.CreateImage(slot.Transform, "Icon", Color.White);
            icon.Rect.SizeDelta = new Vector2(70f, 36f);
            icon.PreserveAspect = true;
            loadout.SlotsGroups.Add(slot.GameObject);
        }

        var notices = UiBuilder.CreateElement(root, "Notices");
        notices.Place(new Vector2(0f, 0.5f), new Vector2(200f, 60f), new Vector2(360f, 200f));
        var left = notices.GameObject.AddComponent<tk_LeftNotices>();

        // The damage arrow turns on a pivot round the screen's centre.
        var pivot = UiBuilder.CreateElement(root, "DamagePivot");
        pivot.SizeDelta = new Vector2(220f, 220f);
        var arrow = UiBuilder.CreateImage(pivot.Transform, "DamageArrow", new Color(0.9f, 0.1f, 0.05f, 0.9f), Sprite.Solid);
        arrow.Rect.SizeDelta = new Vector2(70f, 16f);
        // Half the pivot's 220, so turning the pivot carries the arrow round a circle of radius
        // 110. OrbitRadius below holds the same distance.
        arrow.Rect.AnchoredPosition = new Vector2(0f, 110f);
        arrow.RaycastTarget = false;
        var arrowGroup = pivot.GameObject.AddComponent<CanvasGroup>();
        // Starts invisible, and lets pointers through even while shown, as it covers the middle of
        // the screen.
        arrowGroup.Alpha = 0f;
        arrowGroup.BlocksPointer = false;
        var indicator = canvas.GameObject.AddComponent<tk_DamageIndicator>();
        indicator.IndicatorPivot = pivot;
        indicator.IndicatorImage = arrowGroup;
        indicator.OrbitArrow = arrow.Rect;
        indicator.OrbitRadius = 110f;

        // Touch: the stick and the fire button on the engine's touch controls, the look pad, the two arrows round the gun's icon.
        var pad = canvas.GameObject.AddComponent<tk_TouchPad>();
        var stick = canvas.GameObject.AddComponent<tk_Joystick>();
        var fire = canvas.GameObject.AddComponent<tk_FireButton>();
        var switcher = canvas.GameObject.AddComponent<tk_WeaponMobileSwitcher>();
        var preview = UiBuilder.CreateImage(root, "GunPreview", new Color(1f, 1f, 1f, 0.9f));
        preview.RaycastTarget = false;
        preview.Rect.Place(new Vector2(1f, 1f), new Vector2(-200f, -60f), new Vector2(120f, 60f));
        preview.PreserveAspect = true;
        switcher.PreviewImage = preview;
        // The arrows sit 90 either side of the preview's x of -200; moving the preview means
        // moving both.
        foreach (var (name, forward, x) in new[] { ("Previous", false, -290f), ("Next", true, -110f) })
        {
            // The loop variable is new on each pass, so each button's handler keeps its own
            // direction.
            var button = UiBuilder.CreateButton(root, name + "Weapon", forward ? ">" : "<", () => switcher.ChangeWeapon(forward));
            button.GetComponent<UiRect>()!.Place(new Vector2(1f, 1f), new Vector2(x, -60f), new Vector2(56f, 56f));
            button.GameObject.AddComponent<tk_TouchBloquer>();
        }

        return new SoldierHudParts(canvas, cross, ammo, loadout, left, indicator, pad, stick, fire, switcher);
    }

    private static tk_UCrosshairInfo Style(UiRect root, string name, int ticks, float normal, float fire, float aim, bool isStatic)
    {
        var style = UiBuilder.CreateElement(root.Transform, name);
        // Filling the crosshair root makes each style follow that root's size.
        style.Stretch();
        if (ticks == 0)
        {
            var dot = UiBuilder.CreateImage(style.Transform, "Dot", CrossColor, Sprite.Circle);
            dot.Rect.SizeDelta = new Vector2(5f, 5f);
            dot.RaycastTarget = false;
        }

        for (var i = 0; i < ticks; i++)
        {
            // A tick sits on the rectangle's rim and points at the centre, so the gap follows the size.
            var a = i * MathF.Tau / ticks;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            var tick = UiBuilder.CreateImage(style.Transform, "Tick" + i, CrossColor, Sprite.Solid);
            // With four ticks, i = 1 gives direction (1, 0) and anchor (1, 0.5), the middle of the
            // right edge; at size 40 that is 20 units from the centre.
            var at = new Vector2(0.5f, 0.5f) + (dir * 0.5f);
            tick.Rect.SetAnchors(at, at);
            tick.Rect.SizeDelta = new Vector2(2.5f, 12f);
            // The angle runs clockwise in radians, while the rotation is in degrees with the sign
            // reversed: i = 1 of 4 gives -90, laying the upright tick flat.
            tick.Rect.Rotation = -a * 180f / MathF.PI;
            tick.RaycastTarget = false;
        }

        return new tk_UCrosshairInfo
        {
            isStatic = isStatic,
            NormalScaleAmount = normal,
            OnFireScaleAmount = fire,
            OnAimScaleAmount = aim,
            m_Graphics = style.GameObject,
        };
    }

    private static Text Label(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        // Stays blank until something writes to it; Build hands both labels to tk_WeaponsUI.
        var text = UiBuilder.CreateText(parent, name, string.Empty, fontSize, alignment);
        text.Rect.Place(anchor, position, size);
        text.Bold = true;
        text.ShadowColor = new Color(0f, 0f, 0f, 0.7f);
        text.RaycastTarget = false;
        return text;
    }
}
