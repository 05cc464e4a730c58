using System.Numerics;
using Raylib_cs;
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Desktop;

/// <summary>
/// The UI's TrueType fonts, loaded lazily at a few pixel sizes per style so text stays sharp at any canvas
/// scale. DejaVu Sans is used where installed; otherwise the built-in font. Needs a window (a GL context).
/// </summary>
public sealed class UiFonts : ITextMeasurer, IDisposable
{
    private static readonly int[] s_sizes = [12, 16, 20, 24, 32, 40, 48, 64, 96];
    private static readonly string[] s_searchDirectories =
    [
        "/usr/share/fonts/truetype/dejavu",
        "/usr/share/fonts/TTF",
        "/usr/share/fonts/dejavu",
        "/Library/Fonts",
        "C:\\Windows\\Fonts",
    ];

    private readonly Dictionary<(FontStyle Style, int Size), Font> _fonts = new();
    private readonly string?[] _files = new string?[4];
    private readonly int[] _codepoints;
    private bool _disposed;

    /// <param name="directory">A folder holding DejaVuSans.ttf and its styles; the usual system folders when null.</param>
    public UiFonts(string? directory = null)
    {
        var dir = directory ?? s_searchDirectories.FirstOrDefault(d => File.Exists(Path.Combine(d, "DejaVuSans.ttf")));
        if (dir is not null)
        {
            _files[(int)FontStyle.Regular] = Existing(dir, "DejaVuSans.ttf");
            _files[(int)FontStyle.Bold] = Existing(dir, "DejaVuSans-Bold.ttf") ?? _files[0];
            _files[(int)FontStyle.Italic] = Existing(dir, "DejaVuSans-Oblique.ttf") ?? _files[0];
            _files[(int)FontStyle.BoldItalic] = Existing(dir, "DejaVuSans-BoldOblique.ttf") ?? _files[1];
        }

        if (_files[0] is null)
        {
            Log.Warning("No TrueType UI font found; using the built-in font.");
        }

        // Latin-1, general punctuation, arrows and the shapes the UI uses for marks.
        var cps = new List<int>();
        for (var c = 32; c < 256; c++)
        {
            cps.Add(c);
        }

        cps.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193,
            0x25B2, 0x25B4, 0x25B6, 0x25BC, 0x25BE, 0x25C0, 0x25CF, 0x2605, 0x2713, 0x2715, 0x00D7]);
        _codepoints = cps.ToArray();
    }

    public bool HasTrueType => _files[0] is not null;

    public Font Get(bool bold, bool italic, float pixelSize)
    {
        var style = (FontStyle)((bold ? 1 : 0) + (italic ? 2 : 0));
        if (_files[(int)style] is not { } file)
        {
            return Raylib.GetFontDefault();
        }

        var size = s_sizes[^1];
        foreach (var s in s_sizes)
        {
            if (s >= pixelSize * 0.98f)
            {
                size = s;
                break;
            }
        }

        if (_fonts.TryGetValue((style, size), out var font))
        {
            return font;
        }

        font = Raylib.LoadFontEx(file, size, _codepoints, _codepoints.Length);
        if (!Raylib.IsFontValid(font))
        {
            Log.Warning($"Font \"{file}\" could not be loaded; using the built-in font.");
            _files[(int)style] = null;
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        _fonts[(style, size)] = font;
        return font;
    }

    /// <summary>Spacing between glyphs for a font at a drawn size (the built-in font needs a little).</summary>
    public float Spacing(float pixelSize) => HasTrueType ? 0f : MathF.Max(1f, pixelSize / 10f);

    public Vector2 MeasurePixels(string text, float pixelSize, bool bold, bool italic = false)
    {
        if (string.IsNullOrEmpty(text))
        {
            return new Vector2(0f, pixelSize);
        }

        return Raylib.MeasureTextEx(Get(bold, italic, pixelSize), text, pixelSize, Spacing(pixelSize));
    }

    /// <summary>Canvas-unit measuring for layouts (one unit per pixel at the measured size).</summary>
    public Vector2 Measure(string text, float fontSize, bool bold) => MeasurePixels(text, fontSize, bold);

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (var f in _fonts.Values)
        {
            Raylib.UnloadFont(f);
        }

        _fonts.Clear();
    }

    private static string? Existing(string dir, string name)
    {
        var p = Path.Combine(dir, name);
        return File.Exists(p) ? p : null;
    }

    private enum FontStyle
    {
        Regular = 0,
        Bold = 1,
        Italic = 2,
        BoldItalic = 3,
    }
}
