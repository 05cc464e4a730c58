using System.Globalization;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// Stands in for the career level until the mission controller exists: shows the level and gun it was given,
/// and leaves the way the level's Next and Home buttons will.
/// </summary>
public sealed class CareerLevelPlaceholder : Behaviour
{
    public static readonly string[] GunNames = ["M1911", "Shotgun", "AK47", "M4", "MP5", "Sniper"];

    public Text? Label;
    public GameObject? loadingImage;

    /// <summary>The level as received; 0 when the scene was opened directly.</summary>
    public int Level { get; private set; }

    /// <summary>The gun as received, 1 to 6.</summary>
    public int Gun { get; private set; }

    public static string GunName(int gunIndex)
        => gunIndex >= 1 && gunIndex <= GunNames.Length ? GunNames[gunIndex - 1] : $"gun {gunIndex.ToString(CultureInfo.InvariantCulture)}";

    public void NextPressed()
    {
        SoundManager.Click();
        ShowLoading();
        PrefsStore.SetInt(ProgressKeys.LevelSelected, PrefsStore.GetInt(ProgressKeys.LevelSelected) + 1);
        SceneManager.LoadScene(FrontendScenes.MainSlection);
        GameManager.Instance.IsFromGameplay = true;
    }

    public void HomePressed()
    {
        SoundManager.Click();
        ShowLoading();
        SceneManager.LoadScene(FrontendScenes.MainSlection);
    }

    protected override void OnStarted()
    {
        Level = PrefsStore.GetInt(ProgressKeys.LevelSelected);
        Gun = GunSelectionScript.gunIndex;
        if (Label != null)
        {
            var level = Level > 0 ? $"LEVEL {Level.ToString(CultureInfo.InvariantCulture)}" : "NO LEVEL CHOSEN";
            Label.Value = $"{level}\n<color=#C8B273>{GunName(Gun)}</color>";
        }
    }

    private void ShowLoading()
    {
        if (loadingImage != null)
        {
            loadingImage.SetActive(true);
        }
    }
}
