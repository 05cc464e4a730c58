namespace Skirmish.Platform.UI;

/// <summary>Fades, disables or makes click-through a whole branch of UI at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    private float _alpha = 1f;
    private bool _interactable = true;
    private bool _blocksPointer = true;
    private bool _ignoreParentGroups;

    public float Alpha
    {
        get => _alpha;
        set => UiSystem.Assign(this, ref _alpha, value);
    }

    /// <summary>Controls below cannot be used while off.</summary>
    public bool Interactable
    {
        get => _interactable;
        set => UiSystem.Assign(this, ref _interactable, value);
    }

    /// <summary>While off, presses pass through the branch to whatever lies beneath.</summary>
    public bool BlocksPointer
    {
        get => _blocksPointer;
        set => UiSystem.Assign(this, ref _blocksPointer, value);
    }

    /// <summary>Stops the groups above from affecting this branch.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set => UiSystem.Assign(this, ref _ignoreParentGroups, value);
    }
}
