/*
 * Turns tagged text into a flat list of styled runs and reads the colours that tags name. Parse
 * walks the string once, gathering characters in a buffer and asking TryTag about each bracketed
 * piece; an accepted tag flushes the buffer under the old style before the style changes. A stack
 * holds the enclosing styles, so an end tag restores them. Strip reuses Parse and keeps only the
 * text, so both agree on what counts as a tag. No state outlives a call.
 */
using System.Globalization;
using System.Text;

namespace Skirmish.Platform.UI;

/// <summary>
/// The rich-text tags labels and log messages use: &lt;b&gt;, &lt;i&gt;, &lt;size=n&gt; and
/// &lt;color=#rrggbb[aa]&gt; or a colour name, each closed by its end tag; &lt;noparse&gt; shows what it
/// encloses literally. A tag that is not one of these, or is malformed, stays in the text as written.
/// </summary>
public static class RichText
{
    /// <summary>
    /// Both markers match by exact, lower-case comparison, unlike the other tags, whose names
    /// TryTag lowercases. The first end marker closes the block, which is why Escape breaks up any
    /// end marker in its input.
    /// </summary>
    private const string NoParseOpen = "<noparse>";
    private const string NoParseClose = "</noparse>";

    /// <summary>Makes text from outside (a player's name, a chat line) show literally inside a rich-text label.</summary>
    public static string Escape(string? text)
        => NoParseOpen + (text ?? string.Empty).Replace(NoParseClose, "</ noparse>", StringComparison.Ordinal) + NoParseClose;

    /// <summary>
    /// The size, colour, bold and italic arguments are the style outside all tags. Null or empty
    /// text gives an empty list, and a tag left open applies to the end of the text.
    /// </summary>
    public static List<TextRun> Parse(string? text, float size, Color color, bool bold = false, bool italic = false)
    {
        var runs = new List<TextRun>();
        if (string.IsNullOrEmpty(text))
        {
            return runs;
        }

        // Each entry is the complete style outside an open tag, including that outer tag's own
        // name, so one pop restores both the look and the name the next end tag must match.
        var styles = new Stack<(string Tag, bool Bold, bool Italic, float Size, Color Color)>();
        var current = (Tag: string.Empty, Bold: bold, Italic: italic, Size: size, Color: color);
        var sb = new StringBuilder();

        // Reads the current style when it runs, so it must be called before that style is
        // replaced. Each line break becomes a run of its own: "a\n\nb" gives "a", "\n", "\n", "b".
        void Flush()
        {
            if (sb.Length == 0)
            {
                return;
            }

            var s = sb.ToString();
            sb.Clear();
            var start = 0;
            for (var i = 0; i < s.Length; i++)
            {
                if (s[i] == '\n')
                {
                    if (i > start)
                    {
                        runs.Add(new TextRun(s[start..i], current.Bold, current.Italic, current.Size, current.Color));
                    }

                    runs.Add(new TextRun("\n", current.Bold, current.Italic, current.Size, current.Color));
                    start = i + 1;
                }
            }

            if (start < s.Length)
            {
                runs.Add(new TextRun(s[start..], current.Bold, current.Italic, current.Size, current.Color));
            }
        }

        var pos = 0;
        while (pos < text.Length)
        {
            var c = text[pos];
            // Tested before the ordinary tags so that nothing inside the block reaches TryTag. The
            // enclosed text joins the buffer without a flush, and so shares a run with its
            // neighbours in the same style.
            if (c == '<' && string.CompareOrdinal(text, pos, NoParseOpen, 0, NoParseOpen.Length) == 0)
            {
                // Text from players (names, chat) goes inside these, so it is shown as typed.
                var start = pos + NoParseOpen.Length;
                var close = text.IndexOf(NoParseClose, start, StringComparison.Ordinal);
                // Without an end marker, the rest of the text is literal.
                var stop = close < 0 ? text.Length : close;
                sb.Append(text, start, stop - start);
                pos = close < 0 ? text.Length : close + NoParseClose.Length;
                continue;
            }

            if (c == '<')
            {
                var end = text.IndexOf('>', pos + 1);
                // A missing '>' gives -1, which fails the first test and leaves the '<' as text.
                if (end > pos && TryTag(text[(pos + 1)..end], current, out var isClose, out var name, out var next))
                {
                    if (!isClose)
                    {
                        Flush();
                        styles.Push(current);
                        current = next with { Tag = name };
                        pos = end + 1;
                        continue;
                    }

                    // Only the innermost open tag can be closed. In "<b><i>x</b>" the current tag
                    // is "i", so "</b>" is shown as written and both styles stay on.
                    if (string.Equals(current.Tag, name, StringComparison.Ordinal) && styles.Count > 0)
                    {
                        Flush();
                        current = styles.Pop();
                        pos = end + 1;
                        continue;
                    }
                }
            }

            // A rejected '<' uses up just one character, so a real tag soon after it is still
            // found: in "a < b <b>c" the first bracket is text and "<b>" takes effect.
            sb.Append(c);
            pos++;
        }

        // Text after the last tag is still in the buffer here.
        Flush();
        return runs;
    }

    /// <summary>The text with the recognised tags removed.</summary>
    public static string Strip(string? text)
    {
        var sb = new StringBuilder();
        foreach (var r in Parse(text, 1f, Color.White))
        {
            sb.Append(r.Text);
        }

        return sb.ToString();
    }

    /// <summary>"#rgb", "#rrggbb", "#rrggbbaa" or a colour name ("red", "yellow", "grey"...).</summary>
    public static bool TryParseColor(string? text, out Color color)
    {
        color = Color.White;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var s = text.Trim();
        var named = s.ToLowerInvariant() switch
        {
            "white" => Color.White,
            "black" => Color.Black,
            "red" => Color.Red,
            "green" => Color.FromBytes(0, 128, 0),
            "lime" => Color.Green,
            "blue" => Color.Blue,
            "yellow" => Color.FromBytes(255, 255, 0),
            "orange" => Color.FromBytes(255, 165, 0),
            "cyan" or "aqua" => Color.Cyan,
            "magenta" or "fuchsia" => Color.Magenta,
            "grey" or "gray" => Color.FromBytes(128, 128, 128),
            "silver" => Color.FromBytes(192, 192, 192),
            "brown" => Color.FromBytes(165, 42, 42),
            "purple" => Color.FromBytes(128, 0, 128),
            "maroon" => Color.FromBytes(128, 0, 0),
            "navy" => Color.FromBytes(0, 0, 128),
            "olive" => Color.FromBytes(128, 128, 0),
            "teal" => Color.FromBytes(0, 128, 128),
            "lightblue" => Color.FromBytes(173, 216, 230),
            "darkblue" => Color.FromBytes(0, 0, 160),
            "transparent" or "clear" => Color.Clear,
            _ => (Color?)null,
        };
        // Names win over hex digits; only text that matches no name is read as hex.
        if (named is { } n)
        {
            color = n;
            return true;
        }

        var hex = s.StartsWith('#') ? s[1..] : s;
        // The short form doubles each digit: "f80" becomes "ff8800", and a fourth digit doubles
        // into the alpha pair.
        if (hex.Length is 3 or 4)
        {
            hex = string.Concat(hex.Select(c => new string(c, 2)));
        }

        return Color.TryParseHex(hex, out color);
    }

    /// <summary>
    /// Takes the text between the brackets. On success for an opening tag, next is the given style
    /// with one property changed; the caller fills in the tag name. On false the caller ignores the
    /// outputs and keeps the text.
    /// </summary>
    private static bool TryTag(string body, (string Tag, bool Bold, bool Italic, float Size, Color Color) style, out bool isClose, out string name, out (string Tag, bool Bold, bool Italic, float Size, Color Color) next)
    {
        next = style;
        isClose = body.StartsWith('/');
        var inner = isClose ? body[1..] : body;
        var eq = inner.IndexOf('=');
        name = (eq >= 0 ? inner[..eq] : inner).Trim().ToLowerInvariant();
        var arg = eq >= 0 ? inner[(eq + 1)..].Trim().Trim('"', '\'') : null;
        if (isClose)
        {
            // An end tag carries no argument, so "</size=3>" is refused.
            return name is "b" or "i" or "size" or "color" && eq < 0;
        }

        switch (name)
        {
            case "b" when arg is null:
                next.Bold = true;
                return true;
            case "i" when arg is null:
                next.Italic = true;
                return true;
            case "size" when arg is not null:
                var number = arg.EndsWith('%') ? arg[..^1] : arg;
                // The limits apply to the number before any percent sign, and also refuse NaN and
                // infinity. The invariant culture keeps "12.5" the same on every machine.
                if (float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out var n) && n > 0f && n < 1000f)
                {
                    // A percentage scales the enclosing size, so nesting compounds: "<size=50%>"
                    // twice inside size 20 gives 10, then 5.
                    next.Size = arg.EndsWith('%') ? style.Size * n / 100f : n;
                    return true;
                }

                return false;
            case "color" when arg is not null:
                if (TryParseColor(arg, out var col))
                {
                    next.Color = col;
                    return true;
                }

                return false;
            default:
                return false;
        }
    }
}
