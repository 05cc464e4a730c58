using Skirmish.Platform.UI;
using RColor = Raylib_cs.Color;

namespace Skirmish.Platform.Desktop;

/// <summary>
/// How a text's runs are coloured when drawn: a value, so drawing a label each frame makes no closure.
/// </summary>
internal readonly struct TextTint
{
    private readonly Kind _kind;
    private readonly Color _base;
    private readonly Color _tint;
    private readonly Color _shadow;
    private readonly float _alpha;

    private TextTint(Kind kind, Color baseColor, Color tint, Color shadow, float alpha)
    {
        _kind = kind;
        _base = baseColor;
        _tint = tint;
        _shadow = shadow;
        _alpha = alpha;
    }

    private enum Kind
    {
        Own,
        Label,
        Shadow,
        Fixed,
    }

    /// <summary>Each run in its own colour.</summary>
    public static TextTint Own => new(Kind.Own, default, default, default, 1f);

    /// <summary>Every run in <paramref name="color"/>.</summary>
    public static TextTint Fixed(Color color) => new(Kind.Fixed, color, default, default, 1f);

    /// <summary>A label's runs: tagged colours keep their own alpha but fade with the label, times the tint and group alpha.</summary>
    public static TextTint Label(Color baseColor, Color tint, float groupAlpha) => new(Kind.Label, baseColor, tint, default, groupAlpha);

    /// <summary>A label's drop shadow: the shadow colour, as opaque as the run it falls from.</summary>
    public static TextTint Shadow(Color shadow, Color baseColor, Color tint, float groupAlpha) => new(Kind.Shadow, baseColor, tint, shadow, groupAlpha);

    public RColor Of(TextRun run)
    {
        switch (_kind)
        {
            case Kind.Label:
            {
                var own = run.Color == _base ? run.Color : run.Color with { A = run.Color.A * _base.A };
                var c = own * _tint;
                return ToRay(c with { A = c.A * _alpha });
            }

            case Kind.Shadow:
            {
                var own = run.Color == _base ? 1f : run.Color.A;
                return ToRay(_shadow with { A = _shadow.A * own * _base.A * _tint.A * _alpha });
            }

            case Kind.Fixed:
                return ToRay(_base);
            default:
                return ToRay(run.Color);
        }
    }

    private static RColor ToRay(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }
}
