/*
 * Checks that each settings row changes the game at once, survives a restart and holds inside a
 * career level, and that the panel and the difficulty behave in play. The row tests go through
 * Change to move a setting, AssertInEffect to see its direct result and AssertInPlay to see it in
 * a level. Two hosts run one after the other on the same data folder, so the second can know the
 * change only from the store. GameSettings and the platform's settings are static, so the tests
 * read them directly.
 */
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Career;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Game.Tests.Career;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;
using Skirmish.Platform.Rendering;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;
using PlatformInput = Skirmish.Platform.Input.Input;

namespace Skirmish.Game.Tests.Frontend;

public class SettingsTests
{
    /// <summary>
    /// The cases come from the panel's own rows, so a row added there is tested too, and fails in
    /// AssertInEffect until an expected effect is written for it.
    /// </summary>
    public static TheoryData<string> Rows()
    {
        var data = new TheoryData<string>();
        foreach (var (_, _, row) in SettingsPanelBuilder.Rows())
        {
            data.Add(row.Name);
        }

        return data;
    }

    /// <summary>
    /// Relies on the naming rule of the panel: a row's text is called row + "Value", its slider row
    /// + "Slider" and its step button row + "Next".
    /// </summary>
    private static string ValueShown(string row) => UiTestDriver.Find<Text>(row + "Value")!.Value;

    /// <summary>Changes a row by mouse as a player would: a quarter along a slider, or the choice's next option.</summary>
    private static void Change(FrontendHost game, string row)
    {
        game.Driver.UseMouse = true;
        if (UiTestDriver.Find(row + "Slider") is { } slider)
        {
            // The click point is worked out from the slider's rectangle, so the layout is
            // refreshed before it is read. A slider starting at X 100 and 200 wide is clicked at X
            // 150.
            UiSystem.Current!.Refresh();
            var r = slider.GetComponent<UiRect>()!.ScreenRect;
            game.Driver.ClickAt(new Vector2(r.X + (r.Width * 0.25f), r.Center.Y));
        }
        else
        {
            game.Click(row + "Next");
        }

        game.Host.Step();
    }

    /// <summary>What the changed setting must have done, wherever the game is.</summary>
    private static void AssertInEffect(string row)
    {
        // Slider results are mostly checked as ranges, because the value depends on where the
        // click lands: a quarter along the volume slider gives about 0.25. Choice rows have exact
        // results.
        switch (row)
        {
            case "SensitivitySetting":
                Assert.InRange(GameSettings.Sensitivity, 6.4f, 6.9f);
                break;
            case "InvertLookSetting":
                Assert.True(GameSettings.InvertLook);
                break;
            case "FieldOfViewSetting":
                Assert.Equal(70, GameSettings.FieldOfView);
                break;
            case "VolumeSetting":
                Assert.InRange(AudioListener.Volume, 0.2f, 0.3f);
                break;
            case "MusicVolumeSetting":
                var music = SoundManager.instance!.BgSound!;
                Assert.InRange(music.Volume, 0.06f, 0.09f);
                // Ties the playing source to the setting itself, so a source that only happens to
                // lie within the range does not pass.
                Assert.Equal(GameSettings.MusicVolume, music.Volume);
                break;
            case "QualitySetting":
                // High goes round to Low: no shadows, fewer particles.
                Assert.Equal(0, Application.QualityLevel);
                Assert.Equal(GameSettings.QualityParticleDensity[0], Application.ParticleDensity);
                break;
            case "DisplaySetting":
                Assert.True(Screen.FullScreen);
                break;
            case "FrameRateSetting":
                Assert.Equal(120, Application.TargetFrameRate);
                break;
            case "DifficultySetting":
                Assert.Equal(CareerDifficulty.Hard, GameSettings.Difficulty);
                break;
            // Throws instead of passing quietly, so no row can go untested.
            default:
                throw new ArgumentOutOfRangeException(nameof(row), row, "a row without an expected effect");
        }
    }

    /// <summary>What the setting does to a career level started after it.</summary>
    private static void AssertInPlay(string row, HeadlessHost host)
    {
        var look = GameObject.FindObjectOfType<SmoothMouseLook>()!;
        // The sights are looked up on the object that carries the mouse look; both must sit
        // together for the checks below.
        var sights = look.GetComponent<Ironsights>()!;
        switch (row)
        {
            case "SensitivitySetting":
                Assert.Equal(GameSettings.Sensitivity / GameSettings.DefaultSensitivity, PlatformInput.Map.MouseSensitivity, 3);
                break;
            case "InvertLookSetting":
                Assert.True(look.invertVerticalLook);
                break;
            case "FieldOfViewSetting":
                // The sights take the new angle as their default at once, but the camera is given
                // 1.5 seconds to reach it and a degree of tolerance.
                Assert.Equal(70f, sights.defaultFov);
                host.StepSeconds(1.5f);
                Assert.InRange(Camera.Main!.FieldOfView, 69f, 71f);
                break;
            case "DifficultySetting":
                var (spread, damage) = GameSettings.DifficultyScale[(int)CareerDifficulty.Hard];
                // A soldier built here directly, far from the level, gives the unscaled damage and
                // inaccuracy. He is left out of the list below, since he would fail the scaled
                // comparison.
                var normal = EnemySoldier.Build("Reference", new Vector3(500f, 0f, 500f), 0f, CareerScene.HostileFaction).GetComponent<NPCAttack>()!;
                // Inactive soldiers are included, so those not yet switched on must be scaled as
                // well.
                var soldiers = GameObject.FindObjectsOfType<NPCAttack>(includeInactive: true).Where(a => a != normal).ToList();
                Assert.NotEmpty(soldiers);
                foreach (var a in soldiers)
                {
                    Assert.Equal(normal.damage * damage, a.damage, 3);
                    Assert.Equal(normal.inaccuracy * spread, a.inaccuracy, 3);
                }

                break;
            // The other rows have no check of their own for play; asking again shows that loading
            // the level did not undo them.
            default:
                AssertInEffect(row);
                break;
        }
    }

    [Theory]
    [MemberData(nameof(Rows))]
    public void Each_setting_is_kept_across_runs_and_takes_effect(string row)
    {
        var folder = FrontendHost.NewFolder();
        try
        {
            // Carries the text shown in the first run over to the second, where the panel must
            // show the same.
            string shown;
            // The block disposes of the first host before the second one opens the same folder.
            using (var game = new FrontendHost(folder))
            {
                game.Load("MainSlection");
                game.Click("SettingsButton");
                Assert.True(FrontendHost.Shown(SettingsMenu.PanelName));
                var before = ValueShown(row);
                Change(game, row);
                shown = ValueShown(row);
                // Without this, a row that never moved could pass whenever its starting value
                // already matched the expected effect.
                Assert.NotEqual(before, shown);
                AssertInEffect(row);

                game.Click(SettingsPanelBuilder.BackButtonName);
                Assert.False(FrontendHost.Shown(SettingsMenu.PanelName));
                Assert.True(FrontendHost.Shown("CareerButton"));
            }

            // The next run starts with it in force and shows it, and a level plays with it.
            using (var game = new FrontendHost(folder))
            {
                game.Load("MainSlection");
                // Asked before the panel is opened, so the start of the game must have applied the
                // stored value, not the panel.
                AssertInEffect(row);
                game.Click("SettingsButton");
                Assert.Equal(shown, ValueShown(row));
                // The level is loaded without passing through the menus, so the keys that choose
                // it are written here.
                PrefsStore.SetInt("LevelSelected", 1);
                PrefsStore.SetInt("LevelInfo", 1);
                game.Load("GamePlay");
                AssertInPlay(row, game.Host);
            }
        }
        finally
        {
            FrontendHost.TryDelete(folder);
        }
    }

    [Fact]
    public void The_settings_answer_the_keys_and_escape_from_them_goes_back_to_the_pause_panel()
    {
        using var game = new CareerFixture(1);
        game.Begin();
        game.Input.Tap(Key.Escape);
        Assert.True(game.Host.StepUntil(() => CareerFixture.Shown("PauseImage"), 10));
        game.Driver.UseMouse = true;
        game.Driver.Click("PauseSettingsButton");
        game.Host.Step();
        Assert.True(CareerFixture.Shown(SettingsMenu.PanelName));
        // The cursor must stay free while the panel is open, or its rows could not be clicked.
        Assert.False(game.Input.CursorLocked);

        // Down to the third row (field of view), then right twice: two steps of five degrees.
        var fov = GameSettings.FieldOfView;
        foreach (var key in new[] { Key.Down, Key.Down, Key.Right, Key.Right })
        {
            game.Input.Tap(key);
            game.Host.Step(2);
        }

        Assert.Equal(fov + 10, GameSettings.FieldOfView);
        // Taken at once by the player's view, paused as he is.
        Assert.Equal(fov + 10, GameObject.FindObjectOfType<Ironsights>()!.defaultFov);

        // The first Escape closes only the settings and leaves the game paused at time scale 0.
        // The second closes the pause panel, which restores time and locks the cursor again.
        game.Input.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(CareerFixture.Shown(SettingsMenu.PanelName));
        Assert.True(CareerFixture.Shown("PauseImage"));
        Assert.Equal(0f, Time.TimeScale);

        game.Input.Tap(Key.Escape);
        game.Host.Step(2);
        Assert.False(CareerFixture.Shown("PauseImage"));
        Assert.Equal(1f, Time.TimeScale);
        Assert.True(game.Input.CursorLocked);
    }

    [Theory]
    [InlineData(CareerDifficulty.Easy)]
    [InlineData(CareerDifficulty.Normal)]
    [InlineData(CareerDifficulty.Hard)]
    public void The_difficulty_scales_the_soldiers_aim_and_damage_and_Normal_keeps_them(CareerDifficulty difficulty)
    {
        float baseDamage;
        float baseSpread;
        // Takes the base values from the first soldier of a level whose difficulty is left alone,
        // and disposes of it before the next level. This holds because the soldiers share the same
        // damage and inaccuracy.
        using (var reference = new CareerFixture(3))
        {
            var a = GameObject.FindObjectsOfType<NPCAttack>(includeInactive: true)[0];
            (baseDamage, baseSpread) = (a.damage, a.inaccuracy);
        }

        using var game = new CareerFixture(3, prepare: null);
        // Set before the level is built: the scene reads it as it places the soldiers.
        GameSettings.Difficulty = difficulty;
        game.Host.LoadScene("GamePlay");
        game.Host.Step();
        var (spread, damage) = GameSettings.DifficultyScale[(int)difficulty];
        var soldiers = GameObject.FindObjectsOfType<NPCAttack>(includeInactive: true);
        // A fixed count keeps the loop below from passing on an empty or partly built level.
        Assert.Equal(8, soldiers.Length);
        foreach (var s in soldiers)
        {
            Assert.Equal(baseDamage * damage, s.damage, 3);
            Assert.Equal(baseSpread * spread, s.inaccuracy, 3);
        }

        // Checks the scale table itself, since the loop would also pass if each entry were 1.
        // Normal must be exactly 1 for both; Easy hits for less with a wider spread, Hard the
        // reverse.
        if (difficulty == CareerDifficulty.Normal)
        {
            Assert.Equal((1f, 1f), (spread, damage));
        }
        else
        {
            Assert.True(difficulty == CareerDifficulty.Easy ? damage < 1f && spread > 1f : damage > 1f && spread < 1f);
        }
    }
}
