using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>Shows the thirst points the player gives it, rewriting its text only when the value changed.</summary>
public sealed class ThirstText : Behaviour
{
    public float thirstGui;
    public float oldThirstGui = -512f;
    public Text? uiTextComponent;

    protected override void OnEnabled()
    {
        oldThirstGui = -512f;
        if (uiTextComponent == null)
        {
            uiTextComponent = GameObject.GetComponent<Text>();
        }
    }

    protected override void OnFrame()
    {
        if (thirstGui == oldThirstGui || uiTextComponent == null)
        {
            return;
        }

        oldThirstGui = thirstGui;
        uiTextComponent.Value = string.Format(CultureInfo.InvariantCulture, "Thirst : {0}", thirstGui);
    }
}
