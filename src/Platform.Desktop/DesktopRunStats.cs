namespace Skirmish.Platform.Desktop;

/// <summary>What a window run did: frames drawn, wall time, and the frame rate over the run.</summary>
public readonly record struct DesktopRunStats(long Frames, double Seconds, double FramesPerSecond, string? Screenshot);
