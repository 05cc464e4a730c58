/*
 * Wrap mode each Texture carries, starting as Repeat, also the zero value.
 */
namespace Skirmish.Platform.Rendering;

public enum TextureWrap
{
    Repeat,
    Clamp,
}
