namespace Skirmish.Platform.Animation;

/// <summary>
/// A float over time: keys joined by cubic Hermite segments (each key's out-tangent and the next key's in-tangent),
/// straight lines or steps. Before the first key and after the last the curve clamps, loops or ping-pongs.
/// </summary>
public sealed class AnimationCurve
{
    /// <summary>
    /// Evaluate's search needs ascending times, and a change to one key can alter its neighbours'
    /// slopes, so RecomputeTangents must follow each edit.
    /// </summary>
    private readonly List<Keyframe> _keys = new();

    /// <summary>Keys were added or removed since the tangents were last worked out (done once, on first read).</summary>
    private static int s_edits;

    private volatile bool _tangentsStale;
    private WrapMode _preWrapMode = WrapMode.ClampForever;
    private WrapMode _postWrapMode = WrapMode.ClampForever;

    /// <summary>Keys per second of evenly spaced keys, or 0: worked out with the tangents, after every change.</summary>
    private float _keyRate;

    public AnimationCurve()
    {
    }

    public AnimationCurve(params Keyframe[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        foreach (var k in keys)
        {
            Insert(k);
        }

        _tangentsStale = true;
    }

    public WrapMode PreWrapMode
    {
        get => _preWrapMode;
        set
        {
            _preWrapMode = value;
            Edited();
        }
    }

    public WrapMode PostWrapMode
    {
        get => _postWrapMode;
        set
        {
            _postWrapMode = value;
            Edited();
        }
    }

    /// <summary>
    /// Rises whenever any curve changes (a key added or removed, a wrap mode set), so what was read from curves
    /// before is read again.
    /// </summary>
    internal static int Edits => Volatile.Read(ref s_edits);

    public IReadOnlyList<Keyframe> Keys
    {
        get
        {
            EnsureTangents();
            return _keys;
        }
    }

    public int Length => _keys.Count;

    public Keyframe this[int index]
    {
        get
        {
            EnsureTangents();
            return _keys[index];
        }
    }

    /// <summary>Time of the first key, 0 for an empty curve.</summary>
    public float StartTime => _keys.Count == 0 ? 0f : _keys[0].Time;

    /// <summary>Time of the last key, 0 for an empty curve.</summary>
    public float EndTime => _keys.Count == 0 ? 0f : _keys[^1].Time;

    /// <summary>A straight line from (t0, v0) to (t1, v1).</summary>
    public static AnimationCurve Linear(float t0, float v0, float t1, float v1)
    {
        var curve = new AnimationCurve();
        curve.AddKey(t0, v0, TangentMode.Linear);
        // If t1 equals t0 this replaces the first key, leaving a single key that yields v1
        // everywhere.
        curve.AddKey(t1, v1, TangentMode.Linear);
        return curve;
    }

    /// <summary>From (t0, v0) to (t1, v1), starting and ending with zero slope.</summary>
    public static AnimationCurve EaseInOut(float t0, float v0, float t1, float v1)
        => new(new Keyframe(t0, v0, 0f, 0f), new Keyframe(t1, v1, 0f, 0f));

    /// <summary>
    /// Free keys pass through RecomputeTangents unchanged, so the zero tangents stay and the
    /// segment between equal values is flat.
    /// </summary>
    public static AnimationCurve Constant(float t0, float t1, float value)
        => new(new Keyframe(t0, value, 0f, 0f, TangentMode.Free), new Keyframe(t1, value, 0f, 0f, TangentMode.Free));

    /// <summary>Keys at the given (time, value) pairs with smooth tangents.</summary>
    public static AnimationCurve Smooth(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var curve = new AnimationCurve();
        foreach (var (t, v) in points)
        {
            curve.AddKey(t, v);
        }

        return curve;
    }

    /// <summary>Keys at the given (time, value) pairs joined by straight lines.</summary>
    public static AnimationCurve Lines(params (float Time, float Value)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        var curve = new AnimationCurve();
        foreach (var (t, v) in points)
        {
            curve.AddKey(t, v, TangentMode.Linear);
        }

        return curve;
    }

    /// <summary>Adds a key; a key already at that time is replaced. Returns its index.</summary>
    public int AddKey(float time, float value, TangentMode mode = TangentMode.Smooth)
        => AddKey(new Keyframe(time, value, 0f, 0f, mode));

    public int AddKey(Keyframe key)
    {
        if (!float.IsFinite(key.Time) || !float.IsFinite(key.Value))
        {
            Log.Warning("A curve key with a non-finite time or value was ignored.");
            return -1;
        }

        var index = Insert(key);
        _tangentsStale = true;
        Edited();
        return index;
    }

    public void RemoveKey(int index)
    {
        _keys.RemoveAt(index);
        _tangentsStale = true;
        Edited();
    }

    public float Evaluate(float time)
    {
        EnsureTangents();

        // Sampled for every animated bone every frame: read the keys in place.
        ReadOnlySpan<Keyframe> keys = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_keys);
        var count = keys.Length;
        if (count == 0)
        {
            return 0f;
        }

        if (count == 1 || !float.IsFinite(time))
        {
            return keys[0].Value;
        }

        var start = keys[0].Time;
        var end = keys[^1].Time;
        var span = end - start;
        if (time < start)
        {
            time = PreWrapMode is WrapMode.Loop or WrapMode.PingPong && span > 0f
                ? start + AnimMath.WrapTime(time - start, span, PreWrapMode)
                : start;
        }
        else if (time > end)
        {
            time = PostWrapMode is WrapMode.Loop or WrapMode.PingPong && span > 0f
                ? start + AnimMath.WrapTime(time - start, span, PostWrapMode)
                : end;
        }

        // Last segment whose start key is at or before time.
        var lo = Segment(keys, time, start);

        ref readonly var k0 = ref keys[lo];
        ref readonly var k1 = ref keys[lo + 1];
        var dt = k1.Time - k0.Time;
        if (dt <= 0f)
        {
            return k1.Value;
        }

        if (float.IsInfinity(k0.OutTangent) || float.IsInfinity(k1.InTangent))
        {
            return time >= k1.Time ? k1.Value : k0.Value;
        }

        var s = (time - k0.Time) / dt;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = (2f * s3) - (3f * s2) + 1f;
        var h10 = s3 - (2f * s2) + s;
        var h01 = (-2f * s3) + (3f * s2);
        var h11 = s3 - s2;
        return (h00 * k0.Value) + (h10 * dt * k0.OutTangent) + (h01 * k1.Value) + (h11 * dt * k1.InTangent);
    }

    /// <summary>
    /// The last segment (index of its first key) whose start key is at or before <paramref name="time"/>, with time
    /// already within the keys. Keys sampled at a steady rate (most clips) are found by their spacing and a step
    /// either way; others by halving.
    /// </summary>
    private int Segment(ReadOnlySpan<Keyframe> keys, float time, float start)
    {
        var last = keys.Length - 2;
        var rate = _keyRate;
        if (rate > 0f)
        {
            var guess = Math.Clamp((int)((time - start) * rate), 0, last);
            while (guess < last && keys[guess + 1].Time <= time)
            {
                guess++;
            }

            while (guess > 0 && keys[guess].Time > time)
            {
                guess--;
            }

            return guess;
        }

        int lo = 0, hi = last;
        while (lo < hi)
        {
            var mid = (lo + hi + 1) >> 1;
            if (keys[mid].Time <= time)
            {
                lo = mid;
            }
            else
            {
                hi = mid - 1;
            }
        }

        return lo;
    }

    /// <summary>
    /// Keys per second when every key lies within a quarter of the mean spacing of its place on an even grid (the
    /// segment is then found from the time alone, give or take one), else 0.
    /// </summary>
    private static float SteadyRate(List<Keyframe> keys)
    {
        var n = keys.Count;
        if (n < 3)
        {
            return 0f;
        }

        var start = keys[0].Time;
        var step = (keys[^1].Time - start) / (n - 1);
        if (!(step > 0f) || !float.IsFinite(step))
        {
            return 0f;
        }

        for (var i = 1; i < n - 1; i++)
        {
            if (MathF.Abs(keys[i].Time - (start + (i * step))) > step * 0.25f)
            {
                return 0f;
            }
        }

        return 1f / step;
    }

    private int Insert(Keyframe key)
    {
        // Keys are mostly added in time order: straight onto the end.
        if (_keys.Count == 0 || _keys[^1].Time < key.Time)
        {
            _keys.Add(key);
            return _keys.Count - 1;
        }

        var index = 0;
        while (index < _keys.Count && _keys[index].Time < key.Time)
        {
            index++;
        }

        if (index < _keys.Count && _keys[index].Time == key.Time)
        {
            _keys[index] = key;
        }
        else
        {
            _keys.Insert(index, key);
        }

        return index;
    }

    private void EnsureTangents()
    {
        if (_tangentsStale)
        {
            // Curves are shared by every engine's animators; the first reader works the tangents out.
            lock (_keys)
            {
                if (_tangentsStale)
                {
                    RecomputeTangents();
                    _keyRate = SteadyRate(_keys);
                    _tangentsStale = false;
                }
            }
        }
    }

    /// <summary>
    /// Neighbours are read only for time and value, never for tangents, so rewriting keys in place
    /// during the pass is harmless. Modes without a case keep the tangents they were given.
    /// </summary>
    private void RecomputeTangents()
    {
        var n = _keys.Count;
        for (var i = 0; i < n; i++)
        {
            var k = _keys[i];
            switch (k.Mode)
            {
                case TangentMode.Smooth:
                    {
                        float slope;
                        if (i == 0 || i == n - 1)
                        {
                            slope = 0f;
                        }
                        else
                        {
                            var prev = _keys[i - 1];
                            var next = _keys[i + 1];
                            // The slope runs between the two neighbours, ignoring this key's own
                            // value: neighbours (0, 0) and (2, 2) give 1.
                            slope = (next.Value - prev.Value) / (next.Time - prev.Time);
                        }

                        _keys[i] = k with { InTangent = slope, OutTangent = slope };
                        break;
                    }

                case TangentMode.Linear:
                    {
                        var inT = i > 0 ? Slope(_keys[i - 1], k) : 0f;
                        var outT = i < n - 1 ? Slope(k, _keys[i + 1]) : 0f;
                        // An end key has one segment, so its outer tangent copies the inner one; a
                        // lone key gets 0 for both.
                        if (i == 0)
                        {
                            inT = outT;
                        }

                        if (i == n - 1)
                        {
                            outT = inT;
                        }

                        _keys[i] = k with { InTangent = inT, OutTangent = outT };
                        break;
                    }

                case TangentMode.Constant:
                    // The infinite out-tangent is what Evaluate tests for a step. The in-tangent
                    // stays finite so the segment arriving at this key can still blend.
                    _keys[i] = k with { InTangent = 0f, OutTangent = float.PositiveInfinity };
                    break;
            }
        }
    }

    private static void Edited() => Interlocked.Increment(ref s_edits);

    private static float Slope(Keyframe a, Keyframe b) => b.Time > a.Time ? (b.Value - a.Value) / (b.Time - a.Time) : 0f;
}
