using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>A label. <see cref="Value"/> may carry rich-text tags when <see cref="RichTextEnabled"/> is on.</summary>
public sealed class Text : Graphic
{
    public Text()
    {
        RaycastTarget = false;
    }

    public string Value { get; set; } = string.Empty;

    /// <summary>In canvas units.</summary>
    public float FontSize { get; set; } = 24f;

    public bool Bold { get; set; }

    public bool Italic { get; set; }

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Wraps at the rectangle's width; otherwise lines run past it.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Shrinks the font (down to <see cref="MinFontSize"/>) until the text fits the rectangle.</summary>
    public bool BestFit { get; set; }

    public float MinFontSize { get; set; } = 10f;

    public bool RichTextEnabled { get; set; } = true;

    /// <summary>Line height as a multiple of the font size.</summary>
    public float LineSpacing { get; set; } = 1.2f;

    /// <summary>A drop shadow behind the glyphs, for labels over the 3D view; clear (none) by default.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Shadow offset in canvas units, y up.</summary>
    public Vector2 ShadowOffset { get; set; } = new(1.5f, -1.5f);

    /// <summary>The text as shown, with tags removed.</summary>
    public string PlainText => RichTextEnabled ? RichText.Strip(Value) : Value;

    /// <summary>The styled runs at a font size (pixels when drawing). The last result is reused while nothing changed.</summary>
    public IReadOnlyList<TextRun> Runs(float fontSize)
    {
        var key = (Value, fontSize, Color, Bold, Italic, RichTextEnabled);
        if (_runs is not null && _runsKey == key)
        {
            return _runs;
        }

        _runs = RichTextEnabled ? RichText.Parse(Value, fontSize, Color, Bold, Italic) : [new TextRun(Value, Bold, Italic, fontSize, Color)];
        _runsKey = key;
        return _runs;
    }

    private List<TextRun>? _runs;
    private (string, float, Color, bool, bool, bool) _runsKey;

    /// <summary>
    /// The font size best fit last settled on, and for what (the text, its box, the scale, the full size): while they hold, the
    /// drawing starts from that size instead of shrinking from the full one, which re-laid the text every frame.
    /// </summary>
    internal (string Text, float Width, float Height, float Scale, float FontSize, float Size) LastFit { get; set; }

    /// <summary>Unwrapped size in canvas units, for layouts.</summary>
    public Vector2 PreferredSize
    {
        get
        {
            // One line (the usual case) is measured whole: layouts ask for this every frame.
            var text = PlainText;
            if (!text.Contains('\n', StringComparison.Ordinal))
            {
                return new Vector2(TextMetrics.Measure(text, FontSize, Bold).X, FontSize * LineSpacing);
            }

            var w = 0f;
            var lines = text.Split('\n');
            foreach (var line in lines)
            {
                w = MathF.Max(w, TextMetrics.Measure(line, FontSize, Bold).X);
            }

            return new Vector2(w, lines.Length * FontSize * LineSpacing);
        }
    }
}
