namespace Skirmish.Platform.Audio;

/// <summary>How a 3D sound gets quieter with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>minDistance / distance, held at its value at the maximum distance beyond it.</summary>
    Logarithmic,

    /// <summary>Full volume to the minimum distance, falling in a straight line to silence at the maximum distance.</summary>
    Linear,
}
