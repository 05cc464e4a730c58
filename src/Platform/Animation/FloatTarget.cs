namespace Skirmish.Platform.Animation;

/// <summary>A non-transform value driven by clips: where its numbers sit in a pose and how to write it.</summary>
internal sealed class FloatTarget
{
    public FloatTarget(PropertyBinding source, int offset, Transform? owner)
    {
        Source = source;
        Offset = offset;
        Owner = owner;
        Last = (float[])source.Defaults.Clone();
    }

    public PropertyBinding Source { get; }

    public int Offset { get; }

    public int Width => Source.Width;

    /// <summary>The transform at the binding's path, or null when the path is missing.</summary>
    public Transform? Owner { get; }

    public PropertySink? Sink { get; set; }

    public bool Warned { get; set; }

    /// <summary>The last values written, the starting point of a fade-in on a clip player.</summary>
    public float[] Last { get; }
}
