using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The settings screen: each row shows its stored setting when the screen opens and stores and applies every
/// change at once. Up and Down pick a row, Left and Right change it, Escape or Back closes the screen.
/// </summary>
[RunOrder(-50)]
public sealed class SettingsMenu : Behaviour
{
    public const string PanelName = "SettingsPanel";

    /// <summary>The screen itself, hidden until opened.</summary>
    public GameObject? panel;

    public readonly List<SettingRow> rows = new();

    /// <summary>Called after any setting changed, for what the scene applies itself (the player's look).</summary>
    public Action? changed;

    /// <summary>Called when the screen closes.</summary>
    public Action? closed;

    private long _closedFrame = -1;

    public int selected;

    public bool IsOpen => panel != null && panel.ActiveInHierarchy;

    /// <summary>Open now, or closed during this frame: Escape that closed it must not also act on the screen below.</summary>
    public bool HoldsEscape => IsOpen || _closedFrame == Time.FrameCount;

    public void Open()
    {
        if (panel == null)
        {
            Log.Error("SettingsMenu: no panel is set.");
            return;
        }

        SoundManager.Click();
        foreach (var row in rows)
        {
            row.Refresh();
        }

        Select(0);
        panel.SetActive(true);
    }

    public void Close()
    {
        if (!IsOpen)
        {
            return;
        }

        SoundManager.Click();
        panel!.SetActive(false);
        _closedFrame = Time.FrameCount;
        closed?.Invoke();
    }

    /// <summary>Sets row <paramref name="index"/> to <paramref name="value"/> as its control would.</summary>
    public void Change(int index, float value)
    {
        if (index < 0 || index >= rows.Count)
        {
            return;
        }

        rows[index].Set(value);
        changed?.Invoke();
    }

    public void Nudge(int index, int steps)
    {
        if (index < 0 || index >= rows.Count)
        {
            return;
        }

        Select(index);
        rows[index].Nudge(steps);
        changed?.Invoke();
    }

    protected override void OnFrame()
    {
        if (!IsOpen)
        {
            return;
        }

        if (BackKey.Take())
        {
            Close();
            return;
        }

        if (rows.Count == 0)
        {
            return;
        }

        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S))
        {
            Select((selected + 1) % rows.Count);
        }
        else if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W))
        {
            Select((selected + rows.Count - 1) % rows.Count);
        }
        else if (Input.GetKeyDown(Key.Right) || Input.GetKeyDown(Key.D))
        {
            Nudge(selected, 1);
        }
        else if (Input.GetKeyDown(Key.Left) || Input.GetKeyDown(Key.A))
        {
            Nudge(selected, -1);
        }
    }

    private void Select(int index)
    {
        selected = Math.Clamp(index, 0, Math.Max(rows.Count - 1, 0));
        for (var i = 0; i < rows.Count; i++)
        {
            if (rows[i].highlight != null)
            {
                rows[i].highlight!.Color = i == selected ? SelectedColor : Color.Clear;
            }
        }
    }

    private static Color SelectedColor => new(1f, 1f, 1f, 0.07f);
}
