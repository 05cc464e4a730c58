namespace Skirmish.Platform.Audio;

/// <summary>The audio clock and output format.</summary>
public static class AudioSettings
{
    public const int OutputSampleRate = 44100;

    /// <summary>
    /// Seconds on the audio clock. It runs with real frame time, so it keeps going at time scale 0 and while the
    /// game is paused; it does not move within a frame. Headless it is purely virtual, stepped with the frames.
    /// </summary>
    public static double DspTime => Time.RealtimeSinceStartupAsDouble;
}
