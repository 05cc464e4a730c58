/*
 * Plays the single-player career through the menus, from the splash by way of level and gun choice
 * into the level and back. A test creates a FrontendHost, loads a scene, presses widgets by name,
 * and then checks the stored preferences, the gun index and which panels show. Preferences are
 * reached through static calls, so a test writes them once its host exists and before the press
 * that reads them. Tests that need several runs of one install pass the same folder to each host
 * and delete it themselves. WinLevel is the shortcut to a finished level.
 */
using Microsoft.Data.Sqlite;
using Skirmish.Game.Career;
using Skirmish.Game.Frontend;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Frontend;

public class CareerFlowTests
{
    /// <summary>
    /// The whole path runs twice, because UseMouse changes how the driver presses. Both ways must
    /// end in the same state.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fresh_install_goes_from_the_splash_to_level_1_with_the_M4(bool mouse)
    {
        using var game = new FrontendHost();
        game.Driver.UseMouse = mouse;
        game.Load("Splash");
        // Time stands still while the splash waits for an answer, and Yes sets it going again.
        Assert.Equal(0f, Time.TimeScale);

        game.Click("YesButton");
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(FrontendHost.Shown("Loading"));
        Assert.False(FrontendHost.Shown("DownloadPopUp"));
        // Stops half a second short of the delay to show that the scene does not change early. The
        // margin also covers the frames that the click has already used.
        game.Host.StepSeconds(SplashManager.LoadDelay - 0.5f);
        Assert.Equal("Splash", FrontendHost.Scene);
        Assert.True(game.WaitForScene("MainSlection"));
        game.Host.Step();

        game.Click("CareerButton");
        Assert.False(FrontendHost.Shown("MainMenuPanel"));
        // Nothing was stored before, so opening the career is what writes the 1.
        Assert.Equal(1, PrefsStore.GetInt("LevelInfo"));
        // Child 0 of a level button is its lock image, which must show exactly where the button
        // cannot be pressed. For n = 1 the button is open and the lock hidden; from n = 2 on it is
        // the other way round.
        for (var n = 1; n <= 10; n++)
        {
            var level = FrontendHost.Button($"Level_{n}");
            Assert.Equal(n == 1, level.Interactable);
            Assert.Equal(n != 1, level.Transform.GetChild(0).GameObject.ActiveSelf);
        }

        game.Click("Level_1");
        Assert.Equal(1, PrefsStore.GetInt("LevelSelected"));
        Assert.True(FrontendHost.Shown("GunSelectionPanel"));
        Assert.False(FrontendHost.Shown("LevelSelectionPanel"));
        Assert.Equal(0, PrefsStore.GetInt("CoinsEarned"));
        Assert.Equal("0", UiTestDriver.Find<Text>("CoinsText")!.Value);
        Assert.Equal("LEVEL 1", UiTestDriver.Find<Text>("LevelBadgeText")!.Value);
        Assert.True(FrontendHost.Shown("AK47Lock"));
        // The lock covers the AK47, so that is what a press there reaches.
        Assert.Equal("AK47Lock", UiTestDriver.TopmostAt(UiTestDriver.CenterOf("AK47Btn"))!.Name);

        game.Click("M4Btn");
        Assert.True(FrontendHost.Shown("GunDisplay_4"));
        Assert.True(FrontendHost.Shown("GunInfo_4"));
        game.Click("SelectButton");
        Assert.True(FrontendHost.Shown("GunLoadingPanel"));
        Assert.True(game.WaitForScene("GamePlay"));
        game.Host.Step();

        Assert.Equal(1, PrefsStore.GetInt("LevelSelected"));
        // The index is static, so the choice outlives the scene change. The M4 is 4, the same
        // number as in GunDisplay_4 and GunInfo_4.
        Assert.Equal(4, GunSelectionScript.gunIndex);
        Assert.Equal(1, GameObject.FindObjectOfType<GamePlayUi>()!.Level);
        Assert.True(FrontendHost.Shown("ObjectiveImage"));
        // Clicks come from the level button and Select only; Yes, Career and the gun buttons are silent.
        Assert.Equal(2, FrontendHost.Clicks());
    }

    [Fact]
    public void A_second_run_with_2500_coins_buys_the_AK47_in_one_transaction()
    {
        var folder = FrontendHost.NewFolder();
        try
        {
            // The first run only stores the coins. A host that was handed its folder leaves it in
            // place on Dispose, so the next run finds them.
            using (var first = new FrontendHost(folder))
            {
                first.Load("MainSlection");
                PrefsStore.SetInt("CoinsEarned", 2500);
            }

            using (var second = new FrontendHost(folder))
            {
                second.Load("MainSlection");
                Assert.Equal(2500, PrefsStore.GetInt("CoinsEarned"));
                second.Click("CareerButton");
                second.Click("Level_1");
                // No buy button is pressed: opening the gun screen with enough coins makes the
                // purchase. 2500 less the price of 2000 leaves 500.
                Assert.False(FrontendHost.Shown("AK47Lock"));
                Assert.Equal(500, PrefsStore.GetInt("CoinsEarned"));
                Assert.Equal(1, PrefsStore.GetInt("AkPurchased"));

                // With the lock gone the AK47 itself takes the press.
                second.Click("AK47Btn");
                Assert.Equal(3, GunSelectionScript.gunIndex);
                Assert.True(FrontendHost.Button("SelectButton").Interactable);
            }

            // A third run that presses nothing shows that both the coins and the purchase were
            // kept in the folder.
            using (new FrontendHost(folder))
            {
                Assert.Equal(500, PrefsStore.GetInt("CoinsEarned"));
                Assert.Equal(1, PrefsStore.GetInt("AkPurchased"));
            }
        }
        finally
        {
            // Deleted here because none of the hosts owns the folder. Being in finally, it also
            // runs when an assertion fails.
            FrontendHost.TryDelete(folder);
        }
    }

    /// <summary>
    /// The test compares against "commit refused" by its exact text and treats any other name as
    /// the refused write, so a changed name must be changed there too.
    /// </summary>
    public static TheoryData<string> StoreFaults => new() { "second write refused", "commit refused" };

    [Theory]
    [MemberData(nameof(StoreFaults))]
    public void A_purchase_the_store_refuses_takes_no_coins_and_keeps_the_lock(string fault)
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        PrefsStore.SetInt("CoinsEarned", 2500);
        game.Click("CareerButton");
        // Choosing the level writes once; the purchase's pair follows, and its second write is the one refused.
        var writes = 0;
        // The injector is asked before each store operation; an exception it returns makes that
        // operation fail, and null lets it pass. Only upserts raise the counter, since && stops at
        // other operations: 1 is the chosen level, 2 the first half of the purchase, 3 the refused
        // half. The coins were set before the injector was in place and are not counted.
        PrefsFile.FaultInjector = op => fault == "commit refused"
            ? op == "commit" ? new SqliteException("database or disk is full", 13) : null
            : op == "upsert" && ++writes == 3 ? new SqliteException("disk I/O error", 10) : null;
        try
        {
            game.Click("Level_1");
        }
        finally
        {
            // The injector is static, so if it were left set it would also refuse the writes of
            // the second visit below and of later tests.
            PrefsFile.FaultInjector = null;
        }

        Assert.True(FrontendHost.Shown("AK47Lock"));
        Assert.Equal(2500, PrefsStore.GetInt("CoinsEarned"));
        Assert.Equal(0, PrefsStore.GetInt("AkPurchased"));
        Assert.True(Log.Contains(LogLevel.Error, "The AK47 purchase could not be saved; no coins were taken."));
        // The checks above read the open store. Closing it makes the next reads open it again,
        // which shows that no half of the purchase was kept there.
        PrefsStore.Close();
        Assert.Equal(2500, PrefsStore.GetInt("CoinsEarned"));
        // GetInt gives 0 for a missing key as well, so HasKey is needed to show that the purchase
        // was never written.
        Assert.False(PrefsStore.HasKey("AkPurchased"));

        // The next visit, with the store working again, buys it.
        game.Load("MainSlection");
        game.Click("CareerButton");
        game.Click("Level_1");
        Assert.False(FrontendHost.Shown("AK47Lock"));
        Assert.Equal(500, PrefsStore.GetInt("CoinsEarned"));
    }

    /// <summary>
    /// The rows surround the price of 2000: exactly enough buys and leaves 0, one coin short buys
    /// nothing, and a gun already owned is not charged again, whether there are 5000 coins or none.
    /// </summary>
    [Theory]
    [InlineData(2000, 0, 0, 1)]
    [InlineData(1999, 0, 1999, 0)]
    [InlineData(5000, 1, 5000, 1)]
    [InlineData(0, 1, 0, 1)]
    public void The_AK47_is_bought_once_when_the_gun_screen_opens_with_enough_coins(int coins, int purchased, int coinsAfter, int purchasedAfter)
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        PrefsStore.SetInt("CoinsEarned", coins);
        PrefsStore.SetInt("AkPurchased", purchased);
        // The purchase is decided when Level_1 opens the gun screen, so both values must be stored
        // before these presses.
        game.Click("CareerButton");
        game.Click("Level_1");

        Assert.Equal(coinsAfter, PrefsStore.GetInt("CoinsEarned"));
        Assert.Equal(purchasedAfter, PrefsStore.GetInt("AkPurchased"));
        Assert.Equal(purchasedAfter == 0, FrontendHost.Shown("AK47Lock"));
    }

    [Fact]
    public void The_locked_AK47_shows_itself_but_cannot_be_taken_into_a_level()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        game.Click("CareerButton");
        game.Click("Level_1");
        // Pressing the MP5 first puts 5 in gunIndex, a value that a press on the locked gun could
        // visibly change.
        game.Click("MP5Btn");
        // Choosing the level has already sounded a click, so the press below is measured against
        // this count.
        var clicks = FrontendHost.Clicks();

        // The lock lies over the AK47 and takes this press. It shows gun 3's panels and turns
        // Select off, but gunIndex stays at 5.
        game.Click("AK47Btn");
        Assert.False(FrontendHost.Button("SelectButton").Interactable);
        Assert.True(FrontendHost.Shown("GunInfo_3"));
        Assert.True(FrontendHost.Shown("GunDisplay_3"));
        Assert.False(FrontendHost.Shown("GunInfo_5"));
        Assert.Equal(5, GunSelectionScript.gunIndex);
        Assert.Equal(clicks + 1, FrontendHost.Clicks());

        // A press on the disabled Select must do nothing; otherwise loading would start with the
        // AK47 on display.
        game.Click("SelectButton");
        Assert.False(FrontendHost.Shown("GunLoadingPanel"));

        game.Click("ShotgunBtn");
        Assert.True(FrontendHost.Button("SelectButton").Interactable);
        Assert.Equal(2, GunSelectionScript.gunIndex);
    }

    [Fact]
    public void Select_with_no_gun_pressed_takes_the_gun_in_force()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        game.Click("CareerButton");
        game.Click("Level_1");
        game.Click("SelectButton");
        Assert.True(game.WaitForScene("GamePlay"));
        game.Host.Step();

        // gunIndex is static, so the expected 1 also requires that a gun chosen in an earlier test
        // does not carry over into this run.
        Assert.Equal(1, GunSelectionScript.gunIndex);
    }

    [Fact]
    public void Every_unlocked_level_opens_and_choosing_one_resets_nothing_else()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        PrefsStore.SetInt("LevelInfo", 10);
        PrefsStore.SetInt("LevelSelected", 7);
        game.Click("CareerButton");

        // Opening the career clears the selected level, here from 7 to 0, while the progress in
        // LevelInfo stays at 10.
        Assert.Equal(0, PrefsStore.GetInt("LevelSelected"));
        for (var n = 1; n <= 10; n++)
        {
            Assert.True(FrontendHost.Button($"Level_{n}").Interactable);
            Assert.False(FrontendHost.Button($"Level_{n}").Transform.GetChild(0).GameObject.ActiveSelf);
        }

        game.Click("Level_10");
        Assert.Equal(10, PrefsStore.GetInt("LevelSelected"));
        Assert.Equal(10, PrefsStore.GetInt("LevelInfo"));
    }

    /// <summary>
    /// Anything below 1 counts as 1, and a valid 3 is kept. int.MinValue is the extreme case, as
    /// its negation does not fit in an int.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(-7, 1)]
    [InlineData(int.MinValue, 1)]
    [InlineData(0, 1)]
    [InlineData(3, 3)]
    public void Level_1_is_open_whatever_the_stored_progress_says(int stored, int open)
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        PrefsStore.SetInt("LevelInfo", stored);
        game.Click("CareerButton");

        // The corrected value is written back to the store, not just used to draw the buttons.
        Assert.Equal(open, PrefsStore.GetInt("LevelInfo"));
        for (var n = 1; n <= 10; n++)
        {
            Assert.Equal(n <= open, FrontendHost.Button($"Level_{n}").Interactable);
            Assert.Equal(n > open, FrontendHost.Button($"Level_{n}").Transform.GetChild(0).GameObject.ActiveSelf);
        }

        // The first clear of level 1 pays and unlocks level 2, as on a fresh install.
        if (open == 1)
        {
            // RecordLevelWon is given no level, so Level_1 is pressed first to store which one is
            // being played. Its true result marks a first clear, and progress goes from 1 to 2.
            game.Click("Level_1");
            Assert.Equal(1, PrefsStore.GetInt("LevelSelected"));
            Assert.True(CareerEconomy.RecordLevelWon());
            Assert.Equal(2, PrefsStore.GetInt("LevelInfo"));
        }
    }

    [Fact]
    public void A_level_panel_that_is_not_showing_when_its_manager_starts_unlocks_nothing()
    {
        // Uses a bare host and hand-made objects, because the hidden panel has to be in place
        // before the manager starts.
        using var host = new HeadlessHost();
        var hiddenPanel = new GameObject("LevelSelectionPanel");
        hiddenPanel.SetActive(false);
        var level = new GameObject("Level_1");
        var button = level.AddComponent<Button>();
        // Starts closed, so the button could only become pressable through the manager.
        button.Interactable = false;
        var lockImage = new GameObject("Lock");
        lockImage.Transform.SetParent(level.Transform, false);
        var manager = new GameObject("LevelManager").AddComponent<LevelManager>();
        // Set before the first step, in which the manager starts and finds the panel hidden.
        manager.levelSelectionPanel = hiddenPanel;
        host.Step();

        // The stored progress is still set to 1; only the buttons and their locks are left alone.
        Assert.Equal(1, PrefsStore.GetInt("LevelInfo"));
        Assert.False(button.Interactable);
        Assert.True(lockImage.ActiveSelf);
    }

    [Fact]
    public void Next_from_a_level_opens_level_selection_and_Home_the_main_panel()
    {
        using var game = new FrontendHost();
        // Loading GamePlay directly skips the menus, so the level and the progress they would have
        // stored are set by hand.
        PrefsStore.SetInt("LevelInfo", 3);
        PrefsStore.SetInt("LevelSelected", 2);
        game.Load("GamePlay");
        WinLevel(game, 6);

        game.Click("NextButton");
        Assert.True(game.WaitForScene("MainSlection"));
        game.Host.Step();
        Assert.True(FrontendHost.Shown("LevelSelectionPanel"));
        Assert.False(FrontendHost.Shown("MainMenuPanel"));
        // The flag is already cleared once level selection has opened, so the later return through
        // Home starts without it.
        Assert.False(GameManager.Instance.IsFromGameplay);
        // Level selection starts over: the raised level is cleared and the unlocked ones open.
        Assert.Equal(0, PrefsStore.GetInt("LevelSelected"));
        // Level 2 was replayed with progress at 3, so winning it unlocks nothing more: 3 is open
        // and 4 stays locked.
        Assert.True(FrontendHost.Button("Level_3").Interactable);
        Assert.False(FrontendHost.Button("Level_4").Interactable);

        game.Click("Level_2");
        game.Click("SelectButton");
        Assert.True(game.WaitForScene("GamePlay"));
        game.Host.Step();
        Assert.True(game.Host.StepUntil(() => FrontendHost.Button("OkButton").Interactable, 3600));
        game.Click("OkButton");
        game.Click("PauseButton");
        game.Click("PauseHomeButton");
        Assert.True(game.WaitForScene("MainSlection"));
        game.Host.Step();
        Assert.True(FrontendHost.Shown("MainMenuPanel"));
        Assert.False(FrontendHost.Shown("LevelSelectionPanel"));
        // Home is pressed from the pause menu, and the main panel must still be left with time
        // running at normal speed.
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void Escape_walks_back_from_the_gun_screen_to_levels_then_to_the_main_panel()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        // On the main panel there is nothing to go back to, so Escape leaves it showing.
        game.Escape();
        Assert.True(FrontendHost.Shown("MainMenuPanel"));

        game.Click("CareerButton");
        game.Click("Level_1");
        game.Click("M4Btn");
        game.Escape();
        Assert.True(FrontendHost.Shown("LevelSelectionPanel"));
        Assert.False(FrontendHost.Shown("GunSelectionPanel"));
        // Back hides whatever gun was shown.
        game.Click("Level_1");
        Assert.False(FrontendHost.Shown("GunInfo_4"));
        // Two presses for two screens: the first leads from guns to levels, the second from levels
        // to the main panel.
        game.Escape();
        game.Escape();
        Assert.True(FrontendHost.Shown("MainMenuPanel"));
        Assert.False(FrontendHost.Shown("LevelSelectionPanel"));
    }

    [Fact]
    public void Escape_during_the_wait_for_the_level_changes_nothing()
    {
        using var game = new FrontendHost();
        game.Load("MainSlection");
        game.Click("CareerButton");
        game.Click("Level_1");
        game.Click("SelectButton");
        // Pressed while the loading panel is up; the panel must stay and the level must still
        // arrive.
        game.Escape();

        Assert.True(FrontendHost.Shown("GunLoadingPanel"));
        Assert.True(game.WaitForScene("GamePlay"));
    }

    /// <summary>Plays the career level to its win panel: OK once the objective is typed, then the last kill.</summary>
    private static void WinLevel(FrontendHost game, int enemies)
    {
        // Button throws when no OkButton is showing, so the level has to be loaded before this is
        // called. The button can be pressed only after the objective is typed out, which may take
        // up to 3600 frames.
        Assert.True(game.Host.StepUntil(() => FrontendHost.Button("OkButton").Interactable, 3600));
        game.Click("OkButton");
        // Setting the counter replaces the kills, so the caller must pass the number that finishes
        // the chosen level, such as 6 for level 2.
        GameManager.Instance.DeadEnemiesCounter = enemies;
        Assert.True(game.Host.StepUntil(() => FrontendHost.Shown("LevelCompleteImage"), 600));
    }
}
