/*
 * Checks that a save file which cannot be used costs the player only a notice, not the game. The
 * test spoils the store in a new folder before FrontendHost starts on it, reads the banner, waits
 * until it goes, then plays on into a level to see that it stays away.
 */
using Skirmish.Game.Frontend;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Frontend;

public class SaveNoticeTests
{
    /// <summary>
    /// Reads the first Text under the notice panel. Null means that no panel was found, which is
    /// how the test states that no banner is up.
    /// </summary>
    private static string? Banner => UiTestDriver.Find(SaveNoticeBuilder.PanelName) is { } panel
        ? panel.GetComponentsInChildren<Text>()[0].Value
        : null;

    [Theory]
    [InlineData("cannot be opened")]
    [InlineData("damaged")]
    public void The_player_is_told_once_when_progress_cannot_be_kept_and_play_goes_on(string problem)
    {
        var folder = FrontendHost.NewFolder();
        var store = Path.Combine(folder, PrefsStore.FileName);
        if (problem == "damaged")
        {
            File.WriteAllText(store, "not a save file at all");
        }
        else
        {
            // A folder where the file should be: nothing can open it, and it must stay as it is.
            Directory.CreateDirectory(store);
        }

        try
        {
            using var game = new FrontendHost(folder);
            game.Load("MainSlection");
            game.Host.Step();
            var expected = problem == "damaged" ? PrefsStore.DamagedNotice : PrefsStore.NotSavedNotice;
            Assert.Equal(expected, Banner);

            // It goes after a while, and the career plays on; no later screen shows it again.
            game.Host.StepSeconds(SaveNotice.ShowSeconds + 0.5f);
            Assert.Null(Banner);
            game.Click("CareerButton");
            game.Click("Level_1");
            game.Click("SelectButton");
            Assert.True(game.WaitForScene("GamePlay"));
            game.Host.Step(3);
            Assert.Null(Banner);
            // The chosen level can be read back in both cases, even when the store is not
            // persistent and nothing reaches the disk.
            Assert.Equal(1, PrefsStore.GetInt("LevelSelected"));
            // A damaged file still leaves a store that persists; a folder in the file's place does
            // not, and that folder must still exist afterwards.
            Assert.Equal(problem == "damaged", PrefsStore.IsPersistent);
            Assert.Equal(problem != "damaged", Directory.Exists(store));
        }
        finally
        {
            FrontendHost.TryDelete(folder);
        }
    }
}
