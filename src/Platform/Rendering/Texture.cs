namespace Skirmish.Platform.Rendering;

/// <summary>
/// An RGBA image made in code. Pixel (0, 0) is the bottom-left corner, rows run upwards.
/// Call <see cref="Apply"/> after changing pixels so the window host uploads them again.
/// </summary>
public sealed class Texture
{
    private readonly byte[] _pixels;

    public Texture(int width, int height, string name = "Texture")
    {
        if (width <= 0 || height <= 0 || (long)width * height > 16_777_216)
        {
            throw new ArgumentOutOfRangeException(nameof(width), $"A texture must be 1 to 4096x4096 pixels, not {width}x{height}.");
        }

        Width = width;
        Height = height;
        Name = name;
        _pixels = new byte[width * height * 4];
        Array.Fill(_pixels, (byte)255);
    }

    public string Name { get; set; }

    public int Width { get; }

    public int Height { get; }

    public TextureFilter Filter { get; set; } = TextureFilter.Bilinear;

    public TextureWrap Wrap { get; set; } = TextureWrap.Repeat;

    /// <summary>Rises on each <see cref="Apply"/>.</summary>
    public int Version { get; private set; }

    /// <summary>RGBA bytes, row by row from the bottom.</summary>
    public ReadOnlySpan<byte> Pixels => _pixels;

    /// <summary>A shared 1x1 white texture.</summary>
    /// <summary>One white pixel, shared by every engine in the process: nothing writes to it.</summary>
    public static Texture White { get; } = new Texture(1, 1, "White");

    public Color GetPixel(int x, int y)
    {
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        var i = ((y * Width) + x) * 4;
        return Color.FromBytes(_pixels[i], _pixels[i + 1], _pixels[i + 2], _pixels[i + 3]);
    }

    /// <summary>Sets one pixel; coordinates outside the image are ignored.</summary>
    public void SetPixel(int x, int y, Color color)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            return;
        }

        var i = ((y * Width) + x) * 4;
        var (r, g, b, a) = color.ToBytes();
        _pixels[i] = r;
        _pixels[i + 1] = g;
        _pixels[i + 2] = b;
        _pixels[i + 3] = a;
    }

    /// <summary>Fills every pixel from a function of its coordinates.</summary>
    public void Fill(Func<int, int, Color> pixel)
    {
        ArgumentNullException.ThrowIfNull(pixel);
        for (var y = 0; y < Height; y++)
        {
            for (var x = 0; x < Width; x++)
            {
                SetPixel(x, y, pixel(x, y));
            }
        }
    }

    public void Apply() => Version++;

    /// <summary>A two-colour checkerboard of <paramref name="cells"/> squares a side.</summary>
    public static Texture Checker(int size, int cells, Color a, Color b)
    {
        var t = new Texture(size, size, "Checker") { Filter = TextureFilter.Point };
        var cell = Math.Max(size / Math.Max(cells, 1), 1);
        t.Fill((x, y) => ((x / cell) + (y / cell)) % 2 == 0 ? a : b);
        t.Apply();
        return t;
    }
}
