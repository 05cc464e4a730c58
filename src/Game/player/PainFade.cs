/*
 * Tints a full-screen image and lowers its alpha frame by frame in one named sequence, which a new
 * request stops and restarts from full strength.
 */
using System.Collections;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>The red pain flash: a full-screen image that takes the pain colour and fades out.</summary>
public sealed class PainFade : Behaviour
{
    public Image? painImage;

    public void FadeIn(Color color, float fadeLength)
    {
        StopSequence(nameof(DoFade));
        StartSequence(nameof(DoFade), DoFade(color, fadeLength));
    }

    private IEnumerator DoFade(Color color, float fadeLength)
    {
        var alpha = Mathx.Clamp01(color.A);
        var t = 0f;
        var length = MathF.Max(fadeLength, 0.01f);
        // t gains 1.15 per second, so with a length of 1 the alpha reaches 0 after about 0.87 s;
        // the loop then goes on writing 0 until t is 3.
        while (t < 3f * length)
        {
            if (painImage != null)
            {
                painImage.Color = new Color(color.R, color.G, color.B, MathF.Max(0f, alpha * (1f - (t / length))));
            }

            t += 1.15f * Time.DeltaTime;
            yield return null;
        }

        if (painImage != null)
        {
            painImage.Color = new Color(color.R, color.G, color.B, 0f);
        }
    }
}
