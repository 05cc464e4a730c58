/*
 * Drives the soldier's animator controller through its parameters and checks which state it
 * reaches after a set number of host steps. Rig builds an armed enemy figure in a new host, and
 * each test then sets parameters, steps the host and reads the state on layer 0. State is used
 * soon after a change, when a blend may still be running, while GetCurrentStateInfo is read
 * directly once the blend should be over. The last two tests need no figure: one inspects the
 * controller's parameters and clips, the other the mapping from shot direction to hit side.
 */
using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Animation;

namespace Skirmish.Game.Tests.Content;

public class SoldierAnimatorTests
{
    /// <summary>
    /// The caller owns the returned host and must dispose it, which the tests do with a using
    /// block. The two steps let the animator settle into its starting state before a parameter is
    /// changed.
    /// </summary>
    private static (HeadlessHost Host, Animator Animator) Rig()
    {
        var host = new HeadlessHost();
        var figure = SoldierFigure.Build(new GameObject("Soldier"), SoldierLook.Enemy, WeaponModel.AK47);
        host.Step(2);
        return (host, figure.Animator!);
    }

    /// <summary>
    /// During a blend the current state is still the one being left, so the state being entered is
    /// reported instead.
    /// </summary>
    private static string State(Animator a) => a.IsInTransition(0) ? a.GetNextStateInfo(0).Name : a.GetCurrentStateInfo(0).Name;

    [Theory]
    [InlineData(0, "Idle")]
    [InlineData(1, "Walk")]
    [InlineData(2, "Run")]
    [InlineData(3, "Aim")]
    public void AnimState_picks_the_state_and_back_to_idle(int value, string expected)
    {
        var (host, animator) = Rig();
        using (host)
        {
            Assert.Equal("Idle", State(animator));
            animator.SetInteger(SoldierAnimator.AnimState, value);
            // The current state is read without looking at a transition, so the steps must be
            // enough for the blend to finish.
            host.Step(30);
            Assert.Equal(expected, animator.GetCurrentStateInfo(0).Name);
            animator.SetInteger(SoldierAnimator.AnimState, 0);
            host.Step(30);
            Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        }
    }

    [Fact]
    public void AnimSpeed_sets_the_pace_of_the_stride()
    {
        var (host, animator) = Rig();
        using (host)
        {
            animator.SetInteger(SoldierAnimator.AnimState, SoldierAnimator.StateRun);
            host.Step(30);
            // Progress is measured as a difference over 20 steps, after the blend into the run is
            // done. This relies on NormalizedTime counting on past 1 when the clip loops.
            var before = animator.GetCurrentStateInfo(0).NormalizedTime;
            host.Step(20);
            var normal = animator.GetCurrentStateInfo(0).NormalizedTime - before;
            animator.SetFloat(SoldierAnimator.AnimSpeed, 2f);
            // The start is read again after the speed change, so that the second window holds only
            // strides at double pace. Both windows are 20 steps long, so the ratio does not depend
            // on the clip's length.
            before = animator.GetCurrentStateInfo(0).NormalizedTime;
            host.Step(20);
            var doubled = animator.GetCurrentStateInfo(0).NormalizedTime - before;
            Assert.InRange(doubled / normal, 1.9f, 2.1f);
        }
    }

    [Fact]
    public void The_attack_trigger_kicks_once_per_shot_and_settles_into_the_aim()
    {
        var (host, animator) = Rig();
        using (host)
        {
            animator.SetInteger(SoldierAnimator.AnimState, SoldierAnimator.StateAttack);
            host.Step(20);
            animator.SetTrigger(SoldierAnimator.Attack);
            host.Step(3);
            Assert.Equal("Fire", State(animator));
            // The second shot comes only three steps after the first, while the soldier is still
            // in the fire state, and must neither be blocked by it nor knock the soldier out of
            // it.
            animator.SetTrigger(SoldierAnimator.Attack);
            host.Step(3);
            Assert.Equal("Fire", State(animator));
            host.Step(40);
            Assert.Equal("Aim", animator.GetCurrentStateInfo(0).Name);

            // A shot fired while the soldier has already lowered its gun ends in idle.
            animator.SetTrigger(SoldierAnimator.Attack);
            // No step separates the trigger from this change, so the animator meets both in the
            // same update and must still end in idle.
            animator.SetInteger(SoldierAnimator.AnimState, SoldierAnimator.StateIdle);
            host.Step(60);
            Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        }
    }

    [Theory]
    [InlineData(0, "HitFront")]
    [InlineData(1, "HitBack")]
    [InlineData(2, "HitLeft")]
    [InlineData(3, "HitRight")]
    public void A_hit_plays_its_reaction_from_any_state_and_returns_to_the_current_movement(int direction, string expected)
    {
        var (host, animator) = Rig();
        using (host)
        {
            animator.SetInteger(SoldierAnimator.AnimState, SoldierAnimator.StateWalk);
            host.Step(30);
            // The direction is in place before the next step, so the transition started by the
            // trigger can choose its reaction from it.
            animator.SetInteger(SoldierAnimator.HitDirection, direction);
            animator.SetTrigger(SoldierAnimator.Hit);
            host.Step(3);
            Assert.Equal(expected, State(animator));
            // AnimState still asks for the walk, so that is where the soldier must return once the
            // reaction has played out.
            host.Step(90);
            Assert.Equal("Walk", animator.GetCurrentStateInfo(0).Name);
        }
    }

    [Theory]
    [InlineData(0, "DeathBackward")]
    [InlineData(1, "DeathForward")]
    [InlineData(2, "DeathCrumple")]
    public void Death_holds_the_fall_ignores_hits_and_clearing_it_revives(int type, string expected)
    {
        var (host, animator) = Rig();
        using (host)
        {
            animator.SetInteger(SoldierAnimator.DeathType, type);
            animator.SetBool(SoldierAnimator.Dead, true);
            host.Step(5);
            Assert.Equal(expected, State(animator));
            // Both a hit and a movement change are requested while Dead is true, and neither may
            // pull the soldier out of its fall.
            animator.SetTrigger(SoldierAnimator.Hit);
            animator.SetInteger(SoldierAnimator.AnimState, SoldierAnimator.StateRun);
            host.Step(180);
            var info = animator.GetCurrentStateInfo(0);
            Assert.Equal(expected, info.Name);
            Assert.True(info.IsTag("Dead"));
            // A value of 1 or more means the clip has played to its end and the state is still
            // held there.
            Assert.True(info.NormalizedTime >= 1f);

            animator.SetBool(SoldierAnimator.Dead, false);
            // The trigger set during death was not used up by a hit reaction. It is cleared here
            // so that it cannot set off a flinch on revival.
            animator.ResetTrigger(SoldierAnimator.Hit);
            animator.SetInteger(SoldierAnimator.AnimState, SoldierAnimator.StateIdle);
            host.Step(40);
            Assert.Equal("Idle", animator.GetCurrentStateInfo(0).Name);
        }
    }

    [Fact]
    public void The_controller_declares_the_parameters_the_soldier_behaviour_sets()
    {
        using var host = new HeadlessHost();
        var controller = SoldierAnimator.For(WeaponModel.AK47).Controller;
        // ToDictionary throws on a repeated key, so this line also requires parameter names to be
        // unique.
        var types = controller.Parameters.ToDictionary(p => p.Name, p => p.Type);
        Assert.Equal(AnimatorControllerParameterType.Int, types["AnimState"]);
        Assert.Equal(AnimatorControllerParameterType.Float, types["AnimSpeed"]);
        Assert.Equal(AnimatorControllerParameterType.Trigger, types["Attack"]);
        Assert.Equal(AnimatorControllerParameterType.Trigger, types["Hit"]);
        Assert.Equal(AnimatorControllerParameterType.Int, types["HitDirection"]);
        Assert.Equal(AnimatorControllerParameterType.Bool, types["Dead"]);
        Assert.Equal(AnimatorControllerParameterType.Int, types["DeathType"]);
        Assert.Equal(SoldierClips.Names.Count, controller.AllClips().Count());
        // A second request for the same weapon must return the same controller instance, not an
        // equal copy.
        Assert.Same(controller, SoldierAnimator.For(WeaponModel.AK47).Controller);
    }

    /// <summary>
    /// The vectors are directions of travel, not positions. The fifth row is mostly along -Z
    /// despite its sideways and downward parts and counts as front, and a shot straight down, which
    /// has no horizontal direction, also gives 0.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, -1f, 0)]
    [InlineData(0f, 0f, 1f, 1)]
    [InlineData(1f, 0f, 0f, 2)]
    [InlineData(-1f, 0f, 0f, 3)]
    [InlineData(0.3f, -0.5f, -1f, 0)]
    [InlineData(0f, -1f, 0f, 0)]
    public void The_hit_direction_is_the_side_the_shot_came_from(float x, float y, float z, int expected)
    {
        // The soldier faces +Z: a shot travelling -Z came from ahead; one travelling +X came from its left.
        Assert.Equal(expected, SoldierAnimator.HitDirectionFrom(Vector3.UnitZ, new Vector3(x, y, z)));

        // Turned to face +X, the same sides follow the soldier round.
        var turned = Vector3.Transform(new Vector3(x, y, z), Skirmish.Platform.Quat.Euler(0f, 90f, 0f));
        // For the first row the shot (0, 0, -1) becomes (-1, 0, 0), which still meets the soldier
        // head on, so the answer stays 0.
        Assert.Equal(expected, SoldierAnimator.HitDirectionFrom(Vector3.UnitX, turned));
    }
}
