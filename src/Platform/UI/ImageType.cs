namespace Skirmish.Platform.UI;

public enum ImageType
{
    Simple,

    /// <summary>Only <see cref="Image.FillAmount"/> of the image shows, by <see cref="Image.FillMethod"/>.</summary>
    Filled,
}
