using System.Numerics;
using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>
/// Presses widgets by name through a scripted input, the way a player would: a finger goes down at the
/// centre of the named element, frames run, and it lifts. The press goes to whatever is topmost there, so a
/// covered or disabled widget behaves as it would on screen.
/// </summary>
public sealed class UiTestDriver
{
    private readonly ScriptedInput _input;
    private readonly Action<int> _step;
    private int _nextFinger = 20;

    /// <param name="input">The scripted source the engine polls.</param>
    /// <param name="step">Runs the given number of frames (for example <c>host.Step</c>).</param>
    public UiTestDriver(ScriptedInput input, Action<int> step)
    {
        _input = input ?? throw new ArgumentNullException(nameof(input));
        _step = step ?? throw new ArgumentNullException(nameof(step));
    }

    /// <summary>Use the mouse instead of fingers.</summary>
    public bool UseMouse { get; set; }

    /// <summary>The active object of that name with a rectangle, or null.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var r in GameObject.FindObjectsOfType<UiRect>())
        {
            if (string.Equals(r.GameObject.Name, name, StringComparison.Ordinal) && r.GameObject.ActiveInHierarchy)
            {
                return r.GameObject;
            }
        }

        return null;
    }

    public static T? Find<T>(string name)
        where T : Component
        => Find(name) is { } go ? go.GetComponent<T>() : null;

    /// <summary>The centre of the named element on screen (bottom-left origin).</summary>
    public static Vector2 CenterOf(string name)
    {
        var go = Find(name) ?? throw new InvalidOperationException($"No active UI element named \"{name}\".");
        UiSystem.Current?.Refresh();
        return go.GetComponent<UiRect>()!.ScreenRect.Center;
    }

    /// <summary>What a press at the element's centre would land on.</summary>
    public static GameObject? TopmostAt(Vector2 screenPoint)
    {
        var ui = UiSystem.Current;
        if (ui is null)
        {
            return null;
        }

        ui.Refresh();
        return ui.HitTest(screenPoint);
    }

    /// <summary>Presses and releases at the centre of the named element.</summary>
    public void Click(string name) => ClickAt(CenterOf(name));

    public void ClickAt(Vector2 screenPoint)
    {
        var id = PressAt(screenPoint);
        Release(id);
    }

    /// <summary>Puts a pointer down on the named element and runs a frame; returns its id for <see cref="Release"/>.</summary>
    public int Press(string name) => PressAt(CenterOf(name));

    public int PressAt(Vector2 screenPoint)
    {
        if (UseMouse)
        {
            _input.MoveMouse(PointerSample.ToTopLeft(screenPoint)).Press(MouseButton.Left);
            _step(1);
            return PointerSample.MouseId;
        }

        var id = _nextFinger++;
        _input.TouchDown(id, screenPoint);
        _step(1);
        return id;
    }

    public void MoveTo(int pointerId, Vector2 screenPoint)
    {
        if (pointerId == PointerSample.MouseId)
        {
            _input.MoveMouse(PointerSample.ToTopLeft(screenPoint));
        }
        else
        {
            _input.TouchMove(pointerId, screenPoint);
        }

        _step(1);
    }

    public void Release(int pointerId)
    {
        if (pointerId == PointerSample.MouseId)
        {
            _input.Release(MouseButton.Left);
        }
        else
        {
            _input.TouchUp(pointerId);
        }

        _step(1);
    }

    /// <summary>Opens the named drop-down and picks an option by clicking its row.</summary>
    public void ChooseOption(string dropdownName, int index)
    {
        Click(dropdownName);
        var dropdown = Find<Dropdown>(dropdownName) ?? throw new InvalidOperationException($"\"{dropdownName}\" is not a drop-down.");
        if (dropdown.ItemScreenRect(index) is not { } row)
        {
            throw new InvalidOperationException($"Option {index} of \"{dropdownName}\" is not in view.");
        }

        ClickAt(row.Center);
    }

    /// <summary>Types text into whatever has focus, then runs a frame.</summary>
    public void Type(string text)
    {
        _input.Type(text);
        _step(1);
    }

    /// <summary>Taps a key for one frame.</summary>
    public void Key(Key key)
    {
        _input.Tap(key);
        _step(1);
    }
}
