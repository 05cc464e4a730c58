/*
 * Builds the front end's opening canvas in code and wires it to the components that run it. Build
 * first creates the canvas and components, then lets the panel methods place widgets whose buttons
 * call straight into those components, and finally gives each component the pages it switches
 * between. Only the main panel starts visible; the level page, gun page, loading panel and
 * settings screen start hidden. Two orders matter throughout: siblings created later draw over
 * earlier ones, and tiles and guns are found by position, so child order and array order must be
 * kept.
 */
using System.Globalization;
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The main selection scene: the main panel, career level selection and career gun selection.</summary>
public static class MainSlectionScene
{
    public static void Build()
    {
        FrontendAudio.AddSoundManager();
        var canvas = MenuKit.Screen("MainSlectionCanvas");
        var root = canvas.Transform;
        // The components are created before the buttons, because handlers such as menu.Career are
        // bound to the instance. Their panel fields can still be filled in afterwards, since a
        // handler reads them only when it runs.
        var menu = canvas.GameObject.AddComponent<Main_Menu>();

        var main = MainPanel(root, menu);
        var levels = MenuKit.Page(root, "LevelSelectionPanel");
        var gunsPage = MenuKit.Page(root, "GunSelectionPanel");
        var levelManager = levels.AddComponent<LevelManager>();
        var gunScript = gunsPage.AddComponent<GunSelectionScript>();
        LevelPanel(levels.Transform, levelManager);
        GunPanel(gunsPage.Transform, gunScript);

        menu.mainMenuPanel = main;
        menu.levelSelectionPanel = levels;
        menu.loadingImage = null;
        levelManager.mainMenuPanel = main;
        levelManager.levelSelectionPanel = levels;
        levelManager.gunSelectionPanel = gunsPage;
        gunScript.levelSelectionPanel = levels;
        gunScript.gunSelectionPanel = gunsPage;
        // Created after the three pages so that it covers them, and timed by the script's own
        // LoadDelay so that the bar's duration and the script's constant cannot drift apart.
        gunScript.loadingPanel = MenuKit.LoadingPanel(root, "GunLoadingPanel", GunSelectionScript.LoadDelay, "ENTERING THE FIELD", "Kill every soldier before the clock runs out.");

        // Last, so it covers every page when it opens.
        menu.settingsMenu = SettingsPanelBuilder.Build(root, "Kept for every run; the lobby's settings share them");
        // Hidden only after they are built and wired. The main panel stays active as the first
        // page, while the loading panel and settings screen have already hidden themselves in
        // their builders.
        levels.SetActive(false);
        gunsPage.SetActive(false);
    }

    private static GameObject MainPanel(Transform root, Main_Menu menu)
    {
        var page = MenuKit.Page(root, "MainMenuPanel");
        var t = page.Transform;
        MenuKit.Label(t, "GameTitle", "SKIRMISH", 64f, MenuKit.Top, new Vector2(0f, -48f), new Vector2(900f, 80f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Box(t, "TitleRule", MenuPalette.Khaki, MenuKit.Top, new Vector2(0f, -134f), new Vector2(160f, 3f), 0f);
        MenuKit.CoinCounter(t, MenuKit.TopLeft, new Vector2(24f, -24f));

        Mode(t, "CareerButton", "CAREER", "Ten levels against the clock", new Vector2(-200f, -6f), ButtonKind.Primary, menu.Career, careerIcon: true);
        Mode(t, "MultiplayerButton", "MULTIPLAYER", "Rooms, teams and bots", new Vector2(200f, -6f), ButtonKind.Secondary, menu.multiplayer, careerIcon: false);

        (string Name, string Caption, Action Handler)[] extras =
        [
            ("SettingsButton", "SETTINGS", menu.Settings),
            ("RateUsButton", "RATE US", menu.RateUs),
            ("MoreGamesButton", "MORE GAMES", menu.MoreGame),
            ("LeaderboardButton", "LEADERBOARD", menu.LeaderBoard_btn),
            ("FreeCoinsButton", "FREE COINS", menu.ShowRewardedVideo),
            ("QuitButton", "QUIT", menu.Quit),
        ];
        for (var i = 0; i < extras.Length; i++)
        {
            // Six buttons at a pitch of 202 run from -505 to -505 + 5 * 202 = 505, so the row is
            // centred, with gaps of 14 between buttons 188 wide. Adding an entry means changing
            // the start too, and a seventh at this pitch would no longer fit a canvas 1280 wide.
            var x = -505f + (i * 202f);
            MenuKit.Button(t, extras[i].Name, extras[i].Caption, MenuKit.Bottom, new Vector2(x, 48f), new Vector2(188f, 52f), ButtonKind.Secondary, extras[i].Handler, 18f);
        }

        // The two music buttons occupy the same spot, so exactly one should be active at a time.
        // The "on" button starts visible, and the menu receives both objects to swap them.
        var on = MenuKit.Button(t, "MusicOnBtn", "MUSIC  ON", MenuKit.TopRight, new Vector2(-24f, -24f), new Vector2(170f, 44f), ButtonKind.Secondary, menu.MusicOn, 17f);
        var off = MenuKit.Button(t, "MusicOffBtn", "MUSIC  OFF", MenuKit.TopRight, new Vector2(-24f, -24f), new Vector2(170f, 44f), ButtonKind.Secondary, menu.MusicOff, 17f);
        SpeakerIcon(on.Transform, muted: false);
        SpeakerIcon(off.Transform, muted: true);
        off.GameObject.SetActive(false);
        menu.MusicOnBtn = on.GameObject;
        menu.MusicOffBtn = off.GameObject;
        return page;
    }

    /// <summary>One of the two big mode cards.</summary>
    private static void Mode(Transform parent, string name, string caption, string detail, Vector2 position, ButtonKind kind, Action onClick, bool careerIcon)
    {
        // The caption is left empty so that Button adds no text of its own. The card places its
        // larger caption and detail line by hand, below the art.
        var card = MenuKit.Button(parent, name, string.Empty, MenuKit.Center, position, new Vector2(360f, 230f), kind, onClick);
        var art = UiBuilder.CreateElement(card.Transform, "Art");
        if (careerIcon)
        {
            art.Place(MenuKit.Top, new Vector2(0f, -30f), new Vector2(250f, 100f));
            GunArt.Build(art.Transform, "Rifle", 3, MenuPalette.Text.WithAlpha(0.85f));
        }
        else
        {
            art.Place(MenuKit.Top, new Vector2(0f, -22f), new Vector2(260f, 110f));
            var colors = new[] { MenuPalette.Khaki, MenuPalette.Text.WithAlpha(0.9f), MenuPalette.Khaki };
            for (var i = 0; i < 3; i++)
            {
                var slot = UiBuilder.CreateElement(art.Transform, "Soldier");
                // The offsets come out as -62, 0 and 62. The middle figure is larger (62 x 104
                // against 52 x 88) and raised by 4, so it stands out from its neighbours.
                slot.Place(MenuKit.Bottom, new Vector2((i - 1) * 62f, i == 1 ? 4f : 0f), new Vector2(i == 1 ? 62f : 52f, i == 1 ? 104f : 88f));
                SoldierArt.Build(slot.Transform, "Figure", colors[i], colors[i] * 0.7f, colors[i]);
            }
        }

        MenuKit.Label(card.Transform, "Caption", caption, 34f, MenuKit.Bottom, new Vector2(0f, 50f), new Vector2(340f, 44f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Label(card.Transform, "Detail", detail, 17f, MenuKit.Bottom, new Vector2(0f, 20f), new Vector2(340f, 26f), TextAnchor.MiddleCenter, MenuPalette.Khaki);
    }

    private static void SpeakerIcon(Transform button, bool muted)
    {
        // Child 0 is the caption, because Button creates it before anything else is added. The
        // icon therefore belongs on captioned buttons only, and a first child without a Text is
        // left as it is.
        var text = button.GetChild(0).GameObject.GetComponent<Text>();
        if (text != null)
        {
            // The left margin grows from Button's 8 to 40, which keeps the caption clear of the
            // icon; the sound wave, its rightmost upright part, ends at 35.
            text.Rect.Stretch(40f, 8f, 0f, 0f);
        }

        var color = muted ? MenuPalette.TextDim : MenuPalette.Khaki;
        MenuKit.Box(button, "SpeakerBody", color, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(7f, 10f), 1f);
        MenuKit.Box(button, "SpeakerCone", color, new Vector2(0f, 0.5f), new Vector2(21f, 0f), new Vector2(8f, 18f), 2f);
        if (muted)
        {
            MenuKit.Box(button, "Cross", MenuPalette.Lock, new Vector2(0f, 0.5f), new Vector2(18f, 0f), new Vector2(26f, 3f), 0f).Rect.Rotation = 40f;
        }
        else
        {
            MenuKit.Box(button, "Wave", color, new Vector2(0f, 0.5f), new Vector2(32f, 0f), new Vector2(3f, 14f), 1f);
        }
    }

    private static void LevelPanel(Transform page, LevelManager levelManager)
    {
        MenuKit.Title(page, "SELECT LEVEL", "Clear a level for the first time to unlock the next and earn 1000 coins");
        MenuKit.Button(page, "HomeButton", "HOME", MenuKit.TopLeft, new Vector2(24f, -24f), new Vector2(130f, 44f), ButtonKind.Secondary, levelManager.HomePresed, 18f);
        MenuKit.CoinCounter(page, MenuKit.TopRight, new Vector2(-24f, -24f));
        // Levels count from 1, as the tile names and SelectLevel expect, so the grid arithmetic
        // below subtracts 1 first.
        for (var n = 1; n <= CareerEconomy.LevelCount; n++)
        {
            var column = (n - 1) % 5;
            var row = (n - 1) / 5;
            // Five tiles to a row, with the middle column at x = 0. Level 1 lands at (-352, 78);
            // level 7 has column 1 and row 1, so it lands at (-176, -98). The pitch of 176 leaves
            // 26 between tiles of 150.
            var position = new Vector2((column - 2) * 176f, 78f - (row * 176f));
            // Each handler needs its own copy, because a C# for loop shares one variable among all
            // its lambdas. Capturing n would make every tile select LevelCount + 1.
            var level = n;
            // The empty caption matters here: with a caption, Button would add its text as child 0
            // and push the lock out of the place that level selection relies on.
            var tile = MenuKit.Button(page, LevelManager.LevelButtonPrefix + level.ToString(CultureInfo.InvariantCulture), string.Empty, MenuKit.Center, position, new Vector2(150f, 150f), ButtonKind.Primary, () => levelManager.SelectLevel(level));
            // Every tile starts locked in two ways, with the button disabled and the lock showing,
            // so opening a level has to undo both.
            tile.Interactable = false;
            // The lock must be the first child: level selection hides child 0 to unlock a level.
            var lockIcon = MenuKit.Padlock(tile.Transform, "Lock", MenuKit.Bottom, new Vector2(0f, 12f), 40f, MenuPalette.Lock);
            lockIcon.SetActive(true);
            MenuKit.Label(tile.Transform, "Caption", "LEVEL", 15f, MenuKit.Top, new Vector2(0f, -14f), new Vector2(140f, 20f), TextAnchor.MiddleCenter, MenuPalette.TextDim, bold: true);
            MenuKit.Label(tile.Transform, "Number", level.ToString(CultureInfo.InvariantCulture), 52f, MenuKit.Center, new Vector2(0f, 16f), new Vector2(140f, 60f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        }
    }

    private static void GunPanel(Transform page, GunSelectionScript script)
    {
        MenuKit.Title(page, "CHOOSE YOUR WEAPON", "The AK47 is bought automatically once you have 2000 coins");
        MenuKit.CoinCounter(page, MenuKit.TopRight, new Vector2(-24f, -24f));
        var badge = MenuKit.Box(page, "LevelBadge", MenuPalette.Panel, MenuKit.TopLeft, new Vector2(24f, -24f), new Vector2(150f, 44f), 22f);
        var badgeText = MenuKit.Label(badge.Transform, "LevelBadgeText", string.Empty, 20f, MenuKit.Center, Vector2.Zero, new Vector2(140f, 36f), TextAnchor.MiddleCenter, MenuPalette.Khaki, bold: true);
        // The badge text starts empty and is handed to SelectedLevelLabel, the component that owns
        // it from here on.
        badge.GameObject.AddComponent<SelectedLevelLabel>().Label = badgeText;
        // The handlers must follow the order of MenuGun.All. Gun indexes run from 1 to 6, so gun n
        // uses entry n - 1 here and in the board's Displays, Buttons and Infos.
        var board = GunBoard.Build(page, [script.M1911Btn, script.ShotgunBtn, script.AK47Btn, script.M4Btn, script.MP5Btn, script.SniperBtn]);
        script.guns = board.Displays;
        script.gunInfo = board.Infos;

        // The lock covers the AK47's button, so a press lands on the lock while it shows.
        var ak = board.Buttons[GunSelectionScript.Ak47 - 1];
        // The lock is a button in its own right, parented to the AK47's button so that it moves
        // and hides with it. Its press goes to AK47BtnLocked instead of the normal AK47Btn.
        var akLock = MenuKit.Button(ak.Transform, "AK47Lock", string.Empty, MenuKit.Center, Vector2.Zero, new Vector2(200f, 116f), ButtonKind.Tile, script.AK47BtnLocked);
        // Replaces the colours Button picked for the Tile kind with a single shade, so the lock's
        // states differ only in opacity.
        akLock.Colors = new ColorBlock(MenuPalette.Shade, MenuPalette.Shade.WithAlpha(0.7f), MenuPalette.Shade.WithAlpha(0.9f), MenuPalette.Shade);
        MenuKit.Padlock(akLock.Transform, "Padlock", MenuKit.Center, new Vector2(0f, 14f), 38f, MenuPalette.Lock);
        var price = MenuKit.Box(akLock.Transform, "Price", MenuPalette.Panel, MenuKit.Bottom, new Vector2(0f, 10f), new Vector2(104f, 28f), 14f);
        var coin = UiBuilder.CreateImage(price.Transform, "CoinIcon", MenuPalette.Gold, Sprite.Circle);
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(8f, 0f), new Vector2(16f, 16f));
        coin.RaycastTarget = false;
        // This figure follows CareerEconomy.Ak47Price, but the 2000 in the page's subtitle and in
        // PriceNote is plain text. Changing the price means editing those two strings as well.
        MenuKit.Label(price.Transform, "PriceText", CareerEconomy.Ak47Price.ToString(CultureInfo.InvariantCulture), 17f, new Vector2(1f, 0.5f), new Vector2(-10f, 0f), new Vector2(70f, 24f), TextAnchor.MiddleRight, MenuPalette.Gold, bold: true);
        // The AK47's lock sits at index 1 and slot 0 holds null, so code that walks this array has
        // to allow for an empty entry.
        script.gunsLocked = [null, akLock.GameObject];

        // Entries of Infos may be null. The AK47 must have one, because the price note is attached
        // to it.
        var akInfo = board.Infos[GunSelectionScript.Ak47 - 1]!;
        MenuKit.Label(akInfo.Transform, "PriceNote", "Costs 2000 coins", 17f, MenuKit.TopLeft, new Vector2(18f, -100f), new Vector2(260f, 24f), TextAnchor.MiddleLeft, MenuPalette.Gold);

        MenuKit.Button(page, "BackButton", "BACK", MenuKit.BottomLeft, new Vector2(60f, 40f), new Vector2(180f, 56f), ButtonKind.Secondary, script.BackBtn);
        // The script keeps this button, unlike Back, so that it can reach it after the page is
        // built.
        script.selectBtn = MenuKit.Button(page, "SelectButton", "SELECT", MenuKit.BottomRight, new Vector2(-60f, 40f), new Vector2(240f, 56f), ButtonKind.Primary, script.SelectBtn, 24f);
    }
}
