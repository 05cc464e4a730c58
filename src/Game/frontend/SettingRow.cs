using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// One line of the settings screen: a slider over a range, or a choice among a few named options, reading and
/// writing its setting through the given accessors. Keys step it as its arrows and its slider do.
/// </summary>
public sealed class SettingRow
{
    public SettingRow(string name, Func<float> read, Action<float> write, float min, float max, float step, Func<float, string> format)
    {
        Name = name;
        Read = read;
        Write = write;
        Min = min;
        Max = max;
        Step = step;
        Format = format;
        Options = [];
    }

    public SettingRow(string name, string[] options, Func<int> read, Action<int> write)
    {
        Name = name;
        Options = options;
        Read = () => read();
        Write = v => write((int)v);
        Min = 0f;
        Max = options.Length - 1;
        Step = 1f;
        Format = v => options[Math.Clamp((int)v, 0, options.Length - 1)];
    }

    /// <summary>The row's object name on screen ("SensitivitySetting"); its controls are named after it.</summary>
    public string Name { get; }

    public Func<float> Read { get; }

    public Action<float> Write { get; }

    public float Min { get; }

    public float Max { get; }

    public float Step { get; }

    public Func<float, string> Format { get; }

    /// <summary>The names of a choice's options; empty for a slider.</summary>
    public string[] Options { get; }

    public bool IsChoice => Options.Length > 0;

    public Slider? slider;
    public Text? valueText;
    public Image? highlight;

    /// <summary>Moves the setting by <paramref name="steps"/>: a slider stops at its ends, a choice goes round.</summary>
    public void Nudge(int steps)
    {
        if (IsChoice)
        {
            var n = Options.Length;
            Set((((int)Read() + steps) % n + n) % n);
            return;
        }

        Set(Math.Clamp(Read() + (steps * Step), Min, Max));
    }

    /// <summary>Stores the value and shows what the store kept (settings clamp what they are given).</summary>
    public void Set(float value)
    {
        Write(value);
        Refresh();
    }

    public void Refresh()
    {
        var v = Read();
        if (slider != null)
        {
            slider.SetValueWithoutNotify(v);
        }

        if (valueText != null)
        {
            valueText.Value = Format(v);
        }
    }
}
