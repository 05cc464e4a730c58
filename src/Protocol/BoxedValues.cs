namespace Skirmish.Protocol;

/// <summary>
/// Shared boxes of the values that travel most (flags, bytes, small counts and ids): decoding a call's arguments
/// or a property table hands out these instead of boxing each one anew.
/// </summary>
internal static class BoxedValues
{
    private const int SmallMin = -128;
    private const int SmallMax = 1023;

    public static readonly object True = true;

    public static readonly object False = false;

    private static readonly object[] s_bytes = Enumerable.Range(0, 256).Select(i => (object)(byte)i).ToArray();

    private static readonly object[] s_ints = Enumerable.Range(SmallMin, SmallMax - SmallMin + 1).Select(i => (object)i).ToArray();

    public static object Bool(bool value) => value ? True : False;

    public static object Byte(byte value) => s_bytes[value];

    public static object Int(int value) => value is >= SmallMin and <= SmallMax ? s_ints[value - SmallMin] : value;
}
