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
    public static float i;
    public static float min;
    public static float sec;
    public static float milliSec;
    public static bool locks1;
    public static bool locks2;
    public static bool locks3;
    public static bool locks4;
    public static bool next;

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

    static LapScript() => ProcessState.Register(() =>
    {
        i = min = sec = milliSec = 0f;
        locks1 = locks2 = locks3 = locks4 = next = false;
    });

    protected override void OnStarted()
    {
        scene = SceneManager.ActiveSceneName;
        i = 0f;
        sec = 59f;
        milliSec = 59f;
        completeLevel = false;
        if (scene is "GamePlay" or "level2" or "level3")
        {
            min = 1f;
        }

        Time.TimeScale = 1f;
    }
}
