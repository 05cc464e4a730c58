namespace Skirmish.Protocol;

/// <summary>Equality of wire values as compare-and-set and matchmaking need it: arrays by content.</summary>
public static class ValueEquality
{
    public static bool AreEqual(object? a, object? b)
    {
        if (a is null || b is null)
        {
            return a is null && b is null;
        }

        return (a, b) switch
        {
            (int[] x, int[] y) => x.AsSpan().SequenceEqual(y),
            (float[] x, float[] y) => x.AsSpan().SequenceEqual(y),
            (byte[] x, byte[] y) => x.AsSpan().SequenceEqual(y),
            (string[] x, string[] y) => x.AsSpan().SequenceEqual(y),
            _ => a.Equals(b),
        };
    }
}
