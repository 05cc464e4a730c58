/*
 * Smooths samples one at a time, carrying the last output between calls.
 */
namespace Skirmish.Game.Content;

/// <summary>A one-pole low-pass filter.</summary>
internal struct LowPass
{
    private float _y;
    private float _a;

    public LowPass(float cutoff) => _a = Coefficient(cutoff);

    public void SetCutoff(float cutoff) => _a = Coefficient(cutoff);

    public float Process(float x)
    {
        _y += _a * (x - _y);
        return _y;
    }

    /// <summary>
    /// The clamped cutoff keeps the share between 0 and 1, so output never overshoots its input.
    /// </summary>
    private static float Coefficient(float cutoff) => 1f - MathF.Exp(-MathF.Tau * Math.Clamp(cutoff, 10f, 20000f) / SynthVoice.Rate);
}
