/*
 * Keeps one engine's time values and moves them forward frame by frame. BeginFrame turns the
 * measured delta into the unscaled, scaled and smoothed values. EnterPhysicsStep then swaps
 * DeltaTime for the fixed step and LeavePhysicsStep restores the frame's value, so the two must be
 * called in pairs and not nested.
 */
namespace Skirmish.Platform;

/// <summary>One engine's clocks, read through <see cref="Time"/>. See there for what each means.</summary>
internal sealed class EngineClock
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = Time.DefaultFixedDeltaTime;

    public float DeltaTime;
    public float UnscaledDeltaTime;
    public float SmoothDeltaTime;
    public double TimeAsDouble;
    public double RealtimeSinceStartupAsDouble;
    public double LevelLoadTime;
    public long FrameCount;
    public bool InPhysicsStep;
    public float FixedTime;
    public float FrameDeltaTime;

    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set => _fixedDeltaTime = Math.Clamp(value, 0.0005f, 1f);
    }

    public float TimeScale
    {
        get => _timeScale;
        // NaN and infinity fall back to normal speed; Clamp alone would let NaN through into every
        // later delta.
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    public EngineClock() => Requests = new TimeScaleRequests(this);

    /// <summary>What the game asks of time, and the scale and step decided from it.</summary>
    public TimeScaleRequests Requests { get; }

    public void BeginFrame(float realDelta)
    {
        realDelta = float.IsFinite(realDelta) ? Math.Max(realDelta, 0f) : 0f;
        UnscaledDeltaTime = realDelta;
        RealtimeSinceStartupAsDouble += realDelta;
        // The cap applies before the scale, so a long hitch moves game time by at most
        // MaximumDeltaTime times the scale, while the unscaled and realtime values above take it
        // in full.
        DeltaTime = Math.Min(realDelta, Time.MaximumDeltaTime) * _timeScale;
        TimeAsDouble += DeltaTime;
        // The first frame seeds the average, which would otherwise climb slowly from zero.
        SmoothDeltaTime = FrameCount == 0 ? DeltaTime : SmoothDeltaTime + (Time.SmoothingFactor * (DeltaTime - SmoothDeltaTime));
    }

    public void EnterPhysicsStep(double stepStartTime)
    {
        FrameDeltaTime = DeltaTime;
        InPhysicsStep = true;
        DeltaTime = _fixedDeltaTime;
        FixedTime = (float)stepStartTime;
    }

    public void LeavePhysicsStep()
    {
        InPhysicsStep = false;
        DeltaTime = FrameDeltaTime;
    }
}
