using Skirmish.Platform;

namespace Skirmish.Game.Frontend;

/// <summary>The main selection screen: career, multiplayer, music and the store buttons.</summary>
public sealed class Main_Menu : Behaviour
{
    public GameObject? loadingImage;

    /// <summary>Shown while muted; pressing it turns the music back on.</summary>
    public GameObject? MusicOffBtn;

    /// <summary>Shown while music plays; pressing it mutes.</summary>
    public GameObject? MusicOnBtn;

    public GameObject? mainMenuPanel;
    public GameObject? levelSelectionPanel;

    public string storePageUrl = FrontendSettings.StorePageUrl;

    public SettingsMenu? settingsMenu;

    public void Career()
    {
        if (mainMenuPanel == null || levelSelectionPanel == null)
        {
            Log.Error("Main_Menu: mainMenuPanel or levelSelectionPanel is not set.");
            return;
        }

        mainMenuPanel.SetActive(false);
        levelSelectionPanel.SetActive(true);
    }

    public void multiplayer() => SceneManager.LoadScene(FrontendScenes.CharacterSelection);

    public void RateUs()
    {
        SoundManager.Click();
        Application.OpenUrl(storePageUrl);
    }

    public void MoreGame() => SoundManager.Click();

    public void Settings()
    {
        if (settingsMenu == null)
        {
            Log.Error("Main_Menu: settingsMenu is not set.");
            return;
        }

        settingsMenu.Open();
    }

    public void Quit()
    {
        SoundManager.Click();
        Application.Quit();
    }

    public void LeaderBoard_btn() => SoundManager.Click();

    public void ShowRewardedVideo() => SoundManager.Click();

    /// <summary>Mutes the game; the store keeps the switch for the next run.</summary>
    public void MusicOn()
    {
        GameSettings.Music = false;
        ShowMusicButtons();
        SoundManager.Click();
    }

    public void MusicOff()
    {
        GameSettings.Music = true;
        ShowMusicButtons();
    }

    protected override void OnStarted()
    {
        Time.Requests.Reset();
        // The volume outlives the scene: show the button that matches it, not the one the scene starts with.
        ShowMusicButtons();
        var manager = GameManager.Instance;
        if (!manager.IsFromGameplay)
        {
            return;
        }

        manager.IsFromGameplay = false;
        if (mainMenuPanel == null || levelSelectionPanel == null)
        {
            Log.Error("Main_Menu: mainMenuPanel or levelSelectionPanel is not set.");
            return;
        }

        mainMenuPanel.SetActive(false);
        levelSelectionPanel.SetActive(true);
    }

    private void ShowMusicButtons()
    {
        if (MusicOffBtn == null || MusicOnBtn == null)
        {
            Log.Error("Main_Menu: MusicOffBtn or MusicOnBtn is not set.");
            return;
        }

        var playing = GameSettings.Music;
        MusicOnBtn.SetActive(playing);
        MusicOffBtn.SetActive(!playing);
    }
}
