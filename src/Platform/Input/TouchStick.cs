using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// A virtual stick. The knob follows the finger up to <see cref="Radius"/> pixels from the centre; the value is
/// that offset over the radius (length at most 1), with a radial dead zone, and returns to zero when the finger
/// lifts. A floating stick centres itself where the finger lands anywhere in its rectangle.
/// </summary>
public sealed class TouchStick : TouchControl
{
    public TouchStick(string name, string axisX, string axisY, Vector2 anchor, Vector2 offset, float diameter)
        : base(name, anchor, offset, new Vector2(diameter))
    {
        AxisX = axisX;
        AxisY = axisY;
        Radius = diameter * 0.5f;
    }

    public string AxisX { get; set; }

    public string AxisY { get; set; }

    /// <summary>Pixels the knob may travel from the centre.</summary>
    public float Radius { get; set; }

    /// <summary>Deflections shorter than this (0 to 1) read as zero; longer ones are rescaled to start at zero.</summary>
    public float DeadZone { get; set; }

    public bool Floating { get; set; }

    /// <summary>The stick's output, after the dead zone; up is +y.</summary>
    public Vector2 Value { get; private set; }

    /// <summary>Knob offset from <see cref="Center"/> in pixels, for drawing.</summary>
    public Vector2 KnobOffset { get; private set; }

    /// <summary>The stick's current centre: where the finger landed for a floating stick, else the rectangle's.</summary>
    public Vector2 Center => Pressed && Floating ? _floatingCenter : Rect.Center;

    private Vector2 _floatingCenter;

    /// <summary>A fixed stick answers only inside its circle; a floating one anywhere in its rectangle.</summary>
    public override bool Accepts(Vector2 position)
        => Floating ? Rect.Contains(position) : Vector2.Distance(position, Rect.Center) <= MathF.Max(Radius, Size.X * 0.5f);

    protected override void OnPress(PointerSample pointer)
    {
        _floatingCenter = pointer.Position;
        Move(pointer.Position);
    }

    protected override void OnHold(PointerSample pointer) => Move(pointer.Position);

    protected override void OnRelease()
    {
        Value = Vector2.Zero;
        KnobOffset = Vector2.Zero;
    }

    private void Move(Vector2 position)
    {
        if (Radius <= 0f)
        {
            return;
        }

        var v = (position - Center) / Radius;
        var length = v.Length();
        if (length > 1f)
        {
            v /= length;
            length = 1f;
        }

        KnobOffset = v * Radius;
        var dz = Math.Clamp(DeadZone, 0f, 0.99f);
        Value = length <= dz || length == 0f ? Vector2.Zero : v / length * ((length - dz) / (1f - dz));
    }

    internal override float? Axis(string name)
    {
        if (string.Equals(name, AxisX, StringComparison.Ordinal))
        {
            return Value.X;
        }

        return string.Equals(name, AxisY, StringComparison.Ordinal) ? Value.Y : null;
    }

    internal override bool? Button(string name, bool previousFrame) => null;
}
