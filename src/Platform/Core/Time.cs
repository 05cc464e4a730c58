namespace Skirmish.Platform;

/// <summary>
/// The current engine's clocks. Scaled time stops at time scale 0; real time never does.
/// The time scale has one owner, this class: anything may set it, and <see cref="PushTimeScale"/> /
/// <see cref="PopTimeScale"/> give "set, then restore what was there" for effects such as slow motion.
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

    /// <summary>Sets the scale and remembers the previous one for <see cref="PopTimeScale"/>.</summary>
    public static void PushTimeScale(float scale) => C.PushTimeScale(scale);

    /// <summary>Restores the scale saved by the matching <see cref="PushTimeScale"/>; without one, 1.</summary>
    public static void PopTimeScale() => C.PopTimeScale();

    internal static float FrameDeltaTime => C.FrameDeltaTime;
}
