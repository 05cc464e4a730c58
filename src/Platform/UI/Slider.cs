/*
 * Keeps a number within a range and shows it by moving the anchors of a fill and a handle. Presses
 * and drags go through FollowPointer, which turns a screen point into a fraction and assigns
 * NormalizedValue. That, like the range and value setters, ends in Set, the one place that clamps,
 * rounds, redraws and notifies.
 */
using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>
/// A value between <see cref="MinValue"/> and <see cref="MaxValue"/>, set by pressing or dragging along the
/// slider. <see cref="FillRect"/> and <see cref="HandleRect"/>, when set, are moved to show the value.
/// </summary>
public sealed class Slider : Selectable, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public UiRect? FillRect { get; set; }

    public UiRect? HandleRect { get; set; }

    public SliderDirection Direction { get; set; } = SliderDirection.LeftToRight;

    public bool WholeNumbers { get; set; }

    public UiEvent<float> OnValueChanged { get; private set; } = new();

    public float MinValue
    {
        get => _min;
        set
        {
            // The new limit may push the value, which then raises the event. Set the range before
            // a value that lies outside the old one, or that value is clamped first.
            _min = value;
            Set(_value, notify: true);
        }
    }

    public float MaxValue
    {
        get => _max;
        set
        {
            _max = value;
            Set(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public float NormalizedValue
    {
        // An empty range reads as 0 instead of dividing by zero.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + ((_max - _min) * Math.Clamp(value, 0f, 1f));
    }

    public void SetValueWithoutNotify(float value) => Set(value, notify: false);

    public void OnDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // A drag counts only if this pointer's press was accepted, and stops having effect once
        // the slider is not interactable.
        if (IsInteractable() && WasPressedBy(data.PointerId))
        {
            FollowPointer(data.Position);
        }
    }

    public override void AfterCloned()
    {
        base.AfterCloned();
        OnValueChanged = OnValueChanged.Copy();
    }

    protected override void PressStarted(PointerEventData data)
    {
        // Makes drags arrive from the first pixel; the next call moves the value on the press
        // itself.
        data.UseDragThreshold = false;
        FollowPointer(data.Position);
    }

    protected internal override void OnEnabled() => UpdateVisuals();

    internal void UpdateVisuals()
    {
        var n = NormalizedValue;
        var vertical = Direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var reversed = Direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        if (FillRect != null)
        {
            // At a fraction of 0.25, a reversed slider fills from 0.75 to 1 and puts its handle at
            // 0.75.
            var lo = reversed ? 1f - n : 0f;
            var hi = reversed ? 1f : n;
            FillRect.AnchorMin = vertical ? new Vector2(0f, lo) : new Vector2(lo, 0f);
            FillRect.AnchorMax = vertical ? new Vector2(1f, hi) : new Vector2(hi, 1f);
            FillRect.SizeDelta = Vector2.Zero;
            FillRect.AnchoredPosition = Vector2.Zero;
        }

        if (HandleRect != null)
        {
            var at = reversed ? 1f - n : n;
            HandleRect.AnchorMin = vertical ? new Vector2(0f, at) : new Vector2(at, 0f);
            HandleRect.AnchorMax = vertical ? new Vector2(1f, at) : new Vector2(at, 1f);
            // The handle's SizeDelta is left alone, unlike the fill's, so it keeps its own
            // thickness.
            HandleRect.AnchoredPosition = Vector2.Zero;
        }
    }

    private void FollowPointer(Vector2 screen)
    {
        var u = GetComponent<UiRect>();
        if (u is null)
        {
            return;
        }

        // The point may lie beyond the slider's ends; the NormalizedValue setter clamps it.
        var p = u.ScreenToNormalized(screen);
        var t = Direction switch
        {
            SliderDirection.RightToLeft => 1f - p.X,
            SliderDirection.BottomToTop => p.Y,
            SliderDirection.TopToBottom => 1f - p.Y,
            _ => p.X,
        };
        NormalizedValue = t;
    }

    private void Set(float value, bool notify)
    {
        // Sorted because the limits may be given in reverse, and Math.Clamp throws when its
        // minimum exceeds its maximum.
        var lo = MathF.Min(_min, _max);
        var hi = MathF.Max(_min, _max);
        // NaN would pass through the clamp and never equal the stored value.
        var v = float.IsNaN(value) ? lo : Math.Clamp(value, lo, hi);
        if (WholeNumbers)
        {
            v = MathF.Round(v);
        }

        if (v == _value)
        {
            // The value is unchanged but the range may not be, so the fill and handle are still
            // placed again.
            UpdateVisuals();
            return;
        }

        _value = v;
        UpdateVisuals();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
