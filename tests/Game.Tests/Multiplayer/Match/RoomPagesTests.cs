/*
 * Drives the in-match interface the way a player would and checks which page, panel or icon
 * results. MatchFixture supplies a running match, ScriptedInput the keys, and UiTestDriver the
 * clicks and typing, advancing frames through the host's Step. Much of the state is shared through
 * tk_UIReferences, tk_RoomMenu and tk_GameData, so the order inside a test matters: each step
 * starts from the page the previous one left open. The kill camera and flag icon tests check
 * screen rectangles instead.
 */
using System.Numerics;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Platform;
using Skirmish.Platform.Input;
using Skirmish.Platform.Network;
using Skirmish.Platform.Storage;
using Skirmish.Platform.UI;

namespace Skirmish.Game.Tests.Multiplayer.Match;

/// <summary>The chat box, the menu's pages and their keys and buttons, in a map scene with its match.</summary>
public sealed class RoomPagesTests
{
    // A key tapped for one frame, then a frame with it up, so the next tap of the same key counts again.
    private static void Tap(UiTestDriver driver, MatchFixture m, Key key)
    {
        driver.Key(key);
        m.Host.Step(1);
    }

    [Fact]
    public void TheChatBoxOpensWithItsKeysSendsOnReturnClosesOnEscapeAndHoldsTheOtherKeysMeanwhile()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var input = ScriptedInput.Install();
        // The driver is handed the host's Step so that its own actions can advance frames.
        var driver = new UiTestDriver(input, m.Host.Step);
        var ui = tk_UIReferences.Instance!;
        var chat = GameObject.FindObjectOfType<tk_ChatRoom>()!;
        var data = tk_GameData.Instance;
        void KeyTap(Key k) => Tap(driver, m, k);
        // Joining a team first takes the team choice off the screen, so the later checks for a
        // hidden menu start from normal play.
        ui.JoinTeam(1);
        m.Host.Step(2);

        // The welcome line fades out after five seconds.
        m.StepSeconds(8f);
        Assert.Equal(0f, chat.Alpha);

        KeyTap(Key.T);
        Assert.True(data.isChating);
        Assert.True(chat.ChatInput!.ActiveSelf);
        Assert.True(chat.ChatInputField!.IsFocused);
        // The box has focus at once, but the text needs a moment to fade back in.
        m.StepSeconds(0.5f);
        Assert.Equal(1f, chat.Alpha);
        // Letters typed into the box are not the match's keys: N does not show the scoreboard.
        driver.Type("hello n");
        // Type fills the field, while this tap sends N as a key press. The field must still read
        // "hello n" and the scoreboard must stay hidden.
        input.Tap(Key.N);
        m.Host.Step(1);
        Assert.Equal(RoomMenuState.Hidde, ui.State);
        Assert.Equal("hello n", chat.ChatInputField.Value);
        KeyTap(Key.Enter);
        Assert.False(data.isChating);
        Assert.False(chat.ChatInput.ActiveSelf);
        // The new line goes last in the list, with its target and the sender's name in front.
        Assert.Equal("[ALL] [Anna]:hello n", chat.messages[^1]);
        Assert.Contains("[ALL] [Anna]:hello n", chat.ChatText!.Value, StringComparison.Ordinal);

        // Y writes to the team; Escape closes the box unsent and does not open the menu as well.
        KeyTap(Key.Y);
        Assert.True(data.isChating);
        Assert.Equal(MessageTarget.Team, chat.messageTarget);
        driver.Type("secret");
        KeyTap(Key.Escape);
        Assert.False(data.isChating);
        Assert.DoesNotContain(chat.messages, l => l.Contains("secret", StringComparison.Ordinal));
        Assert.Equal(RoomMenuState.Hidde, ui.State);
        // Two more frames catch an Escape that the menu would pick up late, after the box has
        // closed and stopped holding keys back.
        m.Host.Step(2);
        Assert.Equal(RoomMenuState.Hidde, ui.State);

        // Return on an empty box just closes it.
        var lines = chat.messages.Count;
        KeyTap(Key.T);
        KeyTap(Key.Enter);
        Assert.False(data.isChating);
        Assert.Equal(lines, chat.messages.Count);

        // The lines stay up while they are new, then fade out five seconds after the last.
        m.StepSeconds(4f);
        Assert.Equal(1f, chat.Alpha);
        // The checks sit on either side of the five seconds: at 4 the text is still fully visible,
        // and at 8 it has had time to fade.
        m.StepSeconds(4f);
        Assert.Equal(0f, chat.Alpha);
    }

    [Fact]
    public void EveryPageOfTheMenuOpensWithItsButtonOrKeyAndHasAWayBack()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var input = ScriptedInput.Install();
        var driver = new UiTestDriver(input, m.Host.Step);
        var ui = tk_UIReferences.Instance!;
        var menu = tk_RoomMenu.Instance!;
        void Press(Key k) => Tap(driver, m, k);


        // Before a team is chosen: spectating and back, then the class, then a team by its key.
        driver.Click("Spectate");
        Assert.True(menu.SpectatorMode);
        Assert.True(ui.SpectatorUI!.ActiveSelf);
        Assert.False(ui.JoinButtonsShown);
        // While spectating, Escape returns to the team choice. The Back button is tried next from
        // the same starting point.
        Press(Key.Escape);
        Assert.False(menu.SpectatorMode);
        Assert.True(ui.JoinButtonsShown);
        driver.Click("Spectate");
        driver.Click("Back");
        Assert.False(menu.SpectatorMode);

        driver.Click("ClassSupport");
        // The choice is kept in two places, the menu's static value and the saved player class.
        // The chosen class's button is disabled to mark it.
        Assert.Equal(PlayerClass.Support, tk_RoomMenu.PlayerClass);
        Assert.Equal(PlayerClass.Support, PlayerProperties.GetSavePlayerClass());
        Assert.False(ui.ClassButtons[(int)PlayerClass.Support].Interactable);
        // Key 2 joins Recon and starts play, which also puts the class buttons away. The M key
        // below depends on isPlaying being set here.
        Press(Key.Alpha2);
        Assert.True(menu.isPlaying);
        Assert.Equal(Team.Recon, m.Manager.LocalPlayerTeam);
        Assert.False(ui.ClassButtonUI!.ActiveSelf);

        // While playing: M shows the class buttons and hides them again.
        Press(Key.M);
        Assert.True(ui.ClassButtonsShown);
        Press(Key.M);
        Assert.False(ui.ClassButtonsShown);

        // Escape opens the menu; Options opens its page; Escape goes back to the menu, and again closes it.
        Press(Key.Escape);
        Assert.Equal(RoomMenuState.Full, ui.State);
        driver.Click("Options");
        Assert.Equal(RoomMenuState.Options, ui.State);
        Assert.True(ui.OptionsMenu!.IsOpen);
        Press(Key.Escape);
        Assert.False(ui.OptionsMenu.IsOpen);
        // Closing Options must bring back both parts of the menu, the scoreboard and the bottom
        // bar, or the player would be left with an open menu and nothing to click.
        Assert.True(ui.ScoreboardUI!.ActiveSelf);
        Assert.True(ui.BottonMenu!.ActiveSelf);
        Press(Key.Escape);
        Assert.Equal(RoomMenuState.Hidde, ui.State);
        Assert.False(ui.ScoreboardUI.ActiveSelf);

        // The options page changes the stored settings; its Back button returns to the menu.
        Press(Key.Escape);
        driver.Click("Options");
        // Both reads use the same default of 5, so the comparison holds even when no sensitivity
        // has been stored yet.
        var before = PrefsStore.GetFloat(SettingsKeys.Sensitivity, 5f);
        // No row is selected beforehand, so Right acts on the sensitivity as soon as the page
        // opens.
        Press(Key.Right);
        Assert.True(PrefsStore.GetFloat(SettingsKeys.Sensitivity, 5f) > before);
        driver.Click("SettingsBackButton");
        Assert.False(ui.OptionsMenu.IsOpen);
        Assert.True(ui.BottonMenu.ActiveSelf);

        // Leave asks first; Escape (or Stay) keeps the player in the room with the menu open.
        driver.Click("Leave");
        Assert.True(ui.LeaveQuestionOpen);
        Press(Key.Escape);
        Assert.False(ui.LeaveQuestionOpen);
        Assert.True(RoomNetwork.InRoom);
        Assert.True(ui.MenuActive);
        driver.Click("Resume");
        Assert.Equal(RoomMenuState.Hidde, ui.State);
        Assert.True(RoomNetwork.InRoom);
    }

    [Fact]
    public void ChoosingSuicideClosesTheMenuLocksTheCursorAndTheSoldierDies()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var input = ScriptedInput.Install();
        var driver = new UiTestDriver(input, m.Host.Step);
        var ui = tk_UIReferences.Instance!;
        Tap(driver, m, Key.Alpha1);
        Assert.True(tk_RoomMenu.Instance!.isPlaying);
        // Past the spawn protection, which would hold the 500 off.
        m.StepSeconds(6f);
        // There must be a living soldier, or the death checked below would prove nothing.
        Assert.True(m.Manager.OurPlayer != null);

        Tap(driver, m, Key.Escape);
        Assert.Equal(RoomMenuState.Full, ui.State);
        Assert.True(ui.SuicideButton!.ActiveSelf);
        driver.Click("Suicide");

        // These checks come straight after the click, before the death is given time to happen:
        // closing the menu must not depend on it.
        Assert.Equal(RoomMenuState.Hidde, ui.State);
        Assert.False(ui.ScoreboardUI!.ActiveSelf);
        Assert.False(ui.BottonMenu!.ActiveSelf);
        Assert.Equal(CursorLockMode.Locked, Input.CursorLockMode);
        m.StepSeconds(0.5f);
        Assert.False(tk_GameManager.isAlive);
        Assert.True(ui.KillCamUI!.ActiveSelf);
        // The kill camera comes up without reopening the menu.
        Assert.Equal(RoomMenuState.Hidde, ui.State);
    }

    /// <summary>
    /// Two wide screens and one 4:3 screen, since the panel's layout has to hold under both shapes.
    /// </summary>
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void TheKillCameraPanelShowsTheKillerTheSpectatingLinesAndTheCountdownApartInsideIt(int width, int height)
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        Input.ScreenSize = new Vector2(width, height);
        var ui = tk_UIReferences.Instance!;
        ui.OnKillCam(true, "BOT Massimo", 0);
        m.Host.Step(2);
        // The rectangles read below have to be laid out for the screen size set above and for the
        // texts OnKillCam has just filled in.
        UiSystem.Current!.Refresh();

        var panel = ui.KillCamUI!.GetComponent<UiRect>()!.ScreenRect;
        var texts = new[] { ui.KillCamNameText!, ui.KillCamSpectatingText!, ui.RespawnCountText! };
        foreach (var t in texts)
        {
            var r = t.Rect.ScreenRect;
            var inside = r.X >= panel.X && r.Y >= panel.Y && r.Max.X <= panel.Max.X && r.Max.Y <= panel.Max.Y;
            Assert.True(inside, $"{t.Name} {r} is not inside the panel {panel}");
            // Text sizes are in layout units and ScreenRect is in pixels. A box 40 units high
            // drawn 60 pixels high gives a scale of 1.5, so lines needing 30 units take 45 pixels
            // and fit.
            var scale = r.Height / t.Rect.SizeDelta.Y;
            Assert.True(t.PreferredSize.Y * scale <= r.Height + 0.5f, $"{t.Name}'s {t.PreferredSize.Y * scale} high lines do not fit its {r.Height}");
        }

        for (var i = 0; i < texts.Length; i++)
        {
            // Starting at i + 1 compares a pair once and no text with itself: 0-1, 0-2 and 1-2.
            for (var j = i + 1; j < texts.Length; j++)
            {
                var overlap = texts[i].Rect.ScreenRect.Intersect(texts[j].Rect.ScreenRect);
                // Both sides of the shared area must exceed half a pixel, so texts that merely
                // touch or differ by rounding pass.
                Assert.False(overlap.Width > 0.5f && overlap.Height > 0.5f, $"{texts[i].Name} {texts[i].Rect.ScreenRect} overlaps {texts[j].Name} {texts[j].Rect.ScreenRect}");
            }
        }
    }

    [Fact]
    public void ASpectatorIsNotSpawnedUntilHeGoesBackAndChoosesATeam()
    {
        using var m = new MatchFixture(GameMode.TDM, seconds: 600);
        var ui = tk_UIReferences.Instance!;
        ui.SpectatorMode(true);
        // The spawn request is held back while spectating: no soldier appears, and
        // WaitForSpectator is set.
        m.Manager.SpawnPlayer(Team.Delta);
        Assert.True(tk_RoomMenu.Instance!.WaitForSpectator);
        Assert.Null(m.Manager.OurPlayer);
        // Spectating has to end before the team is joined, because a spawn during it is refused as
        // above.
        ui.SpectatorMode(false);
        ui.JoinTeam(1);
        Assert.NotNull(m.Manager.OurPlayer);
        Assert.False(tk_RoomMenu.Instance.SpectatorMode);
    }

    /// <summary>
    /// Screen points count y from the bottom and the icon from the top, so the first row gives 640
    /// - 5 = 635 and 720 - 360 - 7 = 353. The others are clamped to keep the 32 pixel icon whole:
    /// -300 becomes 0, 2000 becomes 1280 - 32 = 1248, and a y of -50 becomes 720 - 32 = 688.
    /// </summary>
    [Theory]
    [InlineData(640f, 360f, 10f, 635f, 353f)]
    [InlineData(-300f, 360f, 10f, 0f, 353f)]
    [InlineData(2000f, -50f, 10f, 1248f, 688f)]
    public void AFlagIconSitsOverItsFlagAndStaysOnScreen(float sx, float sy, float depth, float x, float y)
    {
        var r = tk_FlagInfo.IconRect(new Vector3(sx, sy, depth), 1280f, 720f, new Vector2(19f, 19f))!.Value;
        Assert.Equal(new GuiRect(x, y, 32f, 32f), r);
    }

    [Fact]
    public void AFlagBehindTheCameraHasNoIconAndBothFlagsShowTheirsInView()
    {
        // A negative depth means behind the camera. The point would otherwise be mid-screen, so
        // depth alone must rule it out.
        Assert.Null(tk_FlagInfo.IconRect(new Vector3(640f, 360f, -4f), 1280f, 720f, new Vector2(7f, 7f)));
        using var m = new MatchFixture(GameMode.CTF, seconds: 600);
        var camera = m.Manager.CameraRendered!;
        foreach (var flag in new[] { tk_FlagInfo.RedFlag!, tk_FlagInfo.BlueFlag! })
        {
            // The camera stands 12 units back and 6 up, facing the flag, and the frame stepped
            // afterwards updates the icon from that view.
            camera.Transform.Position = flag.Transform.Position + new Vector3(0f, 6f, -12f);
            camera.Transform.LookAt(flag.Transform.Position);
            m.Host.Step(1);
            var rect = Assert.IsType<GuiRect>(flag.LastIconRect);
            var seen = camera.WorldToScreenPoint(flag.IconTarget!.Position);
            Assert.Equal(seen.X - 5f, rect.X, 2f);
            // A rectangle alone does not prove drawing, so the frame's commands must hold this
            // flag's sprite in its colour.
            Assert.Contains(ImmediateGui.Commands, c => c.Sprite == flag.FlagIcon && c.Color == flag.IconColor);
            // This aims at the flag's mirror point through the camera. Along one axis, with the
            // flag at 0 and the camera at -12, the target is 0 - 24 = -24, directly behind, so the
            // flag drops out of view without the camera moving.
            camera.Transform.LookAt(flag.Transform.Position - ((flag.Transform.Position - camera.Transform.Position) * 2f));
            m.Host.Step(1);
            Assert.Null(flag.LastIconRect);
        }
    }
}
