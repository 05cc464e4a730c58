namespace Skirmish.Platform.Audio;

/// <summary>
/// Renders the audio model's voices to interleaved stereo at the output rate: resampled by pitch, panned, scaled
/// by gain (ramped across each block so changes do not click) and summed. The desktop host feeds the device with
/// it; it runs headless too. Each voice keeps its own play cursor here, starting from the model's position.
/// </summary>
public sealed class AudioMixer
{
    private readonly AudioSystem _system;
    private readonly Dictionary<AudioVoice, State> _states = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioVoice> _gone = new();

    public AudioMixer(AudioSystem system, int sampleRate = AudioSettings.OutputSampleRate)
    {
        _system = system ?? throw new ArgumentNullException(nameof(system));
        SampleRate = sampleRate;
    }

    public int SampleRate { get; }

    /// <summary>Fills <paramref name="stereo"/> (left, right, left, right...) with the next block of sound.</summary>
    public void Mix(Span<float> stereo)
    {
        stereo.Clear();
        var frames = stereo.Length / 2;
        var voices = _system.Voices;
        for (var v = 0; v < voices.Count; v++)
        {
            var voice = voices[v];
            if (!voice.Started || voice.Finished)
            {
                continue;
            }

            if (!_states.TryGetValue(voice, out var st))
            {
                st = new State { Cursor = voice.Position * voice.Clip.Frequency, Gain = voice.Audible ? voice.Gain : 0f, Pan = voice.Pan };
                _states[voice] = st;
            }

            st.Seen = true;
            if (st.Done)
            {
                continue;
            }

            var targetGain = voice.Audible ? voice.Gain : 0f;
            if (!voice.Audible && st.Gain <= 0f)
            {
                continue;
            }

            var clip = voice.Clip;
            var step = Math.Max(voice.Pitch, 0f) * clip.Frequency / SampleRate;
            var (l0, r0) = Balance(st.Pan);
            var (l1, r1) = Balance(voice.Pan);
            var g0 = st.Gain;
            var loop = voice.Loop;
            var samples = clip.Samples;
            var stereoClip = clip.Channels == 2;
            for (var i = 0; i < frames; i++)
            {
                if (!loop && st.Cursor >= samples)
                {
                    st.Done = true;
                    break;
                }

                var t = (float)(i + 1) / frames;
                var g = g0 + ((targetGain - g0) * t);
                var lg = g * (l0 + ((l1 - l0) * t));
                var rg = g * (r0 + ((r1 - r0) * t));
                var left = clip.SampleAt(st.Cursor, 0, loop);
                var right = stereoClip ? clip.SampleAt(st.Cursor, 1, loop) : left;
                stereo[i * 2] += left * lg;
                stereo[(i * 2) + 1] += right * rg;
                if (voice.Audible)
                {
                    st.Cursor += step;
                    if (loop && st.Cursor >= samples)
                    {
                        st.Cursor -= samples;
                    }
                }
            }

            st.Gain = targetGain;
            st.Pan = voice.Pan;
        }

        // Forget voices the model has finished with.
        _gone.Clear();
        foreach (var (voice, st) in _states)
        {
            if (!st.Seen)
            {
                _gone.Add(voice);
            }

            st.Seen = false;
        }

        foreach (var v in _gone)
        {
            _states.Remove(v);
        }

        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] = Math.Clamp(stereo[i], -1f, 1f);
        }
    }

    /// <summary>Left and right gains for a pan: the centre keeps both at full, a hard pan silences the far side.</summary>
    public static (float Left, float Right) Balance(float pan)
    {
        pan = Math.Clamp(pan, -1f, 1f);
        return (Math.Min(1f, 1f - pan), Math.Min(1f, 1f + pan));
    }

    private sealed class State
    {
        public double Cursor;
        public float Gain;
        public float Pan;
        public bool Done;
        public bool Seen;
    }
}
