/*
 * Lays out one card per entry of MapCatalog.All on a single menu screen, in catalogue order.
 * Register only ties the scene name to Build, which runs when that scene is loaded and makes the
 * interface once, with no later updates.
 */
using System.Numerics;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Demos.Maps;

/// <summary>"MapPreviews": every map's card as the lobby offers it: its preview picture, name and what it is.</summary>
public static class MapPreviewScene
{
    public const string Name = "MapPreviews";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var canvas = MenuKit.Screen("MapPreviews");
        var root = canvas.Transform;
        MenuKit.Title(root, "MAPS", "Blue marks the first team's starts and flag, green the second's, white the free-for-all starts");
        var maps = MapCatalog.All;
        for (var i = 0; i < maps.Count; i++)
        {
            var map = maps[i];
            // Even indexes go to the left column and odd ones to the right. The centres are 600
            // apart and the cards 560 wide, which leaves a gap of 40.
            var x = (i % 2 == 0 ? -1f : 1f) * 300f;
            // Indexes 0 and 1 form the upper row, and those from 2 on take the lower height. The
            // rows are 280 apart for cards 260 high.
            var y = i < 2 ? 80f : -200f;
            var card = MenuKit.Box(root, map.SceneName, MenuPalette.Panel, MenuKit.Center, new Vector2(x, y), new Vector2(560f, 260f), 10f);
            var picture = UiBuilder.CreateImage(card.Transform, "Preview", Color.White, MapCatalog.PreviewSprite(map));
            picture.Rect.Place(new Vector2(0f, 0.5f), new Vector2(14f, 0f), new Vector2(320f, 200f));
            MenuKit.Label(card.Transform, "Name", map.DisplayName.ToUpperInvariant(), 22f, new Vector2(1f, 1f), new Vector2(-14f, -40f), new Vector2(200f, 30f), TextAnchor.MiddleLeft, MenuPalette.Text, bold: true);
            MenuKit.Label(card.Transform, "Blurb", map.Blurb, 15f, new Vector2(1f, 1f), new Vector2(-14f, -100f), new Vector2(200f, 80f), TextAnchor.UpperLeft, MenuPalette.TextDim);
            // Capture the flag is listed only for a map that has flags; the other two modes are
            // shown for each map.
            MenuKit.Label(card.Transform, "Modes", map.HasFlags ? "TDM  FFA  CTF" : "TDM  FFA", 16f, new Vector2(1f, 0f), new Vector2(-14f, 30f), new Vector2(200f, 26f), TextAnchor.MiddleLeft, MenuPalette.Khaki, bold: true);
        }
    }
}
