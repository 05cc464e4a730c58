/*
 * Checks the timing rules for offhand blows, melee swings, bow draws and grenade fuses, and how
 * draw strength reaches a launched projectile. Most tests drive WeaponAttackTiming directly with
 * made-up times, so they need no host or scene. The Draw helper plays a hold and a release frame
 * by frame and returns the strength reached. The launch tests build an effects level first,
 * because ProjectileLaunch is given a pool index, and the last test checks that copied weapons do
 * not share timing state.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using static Skirmish.Game.Weapons.WeaponAttackTiming;

namespace Skirmish.Game.Tests.Effects;

public sealed class AttackTimingTests
{
    private const float Dt = 1f / 60f;

    [Fact]
    public void Two_offhand_blows_pressed_0_2_s_apart_give_one_blow()
    {
        var t = new WeaponAttackTiming { offhandMeleeAttack = true };
        Assert.True(t.TryStartOffhandBlow(1f, lastShotTime: 0f, fireRate: 0.1f, weaponReady: true));
        Assert.False(t.TryStartOffhandBlow(1.2f, 0f, 0.1f, true));
        // The blow accepted at 1 s is over by 1.31 s. UpdateMelee has to be called for meleeActive
        // to clear, and after that the press at 1.35 s is accepted.
        t.UpdateMelee(1.31f);
        Assert.False(t.meleeActive);
        Assert.True(t.TryStartOffhandBlow(1.35f, 0f, 0.1f, true));
    }

    [Theory]
    [InlineData(0.05f, false, false, false)] // within the gun's fire interval
    [InlineData(1f, true, false, false)] // during a throw
    [InlineData(1f, false, true, false)] // while drawing
    [InlineData(1f, false, false, true)] // unready weapon
    public void An_offhand_blow_waits_for_the_gun_and_for_other_actions(float sinceShot, bool throwing, bool drawing, bool unready)
    {
        // Each row breaks one condition and leaves the others good. In the first, the last shot
        // was 0.05 s ago, inside the fire rate of 0.1 s. Drawing is shown to the timing by a
        // fireHoldMult above 0.
        var t = new WeaponAttackTiming { offhandMeleeAttack = true, fireHoldMult = drawing ? 0.2f : 0f };
        Assert.False(t.TryStartOffhandBlow(5f, 5f - sinceShot, 0.1f, !unready, throwing));
    }

    [Fact]
    public void Melee_swings_alternate_from_the_left_and_a_backstab_always_swings_right()
    {
        var t = new WeaponAttackTiming { meleeSwingDelay = 0.2f };
        Assert.Equal(new[] { false, true, false, true }, Enumerable.Range(0, 4).Select(_ => t.NextSwingRight(false)).ToArray());
        Assert.True(t.NextSwingRight(true));
        Assert.True(t.NextSwingRight(true));
        // The fourth ordinary swing went right, so the next ordinary one is due from the left. The
        // two backstabs in between do not upset that order.
        Assert.False(t.NextSwingRight(false));
        // Only the first-person main-hand swing uses the configured meleeSwingDelay of 0.2. The
        // third-person and offhand delays ignore it.
        Assert.Equal(0.2f, t.SwingDelay(offhand: false, thirdPerson: false));
        Assert.Equal(1f, t.SwingDelay(false, true));
        Assert.Equal(0.15f, t.SwingDelay(true, false));
    }

    /// <summary>Holds fire for <paramref name="seconds"/>, lets go, and runs until the shot or 2 s more.</summary>
    private static (bool Fired, float Strength, float FiredAt) Draw(WeaponAttackTiming t, float seconds)
    {
        var now = 1f;
        // Rounding keeps a division that lands just under a whole number from losing a frame: 1.5
        // s gives 90 frames.
        var frames = (int)MathF.Round(seconds / Dt);
        var started = false;
        for (var i = 0; i < frames; i++)
        {
            now += Dt;
            // PullStarted is kept once seen, whatever later frames report. The non-short-circuit
            // |= also matters: with || UpdateDraw would no longer be called after the pull had
            // started, and the strength would stop growing.
            started |= t.UpdateDraw(true, now, Dt) == DrawEvent.PullStarted;
        }

        Assert.True(started);
        // Read before the release, because a draw let go too early ends with fireHoldMult back at
        // 0.
        var strength = t.fireHoldMult;
        var releasedAt = now;
        for (var i = 0; i < 120; i++)
        {
            now += Dt;
            if (t.UpdateDraw(false, now, Dt) == DrawEvent.Fire)
            {
                return (true, strength, now - releasedAt);
            }
        }

        return (false, strength, 0f);
    }

    [Theory]
    [InlineData(0.3f, false, 0.1f)]
    [InlineData(1.5f, true, 0.5f)]
    [InlineData(3f, true, 1f)]
    [InlineData(5f, true, 1f)]
    public void A_bow_shoots_only_after_its_pull_time_with_strength_growing_to_full(float held, bool fires, float strength)
    {
        var t = new WeaponAttackTiming { fireOnRelease = true };
        var (fired, got, after) = Draw(t, held);
        Assert.Equal(fires, fired);
        // Strength is the hold time over 3 s, capped at 1: 0.3 s gives 0.1, 1.5 s gives 0.5, and 5
        // s gives no more than 3 s does.
        Assert.Equal(strength, got, 2);
        if (fires)
        {
            Assert.InRange(after, 0.5f, 0.55f); // the release begins on the frame the button is up
        }
        else
        {
            Assert.Equal(0f, t.fireHoldMult);
        }
    }

    [Theory]
    [InlineData(0f, 2.2f)]
    [InlineData(0.5f, 1.2f)]
    [InlineData(1f, 0.2f)]
    public void A_grenade_fuse_shortens_with_the_draw(float strength, float fuse)
    {
        // The fuse falls in a straight line, 2.2 - 2 × strength, so a half draw gives 1.2 s and a
        // full draw still leaves 0.2 s.
        Assert.Equal(fuse, new WeaponAttackTiming().GrenadeFuse(strength), 4);
    }

    [Fact]
    public void A_half_drawn_arrow_carries_half_the_extra_damage_and_half_the_speed_factor()
    {
        using var host = EffectsRange.Host();
        EffectsRange.Level();
        host.Step(1);
        var t = new WeaponAttackTiming { fireOnRelease = true };
        // Half of the 3 s full draw, so strength is 0.5 and the arrow should carry half the extra
        // damage.
        var (_, strength, _) = Draw(t, 1.5f);
        var obj = ProjectileLaunch.Launch(EffectsKit.Arrows, new Vector3(0f, 1.5f, 0f), Quaternion.Identity, Vector3.UnitZ, projectileForce: 3f, strength, pullProjectileForce: true)!;
        t.ShotFired();
        host.Step(2);

        var arrow = obj.GetComponent<ArrowObject>()!;
        Assert.Equal(10f, arrow.damageAddAmt, 2);
        Assert.Equal(0.5f, arrow.velFactor, 2);
        Assert.Equal(EffectsKit.Arrows, arrow.objectPoolIndex);
        // Impulse 3 × 0.5 + 1.5 on a 0.1 kg arrow.
        Assert.InRange(obj.GetComponent<Rigidbody>()!.Velocity.Z, 25f, 35f);
        Assert.Equal(0f, t.fireHoldMult);
    }

    [Fact]
    public void A_thrown_grenade_takes_its_fuse_from_the_draw()
    {
        using var host = EffectsRange.Host();
        var fx = EffectsRange.Level();
        host.Step(1);
        var obj = ProjectileLaunch.Launch(EffectsKit.Grenades, new Vector3(0f, 1.5f, 0f), Quaternion.Identity, new Vector3(0f, 0.5f, 1f), projectileForce: 3f, strength: 1f, projRotUp: 1f, projRotSide: 1f)!;
        Assert.Equal(0.2f, obj.GetComponent<GrenadeObject>()!.fuseTimeAmt, 4);
        // A full draw leaves a fuse of 0.2 s. At 0.15 s nothing may have gone off, and at 0.35 s
        // exactly one explosion must have been counted.
        host.StepSeconds(0.15f);
        Assert.Equal(0, fx.explosionCount);
        host.StepSeconds(0.2f);
        Assert.Equal(1, fx.explosionCount);
    }

    [Fact]
    public void Two_copies_of_a_weapon_keep_separate_timing()
    {
        using var host = EffectsRange.Host();
        var source = new GameObject("Bow").AddComponent<WeaponBehavior>();
        source.GameObject.SetActive(false);
        source.attack.fireOnRelease = true;
        // With a full draw of 1 s, the 30 frames below amount to half a second and a strength of
        // 0.5.
        source.attack.maxHoldTime = 1f;
        var a = EngineObject.Instantiate(source);
        var b = EngineObject.Instantiate(source);

        // One copy draws for half a second and lets go; the other and the source never drew.
        for (var i = 0; i < 30; i++)
        {
            a.attack.UpdateDraw(held: true, now: i * Dt, dt: Dt);
        }

        Assert.Equal(DrawEvent.ReleaseStarted, a.attack.UpdateDraw(held: false, now: 0.6f, dt: Dt));
        Assert.Equal(0.5f, a.attack.fireHoldMult, 2);
        foreach (var untouched in new[] { b, source })
        {
            Assert.True(untouched.attack.fireOnRelease);
            Assert.Equal(0f, untouched.attack.fireHoldMult);
            Assert.False(untouched.attack.fireOnReleaseState);
            // At this moment the first copy is in its release. If the copies shared one timing
            // object, these calls would carry on that release and the checks above would see its
            // strength.
            Assert.Equal(DrawEvent.None, untouched.attack.UpdateDraw(held: false, now: 0.6f, dt: Dt));
        }
    }
}
