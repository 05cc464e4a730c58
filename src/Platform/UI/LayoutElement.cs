namespace Skirmish.Platform.UI;

/// <summary>Overrides how a layout group treats this child.</summary>
public sealed class LayoutElement : Behaviour
{
    /// <summary>The layout leaves this child where it is.</summary>
    public bool IgnoreLayout { get; set; }

    /// <summary>Canvas units; 0 or less keeps the child's own size.</summary>
    public float PreferredWidth { get; set; }

    public float PreferredHeight { get; set; }
}
