namespace Skirmish.Platform.UI;

/// <summary>A sprite (or a plain rectangle) tinted by its colour, optionally only partly filled.</summary>
public sealed class Image : Graphic
{
    private float _fill = 1f;

    /// <summary>Null draws a plain rectangle.</summary>
    public Sprite? Sprite { get; set; }

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>0 to 1; values outside are clamped.</summary>
    public float FillAmount
    {
        get => _fill;
        set => _fill = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Keeps the sprite's aspect ratio inside the rectangle.</summary>
    public bool PreserveAspect { get; set; }
}
