using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>
/// A choice from a list. Clicking it opens the list over everything else; the next press picks the option
/// under it, or closes the list if it lands elsewhere. <see cref="CaptionText"/> shows the chosen option.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    private int _value;

    public List<DropdownOption> Options { get; private set; } = new();

    public Text? CaptionText { get; set; }

    public UiEvent<int> OnValueChanged { get; private set; } = new();

    /// <summary>Rows shown at once; more scroll with the wheel.</summary>
    public int MaxVisibleItems { get; set; } = 6;

    /// <summary>Row height in canvas units; 0 uses the control's own height.</summary>
    public float ItemHeight { get; set; }

    public bool IsExpanded { get; private set; }

    /// <summary>The first row shown while the list is scrolled.</summary>
    public int FirstVisibleItem { get; private set; }

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    public string SelectedText => _value >= 0 && _value < Options.Count ? Options[_value].Text : string.Empty;

    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public void AddOptions(IEnumerable<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        foreach (var t in texts)
        {
            Options.Add(new DropdownOption(t));
        }

        RefreshShownValue();
    }

    public void ClearOptions()
    {
        Options.Clear();
        _value = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        if (CaptionText != null)
        {
            CaptionText.Value = SelectedText;
        }
    }

    public void OnPointerClick(PointerEventData data)
    {
        if (IsInteractable() && !IsExpanded)
        {
            Show();
        }
    }

    public void Show()
    {
        if (!IsInteractable() || Options.Count == 0)
        {
            return;
        }

        IsExpanded = true;
        FirstVisibleItem = Math.Clamp(_value - (VisibleCount / 2), 0, Math.Max(0, Options.Count - VisibleCount));
        UiSystem.Current?.Opened(this);
    }

    public void Hide()
    {
        IsExpanded = false;
        UiSystem.Current?.Closed(this);
    }

    public int VisibleCount => Math.Clamp(MaxVisibleItems, 1, Math.Max(1, Options.Count));

    /// <summary>The open list on screen: below the control, or above it when there is no room below.</summary>
    public ScreenRect ListScreenRect
    {
        get
        {
            var r = Rect.ScreenRect;
            var rowH = RowHeight;
            var h = rowH * VisibleCount;
            var y = r.Y - h >= 0f || r.Y + r.Height + h > Skirmish.Platform.Input.Input.ScreenSize.Y ? r.Y - h : r.Y + r.Height;
            return new ScreenRect(r.X, y, r.Width, h);
        }
    }

    /// <summary>The row of option <paramref name="index"/> while the list is open, if it is in view.</summary>
    public ScreenRect? ItemScreenRect(int index)
    {
        if (!IsExpanded || index < FirstVisibleItem || index >= FirstVisibleItem + VisibleCount || index >= Options.Count)
        {
            return null;
        }

        var list = ListScreenRect;
        var row = index - FirstVisibleItem;
        return new ScreenRect(list.X, list.Y + list.Height - ((row + 1) * RowHeight), list.Width, RowHeight);
    }

    public override void AfterCloned()
    {
        base.AfterCloned();
        Options = new List<DropdownOption>(Options);
        OnValueChanged = OnValueChanged.Copy();
        IsExpanded = false;
    }

    protected internal override void OnEnabled() => RefreshShownValue();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        if (IsExpanded)
        {
            Hide();
        }
    }

    internal UiRect Rect => GetComponent<UiRect>() ?? GameObject.AddComponent<UiRect>();

    internal float RowHeight => ItemHeight > 0f ? ItemHeight * Rect.UnitScale.Y : Rect.ScreenRect.Height;

    /// <summary>A press while open: picks the row under it, or just closes the list.</summary>
    internal void PressWhileOpen(System.Numerics.Vector2 position)
    {
        for (var i = FirstVisibleItem; i < FirstVisibleItem + VisibleCount && i < Options.Count; i++)
        {
            if (ItemScreenRect(i) is { } r && r.Contains(position))
            {
                Hide();
                Value = i;
                return;
            }
        }

        Hide();
    }

    internal void ScrollList(float notches)
    {
        var max = Math.Max(0, Options.Count - VisibleCount);
        FirstVisibleItem = Math.Clamp(FirstVisibleItem - Math.Sign(notches), 0, max);
    }

    private void Set(int value, bool notify)
    {
        var v = Options.Count == 0 ? 0 : Math.Clamp(value, 0, Options.Count - 1);
        if (v == _value)
        {
            RefreshShownValue();
            return;
        }

        _value = v;
        RefreshShownValue();
        if (notify)
        {
            OnValueChanged.Invoke(v);
        }
    }
}
