using System.Numerics;

namespace Skirmish.Platform.Audio;

/// <summary>
/// Plays clips at its object's position. Its own clip plays with <see cref="Play"/> (one at a time; playing again
/// restarts it); <see cref="PlayOneShot"/> overlaps any number of extra sounds. Changes to volume, pitch, pan and
/// position apply to what is playing. Disabling or destroying the source stops all its sounds.
/// A <see cref="SpatialBlend"/> of 0 is heard flat (2D), 1 fully positioned (3D) relative to the listener.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _blend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private int _priority = 128;
    private AudioVoice? _main;

    public AudioClip? Clip { get; set; }

    /// <summary>0 to 1.</summary>
    public float Volume
    {
        get => _volume;
        set => _volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Playback speed and pitch together, 0 to 3 (the game sets it to the time scale for slow motion).</summary>
    public float Pitch
    {
        get => _pitch;
        set => _pitch = float.IsFinite(value) ? Math.Clamp(value, 0f, 3f) : 1f;
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>0 flat (2D) to 1 positioned (3D).</summary>
    public float SpatialBlend
    {
        get => _blend;
        set => _blend = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
    }

    /// <summary>Left -1 to right 1 for the flat part of the sound.</summary>
    public float StereoPan { get; set; }

    /// <summary>Within this distance a 3D sound is at full volume.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set => _minDistance = float.IsFinite(value) ? Math.Max(value, 0f) : 1f;
    }

    /// <summary>Where the roll-off ends (silence for linear, the quietest level for logarithmic).</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set => _maxDistance = float.IsFinite(value) ? Math.Max(value, 0.01f) : 500f;
    }

    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>0 most important to 256 least; when too many sounds play, the least important is dropped.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>Kept for the game's settings; pitch does not shift with motion.</summary>
    public float DopplerLevel { get; set; } = 1f;

    /// <summary>Spread angle of a 3D sound in degrees (kept for the game; the mix pans by direction only).</summary>
    public float Spread { get; set; }

    public bool BypassEffects { get; set; }

    public bool BypassListenerEffects { get; set; }

    public bool BypassReverbZones { get; set; }

    public bool IgnoreListenerVolume { get; set; }

    public bool IgnoreListenerPause { get; set; }

    /// <summary>Plays the clip when the source is enabled on an active object.</summary>
    public bool PlayOnCreated { get; set; } = true;

    /// <summary>The own clip is playing, or waiting for its scheduled time (paused counts as not playing).</summary>
    public bool IsPlaying => _main is { Finished: false, Paused: false };

    /// <summary>Seconds into the own clip; setting it seeks.</summary>
    public float Time
    {
        get => _main is { Finished: false } m ? m.Position : _pendingTime;
        set
        {
            var t = float.IsFinite(value) ? Math.Max(value, 0f) : 0f;
            if (_main is { Finished: false } m)
            {
                m.Position = Clip is null ? 0f : Math.Min(t, Clip.Length);
            }
            else
            {
                _pendingTime = t;
            }
        }
    }

    private float _pendingTime;

    public int TimeSamples
    {
        get => Clip is null ? 0 : (int)(Time * Clip.Frequency);
        set => Time = Clip is null ? 0f : (float)value / Clip.Frequency;
    }

    /// <summary>Plays the own clip from the start (or from a <see cref="Time"/> set before), replacing what it was playing.</summary>
    public void Play() => StartMain(AudioSettings.DspTime, AudioPlayKind.Play);

    /// <summary>Plays the own clip after <paramref name="delay"/> seconds on the audio clock.</summary>
    public void PlayDelayed(float delay) => StartMain(AudioSettings.DspTime + Math.Max(delay, 0f), AudioPlayKind.Scheduled);

    /// <summary>Plays the own clip when the audio clock reaches <paramref name="dspTime"/> (at once if that has passed).</summary>
    public void PlayScheduled(double dspTime) => StartMain(dspTime, AudioPlayKind.Scheduled);

    /// <summary>Plays <paramref name="clip"/> over whatever else this source plays, at volume × <paramref name="volumeScale"/>.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            Log.Warning($"PlayOneShot on '{Name}' was given no clip.");
            return;
        }

        if (!CanPlay())
        {
            return;
        }

        AudioSystem.Require().Start(this, clip, AudioPlayKind.OneShot, Math.Clamp(float.IsFinite(volumeScale) ? volumeScale : 1f, 0f, 10f), AudioSettings.DspTime, 0f);
    }

    /// <summary>Stops the own clip and every one-shot of this source.</summary>
    public void Stop()
    {
        _pendingTime = 0f;
        if (Engine.Current is null)
        {
            return;
        }

        var system = Engine.Current.GetSystem<AudioSystem>();
        system?.StopAll(this);
        _main = null;
    }

    public void Pause()
    {
        if (_main is { Finished: false } m)
        {
            m.Paused = true;
        }
    }

    public void UnPause()
    {
        if (_main is { Finished: false } m)
        {
            m.Paused = false;
        }
    }

    /// <summary>
    /// Plays a clip at a point in the world from a temporary object that removes itself when the clip ends.
    /// With a <paramref name="template"/>, its distances, roll-off, blend, pan, priority and pitch are copied.
    /// </summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume = 1f, AudioSource? template = null)
        => PlayAt(clip, position, volume, s =>
        {
            if (template != null)
            {
                s.MinDistance = template.MinDistance;
                s.MaxDistance = template.MaxDistance;
                s.Rolloff = template.Rolloff;
                s.SpatialBlend = template.SpatialBlend;
                s.StereoPan = template.StereoPan;
                s.Priority = template.Priority;
                s.Pitch = template.Pitch;
                s.Spread = template.Spread;
                s.DopplerLevel = template.DopplerLevel;
            }
        });

    /// <summary>As <see cref="PlayClipAtPoint(AudioClip?, Vector3, float, AudioSource?)"/> with a pitch, blend and distances.</summary>
    public static AudioSource? PlayClipAtPoint(AudioClip? clip, Vector3 position, float volume, float spatialBlend, float pitch, float minDistance, float maxDistance)
        => PlayAt(clip, position, volume, s =>
        {
            s.SpatialBlend = spatialBlend;
            s.Pitch = pitch;
            s.MinDistance = minDistance;
            s.MaxDistance = maxDistance;
        });

    private static AudioSource? PlayAt(AudioClip? clip, Vector3 position, float volume, Action<AudioSource> configure)
    {
        if (clip is null)
        {
            Log.Warning("PlayClipAtPoint was given no clip.");
            return null;
        }

        var go = new GameObject("One shot audio");
        go.Transform.Position = position;
        var s = go.AddComponent<AudioSource>();
        s.PlayOnCreated = false;
        s.SpatialBlend = 1f;
        configure(s);
        s.Clip = clip;
        s.Volume = volume;
        s.Play();
        Destroy(go, (clip.Length / Math.Max(s.Pitch, 0.01f)) + 0.05f);
        return s;
    }

    internal void VoiceEnded(AudioVoice voice)
    {
        if (ReferenceEquals(voice, _main))
        {
            _main = null;
            _pendingTime = 0f;
        }
    }

    private void StartMain(double at, AudioPlayKind kind)
    {
        if (Clip is null)
        {
            Log.Warning($"'{Name}' has no clip to play.");
            return;
        }

        if (!CanPlay())
        {
            return;
        }

        var system = AudioSystem.Require();
        if (_main is not null)
        {
            system.Stop(_main);
        }

        var start = Math.Min(_pendingTime, Clip.Length);
        _pendingTime = 0f;
        _main = system.Start(this, Clip, kind, 1f, at, start);
    }

    private bool CanPlay()
    {
        if (IsDestroyed || !IsActiveAndEnabled)
        {
            Log.Warning($"Cannot play '{Name}': the audio source is disabled or inactive.");
            return false;
        }

        return true;
    }

    protected internal override void OnEnabled()
    {
        if (PlayOnCreated && Clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Stop();

    protected internal override void OnDestroyed() => Stop();
}
