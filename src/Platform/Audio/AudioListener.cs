namespace Skirmish.Platform.Audio;

/// <summary>
/// The ears of the scene (usually on the main camera). 3D sources are heard relative to the enabled listener;
/// with none, from the world origin facing +Z. <see cref="Volume"/> and <see cref="Pause"/> are global.
/// </summary>
public sealed class AudioListener : Behaviour
{
    private static List<AudioListener> s_listeners => S.listeners;

    private static float s_volume
    {
        get => S.volume;
        set => S.volume = value;
    }

    /// <summary>Master volume, 0 to 1, applied to every source.</summary>
    public static float Volume
    {
        get => s_volume;
        set => s_volume = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 1f;
    }

    /// <summary>Pauses every source that does not ignore the listener's pause.</summary>
    public static bool Pause
    {
        get => S.Pause;
        set => S.Pause = value;
    }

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

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public List<AudioListener> listeners = new();

        public float volume = 1f;

        public bool Pause;
    }
}
