/*
 * Sets the starting values of a lap clock and clears the outstanding time requests when its scene
 * starts. The static properties hold nothing themselves: each forwards to the PerEngine object
 * that S fetches from an EngineLocal, so they all read and write one shared set of values, while
 * the public fields belong to the component.
 */
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Physics;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Career;

/// <summary>
/// A lap timer left in the single-player scenes. Its countdown runs only once <see cref="i"/> is raised, and
/// nothing raises it, so all it does is start the scene with time running.
/// </summary>
public sealed class LapScript : Behaviour
{
    public static float i
    {
        get => S.i;
        set => S.i = value;
    }

    public static float min
    {
        get => S.min;
        set => S.min = value;
    }

    public static float sec
    {
        get => S.sec;
        set => S.sec = value;
    }

    public static float milliSec
    {
        get => S.milliSec;
        set => S.milliSec = value;
    }

    public static bool locks1
    {
        get => S.locks1;
        set => S.locks1 = value;
    }

    public static bool locks2
    {
        get => S.locks2;
        set => S.locks2 = value;
    }

    public static bool locks3
    {
        get => S.locks3;
        set => S.locks3 = value;
    }

    public static bool locks4
    {
        get => S.locks4;
        set => S.locks4 = value;
    }

    public static bool next
    {
        get => S.next;
        set => S.next = value;
    }

    public Text? lapcounter;
    public Text? timer;
    public GameObject? levelCompletePanel;
    public Collider? colider;
    public string scene = string.Empty;
    public float time;
    public bool completeLevel;
    public AudioClip? buttonSound;
    public AudioClip? levelCompleteSound;
    public AudioClip? levelFailSound;

    protected override void OnStarted()
    {
        scene = SceneManager.ActiveSceneName;
        // The locks and next are not reset here, so they keep whatever was last stored in the
        // shared state.
        i = 0f;
        sec = 59f;
        milliSec = 59f;
        completeLevel = false;
        // With the 59s set above, these scenes start at min 1, sec 59; in other scenes min keeps
        // its stored value, 0 in a fresh PerEngine.
        if (scene is "GamePlay" or "level2" or "level3")
        {
            min = 1f;
        }

        // Pauses and freezes asked for through Time.Requests, as GamePlayUi does, are dropped
        // here, including ones made earlier in this scene's start.
        Time.Requests.Reset();
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public float i;

        public float min;

        public float sec;

        public float milliSec;

        public bool locks1;

        public bool locks2;

        public bool locks3;

        public bool locks4;

        public bool next;
    }
}
