namespace Skirmish.Platform.UI;

/// <summary>Fades, disables or makes click-through a whole branch of UI at once.</summary>
public sealed class CanvasGroup : Behaviour
{
    public float Alpha { get; set; } = 1f;

    /// <summary>Controls below cannot be used while off.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>While off, presses pass through the branch to whatever lies beneath.</summary>
    public bool BlocksPointer { get; set; } = true;

    /// <summary>Stops the groups above from affecting this branch.</summary>
    public bool IgnoreParentGroups { get; set; }
}
