/*
 * Supplies the building blocks from which the front-end screens are assembled. Box, Label and
 * Button each create one widget from a parent, an anchor, an offset and a size, and the larger
 * pieces such as Title, Padlock, CoinCounter and LoadingPanel are composed from them. The class
 * keeps no state: each widget belongs to the parent passed in, and callers hold on to whatever
 * they need to change later. Boxes and fills ignore presses unless the caller turns that on, so
 * decoration can lie over a button without blocking it.
 */
using System.Numerics;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Scenes.Frontend;

/// <summary>Builds the front end's widgets in one flat style, laid out on a 1280 x 720 canvas.</summary>
public static class MenuKit
{
    /// <summary>
    /// The default rounding for Box and Button. Fill does not use it and has square corners unless
    /// told otherwise.
    /// </summary>
    public const float Corner = 6f;

    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at the bottom left and y pointing up.
    /// Offsets from a top or right anchor are therefore negative to move inwards: TopRight with
    /// (-24, -24) sits inside the corner.
    /// </summary>
    public static readonly Vector2 Center = new(0.5f, 0.5f);
    public static readonly Vector2 Top = new(0.5f, 1f);
    public static readonly Vector2 Bottom = new(0.5f, 0f);
    public static readonly Vector2 TopLeft = new(0f, 1f);
    public static readonly Vector2 TopRight = new(1f, 1f);
    public static readonly Vector2 BottomLeft = new(0f, 0f);
    public static readonly Vector2 BottomRight = new(1f, 0f);

    /// <summary>A canvas with the backdrop every front-end screen shares.</summary>
    public static Canvas Screen(string name, int sortOrder = 0)
    {
        var canvas = UiBuilder.CreateCanvas(name, sortOrder);
        // The backdrop is the canvas's first child, so whatever a scene adds later draws over it.
        var back = UiBuilder.CreateImage(canvas.Transform, "Backdrop", MenuPalette.Background);
        back.Rect.Stretch();
        back.RaycastTarget = false;
        var band = UiBuilder.CreateImage(back.Transform, "Band", MenuPalette.BackgroundBand);
        // The anchors span 18% to 82% of the height, and the zero SizeDelta adds nothing to that,
        // so the band keeps its proportion at any canvas size. On a height of 720 it covers about
        // 461.
        band.Rect.SetAnchors(new Vector2(0f, 0.18f), new Vector2(1f, 0.82f));
        band.Rect.SizeDelta = Vector2.Zero;
        band.RaycastTarget = false;
        // Faint diagonal stripes, like stencilled crate boards.
        for (var i = 0; i < 14; i++)
        {
            var stripe = UiBuilder.CreateImage(back.Transform, "Stripe", MenuPalette.Stripe);
            // Start positions run from -200 to -200 + 13 * 120 = 1360, past both sides of a canvas
            // 1280 wide, because the tilt shifts each stripe sideways along its length. The height
            // of 1100 keeps the ends out of view.
            stripe.Rect.Place(BottomLeft, new Vector2(-200f + (i * 120f), -100f), new Vector2(26f, 1100f));
            stripe.Rect.Rotation = -28f;
            stripe.RaycastTarget = false;
        }

        // Any screen made here gets its own save notice, so scenes need not build one themselves.
        SaveNoticeBuilder.Build();
        return canvas;
    }

    /// <summary>An empty element filling its parent: a page of a screen.</summary>
    public static GameObject Page(Transform parent, string name)
    {
        var page = UiBuilder.CreateElement(parent, name);
        page.Stretch();
        return page.GameObject;
    }

    public static Image Box(Transform parent, string name, Color color, Vector2 anchor, Vector2 position, Vector2 size, float corner = Corner)
    {
        // A corner of zero or less selects the solid sprite. A corner of half the height gives
        // round ends, as with the coin counter's 22 on a height of 44.
        var image = UiBuilder.CreateImage(parent, name, color, corner > 0f ? Sprite.Rounded(corner) : Sprite.Solid);
        image.Rect.Place(anchor, position, size);
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>A box that fills its parent less a margin.</summary>
    public static Image Fill(Transform parent, string name, Color color, float margin = 0f, float corner = 0f)
    {
        var image = UiBuilder.CreateImage(parent, name, color, corner > 0f ? Sprite.Rounded(corner) : Sprite.Solid);
        image.Rect.Stretch(margin, margin, margin, margin);
        image.RaycastTarget = false;
        return image;
    }

    public static Text Label(Transform parent, string name, string value, float size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor align = TextAnchor.MiddleCenter, Color? color = null, bool bold = false)
    {
        var text = UiBuilder.CreateText(parent, name, value, size, align);
        text.Rect.Place(anchor, position, box);
        // The colour is nullable because a palette colour cannot be a default argument, so leaving
        // it out means the standard text colour. Whether the text catches presses is left as
        // CreateText set it; callers that care set it themselves.
        text.Color = color ?? MenuPalette.Text;
        text.Bold = bold;
        return text;
    }

    /// <summary>A screen title with a khaki rule under it.</summary>
    public static void Title(Transform parent, string value, string? subtitle = null)
    {
        Label(parent, "Title", value, 40f, Top, new Vector2(0f, -28f), new Vector2(900f, 54f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        // The spacing is chained: the title's box runs from 28 to 82 below the top, the rule from
        // 88 to 91, and the subtitle starts at 98. Resizing one means moving those below it.
        Box(parent, "TitleRule", MenuPalette.Khaki, Top, new Vector2(0f, -88f), new Vector2(120f, 3f), 0f);
        if (subtitle is not null)
        {
            Label(parent, "Subtitle", subtitle, 18f, Top, new Vector2(0f, -98f), new Vector2(900f, 28f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        }
    }

    /// <summary>A button coloured by state (hover lighter, pressed darker, disabled grey) with a centred caption.</summary>
    public static Button Button(Transform parent, string name, string caption, Vector2 anchor, Vector2 position, Vector2 size, ButtonKind kind, Action? onClick, float fontSize = 22f)
    {
        // The image is plain white, because the visible colour comes from the state colours set
        // below.
        var image = UiBuilder.CreateImage(parent, name, Color.White, Sprite.Rounded(Corner));
        image.Rect.Place(anchor, position, size);
        var button = image.GameObject.AddComponent<Button>();
        // The last arm serves Tile and also any kind added later, so a new kind gets the tile
        // colours instead of an exception.
        button.Colors = kind switch
        {
            ButtonKind.Primary => new ColorBlock(MenuPalette.Olive, MenuPalette.OliveHover, MenuPalette.OlivePressed, MenuPalette.Disabled),
            ButtonKind.Secondary => new ColorBlock(MenuPalette.Slate, MenuPalette.SlateHover, MenuPalette.SlatePressed, MenuPalette.Disabled),
            _ => new ColorBlock(MenuPalette.PanelLight, MenuPalette.SlateHover, MenuPalette.SlatePressed, MenuPalette.Disabled),
        };
        // The caption is always child 0 when there is one. With an empty caption no child is made,
        // which leaves that first place to the caller; the speaker icons depend on the former and
        // the level tiles on the latter.
        if (caption.Length > 0)
        {
            var text = UiBuilder.CreateText(image.Transform, "Text", caption, fontSize, TextAnchor.MiddleCenter);
            text.Rect.Stretch(8f, 8f, 0f, 0f);
            text.Color = MenuPalette.Text;
            text.Bold = true;
        }

        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    /// <summary>A full-screen wait with a progress bar that fills over <paramref name="seconds"/>.</summary>
    public static GameObject LoadingPanel(Transform parent, string name, float seconds, string caption, string tip)
    {
        var panel = UiBuilder.CreateImage(parent, name, MenuPalette.Background.WithAlpha(0.97f));
        panel.Rect.Stretch();
        // It swallows presses, so nothing behind it can be used while the next scene is on its way.
        panel.RaycastTarget = true;
        Label(panel.Transform, "Caption", caption, 34f, Center, new Vector2(0f, 60f), new Vector2(800f, 48f), TextAnchor.MiddleCenter, MenuPalette.Text, bold: true);
        var track = Box(panel.Transform, "Track", MenuPalette.PanelLight, Center, new Vector2(0f, 0f), new Vector2(560f, 14f), 4f);
        var fill = UiBuilder.CreateImage(track.Transform, "Fill", MenuPalette.Khaki, Sprite.Rounded(4f));
        fill.Rect.Stretch();
        fill.Type = ImageType.Filled;
        fill.FillMethod = FillMethod.Horizontal;
        // The bar starts empty. This method only draws the wait and loads nothing, so the caller
        // must pass a duration that matches its real delay.
        fill.FillAmount = 0f;
        fill.RaycastTarget = false;
        Label(panel.Transform, "Tip", tip, 18f, Center, new Vector2(0f, -50f), new Vector2(800f, 30f), TextAnchor.MiddleCenter, MenuPalette.TextDim);
        var progress = panel.GameObject.AddComponent<LoadingProgress>();
        progress.Bar = fill;
        progress.Duration = seconds;
        // Hidden once the progress component has its bar and duration, so both are in place before
        // anyone shows the panel.
        panel.GameObject.SetActive(false);
        return panel.GameObject;
    }

    /// <summary>A padlock drawn from shapes, centred at <paramref name="position"/>.</summary>
    public static GameObject Padlock(Transform parent, string name, Vector2 anchor, Vector2 position, float size, Color color)
    {
        var root = UiBuilder.CreateElement(parent, name);
        root.Place(anchor, position, new Vector2(size, size));
        // The shapes are drawn for a size of 40 and scaled from there. A size of 38 gives s = 0.95
        // and a body of 28.5 x 19.
        var s = size / 40f;
        // Shackle: an arch of two posts and a bar, open in the middle so it reads as a padlock.
        Box(root.Transform, "ShackleTop", color, Center, new Vector2(0f, 15f * s), new Vector2(20f * s, 5f * s), 2f * s);
        // At ±7.5 and 5 wide, the posts' outer edges fall at ±10, flush with the top bar's width
        // of 20. They reach down to 1 while the body's top is at 4, so no gap shows.
        Box(root.Transform, "ShackleLeft", color, Center, new Vector2(-7.5f * s, 8f * s), new Vector2(5f * s, 14f * s), 0f);
        Box(root.Transform, "ShackleRight", color, Center, new Vector2(7.5f * s, 8f * s), new Vector2(5f * s, 14f * s), 0f);
        Box(root.Transform, "Body", color, Center, new Vector2(0f, -6f * s), new Vector2(30f * s, 20f * s), 4f * s);
        // The keyhole is not cut out but painted over the body in the backdrop's colour, so it
        // must be created after the body.
        var hole = UiBuilder.CreateImage(root.Transform, "Keyhole", MenuPalette.Background, Sprite.Circle);
        hole.Rect.Place(Center, new Vector2(0f, -4f * s), new Vector2(6f * s, 6f * s));
        hole.RaycastTarget = false;
        Box(root.Transform, "KeySlot", MenuPalette.Background, Center, new Vector2(0f, -9f * s), new Vector2(2.5f * s, 7f * s), 0f);
        return root.GameObject;
    }

    /// <summary>A coin counter reading the career balance.</summary>
    public static void CoinCounter(Transform parent, Vector2 anchor, Vector2 position)
    {
        var box = Box(parent, "Coins", MenuPalette.Panel, anchor, position, new Vector2(180f, 44f), 22f);
        var coin = UiBuilder.CreateImage(box.Transform, "CoinIcon", MenuPalette.Gold, Sprite.Circle);
        coin.Rect.Place(new Vector2(0f, 0.5f), new Vector2(12f, 0f), new Vector2(26f, 26f));
        coin.RaycastTarget = false;
        // Inset by 6 on each side, the darker disc is 14 across on a coin of 26, which leaves a
        // gold rim.
        var inner = UiBuilder.CreateImage(coin.Transform, "Inner", Color.FromBytes(190, 150, 50), Sprite.Circle);
        inner.Rect.Stretch(6f, 6f, 6f, 6f);
        inner.RaycastTarget = false;
        var text = Label(box.Transform, "CoinsText", "0", 22f, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(120f, 36f), TextAnchor.MiddleRight, MenuPalette.Text, bold: true);
        // The "0" is only the starting text. Each counter carries its own CoinBalanceLabel, so
        // several pages can show the balance independently.
        box.GameObject.AddComponent<CoinBalanceLabel>().Label = text;
    }
}
