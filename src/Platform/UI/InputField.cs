/*
 * Keeps an edited string and its caret, and mirrors the string into the text and placeholder
 * graphics. A click takes the focus through ActivateInputField; from then on ProcessTyping turns
 * each frame of keyboard input into changes until DeactivateInputField ends the edit. New text
 * goes through SetValue, which applies the length limit, places the caret, refreshes the graphics
 * and only then raises OnValueChanged.
 */
using System.Text;
using Skirmish.Platform.Input;

namespace Skirmish.Platform.UI;

/// <summary>
/// A one-line text box. A click focuses it; while focused it takes the typed characters at the caret,
/// Backspace and Delete (repeating while held), Left, Right, Home and End. Enter ends the edit and submits;
/// Escape or a press elsewhere ends it without submitting.
/// </summary>
public sealed class InputField : Selectable, IPointerClickHandler
{
    private const float RepeatDelay = 0.45f;
    private const float RepeatInterval = 0.05f;

    private string _value = string.Empty;
    private int _caret;
    /// <summary>
    /// One key repeats at a time: the last one pressed takes over, and _repeatAt is the earliest
    /// time it may fire again.
    /// </summary>
    private Key _repeatKey;
    private float _repeatAt;

    /// <summary>Shows the value (or asterisks for passwords).</summary>
    public Text? TextComponent { get; set; }

    /// <summary>Shown while the value is empty.</summary>
    public Graphic? Placeholder { get; set; }

    public InputContentType ContentType { get; set; } = InputContentType.Standard;

    /// <summary>0 means no limit.</summary>
    public int CharacterLimit { get; set; }

    /// <summary>
    /// Blocks typing and deleting only; the caret keys, Enter and Escape still work.
    /// </summary>
    public bool ReadOnly { get; set; }

    public bool IsFocused { get; private set; }

    public UiEvent<string> OnValueChanged { get; private set; } = new();

    /// <summary>The edit ended (Enter, Escape, a press elsewhere, or focus taken away).</summary>
    public UiEvent<string> OnEndEdit { get; private set; } = new();

    /// <summary>Enter was pressed; comes after <see cref="OnEndEdit"/>.</summary>
    public UiEvent<string> OnSubmit { get; private set; } = new();

    public string Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>
    /// An index between characters, from 0 to the length: in "abc", 3 puts it behind the c.
    /// </summary>
    public int CaretPosition
    {
        get => _caret;
        set => _caret = Math.Clamp(value, 0, _value.Length);
    }

    /// <summary>What the field displays: the value, masked for passwords.</summary>
    public string DisplayText => ContentType == InputContentType.Password ? new string('*', _value.Length) : _value;

    public void SetValueWithoutNotify(string value) => SetValue(value, notify: false);

    /// <summary>
    /// Gaining focus puts the caret at the end; a field that already has focus keeps its caret, so
    /// a second click does not move it.
    /// </summary>
    public void ActivateInputField()
    {
        if (!IsInteractable())
        {
            return;
        }

        if (!IsFocused)
        {
            IsFocused = true;
            _caret = _value.Length;
            UiSystem.Current?.Focus(this);
        }
    }

    /// <summary>Ends the edit (with <see cref="OnEndEdit"/>) if it was focused.</summary>
    public void DeactivateInputField()
    {
        if (!IsFocused)
        {
            return;
        }

        // Cleared before the calls below, so a handler that calls back into this method returns
        // early and OnEndEdit is raised once per edit.
        IsFocused = false;
        UiSystem.Current?.Unfocus(this);
        OnEndEdit.Invoke(_value);
    }

    public void OnPointerClick(PointerEventData data) => ActivateInputField();

    public override void AfterCloned()
    {
        base.AfterCloned();
        OnValueChanged = OnValueChanged.Copy();
        OnEndEdit = OnEndEdit.Copy();
        OnSubmit = OnSubmit.Copy();
        // Set directly, not by DeactivateInputField, so the copy starts unfocused without raising
        // OnEndEdit.
        IsFocused = false;
    }

    protected internal override void OnEnabled() => Refresh();

    protected internal override void OnDisabled()
    {
        base.OnDisabled();
        DeactivateInputField();
    }

    /// <summary>One frame of typing while focused; the UI system calls it.</summary>
    internal void ProcessTyping()
    {
        if (!IsFocused)
        {
            return;
        }

        // A field that stops being interactable during an edit ends it before this frame's keys
        // are read.
        if (!IsInteractable())
        {
            DeactivateInputField();
            return;
        }

        var edited = false;
        if (!ReadOnly)
        {
            var sb = new StringBuilder(_value);
            foreach (var c in Skirmish.Platform.Input.Input.TypedCharacters)
            {
                if (c is '\n' or '\r' || char.IsControl(c) || !Accepts(c, sb, _caret))
                {
                    continue;
                }

                // No later character could fit either: with a limit of 3 and "ab", typing "xyz" at
                // the end gives "abx".
                if (CharacterLimit > 0 && sb.Length >= CharacterLimit)
                {
                    break;
                }

                sb.Insert(_caret, c);
                _caret++;
                edited = true;
            }

            // Repeating is called first so that the press is recorded even at caret 0. In "abc"
            // with the caret at 2, the b goes and the caret becomes 1.
            if (Repeating(Key.Backspace) && _caret > 0)
            {
                sb.Remove(_caret - 1, 1);
                _caret--;
                edited = true;
            }

            if (Repeating(Key.Delete) && _caret < sb.Length)
            {
                sb.Remove(_caret, 1);
                edited = true;
            }

            if (edited)
            {
                // Applies the frame's edits in one go, so a letter typed and erased within the
                // same frame raises no event.
                SetValue(sb.ToString(), notify: true, keepCaret: true);
            }
        }

        if (Repeating(Key.Left))
        {
            _caret = Math.Max(0, _caret - 1);
        }

        if (Repeating(Key.Right))
        {
            _caret = Math.Min(_value.Length, _caret + 1);
        }

        if (Skirmish.Platform.Input.Input.GetKeyDown(Key.Home))
        {
            _caret = 0;
        }

        if (Skirmish.Platform.Input.Input.GetKeyDown(Key.End))
        {
            _caret = _value.Length;
        }

        if (Skirmish.Platform.Input.Input.GetKeyDown(Key.Enter) || Skirmish.Platform.Input.Input.GetKeyDown(Key.KeypadEnter))
        {
            // Ending the edit first puts OnEndEdit before OnSubmit; _value is read afterwards, so
            // a change made by an OnEndEdit handler is what gets submitted.
            DeactivateInputField();
            OnSubmit.Invoke(_value);
        }
        else if (Skirmish.Platform.Input.Input.GetKeyDown(Key.Escape))
        {
            DeactivateInputField();
        }
    }

    /// <summary>
    /// True on the press, then again while the key is held: pressed at 10 s, it fires at once, from
    /// 10.45 s, and then at gaps of at least 0.05 s, at most once per call.
    /// </summary>
    private bool Repeating(Key key)
    {
        if (Skirmish.Platform.Input.Input.GetKeyDown(key))
        {
            _repeatKey = key;
            _repeatAt = Time.RealtimeSinceStartup + RepeatDelay;
            return true;
        }

        if (_repeatKey == key && Skirmish.Platform.Input.Input.GetKey(key) && Time.RealtimeSinceStartup >= _repeatAt)
        {
            _repeatAt = Time.RealtimeSinceStartup + RepeatInterval;
            return true;
        }

        return false;
    }

    /// <summary>
    /// Judges a character by the text built so far and its insertion index: with "-5", a second
    /// minus is refused at 0 because one already leads, and at 1 because it would not lead.
    /// </summary>
    private bool Accepts(char c, StringBuilder current, int at) => ContentType switch
    {
        InputContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && at == 0 && (current.Length == 0 || current[0] != '-')),
        InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        _ => true,
    };

    private void SetValue(string? value, bool notify, bool keepCaret = false)
    {
        var v = value ?? string.Empty;
        if (CharacterLimit > 0 && v.Length > CharacterLimit)
        {
            v = v[..CharacterLimit];
        }

        // Must be compared before _value is overwritten. Equal text still moves the caret and
        // refreshes the graphics, but raises no event.
        var changed = !string.Equals(v, _value, StringComparison.Ordinal);
        _value = v;
        _caret = keepCaret ? Math.Clamp(_caret, 0, v.Length) : v.Length;
        Refresh();
        if (changed && notify)
        {
            OnValueChanged.Invoke(v);
        }
    }

    private void Refresh()
    {
        if (TextComponent != null)
        {
            TextComponent.Value = DisplayText;
            TextComponent.RichTextEnabled = false;
        }

        if (Placeholder != null)
        {
            Placeholder.Enabled = _value.Length == 0;
        }
    }
}
