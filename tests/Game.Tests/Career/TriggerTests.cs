/*
 * Checks scene components that react to something entering them or to time passing, each on a bare
 * HeadlessHost instead of a career level. A test builds its objects by hand, steps the host so
 * that the components start and physics sees the contacts, then moves a body or lets time run and
 * reads the flags. Zone supplies the trigger boxes, and Teleport puts the dummy player inside one
 * without walking. Objects must be created after the host and wired together before its first
 * step.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Career;

public class TriggerTests
{
    /// <summary>
    /// The collider is returned so that callers can add the component under test to its object, or
    /// switch the collider itself off.
    /// </summary>
    private static BoxCollider Zone(string name, Vector3 centre, Vector3 size)
    {
        var go = new GameObject(name);
        go.Transform.Position = centre;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return box;
    }

    /// <summary>
    /// The dummy's origin is 1 unit above its feet.
    /// </summary>
    private static void Teleport(PlayerDummy player, Vector3 feet) => player.Transform.Position = feet + new Vector3(0f, 1f, 0f);

    [Fact]
    public void A_chain_of_three_leads_the_soldier_on_only_as_the_player_reaches_each_trigger_and_the_last_latches()
    {
        using var host = new HeadlessHost();
        GameRandom.Seed(2);
        EnemySoldier.RegisterTemplates();
        EnemyTestScene.Range(80f);
        // The surface is baked after the range is built, because the guide walks on it.
        NavSurface.Bake();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, -30f));
        var guide = EnemySoldier.Build("Guide", new Vector3(0f, 0f, -26f), 0f, 1, SoldierLook.Friendly, ai => ai.standWatch = true);
        var points = new[] { new Vector3(0f, 0f, -10f), new Vector3(10f, 0f, 5f), new Vector3(-10f, 0f, 20f) };
        var triggers = new MoveTrigger[3];
        for (var i = 0; i < 3; i++)
        {
            // The first zone lies between the player's start and the guide. Each later one is
            // centred 2 units short of the previous point: the second at (0, 1, -12), the third at
            // (10, 1, 3).
            var at = i == 0 ? new Vector3(0f, 1f, -28f) : points[i - 1] + new Vector3(0f, 1f, -2f);
            var trigger = Zone($"Move Trigger {i + 1}", at, new Vector3(4f, 2f, 2f)).GameObject.AddComponent<MoveTrigger>();
            var point = new GameObject($"Move Point {i + 1}");
            point.Transform.Position = points[i];
            trigger.movePosition = point.Transform;
            trigger.npcToMove = guide;
            trigger.runToGoal = true;
            trigger.isStartingTrigger = i == 0;
            triggers[i] = trigger;
        }

        // Linked before the first step, by which time the triggers that are not the starting one
        // have been made inactive.
        triggers[0].nextMoveTrigger = triggers[1];
        triggers[1].nextMoveTrigger = triggers[2];
        host.Step();
        Assert.Equal([true, false, false], triggers.Select(t => t.GameObject.ActiveSelf));
        Assert.True(guide.leadPlayer);
        Assert.False(guide.followOnUse);

        // The player is already standing in the first trigger.
        Teleport(player, new Vector3(0f, 0f, -28f));
        host.StepSeconds(0.2f);
        Assert.True(triggers[0].moved);
        Assert.True(triggers[1].GameObject.ActiveSelf);
        // startPosition is the place the guide has been ordered to, so it shows which trigger last
        // sent him.
        Assert.Equal(points[0], guide.startPosition);
        // rotated turns true only at the end of the move, so this waits up to 1200 frames for him
        // to arrive.
        Assert.True(host.StepUntil(() => triggers[0].rotated, 60 * 20));
        Assert.False(triggers[0].GameObject.ActiveSelf);
        Assert.False(guide.followed);

        // He waits at the first point until the player reaches the second trigger.
        host.StepSeconds(3f);
        // The second trigger is active by now, but the order stays the same for as long as nobody
        // stands in it.
        Assert.Equal(points[0], guide.startPosition);
        Teleport(player, points[0] - new Vector3(0f, 0f, 2f));
        host.StepSeconds(0.2f);
        Assert.Equal(points[1], guide.startPosition);
        Assert.True(host.StepUntil(() => triggers[1].rotated, 60 * 20));

        // The last link has no next one, and still latches: the soldier is sent once.
        Teleport(player, points[1] - new Vector3(0f, 0f, 2f));
        host.StepSeconds(0.2f);
        Assert.True(triggers[2].moved);
        Assert.True(guide.followed);
        Assert.True(host.StepUntil(() => triggers[2].rotated, 60 * 20));
        Assert.False(guide.followed);
        // The player is still inside the last zone; a trigger that fired again would set followed
        // during these two seconds.
        host.StepSeconds(2f);
        Assert.False(guide.followed);
    }

    [Fact]
    public void Standing_in_a_heal_zone_for_100_steps_adds_one_hit_point_past_the_maximum()
    {
        using var host = new HeadlessHost();
        var floor = new GameObject("Floor");
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new Vector3(20f, 1f, 20f);
        var player = PlayerRigBuilder.Build(Vector3.Zero, 0f, touchHud: false);
        var vitals = player.GetComponent<FPSPlayer>()!;
        Zone("Heal Zone", new Vector3(0f, 1f, 0f), new Vector3(3f, 2f, 3f)).GameObject.AddComponent<OnTrigger>();
        host.Step();
        // Waits for the first gain above 100, so that the measurement starts with the zone already
        // at work.
        Assert.True(host.StepUntil(() => vitals.hitPoints > 100f, 10));
        var start = vitals.hitPoints;
        // Healing is counted in fixed steps but the host advances in frames, so 100 fixed steps
        // are converted: with 0.02 s steps and 60 frames a second that is 2 s, or 120 frames. One
        // point over that time is 0.01 per fixed step.
        var steps = (int)MathF.Round(100 * Time.FixedDeltaTime / host.FrameTime);
        host.Step(steps);
        Assert.InRange(vitals.hitPoints - start, 0.99f, 1.01f);
        Assert.True(vitals.hitPoints > vitals.maximumHitPoints);
    }

    [Fact]
    public void Anything_entering_arms_the_climb_trigger()
    {
        using var host = new HeadlessHost();
        var climb = Zone("Climb", new Vector3(10f, 1f, 0f), Vector3.One);
        // The collider starts disabled, so that its being enabled later can only come from the
        // arming zone.
        climb.Enabled = false;
        Zone("Arm", new Vector3(0f, 1f, 0f), new Vector3(2f, 2f, 2f)).GameObject.AddComponent<EdgeClimbTriggerActivate>().triggerToActivate = climb;
        var ball = new GameObject("Ball");
        ball.Transform.Position = new Vector3(0f, 1f, 5f);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        // There is no floor here; without gravity the ball keeps its height and waits outside the
        // zone, which ends at z = 1.
        ball.AddComponent<Rigidbody>().UseGravity = false;
        host.Step(5);
        Assert.False(climb.Enabled);
        ball.Transform.Position = new Vector3(0f, 1f, 0f);
        host.Step(5);
        Assert.True(climb.Enabled);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_decal_goes_five_seconds_after_it_appears(bool pooled)
    {
        using var host = new HeadlessHost();
        // The pool object must exist under this name, since the pooled decal is expected to become
        // its child.
        var pool = new GameObject(DecalDestroyer.PoolName);
        var decal = new GameObject("Decal");
        decal.AddComponent<DecalDestroyer>().Pooled = pooled;
        // 4.9 s and then 0.2 s more put the checks on either side of the five-second mark.
        host.StepSeconds(4.9f);
        Assert.True(decal.ActiveSelf);
        host.StepSeconds(0.2f);
        if (!pooled)
        {
            // The local reference is still set, so this holds only because GameObject compares a
            // destroyed object as equal to null.
            Assert.True(decal == null);
            return;
        }

        Assert.False(decal.ActiveSelf);
        Assert.Same(pool.Transform, decal.Transform.Parent);

        // Taken out of the pool again, it gets its full life.
        host.StepSeconds(3f);
        decal.SetActive(true);
        host.StepSeconds(4.9f);
        Assert.True(decal.ActiveSelf);
        host.StepSeconds(0.2f);
        Assert.False(decal.ActiveSelf);
    }

    [Fact]
    public void A_scene_with_a_lap_timer_starts_with_time_running()
    {
        using var host = new HeadlessHost();
        // Stopped first, so that the scale of 1 read below has to come from the lap timer's start.
        Time.TimeScale = 0f;
        new GameObject("Lap").AddComponent<LapScript>();
        host.Step();
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(0f, LapScript.i);
        Assert.Equal(59f, LapScript.sec);
    }
}
