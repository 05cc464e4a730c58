using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>An on-screen button: held while its finger stays down, even if the finger slides off it.</summary>
public sealed class TouchButton : TouchControl
{
    public TouchButton(string buttonName, Vector2 anchor, Vector2 offset, Vector2 size)
        : base(buttonName, anchor, offset, size)
    {
        ButtonName = buttonName;
        Label = buttonName;
    }

    /// <summary>The named button this stands in for ("Fire", "Jump").</summary>
    public string ButtonName { get; set; }

    /// <summary>Text the renderer shows on the button.</summary>
    public string Label { get; set; }

    /// <summary>Drawn in place of the label when set (any picture the renderer understands, such as a UI sprite).</summary>
    public object? Icon { get; set; }

    /// <summary>False for a button worked only from the UI (<see cref="PressFromUi"/>): fingers never land on it.</summary>
    public bool AcceptsTouches { get; set; } = true;

    public bool Held => Pressed;

    public override bool Accepts(Vector2 position) => AcceptsTouches && base.Accepts(position);

    /// <summary>
    /// Holds the button for a pointer the UI has taken (an on-screen HUD button standing in for this name);
    /// it lets go when that pointer lifts or <see cref="ReleaseFromUi"/> is called.
    /// </summary>
    public void PressFromUi(int pointerId)
    {
        if (!Pressed && Enabled)
        {
            Press(new PointerSample(pointerId, Rect.Center, Vector2.Zero, TouchPhase.Began));
        }
    }

    public void ReleaseFromUi() => Release();

    public bool WasHeld { get; private set; }

    public bool Down => Held && !WasHeld;

    public bool Up => !Held && WasHeld;

    internal override void BeginFrame() => WasHeld = Held;

    protected override void OnPress(PointerSample pointer)
    {
    }

    protected override void OnHold(PointerSample pointer)
    {
    }

    protected override void OnRelease()
    {
    }

    internal override float? Axis(string name) => string.Equals(name, ButtonName, StringComparison.Ordinal) ? (Held ? 1f : 0f) : null;

    internal override bool? Button(string name, bool previousFrame)
        => string.Equals(name, ButtonName, StringComparison.Ordinal) ? (previousFrame ? WasHeld : Held) : null;
}
