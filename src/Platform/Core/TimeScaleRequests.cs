namespace Skirmish.Platform;

/// <summary>
/// The one place that decides the time scale and the fixed step, per engine. Components ask for a pause, a result
/// freeze or slow motion and take their request back; the scale follows from what stands asked: any pause or freeze
/// stops time, else the slowest slow motion sets it, else time runs at the pace it had before the first of the
/// requests standing (normally 1; a pause asked in slow motion gives the slow pace back). While slow motion stands the physics step is the
/// normal one times the slow scale, so the slowed world still moves in as many steps per real second. A request
/// from a destroyed object is dropped. A scene that must keep real time (a match shared with other players)
/// refuses every request; the refusal ends with the scene.
/// </summary>
public sealed class TimeScaleRequests
{
    private readonly EngineClock _clock;
    private readonly List<(object Who, TimeRequest What, float Scale)> _asked = new();
    private float _normalFixedStep;
    private bool _slowed;

    /// <summary>The pace time had when the first of the requests standing was asked, given back when none stands.</summary>
    private float _paceBefore = 1f;

    internal TimeScaleRequests(EngineClock clock)
    {
        _clock = clock;
        _normalFixedStep = clock.FixedDeltaTime;
    }

    /// <summary>
    /// The scene refuses changes to the time scale: requests are turned down with a warning and the scale is held
    /// at 1. Set by the scene's builder; a new scene starts without it.
    /// </summary>
    public bool Refusing
    {
        get => _refusing;
        set
        {
            _refusing = value;
            if (value)
            {
                _asked.Clear();
                _paceBefore = 1f;
                Decide();
            }
        }
    }

    private bool _refusing;

    /// <summary>The fixed step when no slow motion stands.</summary>
    public float NormalFixedStep => _slowed ? _normalFixedStep : _clock.FixedDeltaTime;

    /// <summary>
    /// Asks for <paramref name="what"/> on behalf of <paramref name="who"/> (asking again updates the slow scale);
    /// false when the scene refuses.
    /// </summary>
    public bool Ask(object who, TimeRequest what, float slowScale = 1f)
    {
        ArgumentNullException.ThrowIfNull(who);
        if (_refusing)
        {
            Log.Warning($"This scene keeps real time: {what} asked by {Describe(who)} is refused.");
            return false;
        }

        var scale = what == TimeRequest.SlowMotion ? (float.IsFinite(slowScale) ? Math.Clamp(slowScale, 0f, 1f) : 1f) : 0f;
        Prune();
        if (_asked.Count == 0)
        {
            _paceBefore = _clock.TimeScale;
        }

        var i = IndexOf(who, what);
        if (i >= 0)
        {
            _asked[i] = (who, what, scale);
        }
        else
        {
            _asked.Add((who, what, scale));
        }

        Decide();
        return true;
    }

    /// <summary>Takes back what <paramref name="who"/> asked as <paramref name="what"/>; nothing if it asked nothing.</summary>
    public void Release(object who, TimeRequest what)
    {
        var i = IndexOf(who, what);
        if (i >= 0)
        {
            _asked.RemoveAt(i);
            Decide();
        }
    }

    /// <summary>
    /// Takes back what <paramref name="who"/> asked as <paramref name="what"/>, naming the pace time had before it (a
    /// menu that knows the pace it interrupted): with nothing else standing, time runs at that pace again; while
    /// others stand, they decide as usual.
    /// </summary>
    public void Release(object who, TimeRequest what, float paceBefore)
    {
        var i = IndexOf(who, what);
        if (i >= 0)
        {
            _asked.RemoveAt(i);
        }

        Prune();
        if (_asked.Count == 0 && float.IsFinite(paceBefore))
        {
            _paceBefore = Math.Clamp(paceBefore, 0f, 100f);
        }

        Decide();
    }

    /// <summary>Takes back everything <paramref name="who"/> asked.</summary>
    public void ReleaseAll(object who)
    {
        if (_asked.RemoveAll(a => ReferenceEquals(a.Who, who)) > 0)
        {
            Decide();
        }
    }

    /// <summary>Whether <paramref name="who"/> has <paramref name="what"/> standing.</summary>
    public bool Has(object who, TimeRequest what) => IndexOf(who, what) >= 0;

    /// <summary>Whether anyone has <paramref name="what"/> standing.</summary>
    public bool Any(TimeRequest what)
    {
        Prune();
        foreach (var a in _asked)
        {
            if (a.What == what)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Everything taken back at once (a level starting afresh): time runs at 1 on the normal step.</summary>
    public void Reset()
    {
        _asked.Clear();
        _paceBefore = 1f;
        Decide();
    }

    /// <summary>A new scene: what the old one asked goes with it, and so does its refusal; the scale is left as it is.</summary>
    internal void SceneChanged()
    {
        _refusing = false;
        _asked.Clear();
        _paceBefore = 1f;
        RestoreStep();
    }

    private int IndexOf(object who, TimeRequest what)
    {
        for (var i = 0; i < _asked.Count; i++)
        {
            if (ReferenceEquals(_asked[i].Who, who) && _asked[i].What == what)
            {
                return i;
            }
        }

        return -1;
    }

    private void Prune() => _asked.RemoveAll(a => a.Who is EngineObject eo && !EngineObject.IsAlive(eo));

    private void Decide()
    {
        Prune();
        var stopped = false;
        var slow = float.PositiveInfinity;
        foreach (var a in _asked)
        {
            if (a.What == TimeRequest.SlowMotion)
            {
                slow = MathF.Min(slow, a.Scale);
            }
            else
            {
                stopped = true;
            }
        }

        if (float.IsFinite(slow))
        {
            if (!_slowed)
            {
                _normalFixedStep = _clock.FixedDeltaTime;
                _slowed = true;
            }

            // Standing still, no step is taken: the step keeps its slowed length for when time runs again.
            if (slow > 0f)
            {
                _clock.FixedDeltaTime = _normalFixedStep * slow;
            }
        }
        else
        {
            RestoreStep();
        }

        _clock.TimeScale = stopped ? 0f : float.IsFinite(slow) ? slow : _paceBefore;
    }

    private void RestoreStep()
    {
        if (_slowed)
        {
            _clock.FixedDeltaTime = _normalFixedStep;
            _slowed = false;
        }
    }

    private static string Describe(object who) => who is EngineObject eo && EngineObject.IsAlive(eo) ? eo.Name : who.GetType().Name;
}
