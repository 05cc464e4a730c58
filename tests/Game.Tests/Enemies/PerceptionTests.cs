/*
 * Checks what soldiers notice: sight by range and cover, a player behind them, gunshots, the
 * longer range after being hurt, a leaning player and a hunter that needs no sighting. Each test
 * places a PlayerDummy and one soldier on a baked floor, steps the host and reads the soldier's
 * target and perception flags. Having a target and seeing it are separate things here: the
 * registry can offer the player while a wall keeps targetVisible false. Several tests change a
 * field such as attackedTime or leanAmt by hand to bring on one reaction without a real hit or
 * movement.
 */
using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;

namespace Skirmish.Game.Tests.Enemies;

public sealed class PerceptionTests
{
    /// <summary>
    /// The wall case uses the same 10 m as the first row, so cover is the only difference. The 35 m
    /// case has no wall and fails on range alone.
    /// </summary>
    public static TheoryData<string, float, bool, bool> SightCases => new()
    {
        // case, player distance in front, wall between, seen
        { "open, 10 m", 10f, false, true },
        { "open, 25 m", 25f, false, true },
        { "behind a wall, 10 m", 10f, true, false },
        { "open, beyond the 30 m range", 35f, false, false },
    };

    [Theory]
    [MemberData(nameof(SightCases))]
    public void A_guard_sees_the_player_in_range_and_in_the_open_only(string name, float distance, bool wall, bool seen)
    {
        _ = name;
        using var host = EnemyRange.Host();
        if (wall)
        {
            // The wall is 3 m high and centred at 1.5 m, so it stands on the floor, halfway
            // between the guard and the player.
            EnemyRange.Level((new Vector3(0f, 1.5f, 5f), new Vector3(6f, 3f, 0.5f)));
        }
        else
        {
            EnemyRange.Level();
        }

        var player = PlayerDummy.Create(new Vector3(0f, 0f, distance), 180f);
        var guard = EnemyRange.Guard(Vector3.Zero);
        var gun = guard.GetComponent<NPCAttack>()!;

        // A negative time means not seen yet; it both ends the loop and gives the result.
        var sawAt = -1f;
        for (var i = 0; i < 600 && sawAt < 0f; i++)
        {
            host.Step(1);
            // Checked at every step, because the guard may lose sight again before the test ends.
            if (guard.targetVisible)
            {
                sawAt = Time.TimeSinceStart;
            }
        }

        // Leaves time to open fire after the sighting. In the unseen cases it is extra time in
        // which no shot may be fired.
        host.StepSeconds(4f);
        Assert.Equal(seen, sawAt >= 0f);
        if (seen)
        {
            Assert.True(guard.target == player.Transform);
            Assert.True(gun.totalShots > 0, "a guard that sees the player within 15 m, or chases him, opens fire");
        }
        else
        {
            if (wall)
            {
                // The registry offers the player (he is within range); only the wall keeps him unseen.
                Assert.True(guard.target == player.Transform);
                Assert.True(guard.sightBlocked);
            }

            Assert.Equal(0, gun.totalShots);
            Assert.Empty(player.Hits);
        }
    }

    [Fact]
    public void A_quiet_player_behind_a_guard_goes_unseen_until_he_hurts_it_then_it_turns_on_him()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, -10f));
        // Yaw 0 faces along +Z and the player is at Z = -10, so he is straight behind.
        var guard = EnemyRange.Guard(Vector3.Zero, yaw: 0f);

        host.StepSeconds(5f);
        Assert.False(guard.targetVisible);
        Assert.True(guard.playerIsBehind);
        // Facing returns a cosine, so -1 means directly away. Below -0.99 the guard is within
        // about 8 degrees of that and has not begun to turn.
        Assert.True(EnemyRange.Facing(guard, player.Transform.Position) < -0.99f, "still facing away");

        EnemyRange.Shoot(player, guard, Skirmish.Platform.Animation.HumanBone.Chest, 10f);
        host.StepSeconds(3f);

        Assert.True(guard.targetVisible);
        Assert.False(guard.playerIsBehind);
        // Above 0.995 the guard faces him to within about 6 degrees.
        Assert.True(EnemyRange.Facing(guard, player.Transform.Position) > 0.995f, "turned to face the player");
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_shot_behind_a_wall_is_heard_unless_the_weapon_is_silent(bool silent, bool heard)
    {
        using var host = EnemyRange.Host();
        // The wall stands halfway between the two, so sound is the only way the guard can learn of
        // the player.
        EnemyRange.Level((new Vector3(0f, 1.5f, 6f), new Vector3(8f, 3f, 0.5f)));
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 12f), 180f);
        player.silentShots = silent;
        var guard = EnemyRange.Guard(Vector3.Zero);
        host.StepSeconds(3f);
        Assert.False(guard.heardPlayer);
        // Taken before the shot, so the movement measured below is a response to it.
        var start = guard.Transform.Position;

        player.Fire();
        host.StepSeconds(3f);

        Assert.Equal(heard, guard.heardPlayer);
        // A soldier that heard the player goes to look for him.
        Assert.Equal(heard, Vector3.Distance(start, guard.Transform.Position) > 1f);
    }

    [Fact]
    public void A_soldier_hurt_recently_sees_six_times_farther()
    {
        using var host = EnemyRange.Host();
        // The usual level is only 60 m across, too small for a player 100 m away, so this test
        // makes its own floor and must bake it before the guard is built.
        EnemyTestScene.Range(300f);
        Skirmish.Platform.Navigation.NavSurface.Bake();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 100f), 180f);
        var guard = EnemyRange.Guard(Vector3.Zero);
        host.StepSeconds(3f);
        Assert.False(guard.targetVisible);

        // Marks the guard as just attacked without costing it health, so only the sight range
        // changes.
        guard.attackedTime = Time.TimeSinceStart;
        host.StepSeconds(1f);
        // 30 m times 6. The player at 100 m was out of reach before and is now well inside.
        Assert.Equal(180f, guard.attackRangeAmt);
        Assert.True(guard.target == player.Transform);
    }

    [Fact]
    public void A_hurt_soldier_aims_at_the_leaning_head_and_back_at_the_player_when_he_stands_straight()
    {
        using var host = EnemyRange.Host();
        EnemyRange.Level();
        var player = PlayerDummy.Create(new Vector3(0f, 0f, 10f), 180f);
        // A separate collider on its own layer stands for the head that leans out. As a child of
        // the player it moves with him, half a metre to the side.
        var lean = new GameObject("Lean Collider") { Layer = Skirmish.Platform.Physics.LayerNames.LeanCollider };
        lean.Transform.SetParent(player.Transform, false);
        lean.Transform.LocalPosition = new Vector3(0.5f, 0.6f, 0f);
        lean.AddComponent<Skirmish.Platform.Physics.SphereCollider>().Radius = 0.25f;
        player.leanObject = lean.Transform;
        var guard = EnemyRange.Guard(Vector3.Zero);
        host.StepSeconds(3f);
        Assert.True(guard.target == player.Transform);

        player.leanAmt = 0.8f;
        // The lean matters to a guard that was hurt lately, so both values are set before
        // stepping.
        guard.attackedTime = Time.TimeSinceStart;
        host.StepSeconds(1f);
        Assert.True(guard.target == lean.Transform);
        Assert.True(guard.pursueTarget);
        // The lean object already sits at the point to aim at, so no height is added. For the
        // player himself a quarter of his capsule height is used.
        Assert.Equal(0f, guard.targetEyeHeight);

        // Only the lean is taken back; attackedTime stays as it was, so the return to the player
        // comes from him standing straight.
        player.leanAmt = 0f;
        host.StepSeconds(1f);
        Assert.True(guard.target == player.Transform);
        Assert.Equal(player.CapsuleHeight * 0.25f, guard.targetEyeHeight);
    }

    [Fact]
    public void A_hunter_comes_for_the_player_from_anywhere_round_the_walls()
    {
        using var host = EnemyRange.Host();
        // A 30 m wall across a 60 m floor leaves a way round at the ends but blocks the straight
        // line.
        EnemyRange.Level((new Vector3(0f, 1.5f, 0f), new Vector3(30f, 3f, 0.5f)));
        var player = PlayerDummy.Create(new Vector3(0f, 0f, -6f));
        player.invulnerable = true;
        // Starts 30 m from the player, facing sideways and in the friendly faction, so neither
        // sight nor its side would send it after him.
        var hunter = EnemyRange.Guard(new Vector3(0f, 0f, 24f), yaw: 90f, faction: 1, name: "Hunter", configure: ai => ai.huntPlayer = true);

        Assert.True(host.StepUntil(() => player.Hits.Count > 0, 60 * 40), "the hunter got round the wall and opened fire");
        // Hunting the player has moved it from faction 1 to the hostile faction 2.
        Assert.Equal(2, hunter.factionNum);
        // Below zero is the player's side of the wall, so the hunter really walked round it.
        Assert.True(hunter.Transform.Position.Z < 0f);
    }
}
