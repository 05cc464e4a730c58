using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// An on-screen control of the touch layer: a screen rectangle that claims one finger (or the mouse) at a
/// time and stands in for named axes and buttons. The rectangle sits at <see cref="Anchor"/> (0 to 1 across
/// the screen, bottom-left origin) moved by <see cref="Offset"/> pixels, so it follows window resizes.
/// </summary>
public abstract class TouchControl
{
    protected TouchControl(string name, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        Name = name ?? string.Empty;
        Anchor = anchor;
        Offset = offset;
        Size = size;
    }

    public string Name { get; set; }

    public Vector2 Anchor { get; set; }

    /// <summary>From the anchor point to the rectangle's centre, in pixels.</summary>
    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; }

    /// <summary>Higher takes a press first where controls overlap.</summary>
    public int Order { get; set; }

    /// <summary>A disabled control lets go of its finger, ignores presses and is not drawn.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            _enabled = value;
            if (!value)
            {
                Release();
            }
        }
    }

    /// <summary>Kept when a scene is replaced; scene controls are dropped with their scene.</summary>
    public bool KeepAcrossScenes { get; set; }

    /// <summary>The finger (or <see cref="PointerSample.MouseId"/>) holding the control, if any.</summary>
    public int? FingerId { get; private set; }

    public bool Pressed => FingerId.HasValue;

    public ScreenRect Rect => ScreenRect.FromCenter((Anchor * Input.ScreenSize) + Offset, Size);

    private bool _enabled = true;

    /// <summary>Where a new finger may land to take the control.</summary>
    public virtual bool Accepts(Vector2 position) => Rect.Contains(position);

    internal void Press(PointerSample pointer)
    {
        FingerId = pointer.Id;
        PointerClaims.Claim(pointer.Id, this);
        OnPress(pointer);
    }

    internal void Hold(PointerSample pointer) => OnHold(pointer);

    internal void Release()
    {
        if (FingerId is { } id)
        {
            PointerClaims.Release(id, this);
            FingerId = null;
            OnRelease();
        }
    }

    internal virtual void BeginFrame()
    {
    }

    protected abstract void OnPress(PointerSample pointer);

    protected abstract void OnHold(PointerSample pointer);

    protected abstract void OnRelease();

    /// <summary>This control's value for an axis name, or null if it does not feed that name.</summary>
    internal abstract float? Axis(string name);

    /// <summary>Held state for a button name (this frame or the last), or null if it does not feed that name.</summary>
    internal abstract bool? Button(string name, bool previousFrame);
}
