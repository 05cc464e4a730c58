using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>
/// Curves of one clip that drive a value outside the transform (a component's float or vector field) through a setter.
/// Bindings with the same path and property name in different clips drive the same value, so they blend.
/// </summary>
internal sealed class PropertyBinding
{
    public PropertyBinding(string path, string property, int width, AnimationCurve[] curves, float[] defaults, Func<GameObject, PropertySink?> resolve)
    {
        Path = path;
        Property = property;
        Width = width;
        Curves = curves;
        Defaults = defaults;
        Resolve = resolve;
        Key = path + "\u0000" + property;
    }

    public string Path { get; }

    public string Property { get; }

    public string Key { get; }

    /// <summary>1 for a float, 3 for a vector.</summary>
    public int Width { get; }

    public AnimationCurve[] Curves { get; }

    /// <summary>The value where no clip drives it (the remainder of a partial blend).</summary>
    public float[] Defaults { get; }

    /// <summary>Finds the receiving component on the object at <see cref="Path"/>; null while it is missing.</summary>
    public Func<GameObject, PropertySink?> Resolve { get; }

    public float MaxKeyTime()
    {
        var max = 0f;
        foreach (var c in Curves)
        {
            max = MathF.Max(max, c.EndTime);
        }

        return max;
    }
}

/// <summary>A resolved setter for a float or vector value.</summary>
internal sealed class PropertySink
{
    private readonly Action<float>? _float;
    private readonly Action<Vector3>? _vector;

    public PropertySink(Action<float> setter) => _float = setter;

    public PropertySink(Action<Vector3> setter) => _vector = setter;

    public void Write(ReadOnlySpan<float> values)
    {
        if (_float is not null)
        {
            _float(values[0]);
        }
        else
        {
            _vector?.Invoke(new Vector3(values[0], values[1], values[2]));
        }
    }
}
