namespace Skirmish.Platform.UI;

/// <summary>
/// Base of the controls: an interactable flag, a graphic tinted by state, and the pointer bookkeeping that makes
/// a control pressed while a pointer that went down on it stays down.
/// </summary>
public abstract class Selectable : Behaviour, ICloneAware, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private HashSet<int> _pressedBy = new();
    private Graphic? _target;

    public bool Interactable { get; set; } = true;

    public ColorBlock Colors { get; set; } = ColorBlock.Default;

    /// <summary>The graphic tinted by state; the graphic on the same object unless set.</summary>
    public Graphic? TargetGraphic
    {
        get
        {
            if (_target is null)
            {
                _target = GetComponent<Graphic>();
                if (_target is not null)
                {
                    _target.TintSource = this;
                }
            }

            return _target;
        }
        set
        {
            _target = value;
            if (value != null)
            {
                value.TintSource = this;
            }
        }
    }

    public bool IsPressed => _pressedBy.Count > 0;

    public bool IsHovered { get; private set; }

    /// <summary>Usable now: interactable, active and enabled, and no canvas group above forbids it.</summary>
    public bool IsInteractable() => Interactable && IsActiveAndEnabled && UiSystem.GroupsAllowInteraction(GameObject);

    public SelectionState State
        => !IsInteractable() ? SelectionState.Disabled
            : IsPressed ? SelectionState.Pressed
            : IsHovered ? SelectionState.Highlighted
            : SelectionState.Normal;

    public Color CurrentTint => Colors.For(State);

    public virtual void OnPointerDown(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (IsInteractable())
        {
            _pressedBy.Add(data.PointerId);
            PressStarted(data);
        }
    }

    /// <summary>Comes even when the control has been disabled or hidden since the press.</summary>
    public virtual void OnPointerUp(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (_pressedBy.Remove(data.PointerId))
        {
            PressEnded(data);
        }
    }

    public virtual void OnPointerEnter(PointerEventData data) => IsHovered = true;

    public virtual void OnPointerExit(PointerEventData data) => IsHovered = false;

    /// <summary>A copy starts unpressed and with listener lists of its own.</summary>
    public virtual void AfterCloned()
    {
        _pressedBy = new HashSet<int>();
        IsHovered = false;
    }

    internal bool WasPressedBy(int pointerId) => _pressedBy.Contains(pointerId);

    /// <summary>An accepted press (the control was interactable).</summary>
    protected virtual void PressStarted(PointerEventData data)
    {
    }

    /// <summary>The end of an accepted press, by release or cancel.</summary>
    protected virtual void PressEnded(PointerEventData data)
    {
    }

    protected internal override void OnCreated()
    {
        _ = TargetGraphic;
    }

    protected internal override void OnDisabled() => IsHovered = false;
}
