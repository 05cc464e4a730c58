/*
 * Checks UI behaviour that depends on whole scenes: loading from a button, a finger held across a
 * load, and dragging a list. RegisterScenes gives SceneManager a menu and a level under fixed
 * names, and each test loads the menu through the host. The tests wire up host, scripted input and
 * driver by hand because the canvases come from the scenes. Button listeners write to the log list
 * passed in by the test, which is how clicks are observed.
 */
using System.Numerics;
using Skirmish.Platform.Input;
using Skirmish.Platform.UI;

namespace Skirmish.Platform.Tests.UI;

public class MenuSceneTests
{
    /// <summary>
    /// Registers the builders only; widgets appear when a scene is loaded. The log is captured by
    /// the listeners, so the caller must keep the same list for its assertions.
    /// </summary>
    private static void RegisterScenes(List<string> log)
    {
        SceneManager.Register("TestMenu", _ =>
        {
            var canvas = UiBuilder.CreateCanvas("MenuCanvas");
            // TestLevel is registered further down, which is fine because the name is used only
            // when the button is clicked.
            var play = UiBuilder.CreateButton(canvas.Transform, "PlayButton", "Play", () => SceneManager.LoadScene("TestLevel"));
            play.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(0, 60);
            var hold = UiBuilder.CreateButton(canvas.Transform, "HoldButton", "Hold");
            hold.OnUp.AddListener(() => log.Add("hold.up"));
            var list = UiBuilder.CreateScrollList(canvas.Transform, "Levels");
            list.GetComponent<UiRect>()!.AnchoredPosition = new Vector2(400, 0);
            for (var i = 1; i <= 10; i++)
            {
                // A for loop has one variable shared by all its closures. Without this copy each
                // row would log "level 11", the value of i after the loop.
                var n = i;
                UiBuilder.CreateButton(list.Content!.Transform, $"Level{n}", $"Level {n}", () => log.Add($"level {n}"));
            }
        });
        SceneManager.Register("TestLevel", _ => UiBuilder.CreateCanvas("HudCanvas"));
    }

    [Fact]
    public void A_menu_button_loads_the_next_scene_and_the_old_widgets_are_gone()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var driver = new UiTestDriver(input, host.Step);
        var log = new List<string>();
        RegisterScenes(log);
        host.LoadScene("TestMenu");
        host.Step();

        driver.Click("PlayButton");
        // One more frame runs after the click, so the checks see the state after the scene change
        // and not the middle of it.
        host.Step();
        Assert.Equal("TestLevel", SceneManager.ActiveSceneName);
        Assert.Null(UiTestDriver.Find("PlayButton"));
        Assert.NotNull(UiTestDriver.Find("HudCanvas"));
    }

    [Fact]
    public void A_finger_held_through_a_scene_change_is_free_again_afterwards()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var driver = new UiTestDriver(input, host.Step);
        var log = new List<string>();
        RegisterScenes(log);
        host.LoadScene("TestMenu");
        host.Step();

        var id = driver.Press("HoldButton");
        Assert.True(PointerClaims.IsClaimed(id));
        // The scene changes while the finger is still down, so HoldButton disappears without ever
        // seeing a lift.
        host.LoadScene("TestLevel");
        host.Step();
        // The claim must be dropped with the old scene, before the release below. A claim left
        // behind would keep this finger from other controls.
        Assert.False(PointerClaims.IsClaimed(id));
        driver.Release(id);
    }

    [Fact]
    public void Dragging_a_list_scrolls_it_and_the_row_under_the_finger_does_not_click()
    {
        using var host = new HeadlessHost();
        var input = ScriptedInput.Install();
        var driver = new UiTestDriver(input, host.Step);
        var log = new List<string>();
        RegisterScenes(log);
        host.LoadScene("TestMenu");
        host.Step();
        var list = UiTestDriver.Find<ScrollRect>("Levels")!;
        // A vertical position of 1 is the top of the list, and it falls towards 0 as lower rows
        // come into view. The 3 is the number of decimal places compared.
        Assert.Equal(1f, list.NormalizedPosition.Y, 3);

        var start = UiTestDriver.CenterOf("Level2");
        var id = driver.PressAt(start);
        // The finger travels 200 units in five steps of 40, as a real drag would, instead of one
        // jump.
        for (var i = 1; i <= 5; i++)
        {
            driver.MoveTo(id, start + new Vector2(0, 40 * i));
        }

        driver.Release(id);
        Assert.True(list.NormalizedPosition.Y < 1f);
        // The press began on Level2, but once it became a drag the row lost its click, so nothing
        // was logged.
        Assert.Empty(log);

        // A press without movement still clicks after the drag, which shows that scrolling has not
        // left the rows unresponsive.
        driver.Click("Level5");
        Assert.Equal(["level 5"], log);
    }
}
