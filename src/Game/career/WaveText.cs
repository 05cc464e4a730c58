/*
 * Shows two numbers that WaveManager writes into waveGui and waveGui2; OnFrame compares both with
 * the pair last drawn, so the text is rebuilt only on a change or after enabling.
 */
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Career;

/// <summary>The wave number and the soldiers left in it, redrawn only when either changes.</summary>
public sealed class WaveText : Behaviour
{
    public float waveGui;
    public float waveGui2;
    public float oldWave = -512f;
    public float oldWave2 = -512f;
    public Color textColor = Color.White;
    public Text? uiTextComponent;

    protected override void OnEnabled()
    {
        // Wave numbers and remaining counts don't normally reach -512, so the next OnFrame takes
        // both as changed and redraws.
        oldWave = -512f;
        oldWave2 = -512f;
        if (uiTextComponent == null)
        {
            uiTextComponent = GameObject.GetComponent<Text>();
        }
    }

    protected override void OnFrame()
    {
        if (waveGui == oldWave && waveGui2 == oldWave2)
        {
            return;
        }

        oldWave = waveGui;
        oldWave2 = waveGui2;
        if (uiTextComponent != null)
        {
            uiTextComponent.Value = "Wave " + Number(waveGui) + " - Remaining : " + Number(waveGui2);
            uiTextComponent.Color = textColor;
        }
    }

    private static string Number(float v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
