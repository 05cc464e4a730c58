/*
 * Checks the ten career levels against GamePlayUi.LevelTable and the navigation surface, with a
 * fresh CareerFixture for each. The first test compares one level's count, clock and spawn with
 * its table row, checks that the soldiers stand where the player can reach them, then presses OK
 * to see them activated. The second opens the levels in turn and compares what sets the places
 * apart.
 */
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;

namespace Skirmish.Game.Tests.Career;

public class LevelTests
{
    public static TheoryData<int> Levels => new() { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Each_level_sets_its_count_clock_and_spawn_from_the_table_and_its_soldiers_stand_on_the_walkable_surface(int level)
    {
        using var game = new CareerFixture(level);
        var rule = GamePlayUi.LevelTable[level - 1];
        var ui = game.Ui;
        Assert.Equal(level, ui.Level);
        Assert.Equal(rule.Enemies, ui.LevelEnemies);
        // The fixture has already stepped the level, so the clock may have lost up to 0.05
        // seconds, three frames at 60 a second.
        Assert.InRange(ui.timer, rule.TimeLimit - 0.05f, rule.TimeLimit);
        var s = (int)rule.TimeLimit;
        // Whole minutes and the remainder: 80 seconds reads "01 : 20".
        Assert.Equal($"{s / 60:00} : {s % 60:00}", ui.timeText!.GetComponent<Skirmish.Platform.UI.Text>()!.Value);
        Assert.Equal($"0/{rule.Enemies}", ui.EnemiesKilledStatus!.Value);

        var spawn = ui.PlayerSpawnPoints[level - 1].Transform;
        var player = GameObject.Find("FPS Player")!.Transform;
        Assert.True(Vector3.Distance(spawn.Position, player.Position) < 0.05f, $"player at {player.Position}, spawn at {spawn.Position}");
        // A dot product of 0.999 corresponds to about five degrees between the two rotations.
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
            // A soldier's position lies OriginHeight above the feet, and it is the feet that must
            // be near the surface.
            var feet = soldier.Position - new Vector3(0f, EnemySoldier.OriginHeight, 0f);
            Assert.True(surface.SamplePosition(feet, 1f, out var hit), $"{soldier.Name} at {soldier.Position} is off the walkable surface");
            // And the player can get to every one of them.
            var path = new NavPath();
            // The path ends at the sampled surface point, not at the raw feet, and a partial path
            // does not count as reaching the soldier.
            Assert.True(surface.CalculatePath(spawn.Position, hit.Position, path) && path.Status == NavPathStatus.Complete, $"{soldier.Name} at {soldier.Position} cannot be reached from the spawn");
        }

        game.Begin();
        Assert.True(group.ActiveSelf);
    }

    [Fact]
    public void The_ten_places_are_different_from_one_another()
    {
        var seen = new HashSet<string>();
        var fogs = new HashSet<Color>();
        for (var level = 1; level <= 10; level++)
        {
            // Disposed at the end of each pass, so one level's host and store are gone before the
            // next is opened.
            using var game = new CareerFixture(level);
            var solids = GameObject.FindObjectsOfType<Collider>().Count(c => c.GameObject.Layer == LayerNames.Default);
            Assert.True(solids > 25, $"level {level} has only {solids} solid pieces");
            // Add returns false for a value already in the set, so the first repeated place name
            // fails the test.
            Assert.True(seen.Add(GameObject.Find("PlaceName")!.GetComponent<Skirmish.Platform.UI.Text>()!.Value));
            Assert.True(fogs.Add(Skirmish.Platform.Rendering.RenderSettings.FogColor), $"level {level} reuses another level's fog");
        }
    }
}
