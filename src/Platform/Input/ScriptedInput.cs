/*
 * Feeds the engine's input from a script, so a test can drive the game without devices. Script
 * calls change a held state and a list of touches, or add to pending movement, scroll and text;
 * nothing reaches the game until Poll copies it into the engine's frame. Poll then clears the
 * pending amounts, advances the touches and counts down timed holds, in that order, so each hold
 * is seen before it expires. The script methods return the same instance for chaining.
 */
using System.Numerics;

namespace Skirmish.Platform.Input;

/// <summary>
/// An input source for tests: what the script presses stays held until released, and each engine frame sees
/// the state as it was at the frame's poll. Set it as <see cref="Input.Source"/>, or call <see cref="Install"/>.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    /// <summary>
    /// Lasting state only: movement, scroll, typed text and touches are kept in the fields below,
    /// because Poll uses them up.
    /// </summary>
    private readonly InputFrame _held = new();
    /// <summary>
    /// Polls left for each key on a timed hold, at least 1. A held key with no entry stays down
    /// until released.
    /// </summary>
    private readonly Dictionary<Key, int> _keyFrames = new();
    private readonly Dictionary<MouseButton, int> _mouseFrames = new();
    private readonly Dictionary<GamepadButton, int> _padFrames = new();
    private readonly List<ScriptedTouch> _touches = new();
    private Vector2 _mouseDelta;
    private float _scroll;
    private readonly List<char> _typed = new();

    /// <summary>Makes a script the engine's input source.</summary>
    public static ScriptedInput Install()
    {
        var s = new ScriptedInput();
        // Replaces whatever source was set; nothing here puts the earlier one back.
        Input.Source = s;
        return s;
    }

    /// <summary>What the game last asked of the cursor.</summary>
    public bool CursorLocked { get; private set; }

    public bool CursorVisible { get; private set; } = true;

    public Vector2 MousePosition => _held.MousePosition;

    // ---- keys and buttons ----

    public ScriptedInput Press(Key key)
    {
        _held.Keys[(int)key] = true;
        // Drops any running countdown, so a plain Press after a Hold lasts until Release instead
        // of ending with the old count.
        _keyFrames.Remove(key);
        return this;
    }

    public ScriptedInput Release(Key key)
    {
        // Acts on the held state at once: Press then Release with no poll between them never
        // reaches a frame, whereas Tap does.
        _held.Keys[(int)key] = false;
        _keyFrames.Remove(key);
        return this;
    }

    /// <summary>Held for the next <paramref name="frames"/> polls, then released.</summary>
    public ScriptedInput Hold(Key key, int frames)
    {
        // Press must come first: it removes the key's countdown, and in the other order the key
        // would stay down for good. Zero or negative frames count as 1.
        Press(key);
        _keyFrames[key] = Math.Max(1, frames);
        return this;
    }

    /// <summary>Down for exactly one frame.</summary>
    public ScriptedInput Tap(Key key) => Hold(key, 1);

    public ScriptedInput Press(MouseButton button)
    {
        _held.MouseButtons[(int)button] = true;
        _mouseFrames.Remove(button);
        return this;
    }

    public ScriptedInput Release(MouseButton button)
    {
        _held.MouseButtons[(int)button] = false;
        _mouseFrames.Remove(button);
        return this;
    }

    public ScriptedInput Hold(MouseButton button, int frames)
    {
        Press(button);
        _mouseFrames[button] = Math.Max(1, frames);
        return this;
    }

    /// <summary>
    /// Two clicks before the same poll merge into one, since the second only sets the count to 1
    /// again.
    /// </summary>
    public ScriptedInput Click(MouseButton button = MouseButton.Left) => Hold(button, 1);

    /// <summary>Moves the mouse to <paramref name="position"/> (pixels, top-left origin), recording the movement.</summary>
    public ScriptedInput MoveMouse(Vector2 position)
    {
        // Sums moves between polls, reading the old position before it is overwritten: from (0, 0)
        // to (10, 0) to (10, 5) reports (10, 5), and a move there and back reports zero.
        _mouseDelta += position - _held.MousePosition;
        _held.MousePosition = position;
        return this;
    }

    public ScriptedInput MoveMouseBy(Vector2 delta) => MoveMouse(_held.MousePosition + delta);

    /// <summary>The engine moved the pointer (the gamepad): it stays there, as a device cursor would.</summary>
    public void MovePointer(Vector2 position) => _held.MousePosition = position;

    public ScriptedInput Scroll(float notches)
    {
        _scroll += notches;
        return this;
    }

    public ScriptedInput Type(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        _typed.AddRange(text);
        return this;
    }

    // ---- gamepad ----

    public ScriptedInput ConnectGamepad(bool connected = true)
    {
        // Changes only the flag; held buttons and axes keep their values and are still copied by
        // Poll.
        _held.GamepadConnected = connected;
        return this;
    }

    public ScriptedInput Press(GamepadButton button)
    {
        _held.GamepadConnected = true;
        _held.GamepadButtons[(int)button] = true;
        _padFrames.Remove(button);
        return this;
    }

    public ScriptedInput Release(GamepadButton button)
    {
        _held.GamepadButtons[(int)button] = false;
        _padFrames.Remove(button);
        return this;
    }

    public ScriptedInput Hold(GamepadButton button, int frames)
    {
        Press(button);
        _padFrames[button] = Math.Max(1, frames);
        return this;
    }

    public ScriptedInput SetAxis(GamepadAxis axis, float value)
    {
        _held.GamepadConnected = true;
        // Stored as given, without clamping, and kept until set again.
        _held.GamepadAxes[(int)axis] = value;
        return this;
    }

    // ---- touches (pixels, bottom-left origin) ----

    public ScriptedInput TouchDown(int fingerId, Vector2 position)
    {
        foreach (var t in _touches)
        {
            // A finger already down is left alone. A lifted one does not block its id, so TouchUp
            // then TouchDown before a poll can report Ended and Began for the same id in one
            // frame.
            if (t.Id == fingerId && !t.Lifted)
            {
                return this;
            }
        }

        _touches.Add(new ScriptedTouch(fingerId, position));
        return this;
    }

    public ScriptedInput TouchMove(int fingerId, Vector2 position)
    {
        foreach (var t in _touches)
        {
            if (t.Id == fingerId && !t.Lifted)
            {
                t.Position = position;
            }
        }

        return this;
    }

    public ScriptedInput TouchUp(int fingerId)
    {
        foreach (var t in _touches)
        {
            if (t.Id == fingerId)
            {
                // Only marks the touch; it stays listed until a poll has reported it as Ended.
                t.Lifted = true;
            }
        }

        return this;
    }

    // ---- the source ----

    public void Poll(InputFrame frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        Array.Copy(_held.Keys, frame.Keys, frame.Keys.Length);
        Array.Copy(_held.MouseButtons, frame.MouseButtons, frame.MouseButtons.Length);
        Array.Copy(_held.GamepadButtons, frame.GamepadButtons, frame.GamepadButtons.Length);
        Array.Copy(_held.GamepadAxes, frame.GamepadAxes, frame.GamepadAxes.Length);
        frame.GamepadConnected = _held.GamepadConnected;
        frame.MousePosition = _held.MousePosition;
        frame.MouseDelta = _mouseDelta;
        frame.Scroll = _scroll;
        // Typed text and touches are appended, so anything already in the frame's lists stays
        // there.
        frame.Typed.AddRange(_typed);
        _mouseDelta = Vector2.Zero;
        _scroll = 0f;
        _typed.Clear();

        PollTouches(frame);
        // Runs after the copy: Hold(key, 2) is down in the first poll (2 to 1) and the second (1
        // to 0, then released), and up in the third.
        CountDown(_keyFrames, k => _held.Keys[(int)k] = false);
        CountDown(_mouseFrames, b => _held.MouseButtons[(int)b] = false);
        CountDown(_padFrames, b => _held.GamepadButtons[(int)b] = false);
    }

    /// <summary>
    /// Only recorded for the test to read; locking does not affect the reported mouse position or
    /// movement.
    /// </summary>
    public void ApplyCursor(bool locked, bool visible)
    {
        CursorLocked = locked;
        CursorVisible = visible;
    }

    private void PollTouches(InputFrame frame)
    {
        for (var i = 0; i < _touches.Count; i++)
        {
            var t = _touches[i];
            TouchPhase phase;
            if (!t.Reported)
            {
                // A finger put down and lifted between two polls still shows its Began frame first.
                phase = TouchPhase.Began;
                t.Reported = true;
                // Moves made before the first report are absorbed into the starting position, so
                // Began carries no delta.
                t.LastPosition = t.Position;
            }
            else if (t.Lifted)
            {
                phase = TouchPhase.Ended;
                t.Finished = true;
            }
            else
            {
                phase = t.Position != t.LastPosition ? TouchPhase.Moved : TouchPhase.Stationary;
            }

            // Ended still carries movement made since the last poll, so a move followed by a lift
            // is not lost.
            frame.Touches.Add(new Touch(t.Id, t.Position, phase == TouchPhase.Began ? Vector2.Zero : t.Position - t.LastPosition, phase));
            t.LastPosition = t.Position;
        }

        _touches.RemoveAll(t => t.Finished);
    }

    private static void CountDown<T>(Dictionary<T, int> frames, Action<T> release)
        where T : notnull
    {
        if (frames.Count == 0)
        {
            return;
        }

        // Walks a copy of the keys, as the loop removes and rewrites entries.
        foreach (var key in frames.Keys.ToArray())
        {
            var left = frames[key] - 1;
            if (left <= 0)
            {
                frames.Remove(key);
                release(key);
            }
            else
            {
                frames[key] = left;
            }
        }
    }

    private sealed class ScriptedTouch(int id, Vector2 position)
    {
        public int Id { get; } = id;

        public Vector2 Position { get; set; } = position;

        /// <summary>
        /// Position at the latest poll, the base for the next delta and for telling Moved from
        /// Stationary.
        /// </summary>
        public Vector2 LastPosition { get; set; } = position;

        public bool Reported { get; set; }

        public bool Lifted { get; set; }

        public bool Finished { get; set; }
    }
}
