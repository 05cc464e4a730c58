using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>A look area: the claiming finger's movement this frame, times <see cref="Scale"/>, on two axes.</summary>
public sealed class TouchZone : TouchControl
{
    public TouchZone(string name, string axisX, string axisY, Vector2 anchor, Vector2 offset, Vector2 size)
        : base(name, anchor, offset, size)
    {
        AxisX = axisX;
        AxisY = axisY;
    }

    public string AxisX { get; set; }

    public string AxisY { get; set; }

    /// <summary>Axis units per pixel of finger movement.</summary>
    public float Scale { get; set; } = 0.1f;

    /// <summary>The finger's movement this frame in pixels (up is +y); zero without a finger.</summary>
    public Vector2 Delta { get; private set; }

    /// <summary>Look areas are usually invisible; the renderer draws only those that ask.</summary>
    public bool Visible { get; set; }

    internal override void BeginFrame() => Delta = Vector2.Zero;

    protected override void OnPress(PointerSample pointer) => Delta = Vector2.Zero;

    protected override void OnHold(PointerSample pointer) => Delta = pointer.Delta;

    protected override void OnRelease() => Delta = Vector2.Zero;

    internal override float? Axis(string name)
    {
        if (string.Equals(name, AxisX, StringComparison.Ordinal))
        {
            return Delta.X * Scale;
        }

        return string.Equals(name, AxisY, StringComparison.Ordinal) ? Delta.Y * Scale : null;
    }

    internal override bool? Button(string name, bool previousFrame) => null;
}
