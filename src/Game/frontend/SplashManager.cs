using Skirmish.Platform;

namespace Skirmish.Game.Frontend;

/// <summary>The title splash: one question, then the main selection screen.</summary>
public sealed class SplashManager : Behaviour
{
    public const float LoadDelay = 5f;

    /// <summary>Shown while the main selection scene is on its way.</summary>
    public GameObject? Loading;

    /// <summary>The pop-up with Yes and No.</summary>
    public GameObject? DownloadPopUp;

    public GameObject? PluginManager;

    public void Yes()
    {
        Time.Requests.Release(this, TimeRequest.Pause, paceBefore: 1f);
        if (Loading == null || DownloadPopUp == null)
        {
            Log.Error("SplashManager: Loading or DownloadPopUp is not set.");
            return;
        }

        Loading.SetActive(true);
        DownloadPopUp.SetActive(false);
        Invoke(nameof(LoadmainMenu), LoadDelay);
    }

    public void No() => Application.Quit();

    public void LoadmainMenu() => SceneManager.LoadScene(FrontendScenes.MainSlection);

    // Nothing on scaled time moves until the player answers.
    protected override void OnStarted() => Time.Requests.Ask(this, TimeRequest.Pause);
}
