using Skirmish.Platform;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// The career gun selection panel: six guns (the AK47 behind a lock until bought), an information panel and a
/// display for each, and Select, which starts the chosen level in "GamePlay".
/// </summary>
public sealed class GunSelectionScript : Behaviour
{
    public const int GunCount = 6;
    public const int Ak47 = 3;
    public const float LoadDelay = 2f;

    /// <summary>The chosen career gun, 1 (M1911) to 6 (Sniper); kept for the whole run.</summary>
    public static int gunIndex
    {
        get => S.gunIndex;
        set => S.gunIndex = value;
    }

    /// <summary>Information panels, in gun order.</summary>
    public GameObject?[] gunInfo = new GameObject?[GunCount];

    /// <summary>Gun displays, in gun order.</summary>
    public GameObject?[] guns = new GameObject?[GunCount];

    public GameObject? loadingPanel;

    /// <summary>Lock objects; entry 1 covers the AK47.</summary>
    public List<GameObject?> gunsLocked = new();

    public Button? selectBtn;
    public GameObject? levelSelectionPanel;
    public GameObject? gunSelectionPanel;

    public void M1911Btn() => ChooseGun(1);

    public void ShotgunBtn() => ChooseGun(2);

    public void AK47Btn() => ChooseGun(Ak47);

    public void M4Btn() => ChooseGun(4);

    public void MP5Btn() => ChooseGun(5);

    public void SniperBtn() => ChooseGun(6);

    /// <summary>The AK47 while it is locked: show it, but it cannot be taken into a level.</summary>
    public void AK47BtnLocked()
    {
        if (selectBtn != null)
        {
            selectBtn.Interactable = false;
        }

        ShowOnly(gunInfo, Ak47 - 1);
        SoundManager.Click();
        ShowOnly(guns, Ak47 - 1);
    }

    public void SelectBtn()
    {
        SoundManager.Click();
        if (loadingPanel == null)
        {
            Log.Error("GunSelectionScript: loadingPanel is not set.");
            return;
        }

        loadingPanel.SetActive(true);
        if (!IsInvoking(nameof(LoadScene)))
        {
            Invoke(nameof(LoadScene), LoadDelay);
        }
    }

    public void LoadScene() => SceneManager.LoadScene(FrontendScenes.GamePlay);

    public void BackBtn()
    {
        if (levelSelectionPanel == null || gunSelectionPanel == null)
        {
            Log.Error("GunSelectionScript: levelSelectionPanel or gunSelectionPanel is not set.");
            return;
        }

        levelSelectionPanel.SetActive(true);
        gunSelectionPanel.SetActive(false);
        ShowOnly(gunInfo, -1);
        ShowOnly(guns, -1);
    }

    protected override void OnStarted()
    {
        if (CareerEconomy.TryBuyAk47())
        {
            HideAkLock();
        }

        if (CareerEconomy.Ak47Owned)
        {
            HideAkLock();
        }
    }

    protected override void OnFrame()
    {
        var loading = loadingPanel != null && loadingPanel.ActiveSelf;
        if (!loading && gunSelectionPanel != null && gunSelectionPanel.ActiveInHierarchy && BackKey.Take())
        {
            BackBtn();
        }
    }

    private void ChooseGun(int k)
    {
        if (selectBtn != null)
        {
            selectBtn.Interactable = true;
        }

        gunIndex = k;
        ShowOnly(gunInfo, k - 1);
        ShowOnly(guns, k - 1);
    }

    private void HideAkLock()
    {
        if (gunsLocked.Count < 2 || gunsLocked[1] == null)
        {
            Log.Error("GunSelectionScript: gunsLocked has no entry 1 for the AK47.");
            return;
        }

        gunsLocked[1]!.SetActive(false);
    }

    /// <summary>Shows entry <paramref name="shown"/> and hides the rest (-1 hides all).</summary>
    internal static void ShowOnly(GameObject?[] entries, int shown)
    {
        for (var i = 0; i < entries.Length; i++)
        {
            var entry = entries[i];
            if (entry != null)
            {
                entry.SetActive(i == shown);
            }
        }
    }

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public int gunIndex = 1;
    }
}
