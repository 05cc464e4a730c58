using System.Numerics;

namespace Skirmish.Platform;

/// <summary>
/// A seedable random source (xoshiro128** seeded through SplitMix64): the same seed gives the same sequence on every
/// machine and runtime, so tests and bots can be replayed. Not for secrets.
/// </summary>
public sealed class RandomSource
{
    private uint _s0;
    private uint _s1;
    private uint _s2;
    private uint _s3;

    public RandomSource(int seed) => Reseed(seed);

    /// <summary>The seed of the current sequence.</summary>
    public int Seed { get; private set; }

    /// <summary>A source seeded from the system's entropy, for play where no two runs should match.</summary>
    public static RandomSource FromEntropy() => new(EntropySeed());

    internal static int EntropySeed() => System.Security.Cryptography.RandomNumberGenerator.GetInt32(int.MinValue, int.MaxValue);

    /// <summary>Starts the sequence of <paramref name="seed"/> over from its beginning.</summary>
    public void Reseed(int seed)
    {
        Seed = seed;
        var state = unchecked((ulong)(uint)seed);
        var a = SplitMix64(ref state);
        var b = SplitMix64(ref state);
        _s0 = (uint)a;
        _s1 = (uint)(a >> 32);
        _s2 = (uint)b;
        _s3 = (uint)(b >> 32);
        if ((_s0 | _s1 | _s2 | _s3) == 0)
        {
            // The all-zero state would repeat zero forever.
            _s0 = 1;
        }
    }

    public uint NextUInt()
    {
        var result = BitOperations.RotateLeft(_s1 * 5, 7) * 9;
        var t = _s1 << 9;
        _s2 ^= _s0;
        _s3 ^= _s1;
        _s1 ^= _s2;
        _s0 ^= _s3;
        _s2 ^= t;
        _s3 = BitOperations.RotateLeft(_s3, 11);
        return result;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Value => (NextUInt() >> 8) * (1f / 16777216f);

    /// <summary>Uniform in [min, max], both ends included (order of the bounds does not matter).</summary>
    public float Range(float min, float max)
    {
        var unit = (NextUInt() >> 8) * (1f / 16777215f);
        var value = min + ((max - min) * unit);
        // Rounding in the sum may step a hair past an end.
        return Mathx.Clamp(value, MathF.Min(min, max), MathF.Max(min, max));
    }

    /// <summary>Uniform in [minInclusive, maxExclusive), without bias; minInclusive when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive)
    {
        if (maxExclusive <= minInclusive)
        {
            return minInclusive;
        }

        var range = (uint)((long)maxExclusive - minInclusive);
        // Multiply-and-shift with rejection of the few low products that would favour some values.
        var product = (ulong)NextUInt() * range;
        var low = (uint)product;
        if (low < range)
        {
            var threshold = (0u - range) % range;
            while (low < threshold)
            {
                product = (ulong)NextUInt() * range;
                low = (uint)product;
            }
        }

        return (int)(minInclusive + (long)(product >> 32));
    }

    /// <summary>A uniformly distributed point on the unit sphere's surface.</summary>
    public Vector3 OnUnitSphere
    {
        get
        {
            var z = Range(-1f, 1f);
            var angle = Value * MathF.Tau;
            var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            return new Vector3(r * MathF.Cos(angle), r * MathF.Sin(angle), z);
        }
    }

    /// <summary>A uniformly distributed point inside the unit ball.</summary>
    public Vector3 InsideUnitSphere
    {
        get
        {
            var direction = OnUnitSphere;
            return direction * MathF.Cbrt(Value);
        }
    }

    /// <summary>A uniformly distributed point inside the unit disc.</summary>
    public Vector2 InsideUnitCircle
    {
        get
        {
            var r = MathF.Sqrt(Value);
            var angle = Value * MathF.Tau;
            return new Vector2(r * MathF.Cos(angle), r * MathF.Sin(angle));
        }
    }

    /// <summary>A rotation drawn uniformly from all rotations.</summary>
    public Quaternion RotationUniform
    {
        get
        {
            var u1 = Value;
            var a = Value * MathF.Tau;
            var b = Value * MathF.Tau;
            var s1 = MathF.Sqrt(1f - u1);
            var s2 = MathF.Sqrt(u1);
            return Quaternion.Normalize(new Quaternion(s1 * MathF.Sin(a), s1 * MathF.Cos(a), s2 * MathF.Sin(b), s2 * MathF.Cos(b)));
        }
    }

    private static ulong SplitMix64(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
