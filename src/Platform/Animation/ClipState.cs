namespace Skirmish.Platform.Animation;

/// <summary>One named clip of a <see cref="ClipPlayer"/>: its playhead, speed, wrap, weight and fade.</summary>
public sealed class ClipState
{
    private float _fadeFrom;
    private float _fadeTo;
    private float _fadeElapsed;
    private float _fadeLength;

    internal ClipState(string name, AnimationClip clip, WrapMode wrapMode)
    {
        Name = name;
        Clip = clip;
        WrapMode = wrapMode;
    }

    public string Name { get; }

    public AnimationClip Clip { get; }

    /// <summary>Seconds of the clip at speed 1.</summary>
    public float Length => Clip.Length;

    /// <summary>Playback rate; negative plays backwards. Non-finite values are ignored.</summary>
    public float Speed
    {
        get => field;
        set
        {
            if (float.IsFinite(value))
            {
                field = value;
            }
        }
    } = 1f;

    public WrapMode WrapMode { get; set; }

    /// <summary>Seconds played, unwrapped (a looping clip goes past its length).</summary>
    public float Time
    {
        get => (float)TimeExact;
        set
        {
            if (float.IsFinite(value))
            {
                TimeExact = value;
                FromStart = false;
            }
        }
    }

    /// <summary>Time as a fraction of the length: 1 is one full pass.</summary>
    public float NormalizedTime
    {
        get => Length > 0f ? (float)(TimeExact / Length) : 0f;
        set
        {
            if (float.IsFinite(value))
            {
                Time = value * Length;
            }
        }
    }

    public float Weight
    {
        get => field;
        set
        {
            if (float.IsFinite(value))
            {
                field = Math.Max(0f, value);
                _fadeLength = 0f;
            }
        }
    }

    /// <summary>Playing (advancing and sampled).</summary>
    public bool Enabled { get; set; }

    internal double TimeExact { get; set; }

    /// <summary>The next step starts at the beginning, so an event at time 0 fires.</summary>
    internal bool FromStart { get; set; }

    internal bool IsFadingOut => _fadeLength > 0f && _fadeTo <= 0f;

    internal bool StopWhenFaded { get; set; }

    internal ClipState Copy()
    {
        var copy = (ClipState)MemberwiseClone();
        return copy;
    }

    internal void Rewind()
    {
        TimeExact = Speed < 0f ? Length : 0.0;
        FromStart = true;
    }

    internal void FadeTo(float target, float length, bool stopWhenFaded)
    {
        StopWhenFaded = stopWhenFaded;
        if (length <= 0f)
        {
            Weight = target;
            return;
        }

        _fadeFrom = Weight;
        _fadeTo = target;
        _fadeElapsed = 0f;
        _fadeLength = length;
    }

    /// <summary>Moves the fade on; true when a fade-out has just ended and the state should stop.</summary>
    internal bool StepFade(float dt)
    {
        if (_fadeLength <= 0f)
        {
            return false;
        }

        _fadeElapsed += dt;
        var p = Math.Clamp(_fadeElapsed / _fadeLength, 0f, 1f);
        var w = _fadeFrom + ((_fadeTo - _fadeFrom) * p);
        var target = _fadeTo;
        if (p >= 1f)
        {
            Weight = target;
        }
        else
        {
            // Set the backing value without cancelling the fade.
            var keepLength = _fadeLength;
            Weight = w;
            _fadeLength = keepLength;
        }

        return p >= 1f && target <= 0f && StopWhenFaded;
    }
}
