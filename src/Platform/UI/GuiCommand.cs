namespace Skirmish.Platform.UI;

/// <summary>One recorded immediate-mode draw, kept as data so tests can read it and the desktop can draw it.</summary>
public sealed record GuiCommand(GuiCommandKind Kind, GuiRect Rect, Color Color, Sprite? Sprite = null, string? Text = null, GuiStyle? Style = null, int Depth = 0);
