using System.Numerics;

namespace Skirmish.Platform.Audio;

/// <summary>One clip playing (or waiting to) from a source: the model's cursor and how it is heard this frame.</summary>
internal sealed class AudioVoice
{
    private static long s_nextId;

    public AudioVoice(AudioSource source, AudioClip clip, AudioPlayKind kind, float volumeScale, double startDspTime, float startPosition)
    {
        Source = source;
        Clip = clip;
        Kind = kind;
        VolumeScale = volumeScale;
        StartDspTime = startDspTime;
        Position = startPosition;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public long Id { get; }

    public AudioSource Source { get; }

    public AudioClip Clip { get; }

    public AudioPlayKind Kind { get; }

    public bool OneShot => Kind == AudioPlayKind.OneShot;

    public float VolumeScale { get; }

    /// <summary>Audio-clock time it starts; later than now while it waits.</summary>
    public double StartDspTime { get; set; }

    public bool Started { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float Position { get; set; }

    public bool Paused { get; set; }

    public bool Finished { get; set; }

    /// <summary>Loudness as heard this frame: volume, distance and the listener's volume together.</summary>
    public float Gain { get; set; }

    /// <summary>-1 hard left to 1 hard right.</summary>
    public float Pan { get; set; }

    public float Pitch { get; set; } = 1f;

    public Vector3 WorldPosition { get; set; }

    public bool Loop => !OneShot && Source.Loop;

    /// <summary>Audible now: started, not paused (itself or by the listener) and not finished.</summary>
    public bool Audible { get; set; }
}
