/*
 * Draws the whole UI once a frame from Draw, which refreshes the UI system, walks its nodes, lays
 * focus and drop-down visuals over them, then adds immediate-mode commands and touch controls.
 * Canvas and touch rectangles have their origin at the bottom left, so they go through ToTopLeft
 * or Flip before raylib sees them; immediate-mode rectangles are used as they come. SetClip,
 * PushScissor and PopScissor share one record of raylib's scissor and must stay the only code here
 * that changes it. The constructor also lends the fonts to TextMetrics for measuring, and Dispose
 * takes them back.
 */
using System.Numerics;
using Raylib_cs;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;
using RColor = Raylib_cs.Color;
using UiImage = Skirmish.Platform.UI.Image;
using UiText = Skirmish.Platform.UI.Text;

namespace Skirmish.Platform.Desktop;

/// <summary>
/// Draws the UI over the scene: every canvas in sort order, open drop-down lists and the focused field's
/// caret on top of them, then the immediate-mode draw list, then the on-screen touch controls. Create it
/// after the window opens (fonts need a GL context) and add it to the host's draw layers.
/// </summary>
public sealed class UiDrawLayer : IDrawLayer, IDisposable
{
    private readonly UiFonts _fonts;
    private readonly UiTextures _textures = new();
    private readonly UiTextRenderer _text;
    /// <summary>
    /// The clip now set in raylib, in top-left pixels before rounding, or null while scissor mode
    /// is off. It must match raylib's real state, because SetClip skips its calls when the wanted
    /// clip equals this one.
    /// </summary>
    private Rectangle? _scissor;
    /// <summary>
    /// The field, value and caret position seen by the last DrawFocus; any difference restarts the
    /// blink.
    /// </summary>
    private (InputField? Field, string? Value, int Caret) _caretState;
    /// <summary>
    /// Raylib time, in seconds, at which the caret last changed; the blink phase is counted from
    /// here.
    /// </summary>
    private double _caretSince;

    public UiDrawLayer(string? fontDirectory = null)
    {
        _fonts = new UiFonts(fontDirectory);
        _text = new UiTextRenderer(_fonts);
        // The measurer is static, so the layer created last supplies it for everyone.
        TextMetrics.Measurer = _fonts;
        // Without a running engine no system is added here, and Draw then skips the canvases if
        // there is no current UiSystem.
        Engine.Current?.GetOrAddSystem<UiSystem>();
    }

    public int Order => 100;

    /// <summary>Draws the touch controls (sticks, buttons) when <see cref="TouchControls.Visible"/> is on.</summary>
    public bool DrawTouchControls { get; set; } = true;

    public UiFonts Fonts => _fonts;

    public void Draw(int screenWidth, int screenHeight)
    {
        var screen = new Vector2(screenWidth, screenHeight);
        // Written only on a change, and ahead of Refresh, so anything that reads the size during
        // the refresh sees this frame's window.
        if (Skirmish.Platform.Input.Input.ScreenSize != screen)
        {
            Skirmish.Platform.Input.Input.ScreenSize = screen;
        }

        var ui = UiSystem.Current;
        if (ui is not null)
        {
            // Must run before the nodes, the focused field and the open drop-down are read below,
            // so that they are this frame's.
            ui.Refresh();
            // By index: a foreach over the read-only list would box its enumerator every frame.
            var nodes = ui.Nodes;
            for (var i = 0; i < nodes.Count; i++)
            {
                var node = nodes[i];
                // Neighbouring nodes with an equal clip share one scissor, which saves raylib a
                // batch flush per node.
                SetClip(node.Clip, screenHeight);
                DrawNode(node, screenHeight);
            }

            // Lifts the last node's clip, which would otherwise cut the focus outline and the open
            // list.
            SetClip(null, screenHeight);
            if (ui.FocusedField is { } field)
            {
                DrawFocus(field, screenHeight);
            }

            if (ui.OpenDropdown is { } dropdown)
            {
                DrawOpenList(dropdown, screenHeight);
            }
        }

        SetClip(null, screenHeight);
        DrawImmediate();
        if (DrawTouchControls && TouchControls.Visible)
        {
            DrawTouch(screenHeight);
        }
    }

    public void Dispose()
    {
        // A layer created later may have installed its own fonts; those must stay in place when
        // this one goes.
        if (ReferenceEquals(TextMetrics.Measurer, _fonts))
        {
            TextMetrics.Measurer = null;
        }

        _textures.Dispose();
        _fonts.Dispose();
    }

    // ---- canvases ----

    private void DrawNode(UiNode node, int screenHeight)
    {
        var g = node.Graphic;
        if (!g || !g.IsActiveAndEnabled)
        {
            return;
        }

        var rect = ToTopLeft(g.Rect.ScreenRect, screenHeight);
        if (rect.Width <= 0f || rect.Height <= 0f)
        {
            return;
        }

        var color = g.Color * g.Tint;
        // Opacity is the product of colour, tint and group: 0.8 x 0.5 x 0.5 gives 0.2. The cut at
        // 0.002 is about half of one step in 255, too faint to see. A text skipped here loses its
        // shadow as well.
        color = color with { A = color.A * node.GroupAlpha };
        if (color.A <= 0.002f)
        {
            return;
        }

        switch (g)
        {
            case UiImage image:
                DrawImage(image, rect, color, g.Rect.UnitScale.X);
                break;
            case UiText text:
                // Text gets only the group alpha, not the combined colour, because TextTint
                // applies base colour and tint to each run separately.
                DrawText(text, rect, node.GroupAlpha, g.Rect.UnitScale.Y, screenHeight);
                break;
        }
    }

    /// <summary>
    /// Narrows the rectangle in steps, first to the sprite's aspect and then to the filled part,
    /// and only then picks a drawing call by shape.
    /// </summary>
    private void DrawImage(UiImage image, Rectangle rect, Skirmish.Platform.Color color, float unitScale)
    {
        var sprite = image.Sprite;
        var c = ToRay(color);
        // Only textures have proportions to keep; the drawn shapes stretch to the rectangle.
        if (image.PreserveAspect && sprite is { Shape: SpriteShape.Texture })
        {
            rect = FitAspect(rect, sprite.Aspect);
        }

        // A fill of 1 or more is drawn as an ordinary image and one of 0 or less not at all, so
        // the code below works with a fraction strictly between the two.
        var filled = image.Type == ImageType.Filled && image.FillAmount < 1f;
        if (filled && image.FillAmount <= 0f)
        {
            return;
        }

        // A pie is drawn from the colour and the outline alone, so it returns before any texture
        // is looked up.
        if (filled && image.FillMethod == FillMethod.Radial360)
        {
            UiShapes.DrawPie(rect, image.FillAmount, image.FillOrigin, image.FillClockwise, c, sprite is { Shape: SpriteShape.Ellipse });
            return;
        }

        // The part of the texture to show, as fractions of its size. It is cut together with the
        // rectangle, so a partial fill uncovers the picture instead of squeezing it.
        var src = new Rectangle(0f, 0f, 1f, 1f);
        if (filled)
        {
            var f = image.FillAmount;
            if (image.FillMethod == FillMethod.Horizontal)
            {
                // With a width of 200 and a fill of 0.25 from the right, the source starts at 0.75
                // and the rectangle moves 150 to the right and becomes 50 wide.
                var w = rect.Width * f;
                var fromRight = image.FillOrigin == 1;
                src = new Rectangle(fromRight ? 1f - f : 0f, 0f, f, 1f);
                rect = new Rectangle(fromRight ? rect.X + rect.Width - w : rect.X, rect.Y, w, rect.Height);
            }
            else
            {
                // Filling from the bottom keeps the lower part: at height 100 and fill 0.3 both
                // the source and the rectangle start 70% of the way down.
                var h = rect.Height * f;
                var fromTop = image.FillOrigin == 1;
                src = new Rectangle(0f, fromTop ? 0f : 1f - f, 1f, f);
                rect = new Rectangle(rect.X, fromTop ? rect.Y : rect.Y + rect.Height - h, rect.Width, h);
            }
        }

        var rotation = image.Rect.Rotation;
        switch (sprite?.Shape)
        {
            // If no texture can be had for the sprite, the guard fails and the default case draws
            // a plain coloured rectangle, as it does for a missing sprite.
            case SpriteShape.Texture when _textures.Get(sprite) is { } tex:
            {
                var source = new Rectangle(src.X * tex.Width, src.Y * tex.Height, src.Width * tex.Width, src.Height * tex.Height);
                if (rotation != 0f)
                {
                    // The pivot counts up from the bottom while raylib's origin counts down from
                    // the top, hence 1 - Y. Raylib places the origin at the destination's
                    // position, so it is added back below to keep the image in place.
                    var origin = new Vector2(rect.Width * image.Rect.Pivot.X, rect.Height * (1f - image.Rect.Pivot.Y));
                    // The angle is negated because flipping the Y axis reverses the direction of a
                    // turn.
                    Raylib.DrawTexturePro(tex, source, new Rectangle(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height), origin, -rotation, c);
                }
                else
                {
                    Raylib.DrawTexturePro(tex, source, rect, Vector2.Zero, 0f, c);
                }

                break;
            }

            case SpriteShape.RoundedRectangle:
                // The corner radius is in canvas units and must be scaled to pixels, as the
                // rectangle already is.
                UiShapes.DrawRounded(rect, sprite.CornerRadius * unitScale, c);
                break;
            case SpriteShape.Ellipse:
                Raylib.DrawEllipse((int)(rect.X + (rect.Width / 2f)), (int)(rect.Y + (rect.Height / 2f)), rect.Width / 2f, rect.Height / 2f, c);
                break;
            default:
                if (rotation != 0f)
                {
                    var origin = new Vector2(rect.Width * image.Rect.Pivot.X, rect.Height * (1f - image.Rect.Pivot.Y));
                    Raylib.DrawRectanglePro(new Rectangle(rect.X + origin.X, rect.Y + origin.Y, rect.Width, rect.Height), origin, -rotation, c);
                }
                else
                {
                    Raylib.DrawRectangleRec(rect, c);
                }

                break;
        }
    }

    /// <summary>
    /// Chooses the runs at their pixel size, clips them if they belong to an input field, then
    /// draws shadow and text from the same runs.
    /// </summary>
    private void DrawText(UiText text, Rectangle rect, float groupAlpha, float unitScale, int screenHeight)
    {
        if (string.IsNullOrEmpty(text.Value))
        {
            return;
        }

        var tint = text.Tint;
        var baseColor = text.Color;
        var scale = unitScale;
        IReadOnlyList<TextRun> runs;
        var fit = text.LastFit;
        if (!text.BestFit)
        {
            // Font sizes are kept in canvas units and scaled only when runs are requested: size 20
            // at scale 1.5 gives runs of 30 pixels.
            runs = text.Runs(text.FontSize * scale);
        }
        else if (string.Equals(fit.Text, text.Value, StringComparison.Ordinal) && fit.Width == rect.Width && fit.Height == rect.Height && fit.Scale == scale && fit.FontSize == text.FontSize)
        {
            // The same text in the same box fits where it did last frame: no shrinking from the full size again.
            runs = text.Runs(fit.Size * scale);
        }
        else
        {
            // Tries the full size and steps down one unit at a time until the block fits. With
            // size 24, minimum 10 and a fit at 21, it lays out four times. At the minimum the loop
            // ends without measuring, so the text may still overflow.
            var size = text.FontSize;
            runs = text.Runs(size * scale);
            while (size > text.MinFontSize)
            {
                var block = _text.Layout(runs, text.Wrap ? rect.Width : float.PositiveInfinity, text.LineSpacing);
                // Half a pixel of slack keeps rounding in the measurements from costing a whole
                // size step.
                if (block.Y <= rect.Height + 0.5f && block.X <= rect.Width + 0.5f)
                {
                    break;
                }

                // The last step stops at the minimum: from 10.5 with a minimum of 10 it goes to
                // 10, not 9.5.
                size = MathF.Max(text.MinFontSize, size - 1f);
                runs = text.Runs(size * scale);
            }

            // The first five values are the key compared above; the last is the size reused while
            // they all match.
            text.LastFit = (text.Value, rect.Width, rect.Height, scale, text.FontSize, size);
        }

        // An input field's text stays inside its box.
        var field = text.GetComponentInParent<InputField>();
        // Only the text the field names as its own is clipped; other texts beneath the field keep
        // the node's clip.
        var clipped = field != null && ReferenceEquals(field.TextComponent, text);
        if (clipped)
        {
            var fr = ToTopLeft(field!.GetComponent<UiRect>()!.ScreenRect, screenHeight);
            PushScissor(fr);
        }

        if (text.ShadowColor.A > 0f)
        {
            var shadow = text.ShadowColor;
            // Shadow offsets point up for positive Y, so Y is negated: (1, -1) at scale 2 lands 2
            // pixels right and 2 down.
            var offset = new Vector2(text.ShadowOffset.X, -text.ShadowOffset.Y) * scale;
            var shadowRect = new Rectangle(rect.X + offset.X, rect.Y + offset.Y, rect.Width, rect.Height);
            // Drawn first so that the text covers it, and with the same width and wrapping so that
            // the lines break alike.
            _text.Draw(runs, shadowRect, text.Alignment, text.Wrap, text.LineSpacing, TextTint.Shadow(shadow, baseColor, tint, groupAlpha));
        }

        _text.Draw(runs, rect, text.Alignment, text.Wrap, text.LineSpacing, TextTint.Label(baseColor, tint, groupAlpha));

        if (clipped)
        {
            // Restores the node's clip, which the next SetClip call compares against.
            PopScissor();
        }
    }

    /// <summary>
    /// Draws the outline for any focused field, then the caret if the field has a text component
    /// and the blink is in its visible half.
    /// </summary>
    private void DrawFocus(InputField field, int screenHeight)
    {
        var r = ToTopLeft(field.GetComponent<UiRect>()!.ScreenRect, screenHeight);
        var alpha = UiSystem.GroupAlpha(field.GameObject);
        Raylib.DrawRectangleRoundedLinesEx(r, Roundness(r, 6f * field.GetComponent<UiRect>()!.UnitScale.X), 8, 2f, ToRay(UiTheme.Accent with { A = alpha }));

        // The caret stays solid while the player types or moves it, and blinks once they stop.
        var now = Raylib.GetTime();
        var state = (field, field.Value, field.CaretPosition);
        if (state != _caretState)
        {
            _caretState = state;
            _caretSince = now;
        }

        // The caret shows for the first 0.53 s of every 1.06 s: visible 0.5 s after a change,
        // hidden at 0.8 s, visible again at 1.1 s.
        if (field.TextComponent is not { } text || ((now - _caretSince) % 1.06) >= 0.53)
        {
            return;
        }

        var tr = ToTopLeft(text.Rect.ScreenRect, screenHeight);
        var size = text.FontSize * text.Rect.UnitScale.Y;
        var shown = field.DisplayText;
        // The caret position belongs to the value, and the displayed text may be shorter; clamping
        // keeps the slice within it.
        var before = shown[..Math.Clamp(field.CaretPosition, 0, shown.Length)];
        var full = _fonts.MeasurePixels(shown, size, text.Bold).X;
        // Aligns the full text in its box, then moves past the part before the caret. With left
        // edge 10, width 200, text 80 wide, fraction 0.5 and 30 pixels before the caret, x is 10 +
        // 60 + 30 = 100.
        var x = tr.X + ((tr.Width - full) * text.Alignment.Fraction().X) + _fonts.MeasurePixels(before, size, text.Bold).X;
        var cy = tr.Y + ((tr.Height - size) * text.Alignment.Fraction().Y);
        Raylib.DrawRectangleRec(new Rectangle(MathF.Round(x) + 1f, cy, 2f, size * 1.05f), ToRay(text.Color with { A = text.Color.A * alpha }));
    }

    private void DrawOpenList(Dropdown dropdown, int screenHeight)
    {
        var list = ToTopLeft(dropdown.ListScreenRect, screenHeight);
        var unit = dropdown.GetComponent<UiRect>()!.UnitScale.Y;
        var pad = 4f * unit;
        // Padding is added above and below only, so the rows keep their places; each row makes its
        // own side padding through its inset.
        var outer = new Rectangle(list.X, list.Y - pad, list.Width, list.Height + (2f * pad));
        UiShapes.DrawRounded(new Rectangle(outer.X + 2f, outer.Y + 4f, outer.Width, outer.Height), 8f * unit, new RColor(0, 0, 0, 90));
        UiShapes.DrawRounded(outer, 8f * unit, ToRay(Skirmish.Platform.Color.FromBytes(32, 36, 44)));

        // Raylib reports the mouse from the top left, so it can be tested only against rows that
        // have been flipped.
        var mouse = Raylib.GetMousePosition();
        var size = (dropdown.CaptionText != null ? dropdown.CaptionText.FontSize : 20f) * unit;
        // The second bound stops the loop when fewer options remain than there are visible rows.
        for (var i = dropdown.FirstVisibleItem; i < dropdown.FirstVisibleItem + dropdown.VisibleCount && i < dropdown.Options.Count; i++)
        {
            if (dropdown.ItemScreenRect(i) is not { } row)
            {
                continue;
            }

            var r = ToTopLeft(row, screenHeight);
            var inset = new Rectangle(r.X + pad, r.Y + 1f, r.Width - (2f * pad), r.Height - 2f);
            // The chosen row keeps its accent even under the mouse.
            if (i == dropdown.Value)
            {
                UiShapes.DrawRounded(inset, 5f * unit, ToRay(UiTheme.Accent with { A = 0.85f }));
            }
            else if (Raylib.CheckCollisionPointRec(mouse, inset))
            {
                UiShapes.DrawRounded(inset, 5f * unit, ToRay(UiTheme.ControlLight));
            }

            var runs = RichText.Parse(dropdown.Options[i].Text, size, UiTheme.Text);
            _text.Draw(runs, new Rectangle(inset.X + (10f * unit), inset.Y, inset.Width - (20f * unit), inset.Height), TextAnchor.MiddleLeft, false, 1.2f, TextTint.Own);
        }

        if (dropdown.Options.Count > dropdown.VisibleCount)
        {
            // A thin bar shows where the visible rows sit in the whole list.
            var frac = (float)dropdown.VisibleCount / dropdown.Options.Count;
            // With 40 options, 8 visible and the first at 10, the bar starts a quarter of the way
            // down and is a fifth of the list's height.
            var start = (float)dropdown.FirstVisibleItem / dropdown.Options.Count;
            var bar = new Rectangle(outer.X + outer.Width - (5f * unit), list.Y + (list.Height * start), 3f * unit, list.Height * frac);
            UiShapes.DrawRounded(bar, 2f * unit, ToRay(UiTheme.TextDim));
        }
    }

    // ---- immediate mode ----

    private readonly List<GuiCommand> _immediate = new();

    private void DrawImmediate()
    {
        // The list is a field so that its storage is reused from frame to frame; later commands
        // paint over earlier ones.
        ImmediateGui.CopyInDrawOrder(_immediate);
        foreach (var cmd in _immediate)
        {
            var r = new Rectangle(cmd.Rect.X, cmd.Rect.Y, cmd.Rect.Width, cmd.Rect.Height);
            var c = ToRay(cmd.Color);
            switch (cmd.Kind)
            {
                case GuiCommandKind.Texture when cmd.Sprite is { } sprite:
                    // The texture is preferred; without one, the sprite's shape decides what is
                    // drawn in its place.
                    if (_textures.Get(sprite) is { } tex)
                    {
                        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), r, Vector2.Zero, 0f, c);
                    }
                    else if (sprite.Shape == SpriteShape.Ellipse)
                    {
                        Raylib.DrawEllipse((int)(r.X + (r.Width / 2f)), (int)(r.Y + (r.Height / 2f)), r.Width / 2f, r.Height / 2f, c);
                    }
                    else if (sprite.Shape == SpriteShape.RoundedRectangle)
                    {
                        UiShapes.DrawRounded(r, sprite.CornerRadius, c);
                    }
                    else
                    {
                        Raylib.DrawRectangleRec(r, c);
                    }

                    break;
                // Reached by a texture command without a sprite, which is drawn as a plain
                // rectangle.
                case GuiCommandKind.Texture:
                case GuiCommandKind.Rectangle:
                    Raylib.DrawRectangleRec(r, c);
                    break;
                case GuiCommandKind.Label:
                    DrawGuiText(cmd, r);
                    break;
                case GuiCommandKind.Box:
                    UiShapes.DrawRounded(r, 6f, c);
                    DrawGuiText(cmd, new Rectangle(r.X + 6f, r.Y + 4f, r.Width - 12f, r.Height - 8f));
                    break;
            }
        }
    }

    private void DrawGuiText(GuiCommand cmd, Rectangle r)
    {
        var style = cmd.Style ?? GuiStyle.Label;
        if (string.IsNullOrEmpty(cmd.Text))
        {
            return;
        }

        // A label's command colour is its text colour, but a box has already used that colour for
        // its background, so its text takes the style's.
        var tint = cmd.Kind == GuiCommandKind.Label ? cmd.Color : style.TextColor;
        var runs = RichText.Parse(cmd.Text, style.FontSize, tint, style.Bold);
        _text.Draw(runs, r, style.Alignment, style.Wrap, 1.2f, TextTint.Own);
    }

    // ---- touch controls ----

    private void DrawTouch(int screenHeight)
    {
        foreach (var control in TouchControls.Controls)
        {
            if (!control.Enabled)
            {
                continue;
            }

            switch (control)
            {
                // A floating stick has no place until a finger lands; drawn at rest it would sit over the view.
                case TouchStick stick when stick.Pressed || !stick.Floating:
                {
                    var centre = Flip(stick.Center, screenHeight);
                    // The knob offset is a displacement, not a position, so only its sign changes;
                    // Flip would add the screen height to it.
                    var knob = centre + new Vector2(stick.KnobOffset.X, -stick.KnobOffset.Y);
                    var pressed = stick.Pressed;
                    Raylib.DrawCircleV(centre, stick.Radius, new RColor(255, 255, 255, pressed ? 40 : 24));
                    // A dark edge keeps the stick visible over snow and bright sand.
                    Raylib.DrawRing(centre, stick.Radius, stick.Radius + 2f, 0f, 360f, 64, new RColor(0, 0, 0, 70));
                    Raylib.DrawRing(knob, stick.Radius * 0.42f, (stick.Radius * 0.42f) + 2f, 0f, 360f, 48, new RColor(0, 0, 0, 60));
                    // This light ring lies just inside the radius and the dark one just outside,
                    // so they meet without overlapping.
                    Raylib.DrawRing(centre, stick.Radius - 2f, stick.Radius, 0f, 360f, 64, new RColor(255, 255, 255, pressed ? 140 : 90));
                    Raylib.DrawCircleV(knob, stick.Radius * 0.42f, new RColor(255, 255, 255, pressed ? 170 : 110));
                    break;
                }

                case TouchButton button when button.AcceptsTouches:
                {
                    var r = control.Rect;
                    var centre = Flip(r.Center, screenHeight);
                    // The button is the largest circle that fits its rectangle: 120 by 80 gives a
                    // radius of 40.
                    var radius = MathF.Min(r.Width, r.Height) * 0.5f;
                    Raylib.DrawCircleV(centre, radius, button.Held ? new RColor(58, 134, 255, 170) : new RColor(255, 255, 255, 36));
                    Raylib.DrawRing(centre, radius - 2f, radius, 0f, 360f, 64, new RColor(255, 255, 255, button.Held ? 200 : 110));
                    // An icon replaces the label; when its texture is missing, control falls
                    // through to the label below.
                    if (button.Icon is Sprite icon && _textures.Get(icon) is { } tex)
                    {
                        var side = radius * 1.1f;
                        Raylib.DrawTexturePro(tex, new Rectangle(0, 0, tex.Width, tex.Height), new Rectangle(centre.X - (side / 2f), centre.Y - (side / 2f), side, side), Vector2.Zero, 0f, new RColor(255, 255, 255, 230));
                        break;
                    }

                    // Small buttons keep readable text: radius 20 would give 7.6 and is raised to
                    // 12, while radius 50 gives 19.
                    var size = MathF.Max(12f, radius * 0.38f);
                    // The fixed tint overrides the run's white, giving the label the same 230
                    // opacity as an icon.
                    _text.Draw([new TextRun(button.Label, true, false, size, Skirmish.Platform.Color.White)], new Rectangle(centre.X - radius, centre.Y - radius, radius * 2f, radius * 2f), TextAnchor.MiddleCenter, true, 1.1f, TextTint.Fixed(new Skirmish.Platform.Color(1f, 1f, 1f, 230f / 255f)));
                    break;
                }

                case TouchZone zone when zone.Visible:
                    Raylib.DrawRectangleLinesEx(ToTopLeft(zone.Rect, screenHeight), 1f, new RColor(255, 255, 255, 50));
                    break;
            }
        }
    }

    // ---- helpers ----

    private static Vector2 Flip(Vector2 p, int screenHeight) => new(p.X, screenHeight - p.Y);

    /// <summary>
    /// A rectangle's Y is its lower edge, so its top is Y plus height, measured down from the
    /// screen's top: Y 100 and height 50 on a 1080 screen give 930.
    /// </summary>
    private static Rectangle ToTopLeft(ScreenRect r, int screenHeight) => new(r.X, screenHeight - (r.Y + r.Height), r.Width, r.Height);

    private static RColor ToRay(Skirmish.Platform.Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>
    /// Raylib takes roundness as a share of half the shorter side, so 6 pixels on a 200 by 40 box
    /// is 12 / 40 = 0.3. The floor of 1 prevents division by zero on an empty box, and the clamp
    /// stops at fully round ends.
    /// </summary>
    private static float Roundness(Rectangle r, float radius) => Math.Clamp(2f * radius / MathF.Max(1f, MathF.Min(r.Width, r.Height)), 0f, 1f);

    private static Rectangle FitAspect(Rectangle r, float aspect)
    {
        if (aspect <= 0f)
        {
            return r;
        }

        // Tries the full width first and falls back to the full height: aspect 1 in a 200 by 100
        // box becomes 100 by 100, moved 50 to the right. A non-positive aspect has already
        // returned, so the division holds.
        var w = r.Width;
        var h = w / aspect;
        if (h > r.Height)
        {
            h = r.Height;
            w = h * aspect;
        }

        return new Rectangle(r.X + ((r.Width - w) / 2f), r.Y + ((r.Height - h) / 2f), w, h);
    }

    private void SetClip(ScreenRect? clip, int screenHeight)
    {
        Rectangle? want = clip is { } c ? ToTopLeft(c, screenHeight) : null;
        if (Same(want, _scissor))
        {
            return;
        }

        // Raylib's scissor does not nest, so the old one is ended before another begins.
        if (_scissor is not null)
        {
            Raylib.EndScissorMode();
        }

        _scissor = want;
        if (want is { } w)
        {
            // Raylib wants whole pixels: the position is truncated and the size rounded up, so x
            // 10.6 and width 20.2 become 10 and 21.
            Raylib.BeginScissorMode((int)w.X, (int)w.Y, (int)MathF.Ceiling(w.Width), (int)MathF.Ceiling(w.Height));
        }
    }

    /// <summary>
    /// The clip to return to after PushScissor. There is one slot only, so each push needs its pop
    /// before the next push, or the outer clip is lost.
    /// </summary>
    private Rectangle? _saved;

    private void PushScissor(Rectangle r)
    {
        _saved = _scissor;
        // Intersecting keeps a field inside a clipped area from drawing beyond that area.
        var use = _scissor is { } s ? Intersect(s, r) : r;
        if (_scissor is not null)
        {
            Raylib.EndScissorMode();
        }

        Raylib.BeginScissorMode((int)use.X, (int)use.Y, (int)MathF.Ceiling(use.Width), (int)MathF.Ceiling(use.Height));
        _scissor = use;
    }

    private void PopScissor()
    {
        Raylib.EndScissorMode();
        _scissor = _saved;
        // If no clip was active before the push, the scissor simply stays off.
        if (_scissor is { } s)
        {
            Raylib.BeginScissorMode((int)s.X, (int)s.Y, (int)MathF.Ceiling(s.Width), (int)MathF.Ceiling(s.Height));
        }
    }

    /// <summary>
    /// Two absent clips count as equal. The exact float comparison is enough, since a tiny
    /// difference costs only an extra scissor change.
    /// </summary>
    private static bool Same(Rectangle? a, Rectangle? b)
        => a is { } x ? b is { } y && x.X == y.X && x.Y == y.Y && x.Width == y.Width && x.Height == y.Height : b is null;

    private static Rectangle Intersect(Rectangle a, Rectangle b)
    {
        var x = MathF.Max(a.X, b.X);
        var y = MathF.Max(a.Y, b.Y);
        var r = MathF.Min(a.X + a.Width, b.X + b.Width);
        var bt = MathF.Min(a.Y + a.Height, b.Y + b.Height);
        // Rectangles that do not meet give a size of zero, never a negative one: spans 0 to 10 and
        // 20 to 30 yield x 20 and width 0.
        return new Rectangle(x, y, MathF.Max(0f, r - x), MathF.Max(0f, bt - y));
    }
}
