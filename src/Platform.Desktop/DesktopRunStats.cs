namespace Skirmish.Platform.Desktop;

/// <summary>
/// What a window run did: frames drawn, wall time, and the frame rate over the run; and the same for the last
/// scene once its first seconds (compiling, uploading) were over, the rate a player of that scene sees.
/// </summary>
public readonly record struct DesktopRunStats(long Frames, double Seconds, double FramesPerSecond, string? Screenshot, string SteadyScene, long SteadyFrames, double SteadySeconds, double SteadyCpuSeconds)
{
    /// <summary>Frames per second in the last scene after its first seconds; 0 when the run ended before them.</summary>
    public double SteadyFramesPerSecond => SteadySeconds > 0 ? SteadyFrames / SteadySeconds : 0;

    /// <summary>
    /// Processor time of the whole process (every thread, software GL's included) per steady frame, in ms: the work a
    /// frame takes, which a busy machine stretches less than the frame rate.
    /// </summary>
    public double SteadyCpuMillisecondsPerFrame => SteadyFrames > 0 ? SteadyCpuSeconds * 1000.0 / SteadyFrames : 0;
}
