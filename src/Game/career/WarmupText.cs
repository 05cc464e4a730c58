/*
 * Redraws a Text from fields that WaveManager writes: OnFrame compares warmupGui with the last
 * value drawn, and only a change there brings the flags and colour to the screen too.
 */
using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Career;

/// <summary>The warm-up countdown between waves, or the wave's start and end notices.</summary>
public sealed class WarmupText : Behaviour
{
    public float warmupGui;
    public float oldWarmup = -512f;
    public Color textColor = Color.White;
    public bool waveBegins;
    public bool waveComplete;
    public Text? uiTextComponent;

    protected override void OnEnabled()
    {
        // A countdown doesn't normally equal -512, so enabling forces a redraw on the next frame.
        oldWarmup = -512f;
        if (uiTextComponent == null)
        {
            uiTextComponent = GameObject.GetComponent<Text>();
        }
    }

    protected override void OnFrame()
    {
        if (warmupGui == oldWarmup)
        {
            return;
        }

        oldWarmup = warmupGui;
        if (uiTextComponent == null)
        {
            return;
        }

        // waveComplete wins over waveBegins; with neither set, halves round to even, so 2.5 shows
        // as 2.
        uiTextComponent.Value = waveComplete ? "WAVE COMPLETE"
            : waveBegins ? "INCOMING WAVE"
            : "Warmup Time : " + Math.Round(warmupGui, MidpointRounding.ToEven).ToString(CultureInfo.InvariantCulture);
        uiTextComponent.Color = textColor;
    }
}
