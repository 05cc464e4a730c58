namespace Skirmish.Protocol;

/// <summary>Type tag written before each value of a call, event, stream or property table.</summary>
public enum ValueTag : byte
{
    Null = 0,
    False = 1,
    True = 2,
    Byte = 3,
    Int = 4,
    Long = 5,
    Float = 6,
    Double = 7,
    String = 8,
    Vector3 = 9,
    Quaternion = 10,
    IntArray = 11,
    StringArray = 12,
    ByteArray = 13,
    Actor = 14,
    FloatArray = 15,
    Vector2 = 16,
    Short = 17,

    /// <summary>A Vector3 in centimetres, three 16-bit numbers: positions and velocities within 327 m.</summary>
    PackedVector3 = 18,

    /// <summary>A unit rotation in 32 bits: the largest component's index and the other three in ten bits each.</summary>
    PackedQuaternion = 19,
}
