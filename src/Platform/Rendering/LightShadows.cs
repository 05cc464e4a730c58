/*
 * Names the shadow settings a Light can hold, None by default.
 */
namespace Skirmish.Platform.Rendering;

public enum LightShadows
{
    None,
    Hard,
    Soft,
}
