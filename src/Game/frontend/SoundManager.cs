using Skirmish.Platform;
using Skirmish.Platform.Audio;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The button click and the background music for the whole run. The first one made wins and survives every
/// scene load; any later one (each front-end scene carries one so it also works when opened directly) removes itself.
/// </summary>
public sealed class SoundManager : Behaviour
{
    public static SoundManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    /// <summary>The background music, set up in the scene.</summary>
    public AudioSource? BgSound;

    public AudioClip? ButtonClickedSound;

    /// <summary>The click sound through the run's manager; nothing when no scene has made one.</summary>
    public static void Click()
    {
        if (instance != null)
        {
            instance.OnButtonPressedSound();
        }
    }

    public void OnButtonPressedSound()
    {
        var source = GetComponent<AudioSource>();
        if (source == null)
        {
            Log.Warning("SoundManager: no audio source on its object; the click is not played.");
            return;
        }

        if (ButtonClickedSound is null)
        {
            Log.Warning("SoundManager: no click clip is set.");
            return;
        }

        source.PlayOneShot(ButtonClickedSound);
    }

    protected override void OnCreated()
    {
        if (instance == null)
        {
            instance = this;
            GameObject.SurviveSceneLoads();
            return;
        }

        // Switched off at once so its music never starts beside the first one's.
        GameObject.SetActive(false);
        Destroy(GameObject);
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public SoundManager? instance;
    }
}
