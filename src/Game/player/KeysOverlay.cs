using Skirmish.Platform;

namespace Skirmish.Game.Player;

/// <summary>"Help" (F1) shows and hides the list of the keys over the view; play goes on under it.</summary>
[RunOrder(RunOrders.InputPoll + 1)]
public sealed class KeysOverlay : Behaviour
{
    public InputControl? InputComponent;

    /// <summary>The list itself, built hidden.</summary>
    public GameObject? panel;

    public bool Shown => panel != null && panel.ActiveSelf;

    protected override void OnFrame()
    {
        if (InputComponent != null && InputComponent.helpPress && panel != null)
        {
            panel.SetActive(!panel.ActiveSelf);
        }
    }
}
