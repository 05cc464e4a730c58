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
}
