namespace Skirmish.Platform;

/// <summary>One engine's clocks, read through <see cref="Time"/>. See there for what each means.</summary>
internal sealed class EngineClock
{
    private readonly Stack<float> _scaleStack = new();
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
        set => _timeScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    public void PushTimeScale(float scale)
    {
        _scaleStack.Push(_timeScale);
        TimeScale = scale;
    }

    public void PopTimeScale() => TimeScale = _scaleStack.Count > 0 ? _scaleStack.Pop() : 1f;

    public void BeginFrame(float realDelta)
    {
        realDelta = float.IsFinite(realDelta) ? Math.Max(realDelta, 0f) : 0f;
        UnscaledDeltaTime = realDelta;
        RealtimeSinceStartupAsDouble += realDelta;
        DeltaTime = Math.Min(realDelta, Time.MaximumDeltaTime) * _timeScale;
        TimeAsDouble += DeltaTime;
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
