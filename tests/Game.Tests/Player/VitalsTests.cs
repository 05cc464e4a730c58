/*
 * Exercises the player's Vitals inside a small running game: hits, blocks, healing, hunger,
 * regeneration, the HUD and slow motion. Each test builds its own CombatFixture, sets public
 * fields, then calls ApplyDamage or HealPlayer or sends input, and reads back fields and counters.
 * What changes over time is read after Step, which advances frames, or Seconds, which advances
 * time. Two of the death tests pass a callback that puts a GamePlayUi into the world, because
 * without it a death starts no loss sequence.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Audio;
using Skirmish.Platform.Input;

namespace Skirmish.Game.Tests.Player;

/// <summary>Damage, blocking, pain, healing, hunger and thirst, and the one death that starts the mission's loss.</summary>
public class VitalsTests
{
    /// <summary>
    /// The cases sit on both sides of two limits. From 100 hit points a hit of 30 is little and 31
    /// is big; a hit of 1 is big at 39, which leaves 38, while 4 at 45 leaves 41 and stays little.
    /// </summary>
    [Theory]
    [InlineData(100f, 30f, false)]
    [InlineData(100f, 31f, true)]
    [InlineData(39f, 1f, true)]
    [InlineData(45f, 4f, false)]
    public void Small_hits_play_the_little_pain_and_big_or_late_ones_the_big_pain(float hp, float damage, bool big)
    {
        using var f = new CombatFixture();
        f.Ready();
        f.Vitals.hitPoints = hp;
        f.Vitals.ApplyDamage(damage, null, false);
        Assert.Same(big ? f.Vitals.painBig : f.Vitals.painLittle, f.Vitals.lastPainClip);
    }

    [Fact]
    public void Two_hits_within_half_a_second_play_one_pain_sound()
    {
        using var f = new CombatFixture();
        f.Ready();
        var audio = AudioSystem.Require();
        // Drops what was recorded before, so the counts below come from these hits alone.
        audio.ClearRecorded();
        f.Vitals.ApplyDamage(5f, null, false);
        f.Step(10);
        f.Vitals.ApplyDamage(5f, null, false);
        f.Step(2);
        Assert.Single(audio.RecordedClip(f.Vitals.painLittle!.Name));
        // The second hit came about 0.17 s after the first and stayed silent; the third comes over
        // 0.8 s after the second, so its sound makes two.
        f.Seconds(0.8f);
        f.Vitals.ApplyDamage(5f, null, false);
        f.Step(2);
        Assert.Equal(2, audio.RecordedClip(f.Vitals.painLittle!.Name).Length);
    }

    /// <summary>
    /// Both limits belong to the lower colour: 25 is already red and 40 already yellow, while 26
    /// and 41 fall in the next band up.
    /// </summary>
    [Theory]
    [InlineData(25f, "red")]
    [InlineData(26f, "yellow")]
    [InlineData(40f, "yellow")]
    [InlineData(41f, "white")]
    public void The_health_colour_turns_yellow_at_forty_and_red_at_twenty_five(float hp, string colour)
    {
        using var f = new CombatFixture();
        f.Vitals.hitPoints = hp;
        var expected = colour switch { "red" => Color.Red, "yellow" => Color.Yellow, _ => Color.White };
        Assert.Equal(expected, f.Vitals.HealthColor);
    }

    [Theory]
    [InlineData(0f, 5f, 50f)]
    [InlineData(180f, 5f, 100f)]
    public void A_block_halves_damage_from_the_front_only(float attackerYaw, float distance, float expectedDamage)
    {
        using var f = new CombatFixture(gunIndex: 3);
        f.Ready();
        var w = f.Current;
        w.zoomIsBlock = true;
        w.blockDefenseAmt = 0.5f;
        // Set by hand instead of by the aim button; no step runs before the hit, so no frame
        // update can overwrite it.
        f.Vitals.zoomed = true;
        var attacker = new GameObject("Attacker").Transform;
        // Yaw 0 keeps the unit Z vector and puts the attacker 5 units in front; yaw 180 turns it
        // round and puts him 5 units behind.
        attacker.Position = f.Walker.Transform.Position + (Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, attackerYaw, 0f)) * distance);
        f.Vitals.ApplyDamage(100f, attacker, true);
        Assert.Equal(expectedDamage, f.Vitals.lastDamage, 3);
        var blocked = expectedDamage < 100f;

        // A blocked hit makes no pain sound; the block state clears once the hit is taken.
        Assert.Equal(blocked, f.Vitals.lastPainClip is null);
        Assert.False(f.Vitals.blockState);
    }

    /// <summary>
    /// The killing hit keeps its overshoot: 100 - 150 leaves -50 even with showHpUnderZero off. A
    /// later hit on the dead player sets the value to 0 and must not count a second death.
    /// </summary>
    [Fact]
    public void A_hit_on_a_dead_player_only_clamps_the_value_and_death_runs_once()
    {
        GamePlayUi? ui = null;
        using var f = new CombatFixture(world: () => ui = new GameObject(MissionHud.CanvasName).AddComponent<GamePlayUi>());
        f.Ready();
        f.Vitals.showHpUnderZero = false;
        f.Vitals.ApplyDamage(150f, null, false);
        Assert.Equal(1, f.Vitals.deathCount);
        Assert.Equal(-50f, f.Vitals.hitPoints);
        f.Vitals.ApplyDamage(10f, null, false);
        Assert.Equal(0f, f.Vitals.hitPoints);

        // Starvation and thirst ticks after death, and direct calls, never die again.
        f.Vitals.Die();
        f.Vitals.usePlayerHunger = f.Vitals.usePlayerThirst = true;
        f.Vitals.hungerPoints = f.Vitals.maxHungerPoints;
        f.Vitals.thirstPoints = f.Vitals.maxThirstPoints;
        f.Seconds(10f);
        Assert.Equal(1, f.Vitals.deathCount);
        Assert.Equal(1, ui!.failedStarts);
        Assert.Equal(1, f.Vitals.levelFailedCount);

        // The dead player is not healed.
        f.Vitals.HealPlayer(50f);
        Assert.Equal(0f, f.Vitals.hitPoints);
    }

    /// <summary>
    /// Each need takes 5 per tick, written as a negative amount. From 12 hit points two ticks leave
    /// 2 and a third goes below 1, whichever need it comes from; the rest of the 20 s must not
    /// start the loss again.
    /// </summary>
    [Fact]
    public void Starving_to_death_starts_the_loss_once()
    {
        GamePlayUi? ui = null;
        using var f = new CombatFixture(world: () => ui = new GameObject(MissionHud.CanvasName).AddComponent<GamePlayUi>());
        f.Ready();
        f.Vitals.usePlayerHunger = true;
        f.Vitals.usePlayerThirst = true;
        f.Vitals.hungerPoints = 100f;
        f.Vitals.thirstPoints = 100f;
        f.Vitals.hitPoints = 12f;
        f.Vitals.starveDmgAmt = -5f;
        f.Vitals.thirstDmgAmt = -5f;
        f.Seconds(20f);
        Assert.True(f.Vitals.hitPoints < 1f);
        Assert.Equal(1, f.Vitals.deathCount);
        Assert.Equal(1, ui!.failedStarts);
    }

    [Fact]
    public void Without_a_mission_hud_death_still_ends_the_life_and_says_why_nothing_else_happened()
    {
        using var f = new CombatFixture();
        f.Ready();
        f.Vitals.ApplyDamage(200f, null, false);
        Assert.Equal(1, f.Vitals.deathCount);
        Assert.Equal(0, f.Vitals.levelFailedCount);
        Assert.True(Log.Contains(LogLevel.Info, "The player died with no mission HUD in the scene; no loss sequence to start."));
        // Fails only if both hold at once: a cancelled sprint and an inputY that is not zero.
        Assert.False(f.Walker.cancelSprint && f.Walker.inputY != 0f);
    }

    /// <summary>
    /// 90 + 25 would be 115 and stops at 100. A heal of -10 takes 50 down to 40 and is recorded as
    /// a hit, so lastDamage holds 10 with the sign turned.
    /// </summary>
    [Theory]
    [InlineData(50f, 25f, 75f)]
    [InlineData(90f, 25f, 100f)]
    [InlineData(50f, -10f, 40f)]
    public void Healing_stops_at_the_maximum_and_a_negative_heal_is_damage(float hp, float heal, float after)
    {
        using var f = new CombatFixture();
        f.Ready();
        f.Vitals.hitPoints = hp;
        f.Vitals.HealPlayer(heal);
        Assert.Equal(after, f.Vitals.hitPoints, 3);
        if (heal < 0f)
        {
            Assert.Equal(-heal, f.Vitals.lastDamage);
        }
    }

    /// <summary>
    /// The hit leaves 50, and at 1.5 s the 2 s delay still holds it there. At 3 s about one second
    /// of healing must have added more than 5, and at 6 s it has stopped at maxRegenHealth, 80 here
    /// and not 100. The last range leaves one point for an increment that passes the limit.
    /// </summary>
    [Fact]
    public void Health_regenerates_after_the_delay_since_the_last_hit()
    {
        using var f = new CombatFixture();
        f.Ready();
        f.Vitals.regenerateHealth = true;
        f.Vitals.healthRegenDelay = 2f;
        f.Vitals.maxRegenHealth = 80f;
        f.Vitals.ApplyDamage(50f, null, false);
        f.Seconds(1.5f);
        Assert.Equal(50f, f.Vitals.hitPoints, 3);
        f.Seconds(1.5f);
        Assert.True(f.Vitals.hitPoints > 55f);
        f.Seconds(3f);
        Assert.InRange(f.Vitals.hitPoints, 80f, 81f);
    }

    /// <summary>
    /// Five intervals of 1 s fit in 5.05 s, and the range allows one tick more or less.
    /// UpdateHunger adds its argument and holds the sum between 0 and 100, whichever way it
    /// overflows.
    /// </summary>
    [Fact]
    public void Hunger_grows_by_one_each_interval_and_is_capped()
    {
        using var f = new CombatFixture();
        f.Ready();
        f.Vitals.usePlayerHunger = true;
        f.Vitals.hungerInterval = 1f;
        f.Seconds(5.05f);
        Assert.InRange(f.Vitals.hungerPoints, 4f, 6f);
        f.Vitals.UpdateHunger(500f);
        Assert.Equal(100f, f.Vitals.hungerPoints);
        f.Vitals.UpdateHunger(-500f);
        Assert.Equal(0f, f.Vitals.hungerPoints);
    }

    [Fact]
    public void A_hit_kicks_the_view_by_its_share_less_while_aiming_and_never_past_the_cap()
    {
        using var f = new CombatFixture();
        f.Ready();
        // Damage 3 over a kick divisor of 3 × 10 turns a tenth of the way; aiming, a third of that.
        f.Vitals.ApplyDamage(3f, null, false);
        // A tenth of the way is 5 to 10 here, so the full way is 50 to 100 on either axis; the
        // kick may have either sign.
        Assert.InRange(MathF.Abs(f.Vitals.lastViewKick.X), 5f - 0.01f, 10f + 0.01f);
        Assert.InRange(MathF.Abs(f.Vitals.lastViewKick.Y), 5f - 0.01f, 10f + 0.01f);
        f.Vitals.zoomed = true;
        f.Vitals.ApplyDamage(3f, null, false);
        Assert.InRange(MathF.Abs(f.Vitals.lastViewKick.X), (5f / 3f) - 0.01f, (10f / 3f) + 0.01f);

        // A heavy hit is capped at 0.15 of the way.
        f.Vitals.zoomed = false;
        // 60 over 30 would be twice the full way; held to 0.15 it gives 7.5 to 15.
        f.Vitals.ApplyDamage(60f, null, false);
        Assert.InRange(MathF.Abs(f.Vitals.lastViewKick.X), 7.5f - 0.01f, 15f + 0.01f);
    }

    [Fact]
    public void The_hud_fades_in_shows_health_and_ammunition_and_flashes_red_on_a_hit()
    {
        using var f = new CombatFixture(gunIndex: 4, hud: true);
        // The fade has to be read before Ready, by whose end it has finished and its object is
        // switched off.
        f.Step(2);
        var fade = f.Vitals.levelLoadFadeRef!;
        Assert.Equal(1f, fade.fadeImage!.Color.A, 3);
        f.Ready();
        Assert.False(fade.LevelLoadFadeobj!.ActiveSelf);
        Assert.Equal("30 / 150", f.Weapons.ammoText!.text!.Value);
        Assert.Equal("100/100", f.Vitals.healthUiText!.Value);

        f.Input.Hold(MouseButton.Left, 1);
        f.Step(3);
        Assert.Equal("29 / 150", f.Weapons.ammoText.text.Value);

        // The HUD's reload button (here its key) reloads.
        f.Input.Hold(Key.R, 10);
        f.Seconds(f.Current.reloadTime + 0.4f);
        Assert.Equal("30 / 149", f.Weapons.ammoText.text.Value);

        // The crosshair hides while aiming and comes back a moment after.
        Assert.True(f.Vitals.crosshairImage!.Enabled);
        f.Input.Press(MouseButton.Right);
        f.Seconds(0.5f);
        Assert.False(f.Vitals.crosshairImage.Enabled);
        f.Input.Release(MouseButton.Right);
        // Hidden at 0.1 s after the release and back at 0.3 s, so the return delay must lie
        // between the two.
        f.Seconds(0.1f);
        Assert.False(f.Vitals.crosshairImage.Enabled);
        f.Seconds(0.2f);
        Assert.True(f.Vitals.crosshairImage.Enabled);

        f.Vitals.ApplyDamage(62f, null, false);
        f.Step(1);
        Assert.Equal("38/100", f.Vitals.healthUiText.Value);
        Assert.Equal(Color.Yellow, f.Vitals.healthUiText.Color);
        var pain = f.Vitals.painFade!.painImage!;
        Assert.True(pain.Color.A > 0.2f);
        f.Seconds(1f);
        Assert.Equal(0f, pain.Color.A, 3);
    }

    [Fact]
    public void Slow_motion_eases_the_time_scale_down_and_back_and_a_timed_one_ends_by_itself()
    {
        using var f = new CombatFixture();
        f.Ready();
        // Taken at normal speed, because slow motion scales the fixed step along with the time
        // scale.
        var fixedStep = Time.FixedDeltaTime;
        f.Input.Tap(Key.N);
        f.Seconds(1f);
        Assert.True(f.Vitals.bulletTimeActive);
        Assert.Equal(f.Vitals.bulletTimeSpeed, Time.TimeScale, 2);
        Assert.Equal(fixedStep * Time.TimeScale, Time.FixedDeltaTime, 4);
        Assert.Equal(2f, f.Walker.moveSpeedMult);
        f.Input.Tap(Key.N);
        f.Seconds(2f);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(1f, f.Walker.moveSpeedMult);

        f.Vitals.ActivateBulletTime(0.5f);
        f.Step(10);
        Assert.True(Time.TimeScale < 1f);
        f.Seconds(2f);
        Assert.False(f.Vitals.bulletTimeActive);
        Assert.Equal(1f, Time.TimeScale);

        // A pause is left alone.
        Time.TimeScale = 0f;
        f.Step(10);
        Assert.Equal(0f, Time.TimeScale);
        Time.TimeScale = 1f;
    }

    [Fact]
    public void Death_ends_slow_motion_and_the_time_scale_eases_back()
    {
        using var f = new CombatFixture();
        f.Ready();
        // Ten seconds are asked for and about one has passed at the hit, so the death and not the
        // timer ends the effect. The flag and the walker's speed change within ApplyDamage, with
        // no step between; the time scale needs further steps to reach 1.
        f.Vitals.ActivateBulletTime(10f);
        f.Seconds(1f);
        Assert.True(Time.TimeScale < 0.5f);
        f.Vitals.ApplyDamage(200f, null, false);
        Assert.False(f.Vitals.bulletTimeActive);
        Assert.Equal(1f, f.Walker.moveSpeedMult);
        f.Seconds(2f);
        Assert.Equal(1f, Time.TimeScale);
    }
}
