/*
 * Checks how the pause key, the menu key, the aiming button and a reported hit change the player's
 * state from frame to frame. Tests press keys through the fixture's scripted input, step a few
 * frames so the player code can react, and read flags on Vitals. Time.TimeScale is static and
 * shared, so tests that change it set it back to 1 at the end.
 */
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>The per-frame rules of the player's keys: the in-game menu, the pause key, the aiming mode and the hit marker.</summary>
public class MenuPauseAndAimTests
{
    [Fact]
    public void The_pause_key_stops_time_and_starts_it_again_but_never_undoes_a_freeze_it_did_not_make()
    {
        using var f = new CombatFixture();
        // This setting is what lets the key stop time; the next test leaves it alone and the same
        // key then has no effect on the scale.
        f.Vitals.pauseHidesCursor = true;
        f.Ready();
        f.Input.Tap(Key.Escape);
        f.Step(2);
        Assert.Equal(0f, Time.TimeScale);
        Assert.True(f.Vitals.paused);
        f.Input.Tap(Key.Escape);
        f.Step(2);
        Assert.Equal(1f, Time.TimeScale);
        Assert.False(f.Vitals.paused);

        // A result panel froze the game: the key leaves it frozen.
        Time.TimeScale = 0f;
        f.Input.Tap(Key.Escape);
        f.Step(2);
        // The earlier pause was already undone, so this press meets a zero scale while paused is
        // false and must not set it to 1.
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Without_the_setting_the_pause_key_leaves_time_alone()
    {
        using var f = new CombatFixture();
        f.Ready();
        f.Input.Tap(Key.Escape);
        f.Step(2);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_menu_key_opens_the_in_game_menu_with_time_stopped_and_closing_it_resumes_at_the_earlier_pace()
    {
        // The world callback fills the captured variable while the fixture is being constructed,
        // so menu can be used right afterwards.
        MainMenu? menu = null;
        using var f = new CombatFixture(world: () => menu = new GameObject("Menu").AddComponent<MainMenu>());
        f.Ready();
        Assert.False(menu!.Enabled);
        // Half speed is chosen so that closing the menu must restore the remembered 0.5; a plain
        // reset to 1 would fail.
        Time.TimeScale = 0.5f;
        f.Input.Tap(Key.Tab);
        f.Step(2);
        Assert.True(menu.Enabled);
        Assert.True(f.Vitals.menuDisplayed);
        Assert.Equal(0f, Time.TimeScale);

        f.Input.Tap(Key.Tab);
        f.Step(3);
        Assert.False(menu.Enabled);
        Assert.False(f.Vitals.menuDisplayed);
        Assert.Equal(0.5f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Theory]
    [InlineData(0, false)] // hold: letting go ends aiming
    [InlineData(1, true)] // toggle: aiming stays until the next press
    [InlineData(2, false)] // both: a long hold ends on release
    public void The_aiming_mode_decides_whether_a_long_hold_keeps_aiming_after_release(int mode, bool stillAiming)
    {
        using var f = new CombatFixture();
        f.Iron.zoomMode = mode;
        f.Ready();
        f.Input.Press(MouseButton.Right);
        f.Seconds(0.8f);
        Assert.True(f.Vitals.zoomed);
        f.Input.Release(MouseButton.Right);
        f.Step(3);
        Assert.Equal(stillAiming, f.Vitals.zoomed);
    }

    [Fact]
    public void A_quick_tap_in_the_mixed_mode_keeps_aiming_until_the_next_tap()
    {
        // zoomMode is left at its default, which this test takes to be the mixed mode. Six frames
        // are a tap, unlike the 0.8 s hold above.
        using var f = new CombatFixture();
        f.Ready();
        f.Input.Hold(MouseButton.Right, 6);
        f.Seconds(1f);
        Assert.True(f.Vitals.zoomed);
        f.Input.Hold(MouseButton.Right, 6);
        f.Seconds(1f);
        Assert.False(f.Vitals.zoomed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_hit_shows_the_marker_and_its_sound_except_with_a_melee_weapon(bool melee, bool marker)
    {
        using var f = new CombatFixture(hud: true);
        f.Ready();
        if (melee)
        {
            // A positive swing delay is enough to make the gun in hand count as a melee weapon.
            f.Current.meleeSwingDelay = 0.3f;
        }

        var audio = AudioSystem.Require();
        audio.ClearRecorded();
        // Reports the hit directly, with no shot fired, so the recording cleared just before can
        // hold only the marker's own sound.
        f.Vitals.UpdateHitTime();
        f.Step(2);
        Assert.Equal(marker, f.Vitals.hitMarkerImage!.Enabled);
        Assert.Equal(marker ? 1 : 0, audio.RecordedClip(f.Vitals.hitMarker!.Name).Length);
        f.Seconds(0.4f);
        Assert.False(f.Vitals.hitMarkerImage.Enabled);
    }

    [Fact]
    public void The_player_leaves_the_object_he_came_in_and_it_goes()
    {
        GameObject? container = null;
        using var f = new CombatFixture(world: () => container = new GameObject("Player Prefab"), afterPlayer: () =>
        {
            var player = GameObject.Find(Skirmish.Game.Scenes.Player.PlayerRigBuilder.PlayerName)!;
            player.Transform.SetParent(container!.Transform, true);
        });
        f.Step(2);
        Assert.True(f.Vitals.Transform.Parent == null);
        // Nothing reassigns the local, so it equals null only because the platform's comparison
        // treats a destroyed object as null; Assert.Null would look at the reference instead.
        Assert.True(container == null);
    }
}
