namespace Skirmish.Platform.UI;

/// <summary>A pointer the UI holds from its press to its release.</summary>
internal sealed class PointerPress(PointerEventData data)
{
    public PointerEventData Data { get; } = data;

    /// <summary>Gets down, up and click.</summary>
    public Component? Handler { get; init; }

    public Component? DragHandler { get; init; }

    public bool ClickEligible { get; set; } = true;

    /// <summary>The handler has had its release (a cancel); the claim lasts until the finger lifts.</summary>
    public bool Finished { get; set; }
}
