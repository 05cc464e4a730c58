namespace Skirmish.Platform.Animation;

/// <summary>
/// Evaluates every enabled clip player and animator once per frame, after frame updates and sequences and before
/// after-frame updates, so components that bend bones after animation see (and override) this frame's pose.
/// Animators run their IK pass straight after their own evaluation.
/// </summary>
public sealed class AnimationSystem : EngineSystem
{
    private readonly List<IAnimated?> _animated = new();
    private int _removed;

    /// <summary>Components being evaluated; registered while enabled.</summary>
    public int Count => _animated.Count - _removed;

    /// <summary>Clip readings the animators of this engine share within a pass.</summary>
    internal ClipSamples Samples { get; } = new();

    public override void Animate()
    {
        Samples.Clear();
        var scaled = Time.DeltaTime;
        var unscaled = MathF.Min(Time.UnscaledDeltaTime, Time.MaximumDeltaTime);

        // Components enabled during the pass join next frame; ones disabled are skipped at once.
        var count = _animated.Count;
        for (var i = 0; i < count; i++)
        {
            var a = _animated[i];
            if (a is null)
            {
                continue;
            }

            var dt = a.UpdateMode == AnimatorUpdateMode.UnscaledTime ? unscaled : scaled;
            if (Engine.RethrowExceptions)
            {
                a.Animate(dt);
                continue;
            }

            try
            {
                a.Animate(dt);
            }
            catch (Exception ex)
            {
                Log.Error($"{a.GetType().Name} on '{((Component)a).Name}' failed to animate: {ex}");
            }
        }

        Compact();
    }

    public override void Shutdown()
    {
        Samples.Clear();
        _animated.Clear();
        _removed = 0;
    }

    internal void Register(IAnimated animated)
    {
        if (!_animated.Contains(animated))
        {
            _animated.Add(animated);
        }
    }

    internal void Unregister(IAnimated animated)
    {
        var index = _animated.IndexOf(animated);
        if (index >= 0)
        {
            _animated[index] = null;
            _removed++;
        }
    }

    private void Compact()
    {
        if (_removed > 0)
        {
            _animated.RemoveAll(a => a is null);
            _removed = 0;
        }
    }
}
