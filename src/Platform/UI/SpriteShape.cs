namespace Skirmish.Platform.UI;

public enum SpriteShape
{
    /// <summary>Pixels from <see cref="Sprite.Pixels"/>.</summary>
    Texture,

    /// <summary>A filled rectangle.</summary>
    Rectangle,

    /// <summary>A filled rectangle with rounded corners of <see cref="Sprite.CornerRadius"/>.</summary>
    RoundedRectangle,

    /// <summary>A filled ellipse in the rectangle.</summary>
    Ellipse,
}
