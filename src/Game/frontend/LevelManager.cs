using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The career's level selection panel: ten buttons named "Level_1" to "Level_10", each with a lock image as its
/// first child; the levels up to the highest unlocked one are opened when the panel first shows.
/// </summary>
public sealed class LevelManager : Behaviour
{
    public const string LevelButtonPrefix = "Level_";

    public GameObject? LoadingImage;
    public List<GameObject> levelLocked = new();
    public GameObject? gunSelectionPanel;
    public GameObject? mainMenuPanel;
    public GameObject? levelSelectionPanel;

    public void SelectLevel(int lvl)
    {
        SoundManager.Click();
        // Stored before the panels are checked, so the pick is kept even when a missing panel
        // stops the switch.
        PrefsStore.SetInt(ProgressKeys.LevelSelected, lvl);
        if (levelSelectionPanel == null || gunSelectionPanel == null)
        {
            Log.Error("LevelManager: levelSelectionPanel or gunSelectionPanel is not set.");
            return;
        }

        levelSelectionPanel.SetActive(false);
        gunSelectionPanel.SetActive(true);
    }

    public void HomePresed()
    {
        SoundManager.Click();
        if (mainMenuPanel == null || levelSelectionPanel == null)
        {
            Log.Error("LevelManager: mainMenuPanel or levelSelectionPanel is not set.");
            return;
        }

        mainMenuPanel.SetActive(true);
        levelSelectionPanel.SetActive(false);
    }

    protected override void OnStarted()
    {
        if (PrefsStore.HasKey(ProgressKeys.LevelSelected))
        {
            PrefsStore.SetInt(ProgressKeys.LevelSelected, 0);
        }

        // Level 1 is always open: a store that holds nothing, or a value no run of the game writes, starts afresh.
        if (PrefsStore.GetInt(ProgressKeys.LevelInfo) < 1)
        {
            PrefsStore.SetInt(ProgressKeys.LevelInfo, 1);
        }

        if (levelSelectionPanel == null || !levelSelectionPanel.ActiveInHierarchy)
        {
            return;
        }

        for (var n = 1; n <= PrefsStore.GetInt(ProgressKeys.LevelInfo); n++)
        {
            var level = GameObject.Find(LevelButtonPrefix + n);
            if (level == null)
            {
                Log.Warning($"LevelManager: no level button named \"{LevelButtonPrefix}{n}\".");
                return;
            }

            var button = level.GetComponent<Button>();
            if (button != null)
            {
                button.Interactable = true;
            }

            if (level.Transform.ChildCount > 0)
            {
                level.Transform.GetChild(0).GameObject.SetActive(false);
            }
        }
    }

    protected override void OnFrame()
    {
        // The key is asked for last, so it is taken only while this panel is visible.
        if (levelSelectionPanel != null && levelSelectionPanel.ActiveInHierarchy && BackKey.Take())
        {
            HomePresed();
        }
    }
}
