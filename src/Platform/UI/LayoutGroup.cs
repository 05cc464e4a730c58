using System.Numerics;

namespace Skirmish.Platform.UI;

/// <summary>
/// Places the active children of its object in a row or a column. Children keep their own size along the
/// main axis (or a <see cref="LayoutElement"/>'s preferred size) and may be stretched across the other.
/// With <see cref="FitContent"/> the group's own rectangle grows or shrinks to hold them, as a scroll list's
/// content needs. A child made first in the hierarchy (<c>SetAsFirstSibling</c>) comes first in the list.
/// </summary>
public abstract class LayoutGroup : Behaviour
{
    public RectPadding Padding { get; set; }

    public float Spacing { get; set; }

    public TextAnchor ChildAlignment { get; set; } = TextAnchor.UpperLeft;

    /// <summary>Stretches children across the cross axis (width of a column, height of a row).</summary>
    public bool ControlCrossSize { get; set; } = true;

    /// <summary>Resizes this rectangle along the main axis to fit the children and padding.</summary>
    public bool FitContent { get; set; }

    protected abstract bool Vertical { get; }

    private readonly List<(UiRect Rect, Vector2 Size)> _children = new();

    /// <summary>Lays the children out now; the UI system does it every frame.</summary>
    public void Apply()
    {
        var rect = GetComponent<UiRect>();
        if (rect is null)
        {
            return;
        }

        // Kept between frames: the UI system lays every group out each frame.
        var children = _children;
        children.Clear();
        foreach (var t in Transform.ChildList)
        {
            var go = t.GameObject;
            if (!go.ActiveSelf || go.GetComponent<UiRect>() is not { } r)
            {
                continue;
            }

            var le = go.GetComponent<LayoutElement>();
            if (le != null && le.Enabled && le.IgnoreLayout)
            {
                continue;
            }

            var size = r.Size;
            if (le != null && le.Enabled)
            {
                size = new Vector2(le.PreferredWidth > 0f ? le.PreferredWidth : size.X, le.PreferredHeight > 0f ? le.PreferredHeight : size.Y);
            }

            children.Add((r, size));
        }

        var main = 0f;
        foreach (var c in children)
        {
            main += Vertical ? c.Size.Y : c.Size.X;
        }

        main += Spacing * Math.Max(0, children.Count - 1);
        if (FitContent)
        {
            if (Vertical)
            {
                rect.SetHeight(main + Padding.Vertical);
            }
            else
            {
                rect.SetWidth(main + Padding.Horizontal);
            }
        }

        var own = rect.Size;
        var inner = new Vector2(own.X - Padding.Horizontal, own.Y - Padding.Vertical);
        var align = ChildAlignment.Fraction();
        var pos = (Vertical ? inner.Y - main : inner.X - main) * (Vertical ? align.Y : align.X);
        pos = MathF.Max(0f, pos);
        foreach (var (child, size) in children)
        {
            var s = size;
            if (ControlCrossSize)
            {
                s = Vertical ? s with { X = inner.X } : s with { Y = inner.Y };
            }

            // Offsets from the group's top-left corner, y measured downward.
            float x, yDown;
            if (Vertical)
            {
                x = Padding.Left + ((inner.X - s.X) * align.X);
                yDown = Padding.Top + pos;
                pos += s.Y + Spacing;
            }
            else
            {
                x = Padding.Left + pos;
                yDown = Padding.Top + ((inner.Y - s.Y) * align.Y);
                pos += s.X + Spacing;
            }

            child.AnchorMin = new Vector2(0f, 1f);
            child.AnchorMax = new Vector2(0f, 1f);
            child.SizeDelta = s;
            child.AnchoredPosition = new Vector2(x + (s.X * child.Pivot.X), -yDown - (s.Y * (1f - child.Pivot.Y)));
        }
    }

    /// <summary>Depth in the hierarchy, so nested groups are laid out before the groups holding them.</summary>
    internal int Depth
    {
        get
        {
            var d = 0;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                d++;
            }

            return d;
        }
    }
}
