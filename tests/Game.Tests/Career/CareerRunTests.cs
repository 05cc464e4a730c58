/*
 * Plays the whole career in one headless run, once by touch and once by mouse: main menu, level
 * selection, ten levels and back to the menu. CareerFixture writes level and progress straight
 * into the store; here unlocks and coins have to come from play. Each round of the loop relies on
 * the one before, since a win unlocks the next level and leaves the menu on the level selection.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Enemies;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Career;

public class CareerRunTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_career_plays_from_the_main_menu_through_all_ten_levels_and_back(bool mouse)
    {
        var folder = Directory.CreateTempSubdirectory("skirmish-career-run-").FullName;
        try
        {
            using var host = new HeadlessHost(dataDirectory: folder);
            var input = ScriptedInput.Install();
            var driver = new UiTestDriver(input, host.Step) { UseMouse = mouse };
            GameScenes.Install();
            host.LoadScene(FrontendScenes.MainSlection);
            host.Step();
            driver.Click("CareerButton");

            for (var level = 1; level <= 10; level++)
            {
                Assert.True(UiTestDriver.Find<Button>($"Level_{level}")!.Interactable, $"level {level} is locked");
                // Level 10 has no successor to look up. For the others the next level must still
                // be locked, so its unlocking can only come from this round's win.
                if (level < 10)
                {
                    Assert.False(UiTestDriver.Find<Button>($"Level_{level + 1}")!.Interactable);
                }

                driver.Click($"Level_{level}");
                driver.Click("SelectButton");
                Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == FrontendScenes.GamePlay, 600));
                host.Step();
                var ui = GameObject.Find(GamePlayUi.CanvasName)!.GetComponent<GamePlayUi>()!;
                Assert.Equal(level, ui.Level);
                // Keeps the soldiers' fire from ending the level before the test has brought them
                // down.
                GameObject.Find(GamePlayUi.PlayerName)!.GetComponent<FPSPlayer>()!.invulnerable = true;
                Assert.True(host.StepUntil(() => ui.OkButton!.Interactable, 60 * 30));
                // Mouse look lets the cursor go a frame after time stops; a press before that is look, not a click.
                host.Step();
                driver.Click("OkButton");
                host.Step();

                // Every soldier of the level falls through its own death path.
                var soldiers = ui.TotalEnemies[level - 1].GetComponentsInChildren<CharacterDamage>();
                // With fewer soldiers than the table asks for, the level could never be won by
                // killing them.
                Assert.Equal(GamePlayUi.LevelTable[level - 1].Enemies, soldiers.Length);
                foreach (var soldier in soldiers)
                {
                    // The kill counter rises through the soldiers' deaths here; it is not set by
                    // hand as in the mission tests.
                    soldier.ApplyDamage(1000f, Vector3.UnitZ, Vector3.Zero, null, true, false);
                }

                Assert.True(host.StepUntil(() => UiTestDriver.Find("LevelCompleteImage") != null, 300));
                // Clearing level 1 stores 2 and clearing level 9 stores 10, where it stays after
                // level 10.
                Assert.Equal(Math.Min(level + 1, 10), PrefsStore.GetInt(ProgressKeys.LevelInfo));
                host.Step();
                driver.Click(level < 10 ? "NextButton" : "WinHomeButton");
                Assert.True(host.StepUntil(() => SceneManager.ActiveSceneName == FrontendScenes.MainSlection, 600));
                host.Step();
                // The next round clicks its level on this panel, so it must be open after Next;
                // after the last level the main menu shows instead.
                Assert.Equal(level < 10, UiTestDriver.Find("LevelSelectionPanel") != null);
            }

            Assert.True(UiTestDriver.Find("MainMenuPanel") != null);
            // Nine paid clears, less the AK47 bought on the way.
            Assert.Equal((10, 7000, 1), (PrefsStore.GetInt(ProgressKeys.LevelInfo), PrefsStore.GetInt(ProgressKeys.CoinsEarned), PrefsStore.GetInt(ProgressKeys.AkPurchased)));
        }
        finally
        {
            // The order matters: the host is disposed as the try block ends, then the store is
            // closed, and only then is the folder beneath it deleted.
            PrefsStore.Close();
            try
            {
                Directory.Delete(folder, recursive: true);
            }
            catch (IOException)
            {
                // A leftover temp folder is harmless.
            }
        }
    }
}
