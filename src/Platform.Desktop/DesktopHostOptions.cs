namespace Skirmish.Platform.Desktop;

/// <summary>How the window host starts and when it stops.</summary>
public sealed record DesktopHostOptions
{
    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    public string Title { get; init; } = "Skirmish";

    /// <summary>Quit after this many frames; 0 or less runs until the window closes or the game quits.</summary>
    public int MaxFrames { get; init; }

    /// <summary>Saves the last frame drawn as a PNG here.</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>Overrides <see cref="Application.TargetFrameRate"/> (0 = as fast as possible); null follows the game.</summary>
    public int? FrameRateLimit { get; init; }

    /// <summary>False skips the audio device entirely (sound stays silent, the model still runs).</summary>
    public bool Audio { get; init; } = true;

    public bool ShowFps { get; init; }
}
