/*
 * Assembles UI widgets from game objects, child graphics and control components, and returns the
 * main component so callers can adjust it. CreateElement makes the parented object with its
 * UiRect, CreateImage and CreateText add a graphic to one, and the widget methods combine these
 * and wire the parts into a control. The toggle, slider and input field get their part references
 * before their starting value, so the value can show on them. No state is kept between calls.
 */
using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>
/// Builds the usual widgets as small object trees (a button is an image with a button and a "Text" child),
/// so scenes and tests need not wire each part. Every piece can be changed afterwards.
/// </summary>
public static class UiBuilder
{
    /// <summary>
    /// Root canvases are drawn in ascending sort order and hit-tested from the last drawn, so a
    /// canvas at 10 covers one at 0 and gets the press first.
    /// </summary>
    public static Canvas CreateCanvas(string name, int sortOrder = 0, float matchWidthOrHeight = 0.5f)
    {
        var go = new GameObject(name);
        var canvas = go.AddComponent<Canvas>();
        canvas.SortOrder = sortOrder;
        canvas.MatchWidthOrHeight = matchWidthOrHeight;
        return canvas;
    }

    /// <summary>An empty element (a panel without a graphic, a layout parent).</summary>
    public static UiRect CreateElement(Transform parent, string name)
    {
        // Checked before the object is created, so a null parent leaves no stray object behind.
        ArgumentNullException.ThrowIfNull(parent);
        var go = new GameObject(name);
        go.Transform.SetParent(parent, false);
        go.Layer = parent.GameObject.Layer;
        // The rectangle keeps its defaults, 100 by 100 units centred in the parent, until the
        // caller changes it.
        return go.AddComponent<UiRect>();
    }

    public static Image CreateImage(Transform parent, string name, Color color, Sprite? sprite = null)
    {
        var image = CreateElement(parent, name).GameObject.AddComponent<Image>();
        image.Color = color;
        image.Sprite = sprite;
        return image;
    }

    /// <summary>
    /// Text turns RaycastTarget off in its constructor, so a label lets presses through to the
    /// graphic behind it unless the caller turns it on.
    /// </summary>
    public static Text CreateText(Transform parent, string name, string value, float fontSize = 24f, TextAnchor alignment = TextAnchor.MiddleLeft)
    {
        var text = CreateElement(parent, name).GameObject.AddComponent<Text>();
        text.Value = value;
        text.FontSize = fontSize;
        text.Alignment = alignment;
        text.Color = UiTheme.Text;
        return text;
    }

    public static Button CreateButton(Transform parent, string name, string label, Action? onClick = null)
    {
        var image = CreateImage(parent, name, UiTheme.Control, Sprite.Rounded(UiTheme.Corner));
        image.Rect.SizeDelta = new Vector2(200f, 48f);
        var button = image.GameObject.AddComponent<Button>();
        var text = CreateText(image.Transform, "Text", label, 22f, TextAnchor.MiddleCenter);
        // Side margins of 8 leave the label 184 of the button's 200 units, at full height.
        text.Rect.Stretch(8f, 8f, 0f, 0f);
        if (onClick is not null)
        {
            button.OnClick.AddListener(onClick);
        }

        return button;
    }

    public static Toggle CreateToggle(Transform parent, string name, string label, bool isOn = false)
    {
        var root = CreateElement(parent, name);
        root.SizeDelta = new Vector2(240f, 36f);
        var box = CreateImage(root.Transform, "Background", UiTheme.Control, Sprite.Rounded(UiTheme.Corner));
        // Pinned to the middle of the left edge, the box covers 0 to 30 across, so the label
        // starting at 42 leaves a gap of 12.
        box.Rect.Place(new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(30f, 30f));
        box.Rect.Pivot = new Vector2(0f, 0.5f);
        var check = CreateImage(box.Transform, "Checkmark", UiTheme.Accent, Sprite.Rounded(4f));
        check.Rect.Stretch(6f, 6f, 6f, 6f);
        check.RaycastTarget = false;
        var text = CreateText(root.Transform, "Label", label, 20f);
        text.Rect.Stretch(42f, 0f, 0f, 0f);
        // The root has no graphic of its own, so without this only the box would take clicks. A
        // press on either one climbs the hierarchy to the Toggle on the root.
        text.RaycastTarget = true;

        var toggle = root.GameObject.AddComponent<Toggle>();
        toggle.TargetGraphic = box;
        toggle.Checkmark = check;
        // Must follow the Checkmark assignment: even when isOn is false and nothing changes, the
        // call sets the mark's visibility to match the state.
        toggle.SetIsOnWithoutNotify(isOn);
        return toggle;
    }

    public static Slider CreateSlider(Transform parent, string name, float min = 0f, float max = 1f, float value = 0f)
    {
        var track = CreateImage(parent, name, UiTheme.Control, Sprite.Rounded(4f));
        track.Rect.SizeDelta = new Vector2(260f, 10f);
        var fill = CreateImage(track.Transform, "Fill", UiTheme.Accent, Sprite.Rounded(4f));
        // With fill and handle both out of hit tests, presses land on the track, whose object
        // carries the Slider.
        fill.RaycastTarget = false;
        var handle = CreateImage(track.Transform, "Handle", UiTheme.Text, Sprite.Circle);
        handle.Rect.SizeDelta = new Vector2(24f, 14f);
        handle.RaycastTarget = false;

        var slider = track.GameObject.AddComponent<Slider>();
        slider.FillRect = fill.Rect;
        slider.HandleRect = handle.Rect;
        slider.TargetGraphic = handle;
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.SetValueWithoutNotify(value);
        slider.UpdateVisuals();
        return slider;
    }

    public static Dropdown CreateDropdown(Transform parent, string name, IEnumerable<string> options)
    {
        var image = CreateImage(parent, name, UiTheme.Control, Sprite.Rounded(UiTheme.Corner));
        image.Rect.SizeDelta = new Vector2(240f, 40f);
        var caption = CreateText(image.Transform, "Label", string.Empty, 20f);
        // The caption spans 12 to 206 of the 240 units, and the arrow, 24 wide and 6 in from the
        // right edge, spans 210 to 234.
        caption.Rect.Stretch(12f, 34f, 0f, 0f);
        var arrow = CreateText(image.Transform, "Arrow", "\u25BE", 20f, TextAnchor.MiddleCenter);
        arrow.Rect.Place(new Vector2(1f, 0.5f), new Vector2(-6f, 0f), new Vector2(24f, 24f));

        var dropdown = image.GameObject.AddComponent<Dropdown>();
        dropdown.CaptionText = caption;
        dropdown.AddOptions(options);
        return dropdown;
    }

    public static InputField CreateInputField(Transform parent, string name, string placeholder = "")
    {
        var image = CreateImage(parent, name, UiTheme.Control, Sprite.Rounded(UiTheme.Corner));
        image.Rect.SizeDelta = new Vector2(280f, 40f);
        var hint = CreateText(image.Transform, "Placeholder", placeholder, 20f);
        hint.Rect.Stretch(12f, 12f, 0f, 0f);
        hint.Color = UiTheme.TextDim;
        hint.Italic = true;
        var text = CreateText(image.Transform, "Text", string.Empty, 20f);
        text.Rect.Stretch(12f, 12f, 0f, 0f);
        // Typed text stays on one line and runs past the rectangle instead of wrapping.
        text.Wrap = false;

        var field = image.GameObject.AddComponent<InputField>();
        field.TextComponent = text;
        field.Placeholder = hint;
        field.SetValueWithoutNotify(string.Empty);
        return field;
    }

    /// <summary>A vertical scroll list: a clipping viewport with a "Content" child that grows with its rows.</summary>
    public static ScrollRect CreateScrollList(Transform parent, string name, float spacing = 4f)
    {
        var view = CreateImage(parent, name, UiTheme.Panel, Sprite.Rounded(UiTheme.Corner));
        view.Rect.SizeDelta = new Vector2(320f, 240f);
        var content = CreateElement(view.Transform, "Content");
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = new Vector2(1f, 1f);
        // Anchored across the top edge with its pivot there, the content is as wide as the
        // viewport and grows downward. At a height of 300 its top stays put and its bottom lies 60
        // below the 240-unit viewport.
        content.Pivot = new Vector2(0.5f, 1f);
        content.SizeDelta = Vector2.Zero;
        var layout = content.GameObject.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = spacing;
        layout.Padding = RectPadding.All(6f);
        layout.FitContent = true;

        var scroll = view.GameObject.AddComponent<ScrollRect>();
        scroll.Content = content;
        return scroll;
    }
}
