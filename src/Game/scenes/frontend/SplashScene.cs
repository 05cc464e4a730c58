/*
 * Lays out the title splash: emblem, name, tagline and a popup whose NO and YES buttons call a
 * SplashManager on the canvas. The manager is added first so the buttons can bind to its methods,
 * and receives the popup and loading panel last, once both exist.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The title splash with its one question.</summary>
public static class SplashScene
{
    public static void Build()
    {
        FrontendAudio.AddSoundManager();
        var canvas = MenuKit.Screen("SplashCanvas");
        var root = canvas.Transform;
        var splash = canvas.GameObject.AddComponent<SplashManager>();

        Emblem(root, new Vector2(0f, 170f));
        MenuKit.Label(root, "GameTitle", "SKIRMISH", 84f, MenuKit.Center, new Vector2(0f, 50f), new Vector2(900f, 100f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Label(root, "Tagline", "TEN LEVELS  \u00B7  SIX GUNS  \u00B7  ONE FRONT LINE", 20f, MenuKit.Center, new Vector2(0f, -8f), new Vector2(900f, 30f), TextAnchor.MiddleCenter, MenuPalette.Khaki);

        var popup = MenuKit.Box(root, "DownloadPopUp", MenuPalette.Panel, MenuKit.Center, new Vector2(0f, -160f), new Vector2(560f, 200f), 10f);
        // Box turns this off; the popup turns it on again so a press between its buttons does not
        // reach what lies behind.
        popup.RaycastTarget = true;
        MenuKit.Box(popup.Transform, "Accent", MenuPalette.Khaki, MenuKit.Top, Vector2.Zero, new Vector2(560f, 4f), 0f);
        MenuKit.Label(popup.Transform, "Question", "READY FOR DUTY?", 28f, MenuKit.Top, new Vector2(0f, -22f), new Vector2(520f, 40f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Label(popup.Transform, "Body", "Load the battlefield and report to command?", 19f, MenuKit.Top, new Vector2(0f, -66f), new Vector2(520f, 30f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        // At 180 wide and 110 either side of the middle, the two buttons leave a gap of 40 between
        // them.
        MenuKit.Button(popup.Transform, "NoButton", "NO", MenuKit.Bottom, new Vector2(-110f, 24f), new Vector2(180f, 54f), ButtonKind.Secondary, splash.No);
        MenuKit.Button(popup.Transform, "YesButton", "YES", MenuKit.Bottom, new Vector2(110f, 24f), new Vector2(180f, 54f), ButtonKind.Primary, splash.Yes);

        splash.DownloadPopUp = popup.GameObject;
        // Added last so it covers everything above, and timed by the manager's own LoadDelay so
        // that the bar and the wait agree.
        splash.Loading = MenuKit.LoadingPanel(root, "Loading", SplashManager.LoadDelay, "DEPLOYING", "Clear a level first to earn 1000 coins.");
    }

    /// <summary>A round badge with three chevrons.</summary>
    private static void Emblem(Transform parent, Vector2 position)
    {
        var ring = UiBuilder.CreateImage(parent, "Emblem", MenuPalette.Khaki, Sprite.Circle);
        ring.Rect.Place(MenuKit.Center, position, new Vector2(120f, 120f));
        ring.RaycastTarget = false;
        var inner = UiBuilder.CreateImage(ring.Transform, "Inner", MenuPalette.Olive, Sprite.Circle);
        // A margin of 7 in the 120-unit ring leaves an olive disc 106 across, with khaki showing
        // as the rim.
        inner.Rect.Stretch(7f, 7f, 7f, 7f);
        inner.RaycastTarget = false;
        for (var i = 0; i < 3; i++)
        {
            // Gives 18, 0 and -18, so the chevrons are evenly stacked around the badge's centre.
            var y = 18f - (i * 18f);
            // Each chevron is two mirrored bars. Tilted by 30 degrees, a 36-long bar is about 31
            // wide, so from 13 off centre it reaches just past the middle and the halves join
            // without a gap.
            MenuKit.Box(ring.Transform, "ChevronLeft", MenuPalette.Khaki, MenuKit.Center, new Vector2(-13f, y), new Vector2(36f, 9f), 0f).Rect.Rotation = 30f;
            MenuKit.Box(ring.Transform, "ChevronRight", MenuPalette.Khaki, MenuKit.Center, new Vector2(13f, y), new Vector2(36f, 9f), 0f).Rect.Rotation = -30f;
        }
    }
}
