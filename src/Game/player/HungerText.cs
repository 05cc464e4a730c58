using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>Shows the hunger points the player gives it, rewriting its text only when the value changed.</summary>
public sealed class HungerText : Behaviour
{
    public float hungerGui;
    public float oldHungerGui = -512f;
    public Text? uiTextComponent;

    protected override void OnEnabled()
    {
        oldHungerGui = -512f;
        if (uiTextComponent == null)
        {
            uiTextComponent = GameObject.GetComponent<Text>();
        }
    }

    protected override void OnFrame()
    {
        if (hungerGui == oldHungerGui || uiTextComponent == null)
        {
            return;
        }

        oldHungerGui = hungerGui;
        uiTextComponent.Value = string.Format(CultureInfo.InvariantCulture, "Hunger : {0}", hungerGui);
    }
}
