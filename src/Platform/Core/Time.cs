namespace Skirmish.Platform;

/// <summary>
/// The current engine's clocks. Scaled time stops at time scale 0; real time never does.
/// The time scale and the fixed step have one owner, <see cref="Requests"/>: the game asks there for a pause, a
/// result freeze or slow motion, and never writes the scale itself.
/// </summary>
public static class Time
{
    /// <summary>Longest scaled frame the game ever sees, so a stall does not teleport everything.</summary>
    public const float MaximumDeltaTime = 1f / 3f;

    /// <summary>Weight of the newest frame in <see cref="SmoothDeltaTime"/>.</summary>
    public const float SmoothingFactor = 0.2f;

    public const float DefaultFixedDeltaTime = 0.02f;

    private static EngineClock C => Engine.StateOwner.Clock;

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime => C.DeltaTime;

    public static float UnscaledDeltaTime => C.UnscaledDeltaTime;

    /// <summary>
    /// Exponential average of the scaled frame time: s += 0.2 · (dt − s), starting from the first frame's dt.
    /// At time scale 0 it decays to 0 with the frame times.
    /// </summary>
    public static float SmoothDeltaTime => C.SmoothDeltaTime;

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float TimeSinceStart => (float)C.TimeAsDouble;

    internal static double TimeAsDouble => C.TimeAsDouble;

    public static float RealtimeSinceStartup => (float)C.RealtimeSinceStartupAsDouble;

    internal static double RealtimeSinceStartupAsDouble => C.RealtimeSinceStartupAsDouble;

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float TimeSinceLevelLoad
    {
        get
        {
            var c = C;
            return (float)(c.TimeAsDouble - c.LevelLoadTime);
        }
    }

    internal static double LevelLoadTime => C.LevelLoadTime;

    public static long FrameCount => C.FrameCount;

    public static bool InPhysicsStep => C.InPhysicsStep;

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public static float FixedTime => C.FixedTime;

    public static float FixedDeltaTime
    {
        get => C.FixedDeltaTime;
        set => C.FixedDeltaTime = value;
    }

    /// <summary>Global time scale, 0 (frozen) to 100.</summary>
    public static float TimeScale
    {
        get => C.TimeScale;
        set => C.TimeScale = value;
    }

    /// <summary>
    /// Where the game asks for a pause, a result freeze or slow motion: the scale and the fixed step are decided
    /// there from what stands asked. Game code goes through it; the setters above are the engine's own and tests'.
    /// </summary>
    public static TimeScaleRequests Requests => C.Requests;

    internal static float FrameDeltaTime => C.FrameDeltaTime;
}
