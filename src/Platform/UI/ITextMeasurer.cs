using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>Measures a single line of plain text; the desktop host installs one backed by its font.</summary>
public interface ITextMeasurer
{
    Vector2 Measure(string text, float fontSize, bool bold);
}
