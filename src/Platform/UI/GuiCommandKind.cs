namespace Skirmish.Platform.UI;

public enum GuiCommandKind
{
    /// <summary>A sprite stretched over the rectangle (a solid rectangle when there is none).</summary>
    Texture,

    /// <summary>A filled rectangle.</summary>
    Rectangle,

    /// <summary>Text in the rectangle.</summary>
    Label,

    /// <summary>A panel with a border and centred text.</summary>
    Box,
}
