using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>
/// A scroll view: <see cref="Content"/> moves inside <see cref="Viewport"/> by dragging or the wheel, and never
/// further than its edges. The viewport clips what lies outside it, for drawing and for presses.
/// </summary>
public sealed class ScrollRect : Behaviour, IDragHandler, IScrollHandler
{
    private UiRect? _viewport;
    private UiRect? _content;
    private bool _horizontal;
    private bool _vertical = true;

    public UiRect? Content
    {
        get => _content;
        set
        {
            _content = value;
            if (value is not null)
            {
                value.ScrollPart = true;
            }

            UiSystem.LayoutChanged(GameObject);
        }
    }

    /// <summary>The visible area; this object's rectangle unless set.</summary>
    public UiRect? Viewport
    {
        get => _viewport != null ? _viewport : GetComponent<UiRect>();
        set
        {
            _viewport = value;
            if (value is not null)
            {
                value.ScrollPart = true;
            }

            UiSystem.LayoutChanged(GameObject);
            EnsureMask();
        }
    }

    public bool Horizontal
    {
        get => _horizontal;
        set => UiSystem.Assign(this, ref _horizontal, value);
    }

    public bool Vertical
    {
        get => _vertical;
        set => UiSystem.Assign(this, ref _vertical, value);
    }

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>0 to 1 on each axis; vertical 1 is the top of the content, horizontal 0 its left edge.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var (view, content) = Rects();
            if (view is null || content is null)
            {
                return new Vector2(0f, 1f);
            }

            var v = view.Value;
            var c = content.Value;
            var hx = c.Width - v.Width;
            var hy = c.Height - v.Height;
            return new Vector2(hx <= 0f ? 0f : (v.X - c.X) / hx, hy <= 0f ? 1f : (v.Y - c.Y) / hy);
        }

        set
        {
            var (view, content) = Rects();
            if (view is null || content is null || Content is null)
            {
                return;
            }

            var v = view.Value;
            var c = content.Value;
            var targetX = v.X - (Math.Clamp(value.X, 0f, 1f) * MathF.Max(0f, c.Width - v.Width));
            var targetY = v.Y - (Math.Clamp(value.Y, 0f, 1f) * MathF.Max(0f, c.Height - v.Height));
            MoveContent(new Vector2(Horizontal ? targetX - c.X : 0f, Vertical ? targetY - c.Y : 0f));
        }
    }

    public void OnDrag(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        MoveContent(new Vector2(Horizontal ? data.Delta.X : 0f, Vertical ? data.Delta.Y : 0f));
    }

    public void OnScroll(PointerEventData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (Content is null)
        {
            return;
        }

        // Wheel up shows what lies above: the content moves down.
        var px = data.ScrollDelta * ScrollSensitivity * Content.UnitScale.Y;
        MoveContent(Vertical ? new Vector2(0f, -px) : new Vector2(px, 0f));
    }

    protected internal override void OnCreated() => EnsureMask();

    /// <summary>Keeps the content inside the viewport's edges; the UI system calls it after layout.</summary>
    internal void Clamp() => MoveContent(Vector2.Zero);

    private void MoveContent(Vector2 screenDelta)
    {
        var (view, content) = Rects();
        if (view is null || content is null || Content is null)
        {
            return;
        }

        var v = view.Value;
        var c = content.Value;
        var x = c.X + screenDelta.X;
        var y = c.Y + screenDelta.Y;

        // Content smaller than the view sits at the top-left; larger content may not leave a gap at either edge.
        x = c.Width <= v.Width ? v.X : Math.Clamp(x, v.X + v.Width - c.Width, v.X);
        y = c.Height <= v.Height ? v.Y + v.Height - c.Height : Math.Clamp(y, v.Y + v.Height - c.Height, v.Y);
        var move = new Vector2(Horizontal || c.Width <= v.Width ? x - c.X : 0f, Vertical || c.Height <= v.Height ? y - c.Y : 0f);
        if (move == Vector2.Zero)
        {
            return;
        }

        var parent = Content.ParentRect;
        var unit = parent is not null ? parent.UnitScale : Vector2.One;
        Content.AnchoredPosition += move / unit;
    }

    private (Input.ScreenRect? View, Input.ScreenRect? Content) Rects()
    {
        var view = Viewport;
        if (view is null || Content is null || !Content)
        {
            return (null, null);
        }

        return (view.ScreenRect, Content.ScreenRect);
    }

    private void EnsureMask()
    {
        var view = Viewport;
        if (view is not null && view && !view.GetComponent<RectMask>())
        {
            view.GameObject.AddComponent<RectMask>();
        }
    }
}
