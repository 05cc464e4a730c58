using System.Collections;
using System.Globalization;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Career;

/// <summary>
/// The career level's mission controller, on the HUD canvas: sets up the chosen level, types its objective, runs
/// the clock and the kill count, decides the win or the loss, and turns the HUD buttons into the player's input.
/// </summary>
public sealed class GamePlayUi : Behaviour
{
    /// <summary>The HUD canvas's object; the player finds it by this name to start <see cref="Levelfailed"/> when he dies.</summary>
    public const string CanvasName = "GamePlayCanvas";

    public const string PlayerName = "FPS Player";
    public const float WinDelay = 1.6f;
    public const float LossDelay = 0.5f;
    public const float TypingDelay = 0.05f;
    public const int LevelCount = 10;

    /// <summary>Entry n − 1 belongs to level n; spawn point and enemy group n − 1 go with it.</summary>
    public static readonly LevelRule[] LevelTable =
    [
        new(4, 80f), new(6, 120f), new(8, 160f), new(10, 230f), new(12, 300f),
        new(14, 360f), new(16, 480f), new(18, 560f), new(20, 650f), new(24, 800f),
    ];

    /// <summary>Who holds the pause while the objective is read, apart from the pause panel's own.</summary>
    private readonly object _briefing = new();

    public Text? EnemiesKilledStatus;
    public Button? OkButton;
    public GameObject? loadingImage;
    public Image? PauseImage;
    public Image? LevelCompleteImage;
    public Image? LevelFailImage;
    public Image? ObjectiveImage;
    public Text? ObjectiveText;
    public Text? CoinsText;
    public InputControl? InputComponent;
    public GameObject? playerObj;
    public List<string> ObjectiveString = new();
    public List<GameObject> PlayerSpawnPoints = new();
    public List<GameObject> TotalEnemies = new();
    public int LevelEnemies;
    public GameObject? timeText;
    public int min;
    public int sec;
    public float timer;
    public string minsString = "00";
    public string secString = "00";
    public int TotalSeconds = 70;
    public GameObject? Level9Wall;

    /// <summary>The settings screen the pause panel opens.</summary>
    public SettingsMenu? settingsMenu;

    /// <summary>Says on the win panel whether this clear paid.</summary>
    public Text? RewardText;

    // Kept for the scene's layout; no behaviour reads them.
    public Text? BulletText;
    public Text? PlayerHealth;
    public bool isEmpty = true;
    public bool isDead = true;
    public int i;
    public int panelCounter;
    public int LaserCount;
    public List<GameObject> WaveSpawners = new();
    public int Points;
    public int Assistance;
    public int playerPositionindex;

    private bool _winStarted;
    private bool _lossStarted;
    private Text? _clock;
    private int _shownSeconds = -1;
    private int _shownKills = -1;
    private int _shownEnemies = -1;
    private int _shownCoins = int.MinValue;

    /// <summary>The level being played, 1 to 10; 0 when the scene was opened without a valid level.</summary>
    public int Level { get; private set; }

    /// <summary>The decided result; <see cref="MissionResult.None"/> while the level is still on.</summary>
    public MissionResult Result { get; private set; }

    /// <summary>OK has been pressed and the level's soldiers are awake.</summary>
    public bool Playing { get; private set; }

    /// <summary>The objective, pause, win, loss or loading panel is up; the on-screen controls stand down meanwhile.</summary>
    public bool PanelShown
        => Shown(ObjectiveImage) || Shown(PauseImage) || Shown(LevelCompleteImage) || Shown(LevelFailImage)
            || (loadingImage != null && loadingImage.ActiveInHierarchy);

    public static LevelRule? RuleFor(int level) => level >= 1 && level <= LevelCount ? LevelTable[level - 1] : null;

    protected override void OnStarted()
    {
        var n = PrefsStore.GetInt(ProgressKeys.LevelSelected);
        if (n > LevelCount)
        {
            // Next after the last level raises it past the end.
            PrefsStore.SetInt(ProgressKeys.LevelSelected, LevelCount);
        }

        if (RuleFor(n) is not { } rule)
        {
            // Only level selection opens this scene with a level; anything else has no table row, no objective and
            // no enemies, and with zero to kill and zero seconds both results would fire at once.
            Log.Error($"GamePlayUi: \"{ProgressKeys.LevelSelected}\" is {n.ToString(CultureInfo.InvariantCulture)}, not a career level (1 to {LevelCount.ToString(CultureInfo.InvariantCulture)}); choose a level from level selection.");
            Enabled = false;
            return;
        }

        if (n > PlayerSpawnPoints.Count || n > TotalEnemies.Count || n > ObjectiveString.Count)
        {
            Log.Error($"GamePlayUi: the scene has no spawn point, enemy group or objective for level {n.ToString(CultureInfo.InvariantCulture)}.");
            Enabled = false;
            return;
        }

        Level = n;
        LevelEnemies = rule.Enemies;
        timer = rule.TimeLimit;
        var spawn = PlayerSpawnPoints[n - 1];
        if (playerObj != null && spawn != null)
        {
            playerObj.Transform.Position = spawn.Transform.Position;
            playerObj.Transform.Rotation = spawn.Transform.Rotation;
            // The view leads the walker's heading: turn it too, or both swing back to where the rig was built facing.
            var walker = playerObj.GetComponent<FPSRigidBodyWalker>();
            if (walker != null && walker.mouseLookComponent != null)
            {
                walker.mouseLookComponent.TurnTo(spawn.Transform.Rotation);
            }
        }

        Show(ObjectiveImage, true);
        GameManager.Instance.DeadEnemiesCounter = 0;
        _clock = timeText != null ? timeText.GetComponent<Text>() : null;
        StartSequence(nameof(ObjectiveTextShow));
    }

    /// <summary>Types the level's objective a character at a time, then waits for OK with time stopped.</summary>
    public IEnumerator ObjectiveTextShow()
    {
        var objective = Level >= 1 && Level <= ObjectiveString.Count ? ObjectiveString[Level - 1] : string.Empty;
        foreach (var c in objective)
        {
            if (ObjectiveText != null)
            {
                ObjectiveText.Value += c;
            }

            yield return Wait.Seconds(TypingDelay);
        }

        if (OkButton != null)
        {
            OkButton.Interactable = true;
        }

        Time.Requests.Ask(_briefing, TimeRequest.Pause);
    }

    public void OkPressed()
    {
        if (Level == 0 || Playing)
        {
            return;
        }

        Playing = true;
        Time.Requests.Release(_briefing, TimeRequest.Pause, paceBefore: 1f);
        Show(ObjectiveImage, false);
        if (Level == 9 && Level9Wall != null)
        {
            Level9Wall.SetActive(false);
        }

        var group = TotalEnemies[Level - 1];
        if (group != null)
        {
            group.SetActive(true);
        }
    }

    protected override void OnFrame()
    {
        PauseKey();
        Timer();
        if (TotalSeconds <= 0)
        {
            StartLoss();
        }
        else
        {
            timer -= Time.DeltaTime;
            TotalSeconds = (int)timer;
        }

        var killed = GameManager.Instance.DeadEnemiesCounter;
        if (killed == LevelEnemies)
        {
            StartWin();
        }

        // The texts are rebuilt only when what they show changed: this runs every frame.
        if (EnemiesKilledStatus != null && (killed != _shownKills || LevelEnemies != _shownEnemies))
        {
            _shownKills = killed;
            _shownEnemies = LevelEnemies;
            EnemiesKilledStatus.Value = killed.ToString(CultureInfo.InvariantCulture) + "/" + LevelEnemies.ToString(CultureInfo.InvariantCulture);
        }

        var coins = PrefsStore.GetInt(ProgressKeys.CoinsEarned);
        if (CoinsText != null && coins != _shownCoins)
        {
            _shownCoins = coins;
            CoinsText.Value = coins.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Shows the time left as "mm : ss"; out of time, the loss starts instead.</summary>
    public void Timer()
    {
        if (timer > 0f)
        {
            var s = (int)timer;
            sec = s % 60;
            min = s / 60;
            if (s == _shownSeconds)
            {
                return;
            }

            _shownSeconds = s;
            minsString = TwoDigits(min);
            secString = TwoDigits(sec);
            if (_clock != null)
            {
                _clock.Value = minsString + " : " + secString;
            }
        }
        else
        {
            StartLoss();
        }
    }

    /// <summary>
    /// The win: shown 1.6 s after the last kill, paying on a first clear. Runs at most once, and not at all once a
    /// result is decided; deciding stops a pending loss.
    /// </summary>
    public IEnumerator LevelComplete()
    {
        if (_winStarted || Result != MissionResult.None || Level == 0)
        {
            yield break;
        }

        _winStarted = true;
        yield return Wait.Seconds(WinDelay);
        if (Result != MissionResult.None)
        {
            yield break;
        }

        Result = MissionResult.Won;
        StopSequence(nameof(Levelfailed));
        Show(LevelCompleteImage, true);
        var paid = CareerEconomy.RecordLevelWon();
        if (RewardText != null)
        {
            RewardText.Value = paid
                ? "+" + CareerEconomy.FirstClearReward.ToString(CultureInfo.InvariantCulture) + " COINS - NEXT LEVEL UNLOCKED"
                : "LEVEL CLEARED BEFORE - NO REWARD";
        }

        Time.Requests.Ask(this, TimeRequest.ResultFreeze);
    }

    /// <summary>
    /// The loss: shown 0.5 s after the clock ran out or the player died. Runs at most once, and not at all once a
    /// result is decided; deciding stops a pending win, so a later resume cannot pay for it.
    /// </summary>
    public IEnumerator Levelfailed()
    {
        if (_lossStarted || Result != MissionResult.None || Level == 0)
        {
            yield break;
        }

        _lossStarted = true;
        yield return Wait.Seconds(LossDelay);
        if (Result != MissionResult.None)
        {
            yield break;
        }

        Result = MissionResult.Lost;
        StopSequence(nameof(LevelComplete));
        Show(LevelFailImage, true);
        Time.Requests.Ask(this, TimeRequest.ResultFreeze);
    }

    // ---- HUD buttons ----

    public void SprintPressed()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.SprintPressed();
        }
    }

    public void SprintReleased()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.SprintReleased();
        }
    }

    public void GunChangePressed()
    {
        var input = GunInput();
        if (input != null)
        {
            input.GunChangePressed();
        }

        SoundManager.Click();
    }

    public void GunChangeReleased()
    {
        var input = GunInput();
        if (input != null)
        {
            input.GunChangeReleased();
        }

        SoundManager.Click();
    }

    public void GrenadePrssed()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.GrenadePrssed();
        }
    }

    public void grenadeReleased()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.grenadeReleased();
        }
    }

    public void ReloadPrssed()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.ReloadPrssed();
        }
    }

    public void ReloadReleased()
    {
        var input = PlayerInput();
        if (input != null)
        {
            input.ReloadReleased();
        }
    }

    public void CrouchPressed()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.CrouchPressed();
        }
    }

    public void CrouchReleased()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.CrouchReleased();
        }
    }

    public void ZoomPressed()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.ZoomPressed();
        }
    }

    public void ZoomReleased()
    {
        SoundManager.Click();
        var input = PlayerInput();
        if (input != null)
        {
            input.ZoomReleased();
        }
    }

    public void PausePressed()
    {
        SoundManager.Click();
        Time.Requests.Ask(this, TimeRequest.Pause);
        Show(PauseImage, true);
    }

    public void ResumePressed()
    {
        SoundManager.Click();
        Show(PauseImage, false);
        // A decided level stays frozen under its panel: its result freeze still stands.
        Time.Requests.Release(this, TimeRequest.Pause, paceBefore: 1f);
    }

    public void SettingsPressed()
    {
        if (settingsMenu == null)
        {
            Log.Warning("GamePlayUi: no settings screen; the button does nothing.");
            return;
        }

        settingsMenu.Open();
    }

    public void RestartPressed()
    {
        SoundManager.Click();
        ShowLoading();
        Time.Requests.Reset();
        SceneManager.LoadScene(FrontendScenes.GamePlay);
    }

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

    /// <summary>The "Pause" input opens and closes the pause panel, so the keyboard can pause as the button does.</summary>
    private void PauseKey()
    {
        if (!Playing || Result != MissionResult.None || InputComponent == null || !InputComponent.pausePress)
        {
            return;
        }

        // Escape on the settings screen goes back to the pause panel, not on to play.
        if (settingsMenu != null && settingsMenu.HoldsEscape)
        {
            return;
        }

        if (Shown(PauseImage))
        {
            ResumePressed();
        }
        else if (!PanelShown)
        {
            PausePressed();
        }
    }

    private static bool Shown(Graphic? panel) => panel != null && panel.GameObject.ActiveInHierarchy;

    private void StartWin()
    {
        if (!_winStarted && Result == MissionResult.None && Level != 0)
        {
            StartSequence(nameof(LevelComplete));
        }
    }

    private void StartLoss()
    {
        if (!_lossStarted && Result == MissionResult.None && Level != 0)
        {
            StartSequence(nameof(Levelfailed));
        }
    }

    private static InputControl? PlayerInput()
    {
        var player = GameObject.Find(PlayerName);
        var input = player != null ? player.GetComponent<InputControl>() : null;
        if (input == null)
        {
            Log.Warning($"GamePlayUi: no \"{PlayerName}\" with an input component; the button does nothing.");
            return null;
        }

        return input;
    }

    private InputControl? GunInput()
    {
        if (InputComponent == null)
        {
            Log.Warning("GamePlayUi: no input component for the gun-change button.");
            return null;
        }

        return InputComponent;
    }

    private void ShowLoading()
    {
        if (loadingImage != null)
        {
            loadingImage.SetActive(true);
        }
    }

    private static void Show(Graphic? panel, bool shown)
    {
        if (panel != null)
        {
            panel.GameObject.SetActive(shown);
        }
    }

    private static string TwoDigits(int value)
        => value <= 9 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
