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

    public static GamePlayUi Build(string place, int level)
    {
        var canvas = UiBuilder.CreateCanvas(GamePlayUi.CanvasName, 10);
        var root = canvas.Transform;
        var ui = canvas.GameObject.AddComponent<GamePlayUi>();

        // Top bar: clock on the left, kills in the middle, coins on the right.
        var clockBox = MenuKit.Box(root, "ClockBox", Bar, MenuKit.TopLeft, new Vector2(120f, -36f), new Vector2(200f, 52f), 8f);
        ui.timeText = MenuKit.Label(clockBox.Transform, "TimeText", "00 : 00", 30f, MenuKit.Center, Vector2.Zero, new Vector2(190f, 48f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true).GameObject;
        var killBox = MenuKit.Box(root, "KillsBox", Bar, MenuKit.Top, new Vector2(0f, -36f), new Vector2(200f, 52f), 8f);
        ui.EnemiesKilledStatus = MenuKit.Label(killBox.Transform, "EnemiesKilledStatus", "0/0", 30f, MenuKit.Center, Vector2.Zero, new Vector2(190f, 48f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        var killsCaption = MenuKit.Label(root, "KillsCaption", "ENEMIES KILLED", 15f, MenuKit.Top, new Vector2(0f, -76f), new Vector2(200f, 22f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        var coinBox = MenuKit.Box(root, "CoinsBox", Bar, MenuKit.TopRight, new Vector2(-250f, -36f), new Vector2(180f, 52f), 8f);
        var coin = UiBuilder.CreateImage(coinBox.Transform, "CoinIcon", MenuPalette.Gold, Sprite.Circle);
        coin.Rect.Place(MenuKit.Center, new Vector2(-60f, 0f), new Vector2(26f, 26f));
        coin.RaycastTarget = false;
        ui.CoinsText = MenuKit.Label(coinBox.Transform, "CoinsText", "0", 26f, MenuKit.Center, new Vector2(18f, 0f), new Vector2(120f, 44f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Button(root, "PauseButton", "II", MenuKit.Top, new Vector2(150f, -36f), new Vector2(64f, 52f), ButtonKind.Secondary, ui.PausePressed, 26f);
        var placeName = MenuKit.Label(root, "PlaceName", $"LEVEL {level} - {place.ToUpperInvariant()}", 15f, MenuKit.TopLeft, new Vector2(120f, -76f), new Vector2(300f, 22f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);

        // Legible over snow and sky alike.
        killsCaption.ShadowColor = placeName.ShadowColor = new Color(0f, 0f, 0f, 0.8f);

        // Hold buttons in two columns above the move stick: each writes the player's input on press and release.
        (string Name, string Caption, Action Down, Action Up)[] actions =
        [
            ("SprintButton", "SPRINT", ui.SprintPressed, ui.SprintReleased),
            ("CrouchButton", "CROUCH", ui.CrouchPressed, ui.CrouchReleased),
            ("ZoomButton", "AIM", ui.ZoomPressed, ui.ZoomReleased),
            ("ReloadButton", "RELOAD", ui.ReloadPrssed, ui.ReloadReleased),
            ("GunChangeButton", "SWAP", ui.GunChangePressed, ui.GunChangeReleased),
            ("GrenadeButton", "GRENADE", ui.GrenadePrssed, ui.grenadeReleased),
        ];
        for (var i = 0; i < actions.Length; i++)
        {
            var (name, caption, down, up) = actions[i];
            var b = MenuKit.Button(root, name, caption, MenuKit.BottomLeft, new Vector2(90f + ((i % 2) * 120f), 560f - ((i / 2) * 64f)), new Vector2(108f, 52f), ButtonKind.Secondary, null, 18f);
            b.OnDown.AddListener(down);
            b.OnUp.AddListener(up);
        }

        // The objective: typed out, then OK releases the level.
        (ui.ObjectiveImage, var obj) = Panel(root, "ObjectiveImage", new Vector2(720f, 330f), MenuPalette.Panel);
        MenuKit.Label(obj, "ObjectiveTitle", $"MISSION {level}: {place.ToUpperInvariant()}", 30f, MenuKit.Top, new Vector2(0f, -40f), new Vector2(680f, 44f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        ui.ObjectiveText = MenuKit.Label(obj, "ObjectiveText", string.Empty, 24f, MenuKit.Center, new Vector2(0f, 10f), new Vector2(640f, 130f), TextAnchor.UpperLeft, MenuPalette.Text);
        ui.OkButton = MenuKit.Button(obj, "OkButton", "OK", MenuKit.Bottom, new Vector2(0f, 46f), new Vector2(200f, 56f), ButtonKind.Primary, ui.OkPressed, 26f);
        ui.OkButton.Interactable = false;
        ui.ObjectiveImage.GameObject.SetActive(false);

        (ui.PauseImage, var pause) = Panel(root, "PauseImage", new Vector2(460f, 380f), MenuPalette.Panel);
        MenuKit.Label(pause, "PauseTitle", "PAUSED", 38f, MenuKit.Top, new Vector2(0f, -50f), new Vector2(420f, 50f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Button(pause, "ResumeButton", "RESUME", MenuKit.Center, new Vector2(0f, 20f), new Vector2(260f, 56f), ButtonKind.Primary, ui.ResumePressed);
        MenuKit.Button(pause, "PauseRestartButton", "RESTART", MenuKit.Center, new Vector2(0f, -50f), new Vector2(260f, 56f), ButtonKind.Secondary, ui.RestartPressed);
        MenuKit.Button(pause, "PauseHomeButton", "HOME", MenuKit.Center, new Vector2(0f, -120f), new Vector2(260f, 56f), ButtonKind.Secondary, ui.HomePressed);
        ui.PauseImage.GameObject.SetActive(false);

        (ui.LevelCompleteImage, var win) = Panel(root, "LevelCompleteImage", new Vector2(620f, 380f), MenuPalette.Panel);
        MenuKit.Box(win, "WinBand", Win, MenuKit.Top, new Vector2(0f, -50f), new Vector2(620f, 80f), 0f);
        MenuKit.Label(win, "WinTitle", "LEVEL COMPLETE", 42f, MenuKit.Top, new Vector2(0f, -50f), new Vector2(600f, 60f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        ui.RewardText = MenuKit.Label(win, "RewardText", string.Empty, 26f, MenuKit.Center, new Vector2(0f, 30f), new Vector2(580f, 40f), TextAnchor.MiddleCenter, MenuPalette.Gold, bold: true);
        MenuKit.Button(win, "WinHomeButton", "HOME", MenuKit.Bottom, new Vector2(-200f, 60f), new Vector2(170f, 56f), ButtonKind.Secondary, ui.HomePressed);
        MenuKit.Button(win, "WinRestartButton", "RESTART", MenuKit.Bottom, new Vector2(0f, 60f), new Vector2(170f, 56f), ButtonKind.Secondary, ui.RestartPressed);
        MenuKit.Button(win, "NextButton", "NEXT", MenuKit.Bottom, new Vector2(200f, 60f), new Vector2(170f, 56f), ButtonKind.Primary, ui.NextPressed, 24f);
        ui.LevelCompleteImage.GameObject.SetActive(false);

        (ui.LevelFailImage, var fail) = Panel(root, "LevelFailImage", new Vector2(560f, 340f), MenuPalette.Panel);
        MenuKit.Box(fail, "FailBand", Loss, MenuKit.Top, new Vector2(0f, -50f), new Vector2(560f, 80f), 0f);
        MenuKit.Label(fail, "FailTitle", "MISSION FAILED", 42f, MenuKit.Top, new Vector2(0f, -50f), new Vector2(540f, 60f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Label(fail, "FailHint", "Regroup and try again.", 22f, MenuKit.Center, new Vector2(0f, 20f), new Vector2(520f, 36f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        MenuKit.Button(fail, "FailHomeButton", "HOME", MenuKit.Bottom, new Vector2(-110f, 60f), new Vector2(190f, 56f), ButtonKind.Secondary, ui.HomePressed);
        MenuKit.Button(fail, "FailRestartButton", "RESTART", MenuKit.Bottom, new Vector2(110f, 60f), new Vector2(190f, 56f), ButtonKind.Primary, ui.RestartPressed);
        ui.LevelFailImage.GameObject.SetActive(false);

        ui.loadingImage = MenuKit.LoadingPanel(root, "LoadingImage", 1f, "LOADING", "Check your corners.");
        return ui;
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
