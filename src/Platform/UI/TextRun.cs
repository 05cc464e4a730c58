namespace Skirmish.Platform.UI;

/// <summary>A stretch of text with one style, from parsing rich-text tags. A run of "\n" alone is a line break.</summary>
public readonly record struct TextRun(string Text, bool Bold, bool Italic, float Size, Color Color);
