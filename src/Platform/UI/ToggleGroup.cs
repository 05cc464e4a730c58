namespace Skirmish.Platform.UI;

/// <summary>Keeps at most one of its toggles on.</summary>
public sealed class ToggleGroup : Behaviour
{
    /// <summary>When off, clicking the toggle that is on leaves it on.</summary>
    public bool AllowSwitchOff { get; set; }

    internal void TurnedOn(Toggle toggle)
    {
        foreach (var t in GameObject.FindObjectsOfType<Toggle>())
        {
            if (t != toggle && t.Group == this && t.IsOn)
            {
                t.IsOn = false;
            }
        }
    }
}
