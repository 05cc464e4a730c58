using System.Numerics;

namespace Skirmish.Platform.Audio;

/// <summary>
/// One sound that started: when (audio clock and game time), what, where, from which source, and how it was heard
/// at that moment (volume after distance and the listener's volume, pan -1 left to 1 right, pitch).
/// </summary>
public readonly record struct AudioRecord(
    double DspTime,
    float GameTime,
    AudioClip Clip,
    string SourceName,
    Vector3 Position,
    float Volume,
    float Pan,
    float Pitch,
    float SpatialBlend,
    AudioPlayKind Kind)
{
    public string ClipName => Clip.Name;
}
