/*
 * Lists the two axes, each in both directions, for a slider.
 */
namespace Skirmish.Platform.UI;

public enum SliderDirection
{
    LeftToRight,
    RightToLeft,
    BottomToTop,
    TopToBottom,
}
