using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>
/// An animation written in code: curves over the local pose of transforms under the animated object (by path,
/// "" for the object itself; a single name is also searched for anywhere below), curves over component values
/// through setters, and events at marked times.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<TransformCurves> _transforms = new();
    private readonly List<PropertyBinding> _properties = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;
    private float _computedLength;
    private int _computedVersion = -1;
    private (double Position, AnimationEvent Event)[]? _pingPongMarks;

    public AnimationClip(string name = "", float length = -1f)
    {
        Name = name;
        if (length >= 0f)
        {
            _length = length;
        }
    }

    /// <summary>Seconds; set explicitly or taken from the last key or event.</summary>
    public override float Length
    {
        get
        {
            if (_length is { } explicitLength)
            {
                return explicitLength;
            }

            if (_computedVersion != Version)
            {
                _computedLength = ComputedLength();
                _computedVersion = Version;
            }

            return _computedLength;
        }
    }

    public WrapMode WrapMode { get; set; } = WrapMode.Once;

    public override bool IsLooping => WrapMode is WrapMode.Loop or WrapMode.PingPong;

    public IReadOnlyList<AnimationEvent> Events => _events;

    /// <summary>Rises on every change, so bindings made from an older version are rebuilt.</summary>
    internal int Version { get; private set; }

    internal IReadOnlyList<TransformCurves> TransformCurves => _transforms;

    internal IReadOnlyList<PropertyBinding> Properties => _properties;

    public void SetLength(float seconds)
    {
        _length = float.IsFinite(seconds) ? MathF.Max(0f, seconds) : null;
        Changed();
    }

    // ---- transform curves ----

    public AnimationClip SetCurve(string path, TransformChannel channel, AnimationCurve? curve)
    {
        ArgumentNullException.ThrowIfNull(path);
        Curves(path).Set(channel, curve);
        Changed();
        return this;
    }

    /// <summary>Local position curves; a null axis keeps the rest pose's value.</summary>
    public AnimationClip SetPosition(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
        => SetCurve(path, TransformChannel.PositionX, x).SetCurve(path, TransformChannel.PositionY, y).SetCurve(path, TransformChannel.PositionZ, z);

    /// <summary>Local rotation as Euler angles in degrees; a null axis keeps the rest pose's angle.</summary>
    public AnimationClip SetEuler(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
        => SetCurve(path, TransformChannel.EulerX, x).SetCurve(path, TransformChannel.EulerY, y).SetCurve(path, TransformChannel.EulerZ, z);

    /// <summary>Local rotation as quaternion components (normalised after sampling).</summary>
    public AnimationClip SetRotation(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z, AnimationCurve w)
        => SetCurve(path, TransformChannel.RotationX, x).SetCurve(path, TransformChannel.RotationY, y)
            .SetCurve(path, TransformChannel.RotationZ, z).SetCurve(path, TransformChannel.RotationW, w);

    /// <summary>Local rotation through the given keyed rotations, joined by straight lines per component.</summary>
    public AnimationClip SetRotationKeys(string path, params (float Time, Quaternion Rotation)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        var x = new AnimationCurve();
        var y = new AnimationCurve();
        var z = new AnimationCurve();
        var w = new AnimationCurve();
        var previous = Quaternion.Identity;
        for (var i = 0; i < keys.Length; i++)
        {
            var q = Quaternion.Normalize(keys[i].Rotation);

            // Stay on one hemisphere so neighbouring keys take the short way round.
            if (i > 0 && Quaternion.Dot(previous, q) < 0f)
            {
                q = -q;
            }

            previous = q;
            x.AddKey(keys[i].Time, q.X, TangentMode.Linear);
            y.AddKey(keys[i].Time, q.Y, TangentMode.Linear);
            z.AddKey(keys[i].Time, q.Z, TangentMode.Linear);
            w.AddKey(keys[i].Time, q.W, TangentMode.Linear);
        }

        return SetRotation(path, x, y, z, w);
    }

    public AnimationClip SetScale(string path, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z)
        => SetCurve(path, TransformChannel.ScaleX, x).SetCurve(path, TransformChannel.ScaleY, y).SetCurve(path, TransformChannel.ScaleZ, z);

    // ---- values outside the transform ----

    /// <summary>
    /// Drives a float through <paramref name="setter"/> on the object at <paramref name="path"/>. The property name
    /// identifies the value, so clips that name the same one blend into a single call per frame.
    /// </summary>
    public AnimationClip AddFloat(string path, string property, Action<GameObject, float> setter, AnimationCurve curve, float defaultValue = 0f)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return AddBinding(path, property, [curve], [defaultValue], go => new PropertySink(v => setter(go, v)));
    }

    /// <summary>Drives a float of the first <typeparamref name="T"/> component on the object at <paramref name="path"/>.</summary>
    public AnimationClip AddFloat<T>(string path, string property, Action<T, float> setter, AnimationCurve curve, float defaultValue = 0f)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        return AddBinding(path, property, [curve], [defaultValue], go => go.GetComponent<T>() is { } c ? new PropertySink(v => setter(c, v)) : null);
    }

    /// <summary>Drives a vector through <paramref name="setter"/>; a null axis curve holds that axis at its default.</summary>
    public AnimationClip AddVector3(string path, string property, Action<GameObject, Vector3> setter, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, Vector3 defaultValue = default)
    {
        ArgumentNullException.ThrowIfNull(setter);
        return AddBinding(path, property, Axes(x, y, z, defaultValue), [defaultValue.X, defaultValue.Y, defaultValue.Z], go => new PropertySink((Vector3 v) => setter(go, v)));
    }

    /// <summary>Drives a vector field of the first <typeparamref name="T"/> component on the object at <paramref name="path"/>.</summary>
    public AnimationClip AddVector3<T>(string path, string property, Action<T, Vector3> setter, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, Vector3 defaultValue = default)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(setter);
        return AddBinding(
            path,
            property,
            Axes(x, y, z, defaultValue),
            [defaultValue.X, defaultValue.Y, defaultValue.Z],
            go => go.GetComponent<T>() is { } c ? new PropertySink((Vector3 v) => setter(c, v)) : null);
    }

    // ---- events ----

    public AnimationEvent AddEvent(float time, string functionName) => AddEvent(new AnimationEvent(time, functionName));

    public AnimationEvent AddEvent(float time, string functionName, int argument)
        => AddEvent(new AnimationEvent(time, functionName) { IntParameter = argument });

    public AnimationEvent AddEvent(float time, string functionName, float argument)
        => AddEvent(new AnimationEvent(time, functionName) { FloatParameter = argument });

    public AnimationEvent AddEvent(float time, string functionName, string argument)
        => AddEvent(new AnimationEvent(time, functionName) { StringParameter = argument ?? string.Empty });

    /// <summary>An event that calls <paramref name="callback"/> with the animated object instead of looking for a hook.</summary>
    public AnimationEvent AddEvent(float time, string name, Action<GameObject, AnimationEvent> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        return AddEvent(new AnimationEvent(time, name) { Callback = callback });
    }

    public AnimationEvent AddEvent(AnimationEvent animationEvent)
    {
        ArgumentNullException.ThrowIfNull(animationEvent);
        if (!float.IsFinite(animationEvent.Time) || animationEvent.Time < 0f)
        {
            Log.Warning($"Event '{animationEvent.FunctionName}' of clip '{Name}' has a bad time and was ignored.");
            return animationEvent;
        }

        animationEvent.Clip = this;
        var index = 0;
        while (index < _events.Count && _events[index].Time <= animationEvent.Time)
        {
            index++;
        }

        _events.Insert(index, animationEvent);
        Changed();
        return animationEvent;
    }

    internal override void Collect(IAnimatorParameters parameters, float weight, List<WeightedClip> output)
        => output.Add(new WeightedClip(this, weight));

    /// <summary>
    /// Adds the events passed when playback moves from <paramref name="from"/> to <paramref name="to"/> (unwrapped
    /// clip seconds, either direction). An event exactly at <paramref name="from"/> is included only with
    /// <paramref name="includeFrom"/> (the first step of a fresh play), so no event fires twice.
    /// </summary>
    internal void CollectEvents(double from, double to, WrapMode wrap, bool includeFrom, List<AnimationEvent> output)
    {
        if (_events.Count == 0 || (from == to && !includeFrom))
        {
            return;
        }

        var length = (double)Length;
        var forward = to >= from;
        if (wrap is not (WrapMode.Loop or WrapMode.PingPong) || length <= 0)
        {
            // One pass over [0, length]: nothing repeats.
            if (forward)
            {
                foreach (var e in _events)
                {
                    if (InRange(e.Time, from, to, true, includeFrom))
                    {
                        output.Add(e);
                    }
                }
            }
            else
            {
                for (var i = _events.Count - 1; i >= 0; i--)
                {
                    if (InRange(_events[i].Time, from, to, false, includeFrom))
                    {
                        output.Add(_events[i]);
                    }
                }
            }

            return;
        }

        var marks = wrap == WrapMode.PingPong ? PingPongMarks() : null;
        var period = marks is null ? length : 2 * length;
        var lo = Math.Min(from, to);
        var hi = Math.Max(from, to);
        var firstCycle = (long)Math.Floor(lo / period);
        var lastCycle = (long)Math.Floor(hi / period);

        // A runaway speed must not stall the frame: past this many cycles the rest are skipped.
        const int MaxCycles = 256;
        if (lastCycle - firstCycle > MaxCycles)
        {
            if (forward)
            {
                firstCycle = lastCycle - MaxCycles;
            }
            else
            {
                lastCycle = firstCycle + MaxCycles;
            }
        }

        // Events marked past the end of a repeating clip never fire.
        var count = marks?.Length ?? _events.Count;
        if (forward)
        {
            for (var k = firstCycle; k <= lastCycle; k++)
            {
                for (var i = 0; i < count; i++)
                {
                    var (pos, e) = marks is null ? (_events[i].Time, _events[i]) : marks[i];
                    if (pos <= period && InRange((k * period) + pos, from, to, true, includeFrom))
                    {
                        output.Add(e);
                    }
                }
            }
        }
        else
        {
            for (var k = lastCycle; k >= firstCycle; k--)
            {
                for (var i = count - 1; i >= 0; i--)
                {
                    var (pos, e) = marks is null ? (_events[i].Time, _events[i]) : marks[i];
                    if (pos <= period && InRange((k * period) + pos, from, to, false, includeFrom))
                    {
                        output.Add(e);
                    }
                }
            }
        }
    }

    private static bool InRange(double at, double from, double to, bool forward, bool includeFrom)
    {
        if (forward)
        {
            return (at > from || (includeFrom && at == from)) && at <= to;
        }

        return (at < from || (includeFrom && at == from)) && at >= to;
    }

    private (double Position, AnimationEvent Event)[] PingPongMarks()
    {
        if (_pingPongMarks is not null)
        {
            return _pingPongMarks;
        }

        // Forward through the clip, then back: each event is met on the way there and on the way back.
        var length = (double)Length;
        var marks = new List<(double, AnimationEvent)>();
        foreach (var e in _events)
        {
            if (e.Time <= length)
            {
                marks.Add((e.Time, e));
            }
        }

        for (var i = _events.Count - 1; i >= 0; i--)
        {
            var t = (double)_events[i].Time;
            if (t > 0 && t < length)
            {
                marks.Add(((2 * length) - t, _events[i]));
            }
        }

        _pingPongMarks = marks.ToArray();
        return _pingPongMarks;
    }

    private float ComputedLength()
    {
        var max = 0f;
        foreach (var t in _transforms)
        {
            max = MathF.Max(max, t.MaxKeyTime());
        }

        foreach (var p in _properties)
        {
            max = MathF.Max(max, p.MaxKeyTime());
        }

        foreach (var e in _events)
        {
            max = MathF.Max(max, e.Time);
        }

        return max;
    }

    private AnimationClip AddBinding(string path, string property, AnimationCurve[] curves, float[] defaults, Func<GameObject, PropertySink?> resolve)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(property);
        foreach (var c in curves)
        {
            ArgumentNullException.ThrowIfNull(c);
        }

        var binding = new PropertyBinding(path, property, curves.Length, curves, defaults, resolve);
        _properties.RemoveAll(p => p.Key == binding.Key);
        _properties.Add(binding);
        Changed();
        return this;
    }

    private static AnimationCurve[] Axes(AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, Vector3 defaults)
        => [x ?? Flat(defaults.X), y ?? Flat(defaults.Y), z ?? Flat(defaults.Z)];

    private static AnimationCurve Flat(float value)
    {
        var c = new AnimationCurve();
        c.AddKey(0f, value, TangentMode.Constant);
        return c;
    }

    private TransformCurves Curves(string path)
    {
        foreach (var t in _transforms)
        {
            if (t.Path == path)
            {
                return t;
            }
        }

        var created = new TransformCurves(path);
        _transforms.Add(created);
        return created;
    }

    private void Changed()
    {
        Version++;
        _pingPongMarks = null;
    }
}
