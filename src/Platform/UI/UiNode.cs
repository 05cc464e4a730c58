using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>One graphic in draw order, with what the canvas groups and masks above it make of it.</summary>
public readonly record struct UiNode(Graphic Graphic, Canvas Canvas, float GroupAlpha, bool BlocksPointer, ScreenRect? Clip);
