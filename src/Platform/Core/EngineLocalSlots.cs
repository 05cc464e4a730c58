namespace Skirmish.Platform;

/// <summary>Hands out the index each <see cref="EngineLocal{T}"/> holds in every engine's slot array.</summary>
internal static class EngineLocalSlots
{
    private static int s_count;

    public static int Count => Volatile.Read(ref s_count);

    public static int Next() => Interlocked.Increment(ref s_count) - 1;
}
