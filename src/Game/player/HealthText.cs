using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>Shows the hit points, out of 100 the player gives it, rewriting its text only when the value changed.</summary>
public sealed class HealthText : Behaviour
{
    public float healthGui;
    public float oldHealthGui = -512f;
    public Text? uiTextComponent;

    protected override void OnEnabled()
    {
        oldHealthGui = -512f;
        if (uiTextComponent == null)
        {
            uiTextComponent = GameObject.GetComponent<Text>();
        }
    }

    protected override void OnFrame()
    {
        if (healthGui == oldHealthGui || uiTextComponent == null)
        {
            return;
        }

        oldHealthGui = healthGui;
        uiTextComponent.Value = string.Format(CultureInfo.InvariantCulture, "{0}/100", healthGui);
    }
}
