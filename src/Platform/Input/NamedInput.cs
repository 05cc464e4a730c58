namespace Skirmish.Platform.Input;

/// <summary>
/// A named button or axis ("Fire", "Horizontal") and the device inputs that feed it. Any name works both
/// ways: as a button it is held while any binding is held; as an axis it is the strongest binding's value.
/// </summary>
public sealed class NamedInput
{
    private float _smoothed;

    public NamedInput(string name, params InputBinding[] bindings)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Bindings = new List<InputBinding>(bindings ?? []);
    }

    public string Name { get; }

    public List<InputBinding> Bindings { get; }

    /// <summary>Units per second a digital axis moves toward its target while a key is held.</summary>
    public float Sensitivity { get; set; } = 3f;

    /// <summary>Units per second a digital axis falls back to 0 once released.</summary>
    public float Gravity { get; set; } = 3f;

    /// <summary>Pressing the opposite way jumps to 0 first instead of sliding through it.</summary>
    public bool Snap { get; set; } = true;

    /// <summary>Gamepad axis values at or below this read as 0.</summary>
    public float DeadZone { get; set; } = 0.19f;

    /// <summary>The smoothed value of the digital bindings.</summary>
    internal float Smoothed => _smoothed;

    internal bool Held(InputFrame frame)
    {
        foreach (var b in Bindings)
        {
            if (b.Held(frame, DeadZone))
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Strongest value among the bindings, digital ones or analogue ones only.</summary>
    internal float Raw(InputFrame frame, bool digital, InputMap map)
    {
        var best = 0f;
        foreach (var b in Bindings)
        {
            if (b.IsDigital != digital)
            {
                continue;
            }

            var v = b.Value(frame, DeadZone);
            if (b.Kind == InputBindingKind.MouseX)
            {
                v *= map.MouseSensitivity * (map.InvertMouseX ? -1f : 1f);
            }
            else if (b.Kind == InputBindingKind.MouseY)
            {
                v *= map.MouseSensitivity * (map.InvertMouseY ? -1f : 1f);
            }

            best = Stronger(best, v);
        }

        return best;
    }

    internal void Advance(InputFrame frame, InputMap map, float dt)
    {
        var target = Raw(frame, digital: true, map);
        if (target == 0f)
        {
            _smoothed = MoveToward(_smoothed, 0f, Gravity, dt);
            return;
        }

        if (Snap && _smoothed != 0f && MathF.Sign(target) != MathF.Sign(_smoothed))
        {
            _smoothed = 0f;
        }

        _smoothed = MoveToward(_smoothed, target, Sensitivity, dt);
    }

    internal void ResetSmoothing() => _smoothed = 0f;

    internal static float Stronger(float a, float b) => MathF.Abs(b) > MathF.Abs(a) ? b : a;

    private static float MoveToward(float from, float to, float rate, float dt)
    {
        if (rate <= 0f)
        {
            return to;
        }

        var step = rate * dt;
        return MathF.Abs(to - from) <= step ? to : from + (MathF.Sign(to - from) * step);
    }
}
