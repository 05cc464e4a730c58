namespace Skirmish.Platform.UI;

/// <summary>Overrides how a layout group treats this child.</summary>
public sealed class LayoutElement : Behaviour
{
    private bool _ignoreLayout;
    private float _preferredWidth;
    private float _preferredHeight;

    /// <summary>The layout leaves this child where it is.</summary>
    public bool IgnoreLayout
    {
        get => _ignoreLayout;
        set => UiSystem.Assign(this, ref _ignoreLayout, value);
    }

    /// <summary>Canvas units; 0 or less keeps the child's own size.</summary>
    public float PreferredWidth
    {
        get => _preferredWidth;
        set => UiSystem.Assign(this, ref _preferredWidth, value);
    }

    public float PreferredHeight
    {
        get => _preferredHeight;
        set => UiSystem.Assign(this, ref _preferredHeight, value);
    }
}
