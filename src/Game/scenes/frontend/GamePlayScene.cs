/*
 * Lays out the briefing screen and hands its two changing parts, the text label and the loading
 * panel, to the CareerLevelPlaceholder on the canvas, whose HomePressed and NextPressed answer the
 * two buttons.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The career scene's place in the scene chain: shows the level and gun it received, with Next and Home.</summary>
public static class GamePlayScene
{
    public static void Build()
    {
        var canvas = MenuKit.Screen("GamePlayCanvas");
        var root = canvas.Transform;
        var level = canvas.GameObject.AddComponent<CareerLevelPlaceholder>();
        MenuKit.Title(root, "MISSION BRIEFING", "The career level is not built yet");
        var panel = MenuKit.Box(root, "BriefingPanel", MenuPalette.Panel, MenuKit.Center, new Vector2(0f, 0f), new Vector2(560f, 260f), 10f);
        // Starts empty because Build has no level or gun to show; the component holding the label
        // supplies the text.
        level.Label = MenuKit.Label(panel.Transform, "Briefing", string.Empty, 40f, MenuKit.Center, Vector2.Zero, new Vector2(520f, 140f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        MenuKit.Button(root, "HomeButton", "HOME", MenuKit.BottomLeft, new Vector2(60f, 40f), new Vector2(180f, 56f), ButtonKind.Secondary, level.HomePressed);
        MenuKit.Button(root, "NextButton", "NEXT", MenuKit.BottomRight, new Vector2(-60f, 40f), new Vector2(240f, 56f), ButtonKind.Primary, level.NextPressed, 24f);
        // Created after the panel and buttons, so as a later sibling it can cover them when it is
        // shown.
        level.loadingImage = MenuKit.LoadingPanel(root, "LoadingImage", 1f, "RETURNING TO BASE", "Your progress is saved.");
    }
}
