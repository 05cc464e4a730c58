using Skirmish.Game.Career;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Career;

/// <summary>A headless run opened straight on the career scene with a chosen level and progress.</summary>
internal sealed class CareerFixture : IDisposable
{
    private readonly string _folder;
    private readonly bool _ownsFolder;

    /// <param name="invulnerable">The soldiers' fire cannot end the level, so the mission rules can be timed alone.</param>
    /// <param name="gunIndex">The gun chosen on the selection panel, in the player's hands when the level starts.</param>
    /// <param name="prepare">Runs on the built scene before any of its components has started.</param>
    /// <param name="desktop">Played in a desktop window with keyboard and mouse, not on a touch screen.</param>
    /// <param name="dataDirectory">The install to play (kept afterwards); null makes a fresh one for this run.</param>
    public CareerFixture(int level, int? levelInfo = null, int coins = 0, bool invulnerable = true, int gunIndex = 1, Action? prepare = null, bool desktop = false, string? dataDirectory = null)
    {
        _ownsFolder = dataDirectory is null;
        _folder = dataDirectory ?? Directory.CreateTempSubdirectory("skirmish-career-").FullName;
        Host = new HeadlessHost(dataDirectory: _folder);
        Application.IsMobile = !desktop;
        GunSelectionScript.gunIndex = gunIndex;
        Input = ScriptedInput.Install();
        Driver = new UiTestDriver(Input, Host.Step);
        GameScenes.Install();
        PrefsStore.SetInt(ProgressKeys.LevelSelected, level);
        PrefsStore.SetInt(ProgressKeys.LevelInfo, levelInfo ?? Math.Max(level, 1));
        PrefsStore.SetInt(ProgressKeys.CoinsEarned, coins);
        Host.LoadScene(FrontendScenes.GamePlay);
        prepare?.Invoke();
        Host.Step();
        Ui = GameObject.Find(GamePlayUi.CanvasName)!.GetComponent<GamePlayUi>()!;
        Vitals = GameObject.Find(GamePlayUi.PlayerName)!.GetComponent<FPSPlayer>()!;
        Vitals.invulnerable = invulnerable;
    }

    public FPSPlayer Vitals { get; }

    public HeadlessHost Host { get; }

    public ScriptedInput Input { get; }

    public UiTestDriver Driver { get; }

    public GamePlayUi Ui { get; }

    public static int Coins => PrefsStore.GetInt(ProgressKeys.CoinsEarned);

    public static int LevelInfo => PrefsStore.GetInt(ProgressKeys.LevelInfo);

    public static bool Shown(string name) => UiTestDriver.Find(name) is not null;

    public static bool WinShown => Shown("LevelCompleteImage");

    public static bool LossShown => Shown("LevelFailImage");

    public static int Kills
    {
        get => GameManager.Instance.DeadEnemiesCounter;
        set => GameManager.Instance.DeadEnemiesCounter = value;
    }

    /// <summary>Waits for the objective to be typed out and presses OK.</summary>
    public void Begin()
    {
        Assert.True(Host.StepUntil(() => Ui.OkButton!.Interactable, 60 * 60));
        Driver.Click("OkButton");
        Host.Step();
        Assert.True(Ui.Playing);
    }

    public void Seconds(float seconds) => Host.StepSeconds(seconds);

    /// <summary>What the player's death does: the HUD canvas, found by name, starts its loss sequence.</summary>
    public static void PlayerDies() => GameObject.Find(GamePlayUi.CanvasName)!.GetComponent<GamePlayUi>()!.StartSequence("Levelfailed");

    public void Dispose()
    {
        Host.Dispose();
        PrefsStore.Close();
        if (!_ownsFolder)
        {
            return;
        }

        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
            // A leftover temp folder is harmless.
        }
    }
}
