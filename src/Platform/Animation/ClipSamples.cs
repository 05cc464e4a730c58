using System.Numerics;

namespace Skirmish.Platform.Animation;

/// <summary>
/// Bone values read from clips in one engine, shared by the animators that play the same clip at the same moment (a
/// squad standing idle together reads each bone's keys once, not once a soldier). A reading depends only on the
/// clip's curves and the time, so it holds until a curve or the clip changes; the animation pass starts afresh each
/// frame, which keeps the store to the clips and times of one frame.
/// </summary>
internal sealed class ClipSamples
{
    private readonly Dictionary<(AnimationClip Clip, int TimeBits), Reading> _readings = new();
    private readonly List<Reading> _pool = new();
    private int _used;
    private int _edits = -1;

    /// <summary>One clip's bone values at one time: raw (unnormalised) rotations and positions, read on first need.</summary>
    internal sealed class Reading
    {
        public const byte PositionRead = 1;
        public const byte RotationRead = 2;

        public int Version;
        public byte[] Read = [];
        public Vector3[] Position = [];
        public Quaternion[] Rotation = [];

        public void Reset(int version, int count)
        {
            Version = version;
            if (Read.Length < count)
            {
                Read = new byte[count];
                Position = new Vector3[count];
                Rotation = new Quaternion[count];
            }
            else
            {
                Array.Clear(Read, 0, count);
            }
        }
    }

    /// <summary>Forgets every reading (each animation pass begins here).</summary>
    public void Clear()
    {
        _readings.Clear();
        _used = 0;
    }

    /// <summary>The reading of <paramref name="clip"/> at <paramref name="time"/>, empty the first time it is asked for.</summary>
    public Reading For(AnimationClip clip, float time)
    {
        // A key added or removed anywhere, or a wrap mode changed, may change what any clip reads.
        var edits = AnimationCurve.Edits;
        if (edits != _edits)
        {
            Clear();
            _edits = edits;
        }

        var key = (clip, BitConverter.SingleToInt32Bits(time));
        if (_readings.TryGetValue(key, out var reading))
        {
            if (reading.Version == clip.Version)
            {
                return reading;
            }
        }
        else
        {
            reading = Rent();
            _readings[key] = reading;
        }

        reading.Reset(clip.Version, clip.TransformCurves.Count);
        return reading;
    }

    private Reading Rent()
    {
        if (_used == _pool.Count)
        {
            _pool.Add(new Reading());
        }

        return _pool[_used++];
    }
}
