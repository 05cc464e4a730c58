/*
 * Carries the text and fill settings that ImmediateGui attaches to label and box commands. Its
 * properties are init-only, so the two shared defaults are varied through a `with` copy, not
 * changed in place.
 */
namespace Skirmish.Platform.UI;

/// <summary>How an immediate-mode label or box looks.</summary>
public sealed record GuiStyle
{
    public static GuiStyle Label { get; } = new();

    public static GuiStyle Box { get; } = new() { Alignment = TextAnchor.MiddleCenter, Background = new Color(0.08f, 0.09f, 0.11f, 0.75f) };

    public float FontSize { get; init; } = 18f;

    public bool Bold { get; init; }

    public Color TextColor { get; init; } = Color.White;

    public TextAnchor Alignment { get; init; } = TextAnchor.UpperLeft;

    public bool Wrap { get; init; } = true;

    /// <summary>Fill behind a box.</summary>
    public Color Background { get; init; } = Color.Clear;
}
