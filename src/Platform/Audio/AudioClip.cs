namespace Skirmish.Platform.Audio;

/// <summary>
/// Sound as PCM: float samples from -1 to 1, interleaved by channel (one or two), at a sample rate in hertz.
/// The game makes its clips in code.
/// </summary>
public sealed class AudioClip
{
    private readonly float[] _data;

    public AudioClip(string name, float[] interleaved, int channels, int frequency)
    {
        ArgumentNullException.ThrowIfNull(interleaved);
        if (channels is < 1 or > 2)
        {
            throw new ArgumentOutOfRangeException(nameof(channels), "A clip has one or two channels.");
        }

        if (frequency is < 1000 or > 192_000)
        {
            throw new ArgumentOutOfRangeException(nameof(frequency), "A clip's sample rate is 1 kHz to 192 kHz.");
        }

        Name = name ?? string.Empty;
        Channels = channels;
        Frequency = frequency;
        _data = interleaved.Length % channels == 0 ? interleaved : interleaved[..^(interleaved.Length % channels)];
    }

    /// <summary>A silent clip of <paramref name="lengthSamples"/> frames, to fill with <see cref="SetData"/>.</summary>
    public static AudioClip Create(string name, int lengthSamples, int channels, int frequency)
        => new(name, new float[Math.Max(lengthSamples, 0) * Math.Clamp(channels, 1, 2)], channels, frequency);

    public string Name { get; set; }

    public int Channels { get; }

    public int Frequency { get; }

    /// <summary>Length in sample frames (one frame holds a sample per channel).</summary>
    public int Samples => _data.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)Samples / Frequency;

    /// <summary>The samples, interleaved.</summary>
    public ReadOnlySpan<float> Data => _data;

    /// <summary>Copies samples out, starting at frame <paramref name="offsetSamples"/>; false if the offset is outside the clip.</summary>
    public bool GetData(Span<float> destination, int offsetSamples)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length)
        {
            return false;
        }

        var n = Math.Min(destination.Length, _data.Length - start);
        _data.AsSpan(start, n).CopyTo(destination);
        return true;
    }

    /// <summary>Overwrites samples from frame <paramref name="offsetSamples"/>; values are clamped to [-1, 1].</summary>
    public bool SetData(ReadOnlySpan<float> source, int offsetSamples)
    {
        var start = offsetSamples * Channels;
        if (offsetSamples < 0 || start > _data.Length)
        {
            return false;
        }

        var n = Math.Min(source.Length, _data.Length - start);
        for (var i = 0; i < n; i++)
        {
            var v = source[i];
            _data[start + i] = float.IsFinite(v) ? Math.Clamp(v, -1f, 1f) : 0f;
        }

        return true;
    }

    /// <summary>Sample of a channel at a fractional frame, linearly interpolated; 0 outside the clip.</summary>
    internal float SampleAt(double frame, int channel, bool loop)
    {
        var samples = Samples;
        if (samples == 0)
        {
            return 0f;
        }

        var i0 = (long)Math.Floor(frame);
        var t = (float)(frame - i0);
        var i1 = i0 + 1;
        if (loop)
        {
            i0 = ((i0 % samples) + samples) % samples;
            i1 = ((i1 % samples) + samples) % samples;
        }
        else if (i0 < 0 || i0 >= samples)
        {
            return 0f;
        }

        var c = Math.Min(channel, Channels - 1);
        var a = _data[(i0 * Channels) + c];
        var b = i1 < samples ? _data[(i1 * Channels) + c] : 0f;
        return a + ((b - a) * t);
    }

    public override string ToString() => $"{Name} ({Length:0.###} s, {Channels} ch, {Frequency} Hz)";
}
