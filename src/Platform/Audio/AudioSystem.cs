using System.Numerics;

namespace Skirmish.Platform.Audio;

/// <summary>
/// The audio model: every clip playing from every source, advanced on the audio clock at the end of each frame,
/// with its volume and pan worked out from the listener. It records each sound that starts, so tests (and the
/// headless host) can see what played, where and how loud; the desktop host mixes the same voices to the device.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Sounds beyond this many at once lose out by priority.</summary>
    public const int MaxVoices = 64;

    private const int RecordCapacity = 4096;

    private readonly List<AudioVoice> _voices = new();
    private readonly List<AudioRecord> _recorded = new();
    private double _lastClock;

    public override int Order => 100;

    /// <summary>Every sound that started, oldest first (the most recent 4096).</summary>
    public IReadOnlyList<AudioRecord> Recorded => _recorded;

    /// <summary>Sounds playing, paused or waiting for their scheduled time.</summary>
    public int VoiceCount => _voices.Count;

    internal IReadOnlyList<AudioVoice> Voices => _voices;

    /// <summary>The running engine's audio system, added on first use.</summary>
    public static AudioSystem Require()
    {
        var engine = Engine.Require();
        return engine.GetOrAddSystem<AudioSystem>();
    }

    public void ClearRecorded() => _recorded.Clear();

    /// <summary>Records of a clip by name, in order.</summary>
    public AudioRecord[] RecordedClip(string clipName) => _recorded.FindAll(r => r.Clip.Name == clipName).ToArray();

    internal AudioVoice? Start(AudioSource source, AudioClip clip, AudioPlayKind kind, float volumeScale, double startDspTime, float startPosition)
    {
        if (_voices.Count >= MaxVoices && !MakeRoom(source.Priority))
        {
            return null;
        }

        var voice = new AudioVoice(source, clip, kind, volumeScale, startDspTime, startPosition);
        _voices.Add(voice);
        if (startDspTime <= AudioSettings.DspTime)
        {
            Begin(voice, AudioSettings.DspTime);
        }

        return voice;
    }

    internal void Stop(AudioVoice voice)
    {
        voice.Finished = true;
        voice.Audible = false;
        _voices.Remove(voice);
    }

    internal void StopAll(AudioSource source)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_voices[i].Source, source))
            {
                _voices[i].Finished = true;
                _voices[i].Audible = false;
                _voices.RemoveAt(i);
            }
        }
    }

    /// <summary>Drops the least important sound (highest priority number) if it matters less than or as much as the new one.</summary>
    private bool MakeRoom(int priority)
    {
        var worst = -1;
        for (var i = 0; i < _voices.Count; i++)
        {
            if (worst < 0 || _voices[i].Source.Priority > _voices[worst].Source.Priority)
            {
                worst = i;
            }
        }

        if (worst < 0 || _voices[worst].Source.Priority < priority)
        {
            return false;
        }

        var v = _voices[worst];
        v.Finished = true;
        _voices.RemoveAt(worst);
        v.Source.VoiceEnded(v);
        return true;
    }

    private void Begin(AudioVoice voice, double now)
    {
        voice.Started = true;
        Spatialise(voice);
        if (_recorded.Count >= RecordCapacity)
        {
            _recorded.RemoveRange(0, RecordCapacity / 4);
        }

        _recorded.Add(new AudioRecord(now, Time.TimeSinceStart, voice.Clip, voice.Source.Name, voice.WorldPosition, voice.Gain, voice.Pan, voice.Pitch, voice.Source.SpatialBlend, voice.Kind));
    }

    /// <summary>Works out how the voice is heard now: gain from volume, distance and the listener; pan from direction.</summary>
    internal static void Spatialise(AudioVoice voice)
    {
        var s = voice.Source;
        var pos = s.Transform.Position;
        voice.WorldPosition = pos;
        voice.Pitch = s.Pitch;
        var listener = AudioListener.Active;
        var lp = listener == null ? Vector3.Zero : listener!.Transform.Position;
        var lr = listener == null ? Quaternion.Identity : listener!.Transform.Rotation;
        var blend = s.SpatialBlend;
        var attenuation = 1f;
        var pan3d = 0f;
        if (blend > 0f)
        {
            var offset = pos - lp;
            var distance = offset.Length();
            attenuation = Attenuation(s.Rolloff, distance, s.MinDistance, s.MaxDistance);
            if (distance > 1e-4f)
            {
                var local = Vector3.Transform(offset / distance, Quaternion.Inverse(lr));
                pan3d = Math.Clamp(local.X, -1f, 1f);
            }
        }

        var gain = s.Volume * voice.VolumeScale * (1f + ((attenuation - 1f) * blend));
        if (!s.IgnoreListenerVolume)
        {
            gain *= AudioListener.Volume;
        }

        if (s.Mute)
        {
            gain = 0f;
        }

        voice.Gain = gain;
        voice.Pan = Math.Clamp(s.StereoPan + ((pan3d - s.StereoPan) * blend), -1f, 1f);
        voice.Audible = voice.Started && !voice.Paused && !voice.Finished && !(AudioListener.Pause && !s.IgnoreListenerPause);
    }

    /// <summary>Distance gain, 0 to 1, for a roll-off between the minimum and maximum distances.</summary>
    public static float Attenuation(AudioRolloff rolloff, float distance, float minDistance, float maxDistance)
    {
        minDistance = Math.Max(minDistance, 0.001f);
        maxDistance = Math.Max(maxDistance, minDistance);
        if (distance <= minDistance)
        {
            return 1f;
        }

        if (rolloff == AudioRolloff.Linear)
        {
            return maxDistance <= minDistance ? 0f : Math.Clamp(1f - ((distance - minDistance) / (maxDistance - minDistance)), 0f, 1f);
        }

        return minDistance / Math.Min(distance, maxDistance);
    }

    /// <summary>At the end of the frame: start voices whose time has come, move cursors on by real time, retire finished ones.</summary>
    public override void EndFrame()
    {
        var now = AudioSettings.DspTime;
        var dt = (float)Math.Max(now - _lastClock, 0);
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            var v = _voices[i];
            var s = v.Source;
            if (s == null)
            {
                v.Finished = true;
                _voices.RemoveAt(i);
                continue;
            }

            var listenerPaused = AudioListener.Pause && !s.IgnoreListenerPause;
            if (!v.Started)
            {
                if (v.StartDspTime > now)
                {
                    continue;
                }

                // It started part-way through this frame: only the part after its start has played.
                var late = (float)(now - v.StartDspTime);
                Begin(v, v.StartDspTime);
                if (!v.Paused && !listenerPaused)
                {
                    v.Position += late * Math.Max(s.Pitch, 0f);
                }
            }
            else if (!v.Paused && !listenerPaused)
            {
                v.Position += dt * Math.Max(s.Pitch, 0f);
            }

            var length = v.Clip.Length;
            if (v.Position >= length)
            {
                if (v.Loop && length > 0f)
                {
                    v.Position %= length;
                }
                else
                {
                    v.Finished = true;
                    _voices.RemoveAt(i);
                    s.VoiceEnded(v);
                    continue;
                }
            }

            Spatialise(v);
        }

        _lastClock = now;
    }

    public override void SceneChanged(Scene scene)
    {
        for (var i = _voices.Count - 1; i >= 0; i--)
        {
            if (_voices[i].Source == null)
            {
                _voices[i].Finished = true;
                _voices.RemoveAt(i);
            }
        }
    }

    public override void Shutdown()
    {
        _voices.Clear();
    }
}
