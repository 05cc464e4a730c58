using System.Numerics;
using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>
/// The rectangle of a UI element, beside its object's transform. It is placed inside the nearest parent
/// rectangle (or the canvas): <see cref="AnchorMin"/> and <see cref="AnchorMax"/> mark fractions of the
/// parent, <see cref="SizeDelta"/> adds to the span between them, and <see cref="AnchoredPosition"/> moves
/// the <see cref="Pivot"/> from its anchor point. Units are canvas units (pixels at the reference resolution);
/// y grows upward and (0, 0) is the parent's lower-left corner.
/// </summary>
public sealed class UiRect : Component
{

    private float _rotation;
    private Vector2 _scale = Vector2.One;
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _anchorMin = new(0.5f, 0.5f);

    /// <summary>Set once some scroll view moves or measures this rectangle as its content or viewport.</summary>
    internal bool ScrollPart { get; set; }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => UiSystem.AssignRect(this, ref _anchorMin, value);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => UiSystem.AssignRect(this, ref _anchorMax, value);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => UiSystem.AssignRect(this, ref _pivot, value);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => UiSystem.AssignRect(this, ref _sizeDelta, value);
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => UiSystem.AssignRect(this, ref _anchoredPosition, value);
    }

    /// <summary>Scales the element and its children about the pivot.</summary>
    public Vector2 Scale
    {
        get => _scale;
        set => UiSystem.AssignRect(this, ref _scale, value);
    }

    /// <summary>Degrees anticlockwise about the pivot. Drawing turns the element's own graphic; hit tests and children ignore it.</summary>
    public float Rotation
    {
        get => _rotation;
        set => UiSystem.AssignRect(this, ref _rotation, value);
    }

    /// <summary>The rectangle's size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var f = Frame();
            return f.Size / f.UnitScale;
        }
    }

    public float Width => Size.X;

    public float Height => Size.Y;

    /// <summary>The rectangle on screen, in pixels with the origin bottom-left.</summary>
    public ScreenRect ScreenRect => Frame().Rect;

    /// <summary>The pivot on screen.</summary>
    public Vector2 ScreenPivot => Frame().PivotPoint;

    /// <summary>Screen pixels per canvas unit here (canvas scale times every scale above and on this element).</summary>
    public Vector2 UnitScale => Frame().UnitScale;

    /// <summary>The nearest rectangle above this one, or null at a canvas root.</summary>
    public UiRect? ParentRect
    {
        get
        {
            if (GetComponent<Canvas>() is { } c && c && c.IsRootCanvas)
            {
                return null;
            }

            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                if (t.GameObject.GetComponent<UiRect>() is { } r && r)
                {
                    return r;
                }
            }

            return null;
        }
    }

    public void SetAnchors(Vector2 min, Vector2 max)
    {
        AnchorMin = min;
        AnchorMax = max;
    }

    /// <summary>Pins the rectangle to one point of the parent (its pivot there too), moved and sized in canvas units.</summary>
    public UiRect Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Moves the rectangle so its pivot lands on a screen point (a pop-up at the pointer).</summary>
    public void MovePivotTo(Vector2 screenPoint)
    {
        var parent = ParentRect;
        var unit = parent is not null ? parent.UnitScale : Vector2.One;
        if (unit.X == 0f || unit.Y == 0f)
        {
            return;
        }

        AnchoredPosition += (screenPoint - ScreenPivot) / unit;
    }

    /// <summary>Fills the parent, less the given margins.</summary>
    public UiRect Stretch(float left = 0f, float right = 0f, float top = 0f, float bottom = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Sets the width in canvas units whatever the anchors.</summary>
    public void SetWidth(float width) => SizeDelta = SizeDelta with { X = width - ((AnchorMax.X - AnchorMin.X) * ParentSize().X) };

    /// <summary>Sets the height in canvas units whatever the anchors.</summary>
    public void SetHeight(float height) => SizeDelta = SizeDelta with { Y = height - ((AnchorMax.Y - AnchorMin.Y) * ParentSize().Y) };

    /// <summary>
    /// A screen point relative to this rectangle's pivot, in its own units (unscaled), y up. False if the
    /// rectangle has no size on screen.
    /// </summary>
    public bool ScreenToLocalPoint(Vector2 screenPoint, out Vector2 local)
    {
        var f = Frame();
        if (f.UnitScale.X == 0f || f.UnitScale.Y == 0f)
        {
            local = Vector2.Zero;
            return false;
        }

        local = (screenPoint - f.PivotPoint) / f.UnitScale;
        return true;
    }

    /// <summary>A screen point as 0 to 1 across the rectangle from its lower-left corner (outside gives values beyond).</summary>
    public Vector2 ScreenToNormalized(Vector2 screenPoint)
    {
        var r = ScreenRect;
        return new Vector2(r.Width == 0f ? 0f : (screenPoint.X - r.X) / r.Width, r.Height == 0f ? 0f : (screenPoint.Y - r.Y) / r.Height);
    }

    public bool ContainsScreenPoint(Vector2 screenPoint) => ScreenRect.Contains(screenPoint);

    private Vector2 ParentSize()
    {
        var p = ParentRect;
        return p is not null ? p.Size : RootFrame().Size / RootFrame().UnitScale;
    }

    internal UiFrame Frame()
    {
        if (GetComponent<Canvas>() is { } canvas && canvas && canvas.IsRootCanvas)
        {
            return canvas.RootFrame();
        }

        var parent = ParentRect;
        var pf = parent is not null ? parent.Frame() : RootFrame();
        var aMin = pf.Rect.Min + (pf.Rect.Size * AnchorMin);
        var aMax = pf.Rect.Min + (pf.Rect.Size * AnchorMax);
        var unit = pf.UnitScale * Scale;
        var size = (aMax - aMin) * Scale + (SizeDelta * unit);
        var pivotPoint = aMin + ((aMax - aMin) * Pivot) + (AnchoredPosition * pf.UnitScale);
        var min = pivotPoint - (size * Pivot);
        return new UiFrame(new ScreenRect(min.X, min.Y, size.X, size.Y), pivotPoint, unit);
    }

    private static UiFrame RootFrame()
    {
        var screen = Skirmish.Platform.Input.Input.ScreenSize;
        return new UiFrame(new ScreenRect(0f, 0f, screen.X, screen.Y), Vector2.Zero, Vector2.One);
    }
}
