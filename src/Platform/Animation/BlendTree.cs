using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>
/// Blends child motions by one or two float parameters. Children play in step: all at the tree's normalised time.
/// </summary>
public sealed class BlendTree : Motion
{
    private readonly List<BlendTreeChild> _children = new();

    public BlendTree(string name, BlendTreeType type, string parameterX, string? parameterY = null)
    {
        ArgumentNullException.ThrowIfNull(parameterX);
        Name = name;
        Type = type;
        ParameterX = parameterX;
        ParameterY = parameterY ?? string.Empty;
    }

    public BlendTreeType Type { get; }

    public string ParameterX { get; }

    public string ParameterY { get; }

    public IReadOnlyList<BlendTreeChild> Children => _children;

    /// <summary>
    /// A plain average that ignores parameters; LengthFor gives the weighted length.
    /// </summary>
    public override float Length
    {
        get
        {
            if (_children.Count == 0)
            {
                return 0f;
            }

            var sum = 0f;
            foreach (var c in _children)
            {
                sum += c.Motion.Length;
            }

            return sum / _children.Count;
        }
    }

    public override bool IsLooping => _children.Exists(c => c.Motion.IsLooping);

    /// <summary>Adds a child at a threshold of the 1D parameter; children are kept in threshold order.</summary>
    public BlendTree AddChild(Motion motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        // Inserting before the first greater threshold keeps the order Weights needs; a child with
        // an equal threshold lands after those already there.
        var index = _children.FindIndex(c => c.Threshold > threshold);
        var child = new BlendTreeChild(motion, threshold, new Vector2(threshold, 0f));
        if (index < 0)
        {
            _children.Add(child);
        }
        else
        {
            _children.Insert(index, child);
        }

        return this;
    }

    /// <summary>Adds a child at a point of the 2D parameter plane.</summary>
    public BlendTree AddChild(Motion motion, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(motion);
        // Appended without sorting, so a Simple1D tree should be filled through the threshold
        // overload.
        _children.Add(new BlendTreeChild(motion, position.X, position));
        return this;
    }

    /// <summary>The weight of each child for the given parameter values (they sum to 1 when there is a child).</summary>
    public float[] ComputeWeights(float x, float y)
    {
        var weights = new float[_children.Count];
        Weights(x, y, weights);
        return weights;
    }

    /// <summary>Seconds one cycle takes at these parameter values: the children's lengths by weight.</summary>
    internal float LengthFor(IAnimatorParameters parameters)
    {
        var n = _children.Count;
        if (n == 0)
        {
            return 0f;
        }

        // On the stack: a tree is shared by every animator (and engine) that plays it, on any thread.
        Span<float> weights = n <= 32 ? stackalloc float[n] : new float[n];
        Weights(parameters.GetFloatOrZero(ParameterX), Type == BlendTreeType.Freeform2D ? parameters.GetFloatOrZero(ParameterY) : 0f, weights);
        var length = 0f;
        for (var i = 0; i < n; i++)
        {
            var child = _children[i].Motion;
            length += weights[i] * (child is BlendTree tree ? tree.LengthFor(parameters) : child.Length);
        }

        return length;
    }

    internal override void Collect(IAnimatorParameters parameters, float weight, List<WeightedClip> output)
    {
        var n = _children.Count;
        if (n == 0 || weight <= 0f)
        {
            return;
        }

        // On the stack, as in LengthFor: the tree is shared.
        Span<float> weights = n <= 32 ? stackalloc float[n] : new float[n];
        Weights(parameters.GetFloatOrZero(ParameterX), Type == BlendTreeType.Freeform2D ? parameters.GetFloatOrZero(ParameterY) : 0f, weights);
        for (var i = 0; i < n; i++)
        {
            if (weights[i] > 1e-5f)
            {
                _children[i].Motion.Collect(parameters, weight * weights[i], output);
            }
        }
    }

    private void Weights(float x, float y, Span<float> weights)
    {
        var n = _children.Count;
        // The array may hold values from an earlier call, and the 1D branches write just the
        // entries that are not zero.
        weights[..n].Clear();
        if (n == 0)
        {
            return;
        }

        // NaN would fail every threshold comparison and leave all weights at zero. Infinity also
        // becomes 0 rather than picking an end child.
        if (!float.IsFinite(x))
        {
            x = 0f;
        }

        if (!float.IsFinite(y))
        {
            y = 0f;
        }

        if (n == 1)
        {
            weights[0] = 1f;
            return;
        }

        if (Type == BlendTreeType.Simple1D)
        {
            if (x <= _children[0].Threshold)
            {
                weights[0] = 1f;
                return;
            }

            if (x >= _children[n - 1].Threshold)
            {
                weights[n - 1] = 1f;
                return;
            }

            for (var i = 0; i < n - 1; i++)
            {
                var a = _children[i].Threshold;
                var b = _children[i + 1].Threshold;
                // With thresholds 0, 2 and 6, x = 3 falls in the second pair: f = (3 - 2) / 4 =
                // 0.25, giving weights 0, 0.75 and 0.25. On a shared boundary such as x = 2 the
                // first pair matches with f = 1, so the middle child plays alone.
                if (x >= a && x <= b)
                {
                    var f = b > a ? (x - a) / (b - a) : 0f;
                    weights[i] = 1f - f;
                    weights[i + 1] = f;
                    return;
                }
            }

            return;
        }

        // Gradient bands: each child's influence falls off across the band towards every other child.
        var p = new Vector2(x, y);
        var total = 0f;
        for (var i = 0; i < n; i++)
        {
            var pi = _children[i].Position;
            var w = 1f;
            // The weight can only shrink, so the scan stops once it reaches zero.
            for (var j = 0; j < n && w > 0f; j++)
            {
                if (j == i)
                {
                    continue;
                }

                var pij = _children[j].Position - pi;
                var len2 = pij.LengthSquared();
                // Children at the same point have no direction between them, and dividing by len2
                // would fail; skipped, they end up with equal weights.
                if (len2 < 1e-12f)
                {
                    continue;
                }

                // h is 1 at this child, falls to 0 at the other, and is clamped beyond both. The
                // smallest value over the other children wins.
                var h = 1f - (Vector2.Dot(p - pi, pij) / len2);
                w = MathF.Min(w, Math.Clamp(h, 0f, 1f));
            }

            weights[i] = w;
            total += w;
        }

        if (total <= 1e-6f)
        {
            // Outside every band: the nearest child plays alone.
            var best = 0;
            for (var i = 1; i < n; i++)
            {
                // The strict comparison gives a tie to the child added first.
                if (Vector2.DistanceSquared(p, _children[i].Position) < Vector2.DistanceSquared(p, _children[best].Position))
                {
                    best = i;
                }
            }

            weights[best] = 1f;
            return;
        }

        for (var i = 0; i < n; i++)
        {
            // Band weights need not sum to 1. For children at (0,0), (1,0) and (0,1), the point
            // (0.5,0.5) gives each 0.5, a total of 1.5, so each ends at one third.
            weights[i] /= total;
        }
    }
}
