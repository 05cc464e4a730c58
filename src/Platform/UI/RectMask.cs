namespace Skirmish.Platform.UI;

/// <summary>Clips the drawing and the hit tests of everything below to this object's rectangle.</summary>
public sealed class RectMask : Behaviour
{
}
