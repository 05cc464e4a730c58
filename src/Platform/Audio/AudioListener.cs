namespace Skirmish.Platform.Audio;

/// <summary>
/// The ears of the scene (usually on the main camera). 3D sources are heard relative to the enabled listener;
/// with none, from the world origin facing +Z. <see cref="Volume"/> and <see cref="Pause"/> are global.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static readonly List<AudioListener> s_listeners = new();
    private static float s_volume = 1f;

    static AudioListener() => ProcessState.Register(() =>
    {
        s_listeners.Clear();
        s_volume = 1f;
        Pause = false;
    });

    /// <summary>Master volume, 0 to 1, applied to every source.</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public static bool Pause { get; set; }

    /// <summary>The first enabled listener on an active object, or null.</summary>
    public static AudioListener? Active
    {
        get
        {
            foreach (var l in s_listeners)
            {
                if (l.IsActiveAndEnabled)
                {
                    return l;
                }
            }

            return null;
        }
    }

    protected internal override void OnEnabled()
    {
        if (!s_listeners.Contains(this))
        {
            s_listeners.Add(this);
        }

        if (s_listeners.Count > 1)
        {
            Log.Warning($"There are {s_listeners.Count} audio listeners; '{s_listeners[0].Name}' is the one heard.");
        }
    }

    protected internal override void OnDisabled() => s_listeners.Remove(this);
}
