/*
 * Runs soldiers in a headless host and checks what they do over simulated time: patrolling,
 * standing guard, choosing targets, following, obeying group orders and driving their animator.
 * Tests start with EnemyRange.Host, which seeds the random numbers, then EnemyRange.Level, which
 * bakes the walkable surface and returns the registry; soldiers are built only after that. The
 * host is then stepped so the soldiers register and act, and the test reads their public fields.
 * Targeting tests also call the registry directly, so the result does not depend on when a soldier
 * next looks for a target.
 */
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Enemies;

public sealed class BehaviourTests
{
    [Fact]
    public void A_patrol_walks_its_waypoints_back_and_forth()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var route = EnemyTestScene.Waypoints("Route", new Vector3(-8f, 0f, 0f), new Vector3(0f, 0f, 4f), new Vector3(8f, 0f, 0f));
        var soldier = EnemySoldier.Build("Patrol", new Vector3(-8f, 0f, 0f), 90f, 2, null, ai => ai.waypointGroup = route);

        // It starts on the first waypoint, so its first goal is the second.
        var visited = new List<int>();
        var closest = float.MaxValue;
        // Stops as soon as six goals are recorded. The 4800 steps are only a ceiling, so a stuck
        // patrol fails on the list below instead of hanging the run.
        for (var i = 0; i < 60 * 80 && visited.Count < 6; i++)
        {
            host.Step(1);
            // Turns the goal into a number counted from 1. No goal gives -1 and a waypoint outside
            // the route gives 0 (IndexOf returns -1), so the n > 0 test drops both.
            var n = soldier.curWayPoint == null ? -1 : route.wayPoints.IndexOf(soldier.curWayPoint) + 1;
            // A goal is held for many steps, so it is added only when it differs from the last
            // one. The count check must come first, because visited[^1] throws on an empty list.
            if (n > 0 && (visited.Count == 0 || visited[^1] != n))
            {
                visited.Add(n);
            }

            // Index 2 is the third waypoint, the far end at x = 8. The smallest distance is kept
            // because the soldier turns round there and has left again by the time the loop ends.
            closest = MathF.Min(closest, Vector3.Distance(soldier.Transform.Position, route.wayPoints[2].Position));
        }

        // Out to 3, back to 1, out again. A route that wrapped round would give 2, 3, 1 instead.
        Assert.Equal([2, 3, 2, 1, 2, 3], visited);
        // It really went there: within the arrival distance of the far end.
        Assert.True(closest < soldier.pickNextDestDist, $"closest approach to the last waypoint {closest:0.00} m");
        // The patrol should be walked, not run.
        Assert.True(soldier.walkOnPatrol);
    }

    /// <summary>
    /// Two ways to run out: a route of a single waypoint, which needs no flag, and a longer route
    /// with patrolOnce set.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(3, true)]
    public void A_patrol_that_runs_out_of_waypoints_stands_guard_at_the_last(int points, bool patrolOnce)
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var all = new[] { new Vector3(-6f, 0f, 0f), new Vector3(-2f, 0f, 0f), new Vector3(3f, 0f, 0f) };
        // Takes the last points entries, so the route ends at (3, 0, 0) in both cases: one point
        // gives just that waypoint, three give the whole array.
        var route = EnemyTestScene.Waypoints("Route", all[^points..]);
        var soldier = EnemySoldier.Build("Patrol", new Vector3(-8f, 0f, 0f), 90f, 2, null, ai =>
        {
            ai.waypointGroup = route;
            ai.patrolOnce = patrolOnce;
        });

        // Waits for the guard sequence by name, since the moment of arrival depends on the route
        // length.
        Assert.True(host.StepUntil(() => soldier.IsSequenceRunning(nameof(AI.StandWatch)), 60 * 40));
        Assert.False(soldier.IsSequenceRunning(nameof(AI.Patrol)));
        // The guard post must have moved from the build position at x = -8 to the last waypoint;
        // otherwise the soldier would walk back to where it began.
        Assert.Equal(route.wayPoints[^1].Position, soldier.startPosition);
        // Eight more seconds give a soldier that drifts or heads home time to show it.
        host.StepSeconds(8f);
        // It stays at its post.
        Assert.True(Vector3.Distance(soldier.Transform.Position, route.wayPoints[^1].Position) < soldier.pickNextDestDist + 1.2f);

        // Standing there, nothing rewrites where the figure stands or which way its model faces every frame (each
        // write would mark the whole figure moved).
        var model = soldier.objectWithAnims!;
        // Read only after the soldier has had time to settle, so that turning or stopping on
        // arrival does not count as a change.
        var stamp = model.ChangeStamp;
        host.StepSeconds(1f);
        Assert.Equal(stamp, model.ChangeStamp);
    }

    [Fact]
    public void A_soldier_off_the_walkable_surface_says_so_and_stays_idle()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        // The log is shared, so it is emptied before the soldier is built; the warning found below
        // then comes from this run.
        Log.Clear();
        // At x = 200 the soldier is far outside the 60 m floor, so there is no baked surface under
        // it.
        var soldier = EnemyRange.Guard(new Vector3(200f, 0f, 0f));
        host.StepSeconds(2f);
        Assert.True(Log.Contains(LogLevel.Warning, AI.NoNavmeshMessage));
        Assert.False(soldier.IsSequenceRunning(nameof(AI.StandWatch)));
    }

    [Fact]
    public void A_soldier_removed_by_its_spawn_draw_is_never_registered()
    {
        using var host = EnemyRange.Host();
        var registry = EnemyRange.Level();
        var kept = EnemyRange.Guard(new Vector3(-3f, 0f, 0f), name: "Kept");
        // A chance of 0 makes the draw remove the soldier. The value is set in configure, so it is
        // in place before the first step.
        var dropped = EnemyRange.Guard(new Vector3(3f, 0f, 0f), name: "Dropped", configure: ai => ai.randomSpawnChance = 0f);
        host.Step(2);

        // The local still holds its reference, so this relies on the engine's own == reporting a
        // removed object as null. Assert.Null would look at the bare reference and fail.
        Assert.True(dropped == null);
        Assert.Single(registry.Npcs);
        Assert.Same(kept, registry.Npcs[0]);
    }

    [Fact]
    public void The_registry_skips_a_soldier_whose_object_was_removed()
    {
        using var host = EnemyRange.Host();
        var registry = EnemyRange.Level();
        var asker = EnemyRange.Guard(Vector3.Zero, faction: 1, name: "Asker");
        var gone = EnemyRange.Guard(new Vector3(2f, 0f, 0f), faction: 2, name: "Gone");
        var far = EnemyRange.Guard(new Vector3(8f, 0f, 0f), faction: 2, name: "Far");
        host.Step(2);
        // Shows that all three were registered before one is removed, so the entry left behind
        // really exists.
        Assert.Equal(3, registry.Npcs.Count);

        // Removed by the scene, not killed: the entry stays behind, empty.
        EngineObject.Destroy(gone.GameObject);
        host.Step(1);
        // Gone stood 2 m away and Far stands 8 m away. Gone would win on distance, so Far is
        // chosen only if the empty entry is passed over and the search goes on.
        registry.FindClosestTarget(asker.GameObject, asker, asker.Transform.Position, 30f, 1);

        Assert.Same(far, asker.TargetAIComponent);
        Assert.True(asker.target == far.Transform);
    }

    /// <summary>
    /// The pairs sit on either side of a limit: between 11.5 and 12.5 m when crouched, between 8.5
    /// and 9.5 m when prone. The last row is far beyond the prone limit and passes only because the
    /// soldier has heard the player.
    /// </summary>
    public static TheoryData<string, bool, bool, bool, float, bool> RegistryPlayerCases => new()
    {
        // case, crouched, prone, heard, distance, offered
        { "standing at 29 m", false, false, false, 29f, true },
        { "crouching at 11.5 m", true, false, false, 11.5f, true },
        { "crouching at 12.5 m", true, false, false, 12.5f, false },
        { "prone at 8.5 m", false, true, false, 8.5f, true },
        { "prone at 9.5 m", false, true, false, 9.5f, false },
        { "prone at 20 m, but heard", false, true, true, 20f, true },
    };

    [Theory]
    [MemberData(nameof(RegistryPlayerCases))]
    public void The_registry_offers_a_sneaking_player_only_within_the_sneak_range(string name, bool crouched, bool prone, bool heard, float distance, bool offered)
    {
        // The name only labels the case in the test report; the discard marks it as used.
        _ = name;
        using var host = EnemyRange.Host();
        var registry = EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, distance));
        player.crouched = crouched;
        player.prone = prone;
        var soldier = EnemyRange.Guard(Vector3.Zero);
        host.Step(1);
        // Set after the step, so nothing the soldier does in that step can change it before the
        // registry is asked.
        soldier.heardPlayer = heard;
        // Measured from the soldier's position, which is level with the player's centre here.
        player.Transform.Position = soldier.Transform.Position + new Vector3(0f, 0f, distance);

        // Uses the soldier's own range and faction, so just the stance, the distance and the heard
        // flag differ between cases.
        registry.FindClosestTarget(soldier.GameObject, soldier, soldier.Transform.Position, soldier.attackRange, soldier.factionNum);

        Assert.Equal(offered, soldier.target == player.Transform);
    }

    [Fact]
    public void A_friendly_soldier_is_never_offered_the_player_and_ties_go_to_the_first_registered()
    {
        using var host = EnemyRange.Host();
        var registry = EnemyRange.Level();
        // About 5.4 m from Friend, nearer than either soldier at 6 m. If the player is passed
        // over, it is because of the faction and not the distance.
        var player = PlayerDummy.Create(new Vector3(5f, 0f, 2f));
        var friend = EnemyRange.Guard(Vector3.Zero, faction: 1, name: "Friend");
        var first = EnemyRange.Guard(new Vector3(6f, 0f, 0f), faction: 2, name: "First");
        var second = EnemyRange.Guard(new Vector3(-6f, 0f, 0f), faction: 3, name: "Second");
        // Soldiers join the registry while the host steps, so the queries have to wait.
        host.Step(2);

        registry.FindClosestTarget(friend.GameObject, friend, friend.Transform.Position, 30f, 1);
        // First and Second are both 6 m away. First was built earlier, so it holds the earlier
        // entry and wins the tie.
        Assert.Same(first, friend.TargetAIComponent);
        Assert.True(friend.target != player.Transform);

        // Faction 2 fights 1 and 3 and the player; the player is the nearest of them.
        registry.FindClosestTarget(first.GameObject, first, first.Transform.Position, 30f, 2);
        Assert.True(first.target == player.Transform);
        // The player is not an AI soldier, so choosing him must leave the soldier reference empty,
        // including one set by an earlier choice.
        Assert.True(first.TargetAIComponent == null);
        _ = second;
    }

    /// <summary>
    /// Covers all nine pairs of factions 1 to 3: different factions fight, equal ones do not. The
    /// last row checks that faction 4 does not fight faction 1.
    /// </summary>
    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 3, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 3, true)]
    [InlineData(2, 2, false)]
    [InlineData(3, 1, true)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    [InlineData(4, 1, false)]
    public void Factions_fight_as_the_table_says(int mine, int other, bool fights) => Assert.Equal(fights, NPCRegistry.Fights(mine, other));

    [Fact]
    public void A_friendly_soldier_ignores_the_player_until_he_hurts_it()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 8f), 180f);
        var friend = EnemyRange.Guard(Vector3.Zero, faction: 1, name: "Friend");
        // The player stands 8 m in front with nothing between them, so the missing target comes
        // from the faction and not from distance or cover.
        host.StepSeconds(4f);
        Assert.True(friend.target == null);

        // The first hit takes health from 100 to 60, so the second lands on a soldier already
        // below the 65 percent mark at which it turns on the player.
        EnemyRange.Shoot(player, friend, Skirmish.Platform.Animation.HumanBone.Chest, 40f);
        EnemyRange.Shoot(player, friend, Skirmish.Platform.Animation.HumanBone.Chest, 10f);
        host.StepSeconds(3f);

        Assert.True(friend.playerAttacked);
        Assert.True(friend.target == player.Transform);
        // A target alone is not enough; the soldier must also have fired at him.
        Assert.True(friend.GetComponent<NPCAttack>()!.totalShots > 0);
    }

    [Fact]
    public void A_friendly_soldier_told_to_follow_comes_after_the_player_and_stays_when_told_again()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 0f));
        // followOnUse is what lets the use command switch following on and off.
        var friend = EnemyRange.Guard(new Vector3(0f, 0f, 3f), faction: 1, name: "Friend", configure: ai => ai.followOnUse = true);
        host.StepSeconds(1f);

        friend.CommandNPC();
        Assert.True(friend.followPlayer);
        // Puts the player more than 12 m from where the soldier was built, so ending within 5 m
        // means it really walked after him.
        player.Transform.Position = new Vector3(12f, 1f, 0f);
        host.StepSeconds(8f);
        Assert.True(Vector3.Distance(friend.Transform.Position, player.Transform.Position) < 5f);

        friend.CommandNPC();
        Assert.False(friend.followPlayer);
        // The post is wherever the soldier stood when told to stay. The player then moves 24 m to
        // the other side, so a soldier still following would leave it.
        var post = friend.Transform.Position;
        player.Transform.Position = new Vector3(-12f, 1f, 0f);
        host.StepSeconds(6f);
        Assert.True(Vector3.Distance(friend.Transform.Position, post) < friend.pickNextDestDist + 0.5f);
    }

    [Fact]
    public void The_animator_walks_a_patrol_and_shows_the_attack_while_a_burst_is_under_way()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var route = EnemyTestScene.Waypoints("Route", new Vector3(-8f, 0f, 0f), new Vector3(8f, 0f, 0f));
        var soldier = EnemySoldier.Build("Patrol", new Vector3(-8f, 0f, 0f), 90f, 2, null, ai => ai.waypointGroup = route);
        var animator = soldier.AnimatorComponent!;
        // The upper leg is read from the rig, so the test sees the pose that was applied and not
        // just the animator's state number.
        var leg = soldier.GameObject.GetComponentInChildren<Skirmish.Platform.Animation.HumanoidRig>()!.GetBoneTransform(Skirmish.Platform.Animation.HumanBone.LeftUpperLeg)!;
        host.StepSeconds(2f);
        Assert.Equal(AI.AnimWalk, animator.GetInteger("AnimState"));
        // Keeps the largest angle over 60 steps, because a single sample could fall mid-stride,
        // when the leg is nearly straight.
        var swing = 0f;
        for (var i = 0; i < 60; i++)
        {
            host.Step(1);
            swing = MathF.Max(swing, Quat.Angle(Quaternion.Identity, leg.LocalRotation));
        }

        Assert.True(swing > 15f, $"the legs swing ({swing:0.0} degrees)");

        // Six metres ahead along the patrol direction. The soldier's position lies above its feet,
        // so 1.1 m is taken off to bring the point back to floor level.
        var player = PlayerDummy.Create(soldier.Transform.Position + new Vector3(6f, -1.1f, 0f), -90f);
        player.invulnerable = true;
        // The order of the waits matters: attackFinished is true outside a burst, so waiting for
        // true first would succeed before a shot was fired. It must turn false, then true again.
        Assert.True(host.StepUntil(() => !soldier.attackFinished, 60 * 10));
        Assert.Equal(AI.AnimAttack, animator.GetInteger("AnimState"));
        Assert.True(host.StepUntil(() => soldier.attackFinished, 60 * 3));
        Assert.Equal(AI.AnimIdle, animator.GetInteger("AnimState"));
    }

    /// <summary>
    /// The two cases sit on either side of the limit: 33 presses do nothing special and the 34th
    /// starts the joke.
    /// </summary>
    [Theory]
    [InlineData(33, false)]
    [InlineData(34, true)]
    public void A_friendly_soldier_pressed_34_times_in_quick_succession_tells_a_joke(int presses, bool joke)
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        PlayerDummy.Create(new Vector3(0f, 0f, -3f));
        var friend = EnemyRange.Guard(Vector3.Zero, faction: 1, name: "Friend", configure: ai =>
        {
            ai.followOnUse = true;
            // One second of silence, 44100 samples at 44100 a second, which is enough to tell this
            // clip from other voice lines.
            ai.jokeFx = new Skirmish.Platform.Audio.AudioClip("Joke", new float[44100], 1, 44100);
        });
        host.StepSeconds(2f);

        for (var i = 0; i < presses; i++)
        {
            friend.CommandNPC();
            // The short gap keeps the presses in one series while still letting the soldier update
            // between them.
            host.StepSeconds(0.2f);
        }

        Assert.Equal(joke, friend.jokePlaying > 0f);
        // Checks the clip on the voice source too, so a running timer without the right sound
        // would fail.
        Assert.Equal(joke, friend.vocalFx!.Clip == friend.jokeFx);
    }

    [Fact]
    public void A_group_move_sends_following_friends_running_and_leaves_the_rest()
    {
        using var host = EnemyRange.Host();
        var registry = EnemyRange.Level();
        PlayerDummy.Create(new Vector3(0f, 0f, -3f));
        var follower = EnemyRange.Guard(new Vector3(-2f, 0f, 0f), faction: 1, name: "Follower", configure: ai => ai.followPlayer = true);
        // The guide follows like the first soldier but also leads, and that flag alone must keep
        // it out of the group order.
        var guide = EnemyRange.Guard(new Vector3(2f, 0f, 0f), faction: 1, name: "Guide", configure: ai =>
        {
            ai.followPlayer = true;
            ai.leadPlayer = true;
        });
        var stayer = EnemyRange.Guard(new Vector3(0f, 0f, 3f), faction: 1, name: "Stayer");
        host.StepSeconds(2f);
        var goal = new Vector3(-10f, 0f, 10f);

        registry.MoveFolowingNpcs(goal);

        // Read with no step in between, so the order has to take effect inside the call itself.
        Assert.True(follower.orderedMove && !follower.followPlayer);
        // The goal becomes the new guard post, so the soldier stays there after arriving.
        Assert.Equal(goal, follower.startPosition);
        Assert.True(guide.followPlayer && !guide.orderedMove);
        Assert.False(stayer.orderedMove);
        host.StepSeconds(6f);
        var flat = follower.Transform.Position - goal;
        // Height is dropped because the soldier's position lies above the floor while the goal is
        // on it.
        flat.Y = 0f;
        Assert.True(flat.Length() < follower.pickNextDestDist + 0.5f, $"the follower ran to the point ({flat.Length():0.0} m off)");
    }
}
