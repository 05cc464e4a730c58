namespace Skirmish.Platform.Animation;

/// <summary>
/// Plays named clips on its object: play, rewind, stop, cross-fade and blend by weight. Only what the playing clips
/// animate is written; everything else keeps whatever it had.
/// </summary>
public sealed class ClipPlayer : Behaviour, IAnimated, ICloneAware
{
    private List<ClipState> _states = new();
    private Dictionary<Transform, RestPose> _rest = new();
    private PoseBuffer _buffer = new();
    private List<AnimationEvent> _events = new();
    private List<(ClipState State, float Time, float Weight)> _pendingFinal = new();
    private List<(BoundClip Bound, float Time, float Weight)> _work = new();
    private PoseLayout? _layout;
    private WrapMode _wrapMode = WrapMode.Default;

    /// <summary>The clip <see cref="Play()"/> plays, and the one played when enabled with <see cref="PlayAutomatically"/>.</summary>
    public AnimationClip? Clip { get; set; }

    public bool PlayAutomatically { get; set; } = true;

    public AnimatorUpdateMode UpdateMode { get; set; }

    /// <summary>Setting it sets every state's wrap mode; states added later take it unless it is <see cref="WrapMode.Default"/>.</summary>
    public WrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            _wrapMode = value;
            if (value == WrapMode.Default)
            {
                return;
            }

            foreach (var s in _states)
            {
                s.WrapMode = value;
            }
        }
    }

    public IReadOnlyList<ClipState> States => _states;

    public int ClipCount => _states.Count;

    /// <summary>True while any state plays.</summary>
    public bool IsPlaying() => _states.Exists(s => s.Enabled);

    /// <summary>The state of that name, or null.</summary>
    public ClipState? this[string name] => Find(name);

    /// <summary>Adds a clip under its own name or <paramref name="name"/>; an existing state of that name is replaced.</summary>
    public ClipState AddClip(AnimationClip clip, string? name = null)
    {
        ArgumentNullException.ThrowIfNull(clip);
        name ??= clip.Name;
        RemoveClip(name);
        var wrap = _wrapMode != WrapMode.Default ? _wrapMode : clip.WrapMode == WrapMode.Default ? WrapMode.Once : clip.WrapMode;
        var state = new ClipState(name, clip, wrap);
        _states.Add(state);
        Clip ??= clip;
        return state;
    }

    public void RemoveClip(string name)
    {
        var index = _states.FindIndex(s => s.Name == name);
        if (index >= 0)
        {
            _states.RemoveAt(index);
        }
    }

    public bool HasClip(string name) => Find(name) is not null;

    public AnimationClip? GetClip(string name) => Find(name)?.Clip;

    /// <summary>Seconds of the named clip at speed 1; 0 when there is none.</summary>
    public float GetClipLength(string name) => Find(name)?.Length ?? 0f;

    public bool IsPlaying(string name) => Find(name) is { Enabled: true };

    /// <summary>Plays the default clip.</summary>
    public bool Play()
    {
        if (Clip is null)
        {
            return false;
        }

        var state = _states.Find(s => ReferenceEquals(s.Clip, Clip)) ?? AddClip(Clip);
        return Play(state.Name);
    }

    /// <summary>Plays the named clip alone at full weight, continuing from where it is; false when there is no such clip.</summary>
    public bool Play(string name) => Play(name, fromStart: false);

    /// <summary>Plays the named clip alone at full weight; with <paramref name="fromStart"/> it restarts.</summary>
    public bool Play(string name, bool fromStart)
    {
        var state = Require(name);
        if (state is null)
        {
            return false;
        }

        foreach (var s in _states)
        {
            if (!ReferenceEquals(s, state))
            {
                StopState(s);
            }
        }

        if (fromStart || !state.Enabled)
        {
            if (fromStart)
            {
                state.Rewind();
            }
            else
            {
                state.FromStart = true;
            }
        }

        state.Enabled = true;
        state.Weight = 1f;
        return true;
    }

    /// <summary>Fades the named clip in over <paramref name="fadeLength"/> seconds and every other one out.</summary>
    public bool CrossFade(string name, float fadeLength = 0.3f)
    {
        var state = Require(name);
        if (state is null)
        {
            return false;
        }

        if (!(fadeLength > 0f))
        {
            return Play(name);
        }

        foreach (var s in _states)
        {
            if (!ReferenceEquals(s, state) && s.Enabled)
            {
                s.FadeTo(0f, fadeLength, stopWhenFaded: true);
            }
        }

        StartFade(state, 1f, fadeLength);
        return true;
    }

    /// <summary>Fades the named clip toward <paramref name="targetWeight"/>, leaving the others as they are.</summary>
    public bool Blend(string name, float targetWeight = 1f, float fadeLength = 0.3f)
    {
        var state = Require(name);
        if (state is null)
        {
            return false;
        }

        StartFade(state, Math.Max(0f, targetWeight), fadeLength);
        return true;
    }

    public void Stop()
    {
        foreach (var s in _states)
        {
            StopState(s);
        }
    }

    public void Stop(string name)
    {
        if (Require(name) is { } s)
        {
            StopState(s);
        }
    }

    public void Rewind()
    {
        foreach (var s in _states)
        {
            s.Rewind();
        }
    }

    public void Rewind(string name) => Require(name)?.Rewind();

    /// <summary>Writes the pose of the playing clips at their current times, without advancing them.</summary>
    public void Sample() => Evaluate(0f, fireEvents: false);

    /// <summary>Advances and applies the clips by <paramref name="deltaTime"/> seconds (the animation system does this each frame).</summary>
    public void Advance(float deltaTime) => Evaluate(deltaTime, fireEvents: true);

    void IAnimated.Animate(float deltaTime) => Advance(deltaTime);

    protected internal override void OnEnabled()
    {
        GameObject.Engine.GetOrAddSystem<AnimationSystem>().Register(this);
        if (PlayAutomatically && Clip is not null && !IsPlaying())
        {
            Play();
        }
    }

    protected internal override void OnDisabled() => Engine.Current?.GetSystem<AnimationSystem>()?.Unregister(this);

    void ICloneAware.AfterCloned()
    {
        // The copy plays its own states against its own hierarchy.
        var states = new List<ClipState>(_states.Count);
        foreach (var s in _states)
        {
            states.Add(s.Copy());
        }

        _states = states;
        _rest = new Dictionary<Transform, RestPose>();
        _buffer = new PoseBuffer();
        _events = new List<AnimationEvent>();
        _pendingFinal = new List<(ClipState, float, float)>();
        _work = new List<(BoundClip, float, float)>();
        _layout = null;
    }

    private void Evaluate(float deltaTime, bool fireEvents)
    {
        if (!float.IsFinite(deltaTime) || IsDestroyed)
        {
            return;
        }

        var layout = _layout ??= new PoseLayout(GameObject, _rest);
        _events.Clear();
        var anyPlaying = false;
        foreach (var s in _states)
        {
            if (!s.Enabled)
            {
                continue;
            }

            anyPlaying = true;
            var from = s.TimeExact;
            var to = from + (deltaTime * s.Speed);
            var length = (double)s.Length;
            var finished = false;
            if (s.WrapMode is WrapMode.Once or WrapMode.Default && deltaTime > 0f && s.Speed != 0f)
            {
                finished = s.Speed > 0f ? to >= length : to <= 0.0;
            }

            if (fireEvents && !s.IsFadingOut)
            {
                s.Clip.CollectEvents(from, to, s.WrapMode, s.FromStart, _events);
            }

            if (fireEvents)
            {
                s.FromStart = false;
            }

            s.TimeExact = to;
            if (s.StepFade(deltaTime))
            {
                StopState(s);
                continue;
            }

            if (finished)
            {
                // The last frame is shown, then the clip stops and rewinds for the next play.
                _pendingFinal.Add((s, s.Speed > 0f ? (float)length : 0f, s.Weight));
                StopState(s);
            }
        }

        if (!anyPlaying && _pendingFinal.Count == 0)
        {
            return;
        }

        // Bind first: a clip seen for the first time can add targets, and the buffer must be sized for them.
        foreach (var s in _states)
        {
            if (s.Enabled && s.Weight > 0f)
            {
                _pendingFinal.Add((s, AnimMath.WrapTime((float)s.TimeExact, s.Length, s.WrapMode), s.Weight));
            }
        }

        _work.Clear();
        foreach (var (state, time, weight) in _pendingFinal)
        {
            _work.Add((layout.Bind(state.Clip), time, weight));
        }

        _pendingFinal.Clear();
        _buffer.Clear(layout);
        foreach (var (bound, time, weight) in _work)
        {
            _buffer.Accumulate(layout, bound, time, weight, null, additive: false);
        }

        _buffer.WriteDriven(layout);

        if (_events.Count > 0)
        {
            // Handlers may play or sample this player again.
            var fired = _events.ToArray();
            _events.Clear();
            foreach (var e in fired)
            {
                AnimationEventDispatcher.Dispatch(GameObject, e);
                if (IsDestroyed)
                {
                    break;
                }
            }
        }
    }

    private void StartFade(ClipState state, float target, float fadeLength)
    {
        if (!state.Enabled)
        {
            state.Enabled = true;
            state.Weight = 0f;
            state.FromStart = true;
        }

        state.FadeTo(target, fadeLength, stopWhenFaded: true);
    }

    private static void StopState(ClipState s)
    {
        s.Enabled = false;
        s.Weight = 0f;
        s.TimeExact = 0.0;
        s.FromStart = false;
    }

    private ClipState? Find(string name)
    {
        foreach (var s in _states)
        {
            if (s.Name == name)
            {
                return s;
            }
        }

        return null;
    }

    private ClipState? Require(string name)
    {
        var state = Find(name);
        if (state is null)
        {
            Log.Warning($"'{Name}' has no animation clip named '{name}'.");
        }

        return state;
    }
}
