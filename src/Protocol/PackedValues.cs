using System.Numerics;

namespace Skirmish.Protocol;

/// <summary>
/// Quantised forms for values streamed every tick: a position or velocity in centimetres (three 16-bit numbers)
/// and a rotation in 32 bits (the largest component left out, the others in ten bits each: about 0.1 degree).
/// </summary>
public static class PackedValues
{
    private const float UnitsPerMetre = 100f;
    private const float MaxMetres = short.MaxValue / UnitsPerMetre;
    private const int RotationSteps = 1023;
    private static readonly float ComponentRange = 1f / MathF.Sqrt(2f);

    /// <summary>Whether <paramref name="v"/> fits the packed form (finite, within 327 m on each axis).</summary>
    public static bool Fits(Vector3 v)
        => MathF.Abs(v.X) <= MaxMetres && MathF.Abs(v.Y) <= MaxMetres && MathF.Abs(v.Z) <= MaxMetres;

    public static void Write(PacketWriter w, Vector3 v)
    {
        ArgumentNullException.ThrowIfNull(w);
        w.WriteShort(ToUnits(v.X));
        w.WriteShort(ToUnits(v.Y));
        w.WriteShort(ToUnits(v.Z));
    }

    public static Vector3 ReadVector3(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        return new Vector3(r.ReadShort() / UnitsPerMetre, r.ReadShort() / UnitsPerMetre, r.ReadShort() / UnitsPerMetre);
    }

    /// <summary>Writes a rotation; one that is not finite or has no length travels as no rotation.</summary>
    public static void Write(PacketWriter w, Quaternion q)
    {
        ArgumentNullException.ThrowIfNull(w);
        var length = q.Length();
        q = float.IsFinite(length) && length > 1e-6f ? Quaternion.Multiply(q, 1f / length) : Quaternion.Identity;
        Span<float> c = [q.X, q.Y, q.Z, q.W];
        var largest = 0;
        for (var i = 1; i < 4; i++)
        {
            if (MathF.Abs(c[i]) > MathF.Abs(c[largest]))
            {
                largest = i;
            }
        }

        // q and -q are the same rotation: make the left-out component positive so its sign need not travel.
        var sign = c[largest] < 0 ? -1f : 1f;
        var packed = (uint)largest << 30;
        var shift = 20;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            var unit = Math.Clamp(((sign * c[i] / ComponentRange) + 1f) * 0.5f, 0f, 1f);
            packed |= (uint)MathF.Round(unit * RotationSteps) << shift;
            shift -= 10;
        }

        w.WriteUInt(packed);
    }

    public static Quaternion ReadQuaternion(PacketReader r)
    {
        ArgumentNullException.ThrowIfNull(r);
        var packed = r.ReadUInt();
        var largest = (int)(packed >> 30);
        Span<float> c = stackalloc float[4];
        var shift = 20;
        var sum = 0f;
        for (var i = 0; i < 4; i++)
        {
            if (i == largest)
            {
                continue;
            }

            var unit = ((packed >> shift) & RotationSteps) / (float)RotationSteps;
            c[i] = ((unit * 2f) - 1f) * ComponentRange;
            sum += c[i] * c[i];
            shift -= 10;
        }

        c[largest] = MathF.Sqrt(MathF.Max(0f, 1f - sum));
        return Quaternion.Normalize(new Quaternion(c[0], c[1], c[2], c[3]));
    }

    private static short ToUnits(float metres) => (short)Math.Clamp(MathF.Round(metres * UnitsPerMetre), short.MinValue, short.MaxValue);
}
