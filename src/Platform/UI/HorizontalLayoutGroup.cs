namespace Skirmish.Platform.UI;

/// <summary>Lines children up left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    protected override bool Vertical => false;
}
