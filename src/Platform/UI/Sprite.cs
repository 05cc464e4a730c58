namespace Skirmish.Platform.UI;

/// <summary>
/// What an image shows: a picture made in code (RGBA pixels, rows top to bottom) or a plain shape. The desktop
/// uploads a picture once and again whenever <see cref="Version"/> changes.
/// </summary>
public sealed class Sprite
{
    private Sprite(string name, SpriteShape shape, int width, int height, byte[]? pixels, float cornerRadius)
    {
        Name = name;
        Shape = shape;
        Width = width;
        Height = height;
        Pixels = pixels;
        CornerRadius = cornerRadius;
    }

    public string Name { get; }

    public SpriteShape Shape { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA, 4 bytes a pixel, <see cref="Width"/> × <see cref="Height"/>; null for shapes.</summary>
    public byte[]? Pixels { get; }

    /// <summary>Canvas units for rounded rectangles.</summary>
    public float CornerRadius { get; }

    public int Version { get; private set; }

    public float Aspect => Height == 0 ? 1f : (float)Width / Height;

    public static Sprite Solid { get; } = new("Solid", SpriteShape.Rectangle, 1, 1, null, 0f);

    public static Sprite Circle { get; } = new("Circle", SpriteShape.Ellipse, 1, 1, null, 0f);

    public static Sprite Rounded(float cornerRadius, string name = "Rounded") => new(name, SpriteShape.RoundedRectangle, 1, 1, null, cornerRadius);

    /// <summary>A picture. Bad sizes give a clear error rather than a garbled texture.</summary>
    public static Sprite FromPixels(string name, int width, int height, byte[] rgba)
    {
        ArgumentNullException.ThrowIfNull(rgba);
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Sprite \"{name}\" needs {width}x{height}x4 bytes, got {rgba.Length}.", nameof(rgba));
        }

        return new Sprite(name, SpriteShape.Texture, width, height, rgba, 0f);
    }

    /// <summary>Call after changing <see cref="Pixels"/> so the picture is uploaded again.</summary>
    public void MarkChanged() => Version++;

    public override string ToString() => $"Sprite {Name} ({Shape})";
}
