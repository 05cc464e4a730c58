using System.Numerics;
using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>One pointer's event: which finger (or <see cref="PointerSample.MouseId"/>), where, and how it moved.</summary>
public sealed class PointerEventData
{
    public int PointerId { get; init; }

    /// <summary>Screen pixels, origin bottom-left.</summary>
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the last frame, pixels.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; init; }

    /// <summary>Wheel notches, for scroll events.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>What the press landed on (the graphic hit).</summary>
    public GameObject? PressTarget { get; init; }

    /// <summary>The release did not come from the pointer lifting: the control was hidden, disabled or the finger cancelled.</summary>
    public bool Canceled { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A handler may clear this in its pointer-down to get drag events from the first pixel of movement.</summary>
    public bool UseDragThreshold { get; set; } = true;

    public bool IsMouse => PointerId == PointerSample.MouseId;
}
