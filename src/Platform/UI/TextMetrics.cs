/*
 * Measures text with the installed measurer, kept in EngineLocal state, or estimates from length
 * when none is set.
 */
using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>Text measuring for layout. Headless it estimates from character counts, so results are stable in tests.</summary>
public static class TextMetrics
{
    public static ITextMeasurer? Measurer
    {
        get => S.Measurer;
        set => S.Measurer = value;
    }

    public static Vector2 Measure(string text, float fontSize, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(text);
        if (Measurer is { } m)
        {
            return m.Measure(text, fontSize, bold);
        }

        // Four regular characters at size 10 give 4 * 10 * 0.55 = 22 wide, 12 high; a newline
        // counts as a character and adds no height.
        return new Vector2(text.Length * fontSize * (bold ? 0.6f : 0.55f), fontSize * 1.2f);
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public ITextMeasurer? Measurer;
    }
}
