/*
 * Filters a stream one sample at a time; _low and _band carry over between Process calls, so each
 * stream needs its own instance and its samples in order.
 */
namespace Skirmish.Game.Content;

/// <summary>A state-variable band-pass filter with a resonance of <c>q</c>.</summary>
internal struct BandPass
{
    private float _low;
    private float _band;
    private float _f;
    private readonly float _damp;

    public BandPass(float center, float q)
    {
        _f = 2f * MathF.Sin(MathF.PI * Math.Clamp(center, 20f, 8000f) / SynthVoice.Rate);
        // A higher q damps less and rings longer; the floor of 0.5 caps _damp at 2.
        _damp = 1f / Math.Max(q, 0.5f);
        _low = 0f;
        _band = 0f;
    }

    public void SetCenter(float center) => _f = 2f * MathF.Sin(MathF.PI * Math.Clamp(center, 20f, 8000f) / SynthVoice.Rate);

    public float Process(float x)
    {
        _low += _f * _band;
        var high = x - _low - (_damp * _band);
        _band += _f * high;
        return _band;
    }
}
