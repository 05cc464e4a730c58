namespace Skirmish.Platform.Desktop.Input;

/// <summary>
/// One button's state as the game sees it, once a frame, from the device's sampled state and the presses and
/// releases seen in between. A click that goes down and up between two samples still shows as down for one frame
/// and up the next; a quick release and press of a held button shows as up for one frame.
/// </summary>
public sealed class ButtonLatch
{
    private bool _pressed;
    private bool _released;

    /// <summary>What the last <see cref="Sample"/> reported.</summary>
    public bool Reported { get; private set; }

    /// <summary>A press or release that happened since the last sample.</summary>
    public void Note(bool down)
    {
        if (down)
        {
            _pressed = true;
        }
        else
        {
            _released = true;
        }
    }

    /// <summary>This frame's state, given the device's state now; clears what was noted.</summary>
    public bool Sample(bool sampledDown)
    {
        // Each frame moves one step: a reported press waits a frame before a release shows, and the other way round.
        Reported = Reported ? sampledDown && !_released : sampledDown || _pressed;
        _pressed = false;
        _released = false;
        return Reported;
    }

    public void Reset()
    {
        _pressed = false;
        _released = false;
        Reported = false;
    }
}
