using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Player;
using Skirmish.Game.Weapons;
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

        // Along the bottom between the move stick and the action buttons, clear of a mission's own panels.
        var (health, healthShadow) = Shadowed(root, "Health", new Vector2(0.5f, 0f), new Vector2(-270f, 16f), new Vector2(200f, 44f), 30f, TextAnchor.MiddleLeft);
        foreach (var t in new[] { health, healthShadow })
        {
            t.GameObject.AddComponent<HealthText>().uiTextComponent = t;
        }

        vitals.HealthText = health.GameObject;
        vitals.HealthText2 = healthShadow.GameObject;
        vitals.healthUiText = health;

        var ammo = UiBuilder.CreateText(root, "Ammo", string.Empty, 30f, TextAnchor.MiddleRight);
        ammo.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0f), new Vector2(-50f, 16f), new Vector2(200f, 44f));
        ammo.Bold = true;
        ammo.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        var ammoText = ammo.GameObject.AddComponent<AmmoText>();
        ammoText.text = ammo;
        weapons.ammoText = ammoText;

        // Hunger and thirst above the health, each over a dark copy of itself; hidden unless the level uses them.
        var (hunger, hungerShadow) = Shadowed(root, "Hunger", new Vector2(0.5f, 0f), new Vector2(-270f, 92f), new Vector2(200f, 32f), 22f, TextAnchor.MiddleLeft);
        var (thirst, thirstShadow) = Shadowed(root, "Thirst", new Vector2(0.5f, 0f), new Vector2(-270f, 60f), new Vector2(200f, 32f), 22f, TextAnchor.MiddleLeft);
        foreach (var t in new[] { hunger, hungerShadow })
        {
            t.GameObject.AddComponent<HungerText>().uiTextComponent = t;
        }

        foreach (var t in new[] { thirst, thirstShadow })
        {
            t.GameObject.AddComponent<ThirstText>().uiTextComponent = t;
        }

        vitals.HungerText = hunger.GameObject;
        vitals.HungerText2 = hungerShadow.GameObject;
        vitals.HungerUIText = hunger;
        vitals.ThirstText = thirst.GameObject;
        vitals.ThirstText2 = thirstShadow.GameObject;
        vitals.ThirstUIText = thirst;

        // The wave HUD: the wave and what is left of it under the top bar, the warm-up notice above the crosshair.
        var (wave, waveShadow) = Shadowed(root, "Wave", new Vector2(0.5f, 1f), new Vector2(0f, -118f), new Vector2(520f, 36f), 26f, TextAnchor.MiddleCenter);
        var (warmup, warmupShadow) = Shadowed(root, "Warmup", new Vector2(0.5f, 0.5f), new Vector2(0f, 150f), new Vector2(620f, 48f), 36f, TextAnchor.MiddleCenter);
        foreach (var t in new[] { wave, waveShadow })
        {
            var w = t.GameObject.AddComponent<WaveText>();
            w.uiTextComponent = t;
            w.textColor = t.Color;
        }

        foreach (var t in new[] { warmup, warmupShadow })
        {
            var w = t.GameObject.AddComponent<WarmupText>();
            w.uiTextComponent = t;
            w.textColor = t.Color;
        }

        vitals.WaveText = wave.GameObject;
        vitals.WaveTextShadow = waveShadow.GameObject;
        vitals.WarmupText = warmup.GameObject;
        vitals.WarmupTextShadow = warmupShadow.GameObject;

        var dot = UiBuilder.CreateImage(root, "Crosshair", new Color(1f, 1f, 1f, 0.85f));
        dot.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        dot.Sprite = vitals.aimingReticle;
        vitals.crosshairImage = dot;
        var marker = UiBuilder.CreateImage(root, "Hit Marker", new Color(1f, 0.25f, 0.2f, 0.9f));
        marker.GetComponent<UiRect>()!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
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

    private static readonly Color ShadowColor = new(0f, 0f, 0f, 0.75f);

    /// <summary>A bold text over its shadow, a dark copy two units down and right; the shadow is drawn first.</summary>
    private static (Text Text, Text Shadow) Shadowed(Transform root, string name, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, TextAnchor alignment)
    {
        var shadow = UiBuilder.CreateText(root, name + " Shadow", string.Empty, fontSize, alignment);
        shadow.GetComponent<UiRect>()!.Place(anchor, position + new Vector2(2f, -2f), size);
        shadow.Bold = true;
        shadow.Color = ShadowColor;
        var text = UiBuilder.CreateText(root, name, string.Empty, fontSize, alignment);
        text.GetComponent<UiRect>()!.Place(anchor, position, size);
        text.Bold = true;
        return (text, shadow);
    }
}
