using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Player;

/// <summary>
/// The armed player's HUD: health and ammunition, the crosshair and hit marker, the pain flash and the level fade.
/// </summary>
public static class CombatHudBuilder
{
    public const string CanvasName = "Player Combat HUD";

    public static Canvas Build(FPSPlayer vitals, PlayerWeapons weapons)
    {
        var canvas = UiBuilder.CreateCanvas(CanvasName, sortOrder: 5);
        var root = canvas.Transform;

        var health = UiBuilder.CreateText(root, "Health", "100/100", 30f, TextAnchor.MiddleLeft);
        // Along the bottom between the move stick and the action buttons, clear of a mission's own panels.
        health.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(-270f, 16f), new Vector2(200f, 44f));
        health.Bold = true;
        // Readable over snow, sand and sky.
        health.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        vitals.HealthText = health;
        vitals.healthUiColor = health.Color;

        var ammo = UiBuilder.CreateText(root, "Ammo", string.Empty, 30f, TextAnchor.MiddleRight);
        ammo.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(-50f, 16f), new Vector2(200f, 44f));
        ammo.Bold = true;
        ammo.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        var ammoText = ammo.GameObject.AddComponent<AmmoText>();
        ammoText.text = ammo;
        weapons.ammoText = ammoText;

        var dot = UiBuilder.CreateImage(root, "Crosshair", new Color(1f, 1f, 1f, 0.85f));
        dot.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(4f, 4f));
        vitals.crosshairImage = dot;
        var marker = UiBuilder.CreateImage(root, "Hit Marker", new Color(1f, 0.25f, 0.2f, 0.9f));
        marker.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(14f, 14f));
        marker.Enabled = false;
        vitals.hitMarkerImage = marker;

        var pain = UiBuilder.CreateImage(root, "Pain", new Color(0.7f, 0f, 0f, 0f));
        pain.GetComponent<UiRect>()!.Stretch();
        var painFade = pain.GameObject.AddComponent<PainFade>();
        painFade.painImage = pain;
        vitals.painFade = painFade;

        var fadeImage = UiBuilder.CreateImage(root, "Level Fade", Color.Black);
        fadeImage.GetComponent<UiRect>()!.Stretch();
        var fade = fadeImage.GameObject.AddComponent<LevelLoadFade>();
        fade.LevelLoadFadeobj = fadeImage.GameObject;
        fade.fadeImage = fadeImage;
        vitals.levelLoadFadeRef = fade;
        // A display only: touches go through to the on-screen controls.
        foreach (var g in canvas.GetComponentsInChildren<Graphic>(includeInactive: true))
        {
            g.RaycastTarget = false;
        }

        // Mission scenes bring their own reload button; elsewhere the HUD has one.
        if (GameObject.Find(MissionHud.CanvasName) == null && vitals.InputComponent is { } input && input != null)
        {
            var button = UiBuilder.CreateButton(root, "Reload", "Reload");
            button.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(0f, 70f), new Vector2(110f, 40f));
            button.GameObject.AddComponent<HudReloadButton>().input = input;
        }

        return canvas;
    }
}
