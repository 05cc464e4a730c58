using System.Runtime.CompilerServices;

namespace Skirmish.Platform.Network;

/// <summary>
/// Takes one wire value as a <typeparamref name="T"/> parameter: the value as it is when it already is one (the
/// common case: unboxed, no conversion), else the few widening conversions the wire needs.
/// </summary>
internal static class RemoteArg<T>
{
    private static readonly bool s_isObject = typeof(T) == typeof(object);
    private static readonly bool s_intEnum = typeof(T).IsEnum && Enum.GetUnderlyingType(typeof(T)) == typeof(int);

    public static bool TryGet(object? value, RoomClient client, out T result)
    {
        if (!s_isObject && value is T t)
        {
            result = t;
            return true;
        }

        if (s_intEnum && value is int i)
        {
            result = Unsafe.As<int, T>(ref i);
            return true;
        }

        if (RemoteCallInvoker.TryConvert(value, typeof(T), client, out var converted))
        {
            result = (T)converted!;
            return true;
        }

        result = default!;
        return false;
    }
}
