/*
 * Turns tables of settings into a settings screen. Each row pairs a function that reads a stored
 * setting with one that writes it, plus a range or a list of options; Rows gives the career's
 * table, and LobbyRows borrows some of those rows by name and adds its own. Build draws one line
 * per row, with a slider or a pair of arrows, and registers the row with the SettingsMenu. The
 * controls report changes to the menu by row index, so the drawing order and the order of
 * menu.rows must stay the same.
 */
using System.Globalization;
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>
/// The settings screen over whatever is behind it: look, sound, graphics and window, and the career's difficulty,
/// one row each, grouped under captions, with Back at the foot.
/// </summary>
public static class SettingsPanelBuilder
{
    public const string BackButtonName = "SettingsBackButton";

    private const float RowHeight = 44f;
    /// <summary>
    /// The height of the first row's centre above the middle of the box. It is a distance, unlike
    /// the anchor MenuKit.Top.
    /// </summary>
    private const float Top = 196f;

    /// <summary>The rows in order, each under the caption of its group.</summary>
    public static (string Group, string Label, SettingRow Row)[] Rows() =>
    [
        ("LOOK", "Look sensitivity", new SettingRow("SensitivitySetting", () => GameSettings.Sensitivity, v => GameSettings.Sensitivity = v, GameSettings.MinSensitivity, GameSettings.MaxSensitivity, 0.5f, v => v.ToString("0.0", CultureInfo.InvariantCulture))),
        ("LOOK", "Inverted look", new SettingRow("InvertLookSetting", ["Off", "On"], () => GameSettings.InvertLook ? 1 : 0, v => GameSettings.InvertLook = v == 1)),
        ("LOOK", "Field of view", new SettingRow("FieldOfViewSetting", () => GameSettings.FieldOfView, v => GameSettings.FieldOfView = (int)MathF.Round(v), GameSettings.MinFieldOfView, GameSettings.MaxFieldOfView, 5f, v => ((int)MathF.Round(v)).ToString(CultureInfo.InvariantCulture) + "\u00B0")),
        ("SOUND", "Master volume", new SettingRow("VolumeSetting", () => GameSettings.Volume, v => GameSettings.Volume = v, 0f, 1f, 0.1f, Percent)),
        ("SOUND", "Music volume", new SettingRow("MusicVolumeSetting", () => GameSettings.MusicVolume, v => GameSettings.MusicVolume = v, 0f, GameSettings.MaxMusicVolume, GameSettings.MaxMusicVolume / 10f, v => Percent(v / GameSettings.MaxMusicVolume))),
        ("GRAPHICS", "Quality", new SettingRow("QualitySetting", QualityOptions, () => GameSettings.Quality, v => GameSettings.Quality = v)),
        ("GRAPHICS", "Display", new SettingRow("DisplaySetting", ["Window", "Full screen"], () => Screen.FullScreen ? 1 : 0, v => GameSettings.FullScreen = v == 1)),
        ("GRAPHICS", "Frame-rate cap", new SettingRow("FrameRateSetting", CapNames, () => Array.IndexOf(GameSettings.FrameRateCaps, GameSettings.FrameRateCap), v => GameSettings.FrameRateCap = GameSettings.FrameRateCaps[Math.Clamp(v, 0, GameSettings.FrameRateCaps.Length - 1)])),
        ("CAREER", "Difficulty", new SettingRow("DifficultySetting", GameSettings.DifficultyNames, () => (int)GameSettings.Difficulty, v => GameSettings.Difficulty = (CareerDifficulty)v)),
    ];

    /// <summary>
    /// The lobby's rows: the career's look, sound, quality and frame-rate rows (the same stored settings), with the
    /// multiplayer's aim sensitivity, weapon field of view, anisotropic filtering and inverted axes.
    /// </summary>
    public static (string Group, string Label, SettingRow Row)[] LobbyRows()
    {
        // Keyed by row name, so names in Rows must be unique, or ToDictionary throws, and renaming
        // a borrowed row breaks its lookup below. Rows makes new SettingRow objects on each call,
        // which matters because Build stores a screen's controls in them; two screens must not
        // share a row.
        var career = Rows().ToDictionary(r => r.Row.Name);
        // Rows of one group must stay next to each other, because Build prints a caption only
        // where the group changes. "Invert vertical" reuses the career's row under another label,
        // while the frame-rate row is made anew over LobbySettings.FrameRateCap, with the career's
        // list of caps.
        return
        [
            career["SensitivitySetting"],
            ("LOOK", "Aim sensitivity", new SettingRow("AimSensitivitySetting", () => LobbySettings.AimSensitivity, v => LobbySettings.AimSensitivity = v, LobbySettings.MinAimSensitivity, LobbySettings.MaxAimSensitivity, 0.5f, v => v.ToString("0.0", CultureInfo.InvariantCulture))),
            ("LOOK", "Invert vertical", career["InvertLookSetting"].Row),
            ("LOOK", "Invert horizontal", new SettingRow("InvertHorizontalSetting", ["Off", "On"], () => LobbySettings.InvertHorizontal ? 1 : 0, v => LobbySettings.InvertHorizontal = v == 1)),
            ("LOOK", "Weapon field of view", new SettingRow("WeaponFovSetting", () => LobbySettings.WeaponFov, v => LobbySettings.WeaponFov = (int)MathF.Floor(v), LobbySettings.MinWeaponFov, LobbySettings.MaxWeaponFov, 1f, v => ((int)MathF.Floor(v)).ToString(CultureInfo.InvariantCulture) + "\u00B0")),
            career["VolumeSetting"],
            career["MusicVolumeSetting"],
            career["QualitySetting"],
            ("GRAPHICS", "Anisotropic filtering", new SettingRow("AnisoSetting", [.. Skirmish.Game.Multiplayer.Core.tk_GameTexts.AntiStropicOptions], () => LobbySettings.Aniso, v => LobbySettings.Aniso = v)),
            ("GRAPHICS", "Frame-rate cap", new SettingRow("FrameRateSetting", CapNames, () => Array.IndexOf(GameSettings.FrameRateCaps, LobbySettings.FrameRateCap), v => LobbySettings.FrameRateCap = GameSettings.FrameRateCaps[Math.Clamp(v, 0, GameSettings.FrameRateCaps.Length - 1)])),
            // The career's M key stores the same choice; here it is reachable without a career level, and it
            // applies at once when changed on a match's options page.
            ("CONTROLS", "Touch controls", new SettingRow("TouchControlsSetting", ["Off", "On"], () => GameSettings.TouchControls ? 1 : 0, v => SetTouchControls(v == 1))),
        ];
    }

    /// <summary>
    /// Stores the choice first, then passes it to a soldier's HUD if one exists. Outside a match
    /// there is none, and only the stored setting changes.
    /// </summary>
    private static void SetTouchControls(bool on)
    {
        GameSettings.TouchControls = on;
        if (GameObject.FindObjectOfType<Skirmish.Game.Multiplayer.Combatant.LocalSoldierHud>() is { } hud && hud != null)
        {
            // On a mobile platform touch mode stays on even when the setting is off, because the
            // platform check is joined with "or".
            hud.SetTouchMode(on || Application.IsMobile);
        }
    }

    /// <summary>
    /// An option's position is the value stored in GameSettings.Quality: 0 for low, 1 for medium, 2
    /// for high. Reordering the texts would change what a stored value means.
    /// </summary>
    private static readonly string[] QualityOptions = ["Low - no shadows", "Medium - fewer effects", "High"];

    /// <summary>
    /// Runs parallel to FrameRateCaps, so an option's index is also its cap's index; a cap of 0
    /// reads "Unlimited" and 60 reads "60 fps". A stored cap that is not in the list reads as index
    /// -1 from Array.IndexOf, and the rows clamp the index when writing so that it always lands on
    /// a real cap.
    /// </summary>
    private static string[] CapNames => GameSettings.FrameRateCaps.Select(c => c == 0 ? "Unlimited" : c.ToString(CultureInfo.InvariantCulture) + " fps").ToArray();

    /// <summary>Builds the screen hidden under <paramref name="parent"/> (a canvas); <paramref name="note"/> goes under the title.</summary>
    public static SettingsMenu Build(Transform parent, string note) => Build(parent, note, Rows());

    /// <summary>Builds a settings screen of the given rows (up to eleven read well).</summary>
    public static SettingsMenu Build(Transform parent, string note, (string Group, string Label, SettingRow Row)[] rows)
    {
        var dim = UiBuilder.CreateImage(parent, SettingsMenu.PanelName, MenuPalette.Background.WithAlpha(0.96f));
        dim.Rect.Stretch();
        // It swallows presses, so nothing behind it can be used while it is up.
        dim.RaycastTarget = true;
        // The component sits on the same object it is given as its panel, so hiding the panel
        // deactivates the menu's object too.
        var menu = dim.GameObject.AddComponent<SettingsMenu>();
        menu.panel = dim.GameObject;

        var box = MenuKit.Box(dim.Transform, "SettingsBox", MenuPalette.Panel, MenuKit.Center, Vector2.Zero, new Vector2(860f, 640f), 10f);
        box.RaycastTarget = true;
        var t = box.Transform;
        MenuKit.Label(t, "SettingsTitle", "SETTINGS", 36f, MenuKit.Top, new Vector2(0f, -18f), new Vector2(800f, 46f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Label(t, "SettingsNote", note, 15f, MenuKit.Top, new Vector2(0f, -62f), new Vector2(800f, 22f), TextAnchor.MiddleCenter, MenuPalette.TextDim);

        // Ten rows or more close up to share the same height, leaving the foot clear.
        var rowHeight = rows.Length > 9 ? MathF.Min(RowHeight - 4f, 400f / rows.Length) : RowHeight;
        // Null matches no caption, so the first row always prints its group.
        string? group = null;
        for (var i = 0; i < rows.Length; i++)
        {
            var (caption, label, row) = rows[i];
            // Nine rows at 44 put the last centre at 196 - 8 * 44 = -156. Ten use 40 and end at
            // -164; eleven use 400 / 11, about 36.4, and end near -168. All stay above the key
            // hints near the foot of the box.
            var y = Top - (i * rowHeight);
            // The line starts fully transparent and is kept as the row's highlight, so the menu
            // can mark the chosen row by colouring it. Being 4 shorter than the pitch,
            // neighbouring highlights do not touch.
            var line = UiBuilder.CreateImage(t, row.Name, Color.Clear, Sprite.Rounded(6f));
            line.Rect.Place(MenuKit.Center, new Vector2(0f, y), new Vector2(800f, rowHeight - 4f));
            line.RaycastTarget = false;
            row.highlight = line;
            if (caption != group)
            {
                group = caption;
                MenuKit.Label(line.Transform, "Group", caption, 13f, new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(110f, 22f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
            }

            MenuKit.Label(line.Transform, "Label", label, 20f, new Vector2(0f, 0.5f), new Vector2(130f, 0f), new Vector2(240f, 30f), TextAnchor.MiddleLeft, MenuPalette.Text);
            // This is the row's place in menu.rows, which the Add below fills in the same order.
            // Skipping or reordering rows in this loop would make controls change the wrong
            // setting.
            var index = i;
            if (row.IsChoice)
            {
                Choice(line.Transform, menu, row, index);
            }
            else
            {
                SliderControl(line.Transform, menu, row, index);
            }

            // Added only after its controls exist, so the menu receives a row whose highlight and
            // value text are already set.
            menu.rows.Add(row);
        }

        MenuKit.Label(t, "SettingsKeys", "Up / Down choose, Left / Right change, Esc goes back", 15f, MenuKit.Bottom, new Vector2(0f, 84f), new Vector2(800f, 22f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        MenuKit.Button(t, BackButtonName, "BACK", MenuKit.Bottom, new Vector2(0f, 22f), new Vector2(240f, 52f), ButtonKind.Primary, menu.Close);
        // Runs after all the labels are made, so that no text takes a press meant for the button
        // or slider it lies on. Texts made after this loop would need the same treatment.
        foreach (var text in dim.GetComponentsInChildren<Text>(includeInactive: true))
        {
            text.RaycastTarget = false;
        }

        // Hidden last, once every control is in place; the returned menu is the caller's means of
        // opening it.
        dim.GameObject.SetActive(false);
        return menu;
    }

    /// <summary>
    /// Builds the control for a row with a numeric range. The slider covers 400 to 680 of the
    /// line's 800 units, and the value text covers 700 to 790.
    /// </summary>
    private static void SliderControl(Transform line, SettingsMenu menu, SettingRow row, int index)
    {
        // The slider takes the stored value at creation, before the listener is attached, so
        // building the screen does not write the setting back.
        var slider = UiBuilder.CreateSlider(line, row.Name + "Slider", row.Min, row.Max, row.Read());
        slider.GetComponent<UiRect>()!.Place(new Vector2(0f, 0.5f), new Vector2(400f, 0f), new Vector2(280f, 12f));
        slider.OnValueChanged.AddListener(v => menu.Change(index, v));
        // The front end's colours, not the toolkit's.
        slider.GetComponent<Image>()!.Color = MenuPalette.SlateHover;
        // The fill and the handle are optional parts of a slider, so each is recoloured only if it
        // exists and has an image.
        if (slider.FillRect != null && slider.FillRect.GetComponent<Image>() is { } fill)
        {
            fill.Color = MenuPalette.Khaki;
        }

        if (slider.HandleRect != null && slider.HandleRect.GetComponent<Image>() is { } handle)
        {
            handle.Color = MenuPalette.Text;
        }
        row.slider = slider;
        // The text is left empty here; the row keeps it and the slider so that both can be brought
        // up to date when the value changes.
        row.valueText = MenuKit.Label(line, row.Name + "Value", string.Empty, 20f, new Vector2(0f, 0.5f), new Vector2(700f, 0f), new Vector2(90f, 30f), TextAnchor.MiddleRight, MenuPalette.Khaki, bold: true);
    }

    /// <summary>
    /// Builds the control for a row with named options: an arrow at 400 to 444, the text at 450 to
    /// 740 and the other arrow at 746 to 790, which lines up with the slider rows' right edge. The
    /// arrows send only a step of -1 or 1, so what happens at either end of the list is decided in
    /// the menu.
    /// </summary>
    private static void Choice(Transform line, SettingsMenu menu, SettingRow row, int index)
    {
        MenuKit.Button(line, row.Name + "Previous", "<", new Vector2(0f, 0.5f), new Vector2(400f, 0f), new Vector2(44f, 34f), ButtonKind.Secondary, () => menu.Nudge(index, -1), 20f);
        row.valueText = MenuKit.Label(line, row.Name + "Value", string.Empty, 19f, new Vector2(0f, 0.5f), new Vector2(450f, 0f), new Vector2(290f, 30f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        MenuKit.Button(line, row.Name + "Next", ">", new Vector2(0f, 0.5f), new Vector2(746f, 0f), new Vector2(44f, 34f), ButtonKind.Secondary, () => menu.Nudge(index, 1), 20f);
    }

    /// <summary>
    /// Rounds instead of cutting off, because repeated steps of 0.1 can leave a float just short of
    /// its mark: 0.69999 still shows as 70%. Music volume is divided by its maximum before it gets
    /// here, so its top setting reads 100%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
