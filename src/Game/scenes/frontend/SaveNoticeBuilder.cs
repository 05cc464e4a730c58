/*
 * Creates a separate canvas holding a hidden strip, and gives the strip and its text to a
 * SaveNotice component. MenuKit.Screen calls it for each screen it makes.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>The save notice's banner: a strip across the top of the screen, over every other canvas.</summary>
public static class SaveNoticeBuilder
{
    public const string PanelName = "SaveNoticePanel";

    public static SaveNotice Build()
    {
        var canvas = UiBuilder.CreateCanvas("SaveNoticeCanvas", 60);
        // The component sits on the canvas object, not on the strip, so hiding the strip leaves
        // the component active.
        var notice = canvas.GameObject.AddComponent<SaveNotice>();
        var strip = MenuKit.Box(canvas.Transform, PanelName, MenuPalette.Lock.WithAlpha(0.94f), MenuKit.Top, new Vector2(0f, -120f), new Vector2(900f, 64f), 8f);
        notice.message = MenuKit.Label(strip.Transform, "SaveNoticeText", string.Empty, 19f, MenuKit.Center, Vector2.Zero, new Vector2(870f, 58f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        notice.message.RaycastTarget = false;
        notice.panel = strip.GameObject;
        strip.GameObject.SetActive(false);
        return notice;
    }
}
