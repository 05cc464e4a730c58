namespace Skirmish.Platform.Storage;

/// <summary>A cached value: its kind and the payload for that kind. Immutable, so snapshots are plain copies.</summary>
internal readonly struct PrefsEntry : IEquatable<PrefsEntry>
{
    private PrefsEntry(PrefsValueKind kind, int intValue, float floatValue, string? text)
    {
        Kind = kind;
        IntValue = intValue;
        FloatValue = floatValue;
        Text = text;
    }

    public PrefsValueKind Kind { get; }

    public int IntValue { get; }

    public float FloatValue { get; }

    public string? Text { get; }

    public static PrefsEntry OfInt(int value) => new(PrefsValueKind.Int, value, 0f, null);

    public static PrefsEntry OfFloat(float value) => new(PrefsValueKind.Float, 0, value, null);

    public static PrefsEntry OfString(string value) => new(PrefsValueKind.String, 0, 0f, value);

    // Floats compare by bits so that writing -0 over 0 still reaches the file.
    public bool Equals(PrefsEntry other) =>
        Kind == other.Kind
        && IntValue == other.IntValue
        && BitConverter.SingleToInt32Bits(FloatValue) == BitConverter.SingleToInt32Bits(other.FloatValue)
        && string.Equals(Text, other.Text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PrefsEntry other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, IntValue, BitConverter.SingleToInt32Bits(FloatValue), Text);
}
