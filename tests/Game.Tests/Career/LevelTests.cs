/*
 * Starts career levels through CareerFixture and checks what the player finds there. The level
 * tests read the running GamePlayUi and compare it with GamePlayUi.LevelTable, then look at the
 * spawn point, the enemy group and the walkable surface. Construction of the fixture gives a
 * loaded level whose enemy group is still inactive, and Begin() starts play, so checks on the
 * waiting state come before that call. The other tests cover the facing at the spawn point under
 * changed yaws, and that place names and fog colours do not repeat across the ten levels.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Enemies;
using Skirmish.Game.Player;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Career;

public class LevelTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_sets_its_count_clock_and_spawn_from_the_table_and_its_soldiers_stand_on_the_walkable_surface(int level)
    {
        using var game = new CareerFixture(level);
        // Levels count from 1 and the table from 0, so level 10 reads entry 9; the spawn points
        // and enemy groups below use the same shift.
        var rule = GamePlayUi.LevelTable[level - 1];
        var ui = game.Ui;
        Assert.Equal(level, ui.Level);
        Assert.Equal(rule.Enemies, ui.LevelEnemies);
        // The clock may already have lost up to 0.05 s by now, but it must not stand above the
        // limit.
        Assert.InRange(ui.timer, rule.TimeLimit - 0.05f, rule.TimeLimit);
        var s = (int)rule.TimeLimit;
        // Whole minutes and the remaining seconds, both padded to two digits: a limit of 150 would
        // read "02 : 30".
        Assert.Equal($"{s / 60:00} : {s % 60:00}", ui.timeText!.GetComponent<Skirmish.Platform.UI.Text>()!.Value);
        Assert.Equal($"0/{rule.Enemies}", ui.EnemiesKilledStatus!.Value);

        var spawn = ui.PlayerSpawnPoints[level - 1].Transform;
        var player = GameObject.Find("FPS Player")!.Transform;
        Assert.True(Vector3.Distance(spawn.Position, player.Position) < 0.05f, $"player at {player.Position}, spawn at {spawn.Position}");
        // The dot product is the cosine of half the angle between the rotations, so 0.999 allows
        // about 5 degrees.
        Assert.True(Quaternion.Dot(spawn.Rotation, player.Rotation) > 0.999f);
        Assert.True(NavSurface.SamplePosition(spawn.Position, 2f, out _), "the spawn point is off the walkable surface");

        var group = ui.TotalEnemies[level - 1];
        Assert.False(group.ActiveSelf);
        Assert.Equal(rule.Enemies, group.Transform.ChildCount);
        var surface = NavSurface.Current;
        for (var i = 0; i < group.Transform.ChildCount; i++)
        {
            var soldier = group.Transform.GetChild(i);
            Assert.Equal(LayerNames.Soldier, soldier.GameObject.Layer);
            // A soldier's origin lies OriginHeight above his feet, so the surface is searched from
            // the feet, within 1 unit.
            var feet = soldier.Position - new Vector3(0f, EnemySoldier.OriginHeight, 0f);
            Assert.True(surface.SamplePosition(feet, 1f, out var hit), $"{soldier.Name} at {soldier.Position} is off the walkable surface");
            // And the player can get to every one of them.
            var path = new NavPath();
            // The path runs to the sampled surface point, not to the soldier's raised origin. A
            // Complete status is required as well as a true result, so a route that stops short of
            // him does not pass.
            Assert.True(surface.CalculatePath(spawn.Position, hit.Position, path) && path.Status == NavPathStatus.Complete, $"{soldier.Name} at {soldier.Position} cannot be reached from the spawn");
        }

        game.Begin();
        Assert.True(group.ActiveSelf);
    }

    [Theory]
    [InlineData(1, 0f)]
    [InlineData(1, 90f)]
    [InlineData(4, 180f)]
    [InlineData(6, -135f)]
    [InlineData(10, 37f)]
    public void The_player_starts_and_stays_facing_the_way_the_spawn_point_faces(int level, float yaw)
    {
        // The spawn point is turned in the prepare callback, so that the player is placed with the
        // new yaw; turning it after construction would come too late.
        using var game = new CareerFixture(level, prepare: () =>
            GameObject.Find($"PlayerSpawnPoint_{level}")!.Transform.Rotation = Quat.Euler(0f, yaw, 0f));
        var want = Vector3.Transform(Vector3.UnitZ, Quat.Euler(0f, yaw, 0f));
        var player = GameObject.Find("FPS Player")!.Transform;
        var look = GameObject.FindObjectOfType<SmoothMouseLook>()!.Transform;
        var camera = Camera.Main!.Transform;

        // Through the typing of the objective, OK, and a few seconds of play with no look input.
        game.Begin();
        game.Seconds(3f);
        foreach (var (what, t) in new[] { ("player", player), ("view", look), ("camera", camera) })
        {
            var fwd = t.Forward;
            // Pitch is dropped before comparing, so only the heading counts; 0.995 allows a
            // deviation of about 6 degrees.
            var flat = Vector3.Normalize(new Vector3(fwd.X, 0f, fwd.Z));
            Assert.True(Vector3.Dot(flat, want) > 0.995f, $"the {what} faces {flat}, the spawn point {want}");
        }

        // Looking still turns him from there.
        game.Input.MoveMouseBy(new Vector2(40f, 0f));
        game.Seconds(1f);
        // Below 0.99 means the 40 pixels have turned him by more than about 8 degrees.
        Assert.True(Vector3.Dot(Vector3.Normalize(new Vector3(player.Forward.X, 0f, player.Forward.Z)), want) < 0.99f);
    }

    [Fact]
    public void The_ten_places_are_different_from_one_another()
    {
        // Both sets outlive the fixtures, which are disposed at the end of each pass, and Add
        // returns false on a value that an earlier level already put in.
        var seen = new HashSet<string>();
        var fogs = new HashSet<Color>();
        for (var level = 1; level <= 10; level++)
        {
            using var game = new CareerFixture(level);
            var solids = GameObject.FindObjectsOfType<Collider>().Count(c => c.GameObject.Layer == LayerNames.Default);
            Assert.True(solids > 25, $"level {level} has only {solids} solid pieces");
            Assert.True(seen.Add(GameObject.Find("PlaceName")!.GetComponent<Skirmish.Platform.UI.Text>()!.Value));
            Assert.True(fogs.Add(Skirmish.Platform.Rendering.RenderSettings.FogColor), $"level {level} reuses another level's fog");
        }
    }
}
