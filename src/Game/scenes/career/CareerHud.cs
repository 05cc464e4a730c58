using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Career;

/// <summary>
/// The career level's HUD canvas: clock, kill count and coins along the top, the action buttons, and the
/// objective, pause, win and loss panels, all wired to the mission controller.
/// </summary>
public static class CareerHud
{
    private static readonly Color Bar = new(0.08f, 0.09f, 0.08f, 0.72f);
    private static readonly Color Win = new(0.36f, 0.52f, 0.26f);
    private static readonly Color Loss = new(0.62f, 0.18f, 0.14f);

    /// <summary>The element holding every action button, hidden while a panel is up and on a clean desktop HUD.</summary>
    public const string Controls = "Controls";

    public const string PauseButton = "PauseButton";

    /// <summary>The desktop's line saying which keys show the keys and the touch controls.</summary>
    public const string HintName = "KeysHint";

    /// <summary>Where the move stick sits, in canvas units from the bottom-left corner, and how wide it is.</summary>
    public static readonly Vector2 MoveStickCentre = new(130f, 160f);
    public const float MoveStickDiameter = 180f;

    /// <summary>
    /// The action buttons, round and centred on their offsets from a screen corner: the firing hand's actions
    /// round the right thumb (the most used nearest and largest), leaning above the move stick, the view and the
    /// weapon changes down the right edge under the coins. Kept clear of the move stick and of the health and ammunition along the bottom.
    /// </summary>
    public static readonly HudButton[] Layout =
    [
        new("FireButton", "FIRE", "Fire", MenuKit.BottomRight, new(-120f, 150f), 130f, 22f),
        new("JumpButton", "JUMP", "Jump", MenuKit.BottomRight, new(-265f, 80f), 90f, 17f),
        new("CrouchButton", "CROUCH", "Crouch", MenuKit.BottomRight, new(-290f, 200f), 80f, 14f),
        new("ProneButton", "PRONE", "Prone", MenuKit.BottomRight, new(-395f, 70f), 72f, 14f),
        new("ZoomButton", "AIM", "Zoom", MenuKit.BottomRight, new(-130f, 300f), 90f, 17f),
        new("SprintButton", "SPRINT", "Sprint", MenuKit.BottomRight, new(-250f, 310f), 80f, 14f),
        new("ReloadButton", "RELOAD", "Reload", MenuKit.BottomRight, new(-390f, 190f), 76f, 13f),
        new("GunChangeButton", "SWAP", "Select Next Weapon", MenuKit.TopRight, new(-52f, -196f), 64f, 14f),
        new("GrenadeButton", "GRENADE", "Throw Grenade", MenuKit.TopRight, new(-52f, -274f), 64f, 11f),
        new("LeanLeftButton", "LEAN L", "Lean Left", MenuKit.BottomLeft, new(80f, 330f), 72f, 13f),
        new("LeanRightButton", "LEAN R", "Lean Right", MenuKit.BottomLeft, new(210f, 330f), 72f, 13f),
        new("ViewButton", "VIEW", "Toggle Camera", MenuKit.TopRight, new(-52f, -118f), 64f, 14f),
    ];

    public static GamePlayUi Build(string place, int level)
    {
        var canvas = UiBuilder.CreateCanvas(GamePlayUi.CanvasName, 10);
        var root = canvas.Transform;
        var ui = canvas.GameObject.AddComponent<GamePlayUi>();

        // Top bar: pause and the clock with the place under it on the left, kills in the middle, coins on the right.
        MenuKit.Button(root, PauseButton, "II", MenuKit.TopLeft, new Vector2(16f, -16f), new Vector2(60f, 52f), ButtonKind.Secondary, ui.PausePressed, 26f);
        var clockBox = MenuKit.Box(root, "ClockBox", Bar, MenuKit.TopLeft, new Vector2(88f, -16f), new Vector2(170f, 52f), 8f);
        ui.timeText = MenuKit.Label(clockBox.Transform, "TimeText", "00 : 00", 30f, MenuKit.Center, Vector2.Zero, new Vector2(160f, 48f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true).GameObject;
        var placeName = MenuKit.Label(root, "PlaceName", $"LEVEL {level} - {place.ToUpperInvariant()}", 15f, MenuKit.TopLeft, new Vector2(88f, -72f), new Vector2(320f, 22f), TextAnchor.MiddleLeft, MenuPalette.Text, bold: true);
        var killBox = MenuKit.Box(root, "KillsBox", Bar, MenuKit.Top, new Vector2(0f, -16f), new Vector2(200f, 52f), 8f);
        ui.EnemiesKilledStatus = MenuKit.Label(killBox.Transform, "EnemiesKilledStatus", "0/0", 30f, MenuKit.Center, Vector2.Zero, new Vector2(190f, 48f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        var killsCaption = MenuKit.Label(root, "KillsCaption", "ENEMIES KILLED", 15f, MenuKit.Top, new Vector2(0f, -72f), new Vector2(200f, 22f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        var coinBox = MenuKit.Box(root, "CoinsBox", Bar, MenuKit.TopRight, new Vector2(-16f, -16f), new Vector2(170f, 52f), 8f);
        var coin = UiBuilder.CreateImage(coinBox.Transform, "CoinIcon", MenuPalette.Gold, Sprite.Circle);
        coin.Rect.Place(MenuKit.Center, new Vector2(-55f, 0f), new Vector2(26f, 26f));
        coin.RaycastTarget = false;
        ui.CoinsText = MenuKit.Label(coinBox.Transform, "CoinsText", "0", 26f, MenuKit.Center, new Vector2(18f, 0f), new Vector2(110f, 44f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);

        // Legible over snow and sky alike.
        killsCaption.ShadowColor = placeName.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
        if (!Application.IsMobile)
        {
            // Nothing else on a clean desktop HUD tells where the keys and the touch controls are.
            var hint = MenuKit.Label(root, HintName, "F1  KEYS     M  TOUCH CONTROLS", 13f, MenuKit.TopLeft, new Vector2(88f, -94f), new Vector2(320f, 20f), TextAnchor.MiddleLeft, MenuPalette.TextDim, bold: true);
            hint.ShadowColor = new Color(0f, 0f, 0f, 0.8f);
            hint.RaycastTarget = false;
        }

        // The one set of action buttons, for fingers and for the mouse alike. The mission's own hold buttons write
        // the player's input through the controller; the rest hold their named input as a key would.
        var controls = UiBuilder.CreateElement(root, Controls);
        controls.Stretch();
        foreach (var b in Layout)
        {
            var button = RoundButton(controls.Transform, b);
            switch (b.Name)
            {
                case "SprintButton": Hold(button, ui.SprintPressed, ui.SprintReleased); break;
                case "CrouchButton": Hold(button, ui.CrouchPressed, ui.CrouchReleased); break;
                case "ZoomButton": Hold(button, ui.ZoomPressed, ui.ZoomReleased); break;
                case "GunChangeButton": Hold(button, ui.GunChangePressed, ui.GunChangeReleased); break;
                case "GrenadeButton": Hold(button, ui.GrenadePrssed, ui.grenadeReleased); break;
                case "ReloadButton": button.GameObject.AddComponent<ReloadShortcut>().ui = ui; break;
                default: button.GameObject.AddComponent<UiInputButton>().ButtonName = b.Input; break;
            }
        }

        // The objective: typed out, then OK releases the level.
        (ui.ObjectiveImage, var obj) = Panel(root, "ObjectiveImage", new Vector2(720f, 330f), MenuPalette.Panel);
        MenuKit.Label(obj, "ObjectiveTitle", $"MISSION {level}: {place.ToUpperInvariant()}", 30f, MenuKit.Top, new Vector2(0f, -40f), new Vector2(680f, 44f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        ui.ObjectiveText = MenuKit.Label(obj, "ObjectiveText", string.Empty, 24f, MenuKit.Center, new Vector2(0f, 10f), new Vector2(640f, 130f), TextAnchor.UpperLeft, MenuPalette.Text);
        ui.OkButton = MenuKit.Button(obj, "OkButton", "OK", MenuKit.Bottom, new Vector2(0f, 46f), new Vector2(200f, 56f), ButtonKind.Primary, ui.OkPressed, 26f);
        ui.OkButton.Interactable = false;
        ui.ObjectiveImage.GameObject.SetActive(false);

        (ui.PauseImage, var pause) = Panel(root, "PauseImage", new Vector2(460f, 450f), MenuPalette.Panel);
        MenuKit.Label(pause, "PauseTitle", "PAUSED", 38f, MenuKit.Top, new Vector2(0f, -40f), new Vector2(420f, 50f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Button(pause, "ResumeButton", "RESUME", MenuKit.Center, new Vector2(0f, 60f), new Vector2(260f, 56f), ButtonKind.Primary, ui.ResumePressed);
        MenuKit.Button(pause, "PauseSettingsButton", "SETTINGS", MenuKit.Center, new Vector2(0f, -10f), new Vector2(260f, 56f), ButtonKind.Secondary, ui.SettingsPressed);
        MenuKit.Button(pause, "PauseRestartButton", "RESTART", MenuKit.Center, new Vector2(0f, -80f), new Vector2(260f, 56f), ButtonKind.Secondary, ui.RestartPressed);
        MenuKit.Button(pause, "PauseHomeButton", "HOME", MenuKit.Center, new Vector2(0f, -150f), new Vector2(260f, 56f), ButtonKind.Secondary, ui.HomePressed);
        ui.PauseImage.GameObject.SetActive(false);

        (ui.LevelCompleteImage, var win) = Panel(root, "LevelCompleteImage", new Vector2(620f, 380f), MenuPalette.Panel);
        MenuKit.Box(win, "WinBand", Win, MenuKit.Top, new Vector2(0f, -24f), new Vector2(620f, 80f), 0f);
        MenuKit.Label(win, "WinTitle", "LEVEL COMPLETE", 42f, MenuKit.Top, new Vector2(0f, -34f), new Vector2(600f, 60f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        ui.RewardText = MenuKit.Label(win, "RewardText", string.Empty, 26f, MenuKit.Center, new Vector2(0f, 30f), new Vector2(580f, 40f), TextAnchor.MiddleCenter, MenuPalette.Gold, bold: true);
        MenuKit.Button(win, "WinHomeButton", "HOME", MenuKit.Bottom, new Vector2(-200f, 60f), new Vector2(170f, 56f), ButtonKind.Secondary, ui.HomePressed);
        MenuKit.Button(win, "WinRestartButton", "RESTART", MenuKit.Bottom, new Vector2(0f, 60f), new Vector2(170f, 56f), ButtonKind.Secondary, ui.RestartPressed);
        MenuKit.Button(win, "NextButton", "NEXT", MenuKit.Bottom, new Vector2(200f, 60f), new Vector2(170f, 56f), ButtonKind.Primary, ui.NextPressed, 24f);
        ui.LevelCompleteImage.GameObject.SetActive(false);

        (ui.LevelFailImage, var fail) = Panel(root, "LevelFailImage", new Vector2(560f, 340f), MenuPalette.Panel);
        MenuKit.Box(fail, "FailBand", Loss, MenuKit.Top, new Vector2(0f, -24f), new Vector2(560f, 80f), 0f);
        MenuKit.Label(fail, "FailTitle", "MISSION FAILED", 42f, MenuKit.Top, new Vector2(0f, -34f), new Vector2(540f, 60f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Label(fail, "FailHint", "Regroup and try again.", 22f, MenuKit.Center, new Vector2(0f, 20f), new Vector2(520f, 36f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        MenuKit.Button(fail, "FailHomeButton", "HOME", MenuKit.Bottom, new Vector2(-110f, 60f), new Vector2(190f, 56f), ButtonKind.Secondary, ui.HomePressed);
        MenuKit.Button(fail, "FailRestartButton", "RESTART", MenuKit.Bottom, new Vector2(110f, 60f), new Vector2(190f, 56f), ButtonKind.Primary, ui.RestartPressed);
        ui.LevelFailImage.GameObject.SetActive(false);

        // Over the pause panel, which stays up beneath it.
        ui.settingsMenu = SettingsPanelBuilder.Build(root, "A new difficulty applies from the next start of a level");
        ui.loadingImage = MenuKit.LoadingPanel(root, "LoadingImage", 1f, "LOADING", "Check your corners.");
        SaveNoticeBuilder.Build();
        return ui;
    }

    private static void Hold(Button button, Action down, Action up)
    {
        button.OnDown.AddListener(down);
        button.OnUp.AddListener(up);
    }

    /// <summary>A round thumb button: a light rim round a tinted face that lights up while held.</summary>
    private static Button RoundButton(Transform parent, HudButton b)
    {
        var rim = UiBuilder.CreateImage(parent, b.Name, new Color(1f, 1f, 1f, 0.42f), Sprite.Circle);
        rim.Rect.Place(b.Anchor, b.Centre, new Vector2(b.Diameter));
        rim.Rect.Pivot = MenuKit.Center;
        rim.RaycastTarget = true;
        var face = UiBuilder.CreateImage(rim.Transform, "Face", Color.White, Sprite.Circle);
        face.Rect.Stretch(3f, 3f, 3f, 3f);
        face.RaycastTarget = false;
        var button = rim.GameObject.AddComponent<Button>();
        button.TargetGraphic = face;
        button.Colors = new ColorBlock(new Color(0.07f, 0.08f, 0.07f, 0.55f), new Color(0.16f, 0.18f, 0.16f, 0.62f), new Color(0.23f, 0.52f, 1f, 0.72f), new Color(0.2f, 0.2f, 0.2f, 0.3f));
        var text = UiBuilder.CreateText(rim.Transform, "Text", b.Caption, b.FontSize, TextAnchor.MiddleCenter);
        text.Rect.Stretch(4f, 4f, 0f, 0f);
        text.Color = MenuPalette.Text;
        text.Bold = true;
        text.RaycastTarget = false;
        return button;
    }

    /// <summary>A centred panel over a dimmed screen; the dimmer swallows presses meant for the HUD behind it.</summary>
    private static (Image Panel, Transform Box) Panel(Transform parent, string name, Vector2 size, Color color)
    {
        var dim = UiBuilder.CreateImage(parent, name, new Color(0f, 0f, 0f, 0.45f));
        dim.Rect.Stretch();
        dim.RaycastTarget = true;
        var box = MenuKit.Box(dim.Transform, name + "Box", color, MenuKit.Center, Vector2.Zero, size, 10f);
        box.RaycastTarget = true;
        return (dim, box.Transform);
    }
}
