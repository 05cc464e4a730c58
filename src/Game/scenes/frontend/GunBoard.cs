/*
 * Builds the weapon board and returns references to its parts, which the screen's own script then
 * drives. Build makes the buttons, then the stage on the right, then a silhouette and an Info
 * panel per gun, both switched off. Buttons, Displays and Infos run in parallel: index i is the
 * same gun in all three, while object names and gun numbers use i + 1. The board stores no
 * selection, so what a press shows is up to the handlers passed in.
 */
using System.Globalization;
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>
/// The six-gun board both gun screens share: a grid of gun buttons on the left, and on the right a display
/// (a large silhouette) and an information panel per gun, all hidden until a gun is picked.
/// </summary>
public sealed class GunBoard
{
    /// <summary>
    /// Private, so a board comes from Build, which fills all three arrays with six entries each.
    /// </summary>
    private GunBoard(Button[] buttons, GameObject?[] displays, GameObject?[] infos, Transform infoArea)
    {
        Buttons = buttons;
        Displays = displays;
        Infos = infos;
        InfoArea = infoArea;
    }

    public Button[] Buttons { get; }

    /// <summary>
    /// The getter returns the array itself, so replacing an element changes it for the board too.
    /// Build fills all six slots, although the type allows null.
    /// </summary>
    public GameObject?[] Displays { get; }

    public GameObject?[] Infos { get; }

    /// <summary>
    /// Holds the hint as well as the six panels, so switching this off hides them all.
    /// </summary>
    public Transform InfoArea { get; }

    /// <param name="handlers">The six gun handlers, in gun order.</param>
    public static GunBoard Build(Transform page, Action[] handlers)
    {
        // Build needs six handlers in the order of MenuGun.All. A shorter array throws in the loop
        // below, after some of the buttons have already been made.
        var buttons = new Button[6];
        for (var i = 0; i < 6; i++)
        {
            // Fills two columns from left to right and top to bottom. For i = 3, column 1 and row
            // 1 give x = 60 + 214 = 274 and y = -150 - 130 = -280.
            var column = i % 2;
            var row = i / 2;
            var gun = MenuGun.All[i];
            var position = new Vector2(60f + (column * 214f), -150f - (row * 130f));
            var button = MenuKit.Button(page, MenuGun.ButtonNames[i], string.Empty, MenuKit.TopLeft, position, new Vector2(200f, 116f), ButtonKind.Tile, handlers[i]);
            var art = UiBuilder.CreateElement(button.Transform, "ArtArea");
            art.Place(MenuKit.Top, new Vector2(0f, -12f), new Vector2(160f, 64f));
            // GunArt counts guns from 1 and clamps the number, so passing i would draw the first
            // gun for both 0 and 1 and never reach the sixth.
            GunArt.Build(art.Transform, "Art", i + 1, MenuPalette.Steel);
            MenuKit.Label(button.Transform, "Name", gun.Name.ToUpperInvariant(), 19f, MenuKit.Bottom, new Vector2(0f, 8f), new Vector2(180f, 26f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
            buttons[i] = button;
        }

        var stage = MenuKit.Box(page, "Stage", MenuPalette.Panel, MenuKit.TopRight, new Vector2(-60f, -150f), new Vector2(620f, 376f), 10f);
        var showcase = UiBuilder.CreateElement(stage.Transform, "Showcase");
        // The size keeps the 100:40 proportion the gun parts are laid out in (425 / 170 = 2.5), as
        // does the 160 by 64 area on the buttons. Another ratio would distort the silhouettes.
        showcase.Place(MenuKit.Top, new Vector2(0f, -20f), new Vector2(425f, 170f));
        var infoArea = UiBuilder.CreateElement(stage.Transform, "InfoArea");
        infoArea.Place(MenuKit.Bottom, new Vector2(0f, 14f), new Vector2(592f, 176f));
        // Made before the info panels, which fill the same area, so a panel that is shown covers
        // the hint and nothing has to switch it off.
        MenuKit.Label(infoArea.Transform, "Hint", "Pick a weapon to inspect it.", 20f, MenuKit.Center, Vector2.Zero, new Vector2(560f, 40f), TextAnchor.MiddleCenter, MenuPalette.TextDim);

        var displays = new GameObject?[6];
        var infos = new GameObject?[6];
        for (var i = 0; i < 6; i++)
        {
            var display = GunArt.Build(showcase.Transform, $"GunDisplay_{i + 1}", i + 1, MenuPalette.Steel);
            display.SetActive(false);
            displays[i] = display;
            infos[i] = Info(infoArea.Transform, i);
        }

        return new GunBoard(buttons, displays, infos, infoArea.Transform);
    }

    private static GameObject Info(Transform parent, int i)
    {
        var gun = MenuGun.All[i];
        var panel = MenuKit.Fill(parent, $"GunInfo_{i + 1}", MenuPalette.PanelLight, 0f, 8f);
        MenuKit.Label(panel.Transform, "Name", gun.Name.ToUpperInvariant(), 28f, MenuKit.TopLeft, new Vector2(18f, -10f), new Vector2(260f, 36f), TextAnchor.MiddleLeft, MenuPalette.Text, bold: true);
        MenuKit.Label(panel.Transform, "Kind", gun.Kind, 17f, MenuKit.TopLeft, new Vector2(18f, -44f), new Vector2(260f, 24f), TextAnchor.MiddleLeft, MenuPalette.Khaki);
        MenuKit.Label(panel.Transform, "Magazine", string.Create(CultureInfo.InvariantCulture, $"Magazine  {gun.Magazine}"), 17f, MenuKit.TopLeft, new Vector2(18f, -72f), new Vector2(260f, 24f), TextAnchor.MiddleLeft, MenuPalette.TextDim);
        (string Name, float Value)[] stats = [("DAMAGE", gun.Damage), ("FIRE RATE", gun.FireRate), ("RANGE", gun.Range), ("MOBILITY", gun.Mobility)];
        for (var s = 0; s < stats.Length; s++)
        {
            // The four rows start at -18, -56, -94 and -132. The last label is 22 high and ends at
            // -154, inside the 176 high area.
            var y = -18f - (s * 38f);
            MenuKit.Label(panel.Transform, "StatName", stats[s].Name, 15f, MenuKit.TopLeft, new Vector2(290f, y), new Vector2(110f, 22f), TextAnchor.MiddleLeft, MenuPalette.TextDim, bold: true);
            var track = MenuKit.Box(panel.Transform, "StatTrack", MenuPalette.Background, MenuKit.TopLeft, new Vector2(400f, y - 6f), new Vector2(170f, 10f), 3f);
            var fill = UiBuilder.CreateImage(track.Transform, "StatFill", MenuPalette.Khaki, Sprite.Rounded(3f));
            // The value is used as a fraction of the track's width, so 0.5 fills 85 of 170. The
            // lower limit keeps a sliver of about 7 units visible for a stat near zero, and the
            // upper one stops the bar leaving its track.
            fill.Rect.SetAnchors(Vector2.Zero, new Vector2(Math.Clamp(stats[s].Value, 0.04f, 1f), 1f));
            fill.Rect.SizeDelta = Vector2.Zero;
            fill.RaycastTarget = false;
        }

        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }
}
