using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Frontend;

/// <summary>
/// Career state that outlives scene changes: the kill counter of the level being played and the flag that
/// sends the player back to level selection. One per engine (each peer plays its own run), made on first use.
/// </summary>
public sealed class GameManager
{
    public static GameManager? instance
    {
        get => S.instance;
        set => S.instance = value;
    }

    /// <summary>Enemies killed in the current career level.</summary>
    public int DeadEnemiesCounter;

    /// <summary>Set by the career level's Next; the main selection screen opens level selection once and clears it.</summary>
    public bool IsFromGameplay;

    public int currentLevel;
    public bool isLog;
    public bool isGamePaused;
    public Image? objZoom;
    public bool isHeadShot;
    public int Bullets;
    public int adsCounter;
    public bool isToturial = true;
    public int tutorialStep;
    public bool isSlow;
    public MissionType CurrentMission = MissionType.None;
    public int EscapeModeTotalLevels = 10;
    public int ScoreModeTotalLevels = 10;
    public int TimeAttackModeTotalLevels = 10;
    public int TotalLevels = 20;
    public bool isMusic = true;
    public RewardvideoType rewardvideoType = RewardvideoType.coins;
    public Text? rewardText;

    /// <summary>Store key of the balance kept by <see cref="SetCoin"/>, <see cref="GetCoin"/> and <see cref="RestCoin"/>.</summary>
    public string COIN = "coins";

    public static GameManager Instance => instance ??= new GameManager();

    /// <summary>Adds or subtracts coins from the balance under <see cref="COIN"/>; it may go below zero.</summary>
    public void SetCoin(int coins, bool isIncrement)
    {
        var balance = PrefsStore.GetInt(COIN);
        PrefsStore.SetInt(COIN, unchecked(isIncrement ? balance + coins : balance - coins));
    }

    public int GetCoin() => PrefsStore.GetInt(COIN);

    public void RestCoin() => PrefsStore.SetInt(COIN, 0);

    private static readonly EngineLocal<PerEngine> s_state = new(() => new PerEngine());

    private static PerEngine S => s_state.Value;

    private sealed class PerEngine
    {
        public GameManager? instance;
    }
}
