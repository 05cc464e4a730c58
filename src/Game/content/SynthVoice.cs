namespace Skirmish.Game.Content;

/// <summary>
/// The synthesiser's building blocks: a seeded noise source, oscillators, envelopes and simple filters, writing
/// mono samples. Everything is deterministic from its seed.
/// </summary>
internal sealed class SynthVoice
{
    public const int Rate = 44100;

    private uint _state;

    public SynthVoice(int seed)
    {
        _state = (uint)seed * 2654435761u;
        if (_state == 0)
        {
            _state = 0x9E3779B9u;
        }
    }

    /// <summary>White noise, -1 to 1 (xorshift).</summary>
    public float Noise()
    {
        _state ^= _state << 13;
        _state ^= _state >> 17;
        _state ^= _state << 5;
        return (_state / (float)uint.MaxValue * 2f) - 1f;
    }

    /// <summary>0 to 1.</summary>
    public float Next01() => (Noise() + 1f) * 0.5f;

    public static float[] Buffer(float seconds) => new float[Math.Max((int)(seconds * Rate), 1)];

    public static float Time(int i) => (float)i / Rate;

    /// <summary>Rises in <paramref name="attack"/> seconds, then decays by e every 1/<paramref name="decay"/> seconds.</summary>
    public static float Envelope(float t, float attack, float decay)
        => t < attack ? t / Math.Max(attack, 1e-5f) : MathF.Exp(-(t - attack) * decay);

    /// <summary>Scales to a peak of <paramref name="peak"/> and fades the last few milliseconds so nothing clicks.</summary>
    public static float[] Finish(float[] samples, float peak = 0.9f)
    {
        var max = 0f;
        foreach (var s in samples)
        {
            max = MathF.Max(max, MathF.Abs(s));
        }

        var k = max > 1e-6f ? peak / max : 0f;
        var fade = Math.Min(samples.Length, Rate / 200);
        for (var i = 0; i < samples.Length; i++)
        {
            var f = i >= samples.Length - fade ? (float)(samples.Length - i) / fade : 1f;
            samples[i] = Math.Clamp(samples[i] * k * f, -1f, 1f);
        }

        return samples;
    }
}
