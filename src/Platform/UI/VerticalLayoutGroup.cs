namespace Skirmish.Platform.UI;

/// <summary>Stacks children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => true;
}
