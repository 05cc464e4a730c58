using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Skirmish.Platform.UI;
using RColor = Raylib_cs.Color;

namespace Skirmish.Platform.Desktop;

/// <summary>Lays out styled runs (from rich text) into wrapped, aligned lines and draws them.</summary>
internal sealed class UiTextRenderer(UiFonts fonts)
{
    // Laid-out lines per run list: a label's runs stay the same list until its text or style changes, so an
    // unchanged label is measured once, not every frame. Lists that are dropped take their layout with them.
    private readonly ConditionalWeakTable<IReadOnlyList<TextRun>, LaidOut> _layouts = new();
    private List<TextLine> _lines = new();

    /// <summary>Draws <paramref name="runs"/> in a top-left-origin rectangle, coloured by <paramref name="tint"/>. Run sizes are in pixels.</summary>
    public void Draw(IReadOnlyList<TextRun> runs, Rectangle rect, TextAnchor alignment, bool wrap, float lineSpacing, in TextTint tint)
    {
        var block = Layout(runs, wrap ? rect.Width : float.PositiveInfinity, lineSpacing);
        var align = alignment.Fraction();
        var y = rect.Y + ((rect.Height - block.Y) * align.Y);
        foreach (var line in _lines)
        {
            var x = rect.X + ((rect.Width - line.Width) * align.X);
            foreach (var p in line.Pieces)
            {
                // Smaller runs sit on the line's baseline rather than its top.
                var py = y + ((line.MaxSize - p.Size) * 0.78f) + ((line.Height - (line.MaxSize * lineSpacing)) * 0.5f) + (line.MaxSize * (lineSpacing - 1f) * 0.5f);
                var font = fonts.Get(p.Run.Bold, p.Run.Italic, p.Size);
                Raylib.DrawTextEx(font, p.Text, new Vector2(MathF.Round(x), MathF.Round(py)), p.Size, fonts.Spacing(p.Size), tint.Of(p.Run));
                x += p.Width;
            }

            y += line.Height;
        }
    }

    /// <summary>The size of the laid-out block, in pixels; the lines are kept for drawing.</summary>
    public Vector2 Layout(IReadOnlyList<TextRun> runs, float maxWidth, float lineSpacing)
    {
        if (_layouts.TryGetValue(runs, out var cached) && cached.MaxWidth.Equals(maxWidth) && cached.LineSpacing.Equals(lineSpacing))
        {
            _lines = cached.Lines;
            return cached.Size;
        }

        _lines = new List<TextLine>();
        var line = new TextLine();
        var baseSize = runs.Count > 0 ? runs[0].Size : 12f;
        foreach (var run in runs)
        {
            if (run.Text == "\n")
            {
                Finish(line, run.Size, lineSpacing);
                line = new TextLine();
                continue;
            }

            foreach (var token in Tokens(run.Text))
            {
                var width = fonts.MeasurePixels(token, run.Size, run.Bold, run.Italic).X;
                var blank = string.IsNullOrWhiteSpace(token);
                if (line.Pieces.Count > 0 && !blank && line.Width + width > maxWidth + 0.5f)
                {
                    TrimTrailingSpace(line);
                    Finish(line, run.Size, lineSpacing);
                    line = new TextLine();
                }

                if (blank && line.Pieces.Count == 0 && _lines.Count > 0)
                {
                    // A wrapped line does not start with the space it broke at.
                    continue;
                }

                line.Pieces.Add(new TextPiece(token, run, run.Size, width));
                line.Width += width;
            }
        }

        Finish(line, baseSize, lineSpacing);
        var w = 0f;
        var h = 0f;
        foreach (var l in _lines)
        {
            w = MathF.Max(w, l.Width);
            h += l.Height;
        }

        var size = new Vector2(w, h);
        _layouts.AddOrUpdate(runs, new LaidOut(maxWidth, lineSpacing, _lines, size));
        return size;
    }

    private void Finish(TextLine line, float emptySize, float lineSpacing)
    {
        var max = 0f;
        foreach (var p in line.Pieces)
        {
            max = MathF.Max(max, p.Size);
        }

        line.MaxSize = max > 0f ? max : emptySize;
        line.Height = line.MaxSize * lineSpacing;
        _lines.Add(line);
    }

    private static void TrimTrailingSpace(TextLine line)
    {
        while (line.Pieces.Count > 0 && string.IsNullOrWhiteSpace(line.Pieces[^1].Text))
        {
            line.Width -= line.Pieces[^1].Width;
            line.Pieces.RemoveAt(line.Pieces.Count - 1);
        }
    }

    /// <summary>Words and the spaces between them, so lines break only at spaces.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var start = 0;
        for (var i = 1; i <= text.Length; i++)
        {
            if (i == text.Length || char.IsWhiteSpace(text[i]) != char.IsWhiteSpace(text[i - 1]))
            {
                yield return text[start..i];
                start = i;
            }
        }
    }

    private sealed class TextLine
    {
        public List<TextPiece> Pieces { get; } = new();

        public float Width { get; set; }

        public float Height { get; set; }

        public float MaxSize { get; set; }
    }

    private sealed record LaidOut(float MaxWidth, float LineSpacing, List<TextLine> Lines, Vector2 Size);

    private readonly record struct TextPiece(string Text, TextRun Run, float Size, float Width);
}
