using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>The curves of one clip that drive one transform, found by its path under the animated object.</summary>
internal sealed class TransformCurves
{
    /// <summary>
    /// Must equal the number of TransformChannel members, whose order fixes the indices used below:
    /// position 0 to 2, Euler 3 to 5, quaternion 6 to 9, scale 10 to 12.
    /// </summary>
    public const int ChannelCount = 13;

    public TransformCurves(string path) => Path = path;

    public string Path { get; }

    public AnimationCurve?[] Curves { get; } = new AnimationCurve?[ChannelCount];

    public bool HasPosition { get; private set; }

    public bool HasEuler { get; private set; }

    public bool HasQuaternion { get; private set; }

    public bool HasRotation => HasEuler || HasQuaternion;

    public bool HasScale { get; private set; }

    /// <summary>
    /// Passing null removes a curve. Assigning to the Curves array directly would leave the flags
    /// stale.
    /// </summary>
    public void Set(TransformChannel channel, AnimationCurve? curve)
    {
        Curves[(int)channel] = curve;
        HasPosition = Any(0, 3);
        HasEuler = Any(3, 3);
        HasQuaternion = Any(6, 4);
        HasScale = Any(10, 3);
    }

    public Vector3 SamplePosition(float t, Vector3 rest)
        => new(Eval(0, t, rest.X), Eval(1, t, rest.Y), Eval(2, t, rest.Z));

    public Quaternion SampleRotation(float t, Quaternion rest, Vector3 restEuler)
    {
        if (HasQuaternion)
        {
            return UnitRotation(RawQuaternion(t, rest), rest);
        }

        return Quat.Euler(Eval(3, t, restEuler.X), Eval(4, t, restEuler.Y), Eval(5, t, restEuler.Z));
    }

    /// <summary>The four rotation curves' values as they stand, with the rest pose's where a curve is missing.</summary>
    public Quaternion RawQuaternion(float t, Quaternion rest)
        => new(Eval(6, t, rest.X), Eval(7, t, rest.Y), Eval(8, t, rest.Z), Eval(9, t, rest.W));

    /// <summary>The raw rotation made unit length; the rest pose where it has almost none.</summary>
    public static Quaternion UnitRotation(Quaternion q, Quaternion rest)
    {
        var len = q.Length();
        return len > 1e-6f ? q * (1f / len) : rest;
    }

    /// <summary>All three position curves have keys: the position read owes nothing to the bone's rest pose.</summary>
    public bool PositionKeyed => Keyed(0) && Keyed(1) && Keyed(2);

    /// <summary>All four rotation curves have keys: the raw rotation owes nothing to the bone's rest pose.</summary>
    public bool QuaternionKeyed => Keyed(6) && Keyed(7) && Keyed(8) && Keyed(9);

    private bool Keyed(int channel) => Curves[channel] is { Length: > 0 };

    public Vector3 SampleScale(float t, Vector3 rest)
        => new(Eval(10, t, rest.X), Eval(11, t, rest.Y), Eval(12, t, rest.Z));

    public float MaxKeyTime()
    {
        var max = 0f;
        foreach (var c in Curves)
        {
            if (c is not null)
            {
                max = MathF.Max(max, c.EndTime);
            }
        }

        return max;
    }

    private float Eval(int channel, float t, float rest)
    {
        // A curve with no keys sets its Has flag but still samples as rest.
        var c = Curves[channel];
        return c is null || c.Length == 0 ? rest : c.Evaluate(t);
    }

    private bool Any(int start, int count)
    {
        for (var i = start; i < start + count; i++)
        {
            if (Curves[i] is not null)
            {
                return true;
            }
        }

        return false;
    }
}
