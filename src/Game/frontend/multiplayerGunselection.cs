using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The multiplayer gun screen: six guns shown; the choice is stored as the loadout slot in hand at spawn
/// ("MultiplayerCurrentGun"). The Shotgun and the Sniper store no slot, so the slot chosen before stays. Every gun
/// also stores its name, which the gun manager puts in hand at spawn.
/// </summary>
public sealed class multiplayerGunselection : Behaviour
{
    public const float LoadDelay = 2f;

    /// <summary>The gun last shown, 1 to 6.</summary>
    public static int gunIndex
    {
        get => S.gunIndex;
        set => S.gunIndex = value;
    }

    public GameObject?[] gunInfo = new GameObject?[GunSelectionScript.GunCount];
    public GameObject?[] guns = new GameObject?[GunSelectionScript.GunCount];
    public GameObject? loadingPanel;
    public Button? selectBtn;
    public GameObject? levelSelectionPanel;
    public GameObject? gunSelectionPanel;

    public void M1911Btn() => ChooseGun(1, 1, "M1911");

    public void ShotgunBtn() => ChooseGun(2, null, "Shotgun");

    public void AK47Btn() => ChooseGun(3, 0, "AK47");

    public void M4Btn() => ChooseGun(4, 2, "M4");

    public void MP5Btn() => ChooseGun(5, 3, "MP5");

    public void SniperBtn() => ChooseGun(6, null, "Sniper");

    public void SelectBtn()
    {
        if (loadingPanel == null)
        {
            Log.Error("multiplayerGunselection: loadingPanel is not set.");
            return;
        }

        loadingPanel.SetActive(true);
        // Pressing Select again during the wait does not queue a second load.
        if (!IsInvoking(nameof(LoadScene)))
        {
            Invoke(nameof(LoadScene), LoadDelay);
        }
    }

    public void LoadScene() => SceneManager.LoadScene(FrontendScenes.MainMenu);

    public void BackBtn() => SceneManager.LoadScene(FrontendScenes.CharacterSelection);

    protected override void OnFrame()
    {
        var loading = loadingPanel != null && loadingPanel.ActiveSelf;
        // Back is ignored once the loading panel is up, so it cannot compete with the pending
        // load.
        if (!loading && BackKey.Take())
        {
            BackBtn();
        }
    }

    private void ChooseGun(int k, int? slot, string gun)
    {
        if (selectBtn != null)
        {
            selectBtn.Interactable = true;
        }

        gunIndex = k;
        GunSelectionScript.ShowOnly(gunInfo, k - 1);
        GunSelectionScript.ShowOnly(guns, k - 1);
        if (slot is { } s)
        {
            PrefsStore.SetInt(ProgressKeys.MultiplayerCurrentGun, s);
        }

        PrefsStore.SetString(ProgressKeys.MultiplayerChosenGun, gun);
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public int gunIndex = 1;
    }
}
