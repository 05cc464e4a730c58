/*
 * Tests the rules of a career mission: how the objective opens it, when it is won or lost, what it
 * pays, and what pause, restart and leaving do to time. CareerFixture stores level and progress,
 * loads the level and exposes its GamePlayUi; most tests then set the kill counter or start the
 * death sequence instead of fighting. Time.TimeScale is the shared state to watch: 1 while the
 * clock runs, 0 under the finished objective, the pause panel and a result. The controller reacts
 * in its own frame, so the host must be stepped between a change and its check.
 */
using Skirmish.Game.Career;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Career;

public class MissionTests
{
    [Fact]
    public void The_objective_is_typed_out_while_the_clock_runs_then_OK_waits_with_time_stopped()
    {
        using var game = new CareerFixture(1);
        Assert.True(CareerFixture.Shown("ObjectiveImage"));
        // Level 1 asks for 4 kills in 80 seconds, hence "0/4" and "01 : 20".
        Assert.Equal("0/4", game.Ui.EnemiesKilledStatus!.Value);
        Assert.Equal("01 : 20", game.Ui.timeText!.GetComponent<Text>()!.Value);
        Assert.False(game.Ui.OkButton!.Interactable);
        var objective = game.Ui.ObjectiveString[0];
        Assert.True(objective.Length > 10);

        // Half the characters after half the typing time.
        game.Seconds(objective.Length * GamePlayUi.TypingDelay * 0.5f);
        // Two characters either way absorb the rounding of typing delays to whole frames.
        Assert.InRange(game.Ui.ObjectiveText!.Value.Length, (objective.Length / 2) - 2, (objective.Length / 2) + 2);
        Assert.Equal(1f, Time.TimeScale);

        game.Seconds(objective.Length * GamePlayUi.TypingDelay * 0.5f + 0.1f);
        Assert.Equal(objective, game.Ui.ObjectiveText.Value);
        Assert.True(game.Ui.OkButton.Interactable);
        Assert.Equal(0f, Time.TimeScale);
        // Typing costs mission time: a text that takes 2 seconds must leave between 77.8 and 78.05
        // of the 80.
        Assert.InRange(game.Ui.timer, 80f - (objective.Length * GamePlayUi.TypingDelay) - 0.2f, 80f - (objective.Length * GamePlayUi.TypingDelay) + 0.05f);
        Assert.False(game.Ui.TotalEnemies[0].ActiveSelf);

        game.Begin();
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(CareerFixture.Shown("ObjectiveImage"));
        Assert.True(game.Ui.TotalEnemies[0].ActiveSelf);
    }

    /// <summary>
    /// The first three rows are first clears, which raise "LevelInfo" by one and pay 1000. The
    /// fourth replays level 3 with 5 already stored, and the last clears level 10, where the value
    /// cannot rise; neither pays.
    /// </summary>
    public static TheoryData<int, int, int, int> Wins => new()
    {
        // level, "LevelInfo" before, "LevelInfo" after, coins after (from 500)
        { 1, 1, 2, 1500 },
        { 3, 3, 4, 1500 },
        { 9, 9, 10, 1500 },
        { 3, 5, 5, 500 },
        { 10, 10, 10, 500 },
    };

    [Theory]
    [MemberData(nameof(Wins))]
    public void Killing_every_soldier_shows_the_win_and_pays_only_a_first_clear_once(int level, int infoBefore, int infoAfter, int coinsAfter)
    {
        using var game = new CareerFixture(level, infoBefore, 500);
        game.Begin();
        var needed = GamePlayUi.LevelTable[level - 1].Enemies;
        // One kill short for three seconds, longer than the win delay, shows that the count must
        // be reached in full.
        CareerFixture.Kills = needed - 1;
        game.Seconds(3f);
        Assert.False(CareerFixture.WinShown);

        CareerFixture.Kills = needed;
        // Brackets the delay: no panel 0.1 seconds before WinDelay ends, and the panel up 0.05
        // seconds after it.
        game.Seconds(GamePlayUi.WinDelay - 0.1f);
        Assert.False(CareerFixture.WinShown);
        game.Seconds(0.15f);
        Assert.True(CareerFixture.WinShown);
        Assert.Equal(MissionResult.Won, game.Ui.Result);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal((infoAfter, coinsAfter), (CareerFixture.LevelInfo, CareerFixture.Coins));
        Assert.Equal($"{needed}/{needed}", game.Ui.EnemiesKilledStatus!.Value);

        // The condition still holds every frame, and time coming back (a pause toggle) must not pay again.
        game.Seconds(1f);
        // The win left time at 0, so it is set by hand. The five running seconds that follow would
        // be enough for a second win to complete and pay.
        Time.TimeScale = 1f;
        game.Seconds(5f);
        Assert.Equal((infoAfter, coinsAfter), (CareerFixture.LevelInfo, CareerFixture.Coins));
        Assert.False(CareerFixture.LossShown);
    }

    [Fact]
    public void The_clock_running_out_shows_the_loss_half_a_second_after_the_last_second()
    {
        using var game = new CareerFixture(1, coins: 200);
        game.Begin();
        // The limit of 5400 frames is 90 seconds, more than the level's 80.
        Assert.True(game.Host.StepUntil(() => game.Ui.TotalSeconds <= 0, 60 * 90));
        // The next frame shows the empty clock and starts the loss.
        game.Host.Step();
        Assert.Equal("00 : 00", game.Ui.timeText!.GetComponent<Text>()!.Value);
        Assert.False(CareerFixture.LossShown);

        var frames = 0;
        while (!CareerFixture.LossShown && frames < 120)
        {
            game.Host.Step();
            frames++;
        }

        // Half a second is 30 frames at 60 a second; the range allows for the frame already
        // stepped above and for rounding.
        Assert.InRange(frames, 28, 31);
        Assert.Equal(MissionResult.Lost, game.Ui.Result);
        Assert.Equal(0f, Time.TimeScale);
        // A loss leaves both the progress and the 200 coins as they were.
        Assert.Equal((1, 200), (CareerFixture.LevelInfo, CareerFixture.Coins));
    }

    [Fact]
    public void The_players_death_shows_the_loss()
    {
        using var game = new CareerFixture(2);
        game.Begin();
        CareerFixture.Kills = 3;
        game.Seconds(10f);
        CareerFixture.PlayerDies();
        game.Seconds(GamePlayUi.LossDelay - 0.05f);
        Assert.False(CareerFixture.LossShown);
        game.Seconds(0.1f);
        Assert.True(CareerFixture.LossShown);
        Assert.False(CareerFixture.WinShown);
        Assert.Equal(0f, Time.TimeScale);
    }

    /// <summary>
    /// The win's wait starts at the last kill, the loss's half second at the death. A death at 1.0
    /// is due at 1.5 and still comes first; one at 1.2 is due at 1.7, too late. The win's own wait
    /// therefore ends between those two times.
    /// </summary>
    [Theory]
    [InlineData(0f, MissionResult.Lost)]
    [InlineData(0.5f, MissionResult.Lost)]
    [InlineData(1.0f, MissionResult.Lost)]
    [InlineData(1.2f, MissionResult.Won)]
    [InlineData(2.0f, MissionResult.Won)]
    public void A_death_soon_after_the_last_kill_decides_by_whichever_wait_ends_first_and_the_other_never_finishes(float deathAfter, MissionResult expected)
    {
        using var game = new CareerFixture(1, 1, 0);
        game.Begin();
        CareerFixture.Kills = 4;
        // This frame lets the controller see the fourth kill and start its wait before deathAfter
        // is counted.
        game.Host.Step();
        game.Seconds(deathAfter);
        // At 2.0 seconds the win is already up, so that row sends its death only in the second
        // half of the test.
        if (!CareerFixture.WinShown)
        {
            CareerFixture.PlayerDies();
        }

        game.Seconds(2f);
        Assert.Equal(expected, game.Ui.Result);
        Assert.Equal(expected == MissionResult.Won, CareerFixture.WinShown);
        Assert.Equal(expected == MissionResult.Lost, CareerFixture.LossShown);

        // Resume, and a pause toggle putting time back, leave the decided result alone.
        game.Ui.ResumePressed();
        // Called directly, since the pause panel with its button is not open. Time must stay at 0
        // although Resume normally starts it.
        game.Seconds(1f);
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1f;
        CareerFixture.PlayerDies();
        game.Seconds(5f);
        Assert.Equal(expected, game.Ui.Result);
        Assert.Equal(expected == MissionResult.Won, CareerFixture.WinShown);
        Assert.Equal(expected == MissionResult.Lost, CareerFixture.LossShown);
        // A win brings level 1's first-clear pay, from 0 to 1000 coins, and unlocks level 2; a
        // loss keeps the starting values.
        Assert.Equal(expected == MissionResult.Won ? (2, 1000) : (1, 0), (CareerFixture.LevelInfo, CareerFixture.Coins));
    }

    [Fact]
    public void The_clock_running_out_in_the_frame_of_the_last_kill_is_a_loss()
    {
        using var game = new CareerFixture(1);
        game.Begin();
        Assert.True(game.Host.StepUntil(() => game.Ui.timer < 1.5f, 60 * 90));
        // From below 1.5 seconds the remaining wait fits easily into 120 frames.
        Assert.True(game.Host.StepUntil(() => game.Ui.TotalSeconds <= 0, 120));
        // Set after the clock has reached zero but before the controller's next frame, so that
        // frame finds both the win and the loss condition met. The clock must take precedence.
        CareerFixture.Kills = 4;
        game.Seconds(3f);
        Assert.Equal(MissionResult.Lost, game.Ui.Result);
        Assert.Equal((1, 0), (CareerFixture.LevelInfo, CareerFixture.Coins));
    }

    /// <summary>
    /// Selections outside 1 to 10. The stored value stays as it was for 0 and -3 but becomes 10 for
    /// 11, while the error names the number originally selected.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(-3, -3)]
    [InlineData(11, 10)]
    public void A_load_without_a_career_level_is_refused_with_an_error(int selected, int storedAfter)
    {
        // LevelInfo is given as 1 because the fixture's default would copy the selection and store
        // 11 in the last case.
        using var game = new CareerFixture(selected, 1);
        // Begin is not called: without an objective there is no OK to wait for. Five seconds give
        // a wrongly started mission time to show itself.
        game.Seconds(5f);
        Assert.Contains(Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains($"\"LevelSelected\" is {selected}", StringComparison.Ordinal));
        Assert.Equal(0, game.Ui.Level);
        Assert.Equal(MissionResult.None, game.Ui.Result);
        Assert.False(CareerFixture.WinShown || CareerFixture.LossShown || CareerFixture.Shown("ObjectiveImage"));
        Assert.DoesNotContain(game.Ui.TotalEnemies, g => g.ActiveSelf);
        Assert.Equal((1, 0), (CareerFixture.LevelInfo, CareerFixture.Coins));
        Assert.Equal(storedAfter, PrefsStore.GetInt(ProgressKeys.LevelSelected));
    }

    [Fact]
    public void Pause_freezes_the_clock_and_Resume_lets_it_run_again()
    {
        using var game = new CareerFixture(1);
        game.Begin();
        game.Seconds(2f);
        game.Driver.Click("PauseButton");
        Assert.True(CareerFixture.Shown("PauseImage"));
        Assert.Equal(0f, Time.TimeScale);
        var frozen = game.Ui.timer;
        game.Seconds(3f);
        // Exact equality is intended: a paused clock may not lose even a fraction of a frame.
        Assert.Equal(frozen, game.Ui.timer);

        game.Driver.Click("ResumeButton");
        Assert.False(CareerFixture.Shown("PauseImage"));
        Assert.Equal(1f, Time.TimeScale);
        game.Seconds(1f);
        Assert.InRange(game.Ui.timer, frozen - 1.1f, frozen - 0.9f);
    }

    [Fact]
    public void The_clock_kills_and_coins_are_rewritten_only_when_their_values_change()
    {
        using var game = new CareerFixture(1, coins: 250);
        game.Begin();
        var clock = game.Ui.timeText!.GetComponent<Text>()!;
        // Leaves at least roughly half a second before the shown second changes, so the five
        // frames below, about 0.08 seconds, cannot cross it.
        Assert.True(game.Host.StepUntil(() => game.Ui.timer % 1f > 0.5f, 120));
        var shown = (clock.Value, game.Ui.EnemiesKilledStatus!.Value, game.Ui.CoinsText!.Value);
        Assert.Equal("250", shown.Item3);

        // Within one second of the clock nothing shown changes, so the same texts stay.
        game.Host.Step(5);
        // Same compares references, so a text rebuilt with equal characters fails. That is how
        // needless rewriting is caught.
        Assert.Same(shown.Item1, clock.Value);
        Assert.Same(shown.Item2, game.Ui.EnemiesKilledStatus.Value);
        Assert.Same(shown.Item3, game.Ui.CoinsText.Value);

        // Each still follows its value.
        CareerFixture.Kills = 1;
        game.Seconds(1f);
        Assert.Equal("1/4", game.Ui.EnemiesKilledStatus.Value);
        Assert.NotEqual(shown.Item1, clock.Value);

        // Paused, the controller's frame makes no garbage at all.
        game.Driver.Click("PauseButton");
        game.Host.Step(2);
        Assert.Equal(0, HookAllocations.PerCall(game.Ui));
    }

    [Theory]
    [InlineData("PauseRestartButton")]
    [InlineData("PauseHomeButton")]
    public void Leaving_the_level_paused_in_slow_motion_gives_the_physics_step_back(string button)
    {
        using var game = new CareerFixture(2);
        game.Begin();
        // Taken before the slow motion, as the value to be found again after leaving.
        var step = Time.FixedDeltaTime;
        game.Vitals.ActivateBulletTime(10f);
        // Bullet time lowers the time scale and the physics step together, and the test needs both
        // low before it pauses.
        Assert.True(game.Host.StepUntil(() => Time.TimeScale < 0.5f, 300));
        Assert.True(Time.FixedDeltaTime < step * 0.6f);

        game.Driver.Click("PauseButton");
        game.Driver.Click(button);
        // The fixture keeps its reference to the first controller, so this turns true only because
        // the platform lets a destroyed object compare equal to null.
        Assert.True(game.Host.StepUntil(() => game.Ui == null, 600));
        game.Host.Step(3);

        // The next level would take the slowed step for its own and keep simulating at it.
        Assert.Equal(step, Time.FixedDeltaTime);
    }

    [Theory]
    [InlineData("FailRestartButton")]
    [InlineData("PauseRestartButton")]
    public void Restart_reloads_the_level_with_time_running(string button)
    {
        using var game = new CareerFixture(2);
        game.Begin();
        if (button == "FailRestartButton")
        {
            CareerFixture.PlayerDies();
            // One second outlasts LossDelay, so the failure panel with its restart button is up.
            game.Seconds(1f);
        }
        else
        {
            game.Driver.Click("PauseButton");
        }

        game.Driver.Click(button);
        // During the reload there may be no controller or still the old one, so the wait requires
        // one that exists and differs from the fixture's.
        Assert.True(game.Host.StepUntil(() => GameObject.FindObjectOfType<GamePlayUi>() != null && GameObject.FindObjectOfType<GamePlayUi>() != game.Ui, 600));
        game.Host.Step();
        // game.Ui still refers to the controller of the unloaded level, so the new one has to be
        // fetched.
        var again = GameObject.Find(GamePlayUi.CanvasName)!.GetComponent<GamePlayUi>()!;
        Assert.Equal(2, again.Level);
        Assert.Equal(MissionResult.None, again.Result);
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(CareerFixture.Shown("ObjectiveImage"));
        // The counter must start again from 0, or earlier kills would count towards the new
        // attempt.
        Assert.Equal(0, CareerFixture.Kills);
    }

    [Fact]
    public void Level_9_drops_its_barrier_when_the_assault_begins()
    {
        using var game = new CareerFixture(9);
        var wall = game.Ui.Level9Wall;
        Assert.True(wall != null && wall.ActiveSelf);
        game.Begin();
        Assert.False(wall!.ActiveSelf);
    }

    [Theory]
    [InlineData("SprintButton")]
    [InlineData("CrouchButton")]
    [InlineData("ZoomButton")]
    [InlineData("ReloadButton")]
    [InlineData("GrenadeButton")]
    public void The_hold_buttons_hold_the_players_input_through_the_poll_until_released(string button)
    {
        using var game = new CareerFixture(1);
        game.Begin();
        var input = GameObject.Find("FPS Player")!.GetComponent<InputControl>()!;
        // The last arm stands for GrenadeButton. A new row without an arm of its own would read
        // grenadeHold too, with no error.
        Func<bool> field = button switch
        {
            "SprintButton" => () => input.sprintHold,
            "CrouchButton" => () => input.crouchHold,
            "ZoomButton" => () => input.zoomHold,
            "ReloadButton" => () => input.reloadPress,
            _ => () => input.grenadeHold,
        };

        var finger = game.Driver.Press(button);
        Assert.True(field());
        // Half a second is about 30 polls, each of which must find the button still held.
        game.Seconds(0.5f);
        Assert.True(field());
        game.Driver.Release(finger);
        game.Seconds(0.1f);
        Assert.False(field());
    }

    [Theory]
    [InlineData("GunChangeButton")]
    [InlineData("GrenadeButton")]
    public void The_press_buttons_are_seen_by_the_poll_once(string button)
    {
        using var game = new CareerFixture(1);
        game.Begin();
        var input = GameObject.Find("FPS Player")!.GetComponent<InputControl>()!;
        // The grenade button feeds two fields: grenadeHold stays on while it is held, as tested
        // above, and selectGrenPress, read here, reports only the press.
        Func<bool> field = button == "GunChangeButton" ? () => input.selectNextPress : () => input.selectGrenPress;

        var finger = game.Driver.Press(button);
        Assert.True(field());
        game.Seconds(0.5f);
        // The finger is still down, so the field has cleared by itself: holding the button must
        // not select again and again.
        Assert.False(field());
        game.Driver.Release(finger);
    }
}
