namespace Skirmish.Platform;

/// <summary>
/// The engine's clocks. Scaled time stops at time scale 0; real time never does.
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

    private static readonly Stack<float> s_scaleStack = new();
    private static float s_timeScale = 1f;
    private static float s_fixedDeltaTime = DefaultFixedDeltaTime;

    static Time() => ProcessState.Register(Reset);

    /// <summary>Scaled seconds of this frame; inside a physics step, the fixed step.</summary>
    public static float DeltaTime { get; private set; }

    public static float UnscaledDeltaTime { get; private set; }

    /// <summary>
    /// Exponential average of the scaled frame time: s += 0.2 · (dt − s), starting from the first frame's dt.
    /// At time scale 0 it decays to 0 with the frame times.
    /// </summary>
    public static float SmoothDeltaTime { get; private set; }

    /// <summary>Scaled seconds since the engine started.</summary>
    public static float TimeSinceStart => (float)TimeAsDouble;

    internal static double TimeAsDouble { get; private set; }

    public static float RealtimeSinceStartup => (float)RealtimeSinceStartupAsDouble;

    internal static double RealtimeSinceStartupAsDouble { get; private set; }

    /// <summary>Scaled seconds since the current scene was loaded.</summary>
    public static float TimeSinceLevelLoad => (float)(TimeAsDouble - LevelLoadTime);

    internal static double LevelLoadTime { get; set; }

    public static long FrameCount { get; internal set; }

    public static bool InPhysicsStep { get; private set; }

    /// <summary>Scaled time at the start of the current physics step.</summary>
    public static float FixedTime { get; private set; }

    public static float FixedDeltaTime
    {
        get => s_fixedDeltaTime;
        set => s_fixedDeltaTime = Math.Clamp(value, 0.0005f, 1f);
    }

    /// <summary>Global time scale, 0 (frozen) to 100.</summary>
    public static float TimeScale
    {
        get => s_timeScale;
        set => s_timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>Sets the scale and remembers the previous one for <see cref="PopTimeScale"/>.</summary>
    public static void PushTimeScale(float scale)
    {
        s_scaleStack.Push(s_timeScale);
        TimeScale = scale;
    }

    /// <summary>Restores the scale saved by the matching <see cref="PushTimeScale"/>; without one, 1.</summary>
    public static void PopTimeScale() => TimeScale = s_scaleStack.Count > 0 ? s_scaleStack.Pop() : 1f;

    internal static void BeginFrame(float realDelta)
    {
        realDelta = float.IsFinite(realDelta) ? Math.Max(realDelta, 0f) : 0f;
        UnscaledDeltaTime = realDelta;
        RealtimeSinceStartupAsDouble += realDelta;
        DeltaTime = Math.Min(realDelta, MaximumDeltaTime) * s_timeScale;
        TimeAsDouble += DeltaTime;
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (SmoothingFactor * (DeltaTime - SmoothDeltaTime));
    }

    internal static float FrameDeltaTime { get; private set; }

    internal static void EnterPhysicsStep(double stepStartTime)
    {
        FrameDeltaTime = DeltaTime;
        InPhysicsStep = true;
        DeltaTime = s_fixedDeltaTime;
        FixedTime = (float)stepStartTime;
    }

    internal static void LeavePhysicsStep()
    {
        InPhysicsStep = false;
        DeltaTime = FrameDeltaTime;
    }

    internal static void Reset()
    {
        DeltaTime = 0f;
        UnscaledDeltaTime = 0f;
        SmoothDeltaTime = 0f;
        TimeAsDouble = 0;
        RealtimeSinceStartupAsDouble = 0;
        LevelLoadTime = 0;
        FrameCount = 0;
        InPhysicsStep = false;
        FixedTime = 0f;
        s_fixedDeltaTime = DefaultFixedDeltaTime;
        s_timeScale = 1f;
        s_scaleStack.Clear();
    }
}
