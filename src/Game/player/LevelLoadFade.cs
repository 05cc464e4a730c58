using System.Collections;
using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Player;

/// <summary>
/// The level fade: in from black when a level starts, out to black before a restart, which then reloads the
/// active level by its name.
/// </summary>
public sealed class LevelLoadFade : Behaviour
{
    public GameObject? LevelLoadFadeobj;
    public Image? fadeImage;

    /// <summary>How many times a fade out reloaded the level (for tests).</summary>
    public int reloads { get; private set; }

    /// <summary>
    /// A fade request. It starts the matching fade with the request's length: a request that only set the colour
    /// would leave the start black and a restart frozen for good.
    /// </summary>
    public void FadeAndLoadLevel(Color color, float fadeLength, bool fadeIn)
    {
        if (LevelLoadFadeobj != null)
        {
            LevelLoadFadeobj.Layer = 14;
            LevelLoadFadeobj.SetActive(true);
        }

        if (fadeImage != null)
        {
            fadeImage.Color = color;
        }

        StopAllSequences();
        if (fadeIn)
        {
            StartSequence(nameof(DoFadeIn), DoFadeIn(fadeLength));
        }
        else
        {
            StartSequence(nameof(DoFadeOut), DoFadeOut(fadeLength));
        }
    }

    public IEnumerator DoFadeIn(float fadeLength)
    {
        while (Time.TimeSinceLevelLoad < 0.8f)
        {
            yield return null;
        }

        var t = 0f;
        var length = MathF.Max(fadeLength, 0.01f);
        while (t < length)
        {
            SetAlpha(1f - (t / length));
            t += Time.DeltaTime;
            yield return null;
        }

        SetAlpha(0f);
        if (LevelLoadFadeobj != null)
        {
            LevelLoadFadeobj.SetActive(false);
        }
    }

    public IEnumerator DoFadeOut(float fadeLength)
    {
        SetAlpha(0f);
        var t = 0f;
        var length = MathF.Max(fadeLength, 0.01f);
        while (t < length)
        {
            SetAlpha(t / length);
            t += Time.DeltaTime;
            yield return null;
        }

        SetAlpha(1f);
        reloads++;
        SceneManager.LoadScene(SceneManager.ActiveSceneName);
    }

    private void SetAlpha(float a)
    {
        if (fadeImage != null)
        {
            var c = fadeImage.Color;
            fadeImage.Color = new Color(c.R, c.G, c.B, Mathx.Clamp01(a));
        }
    }
}
