using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>Text measuring for layout. Headless it estimates from character counts, so results are stable in tests.</summary>
public static class TextMetrics
{
    static TextMetrics() => ProcessState.Register(() => Measurer = null);

    public static ITextMeasurer? Measurer { get; set; }

    public static Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Measurer is { } m)
        {
            return m.Measure(text, fontSize, bold);
        }

        return new Vector2(text.Length * fontSize * (bold ? 0.6f : 0.55f), fontSize * 1.2f);
    }
}
