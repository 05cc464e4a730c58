/*
 * Loads the complete demo range by name, lets it run for eight seconds and checks that its
 * soldiers register, choose opponents and hit the player.
 */
using Skirmish.Game.Enemies;
using Skirmish.Game.Scenes;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Enemies;

public sealed class EnemyTestSceneTests
{
    [Fact]
    public void The_range_loads_with_its_soldiers_who_take_sides_and_open_fire()
    {
        using var host = new HeadlessHost();
        // Seeded before the scene loads, so random draws made while loading repeat too.
        GameRandom.Seed(5);
        GameScenes.Install();
        host.LoadScene(EnemyTestScene.Name);
        host.StepSeconds(8f);

        Assert.True(Camera.Main != null);
        var registry = GameObject.Find(NPCRegistry.ManagerName)!.GetComponent<NPCRegistry>()!;
        Assert.Equal(4, registry.Npcs.Count);
        var friend = registry.Npcs.Single(n => n.factionNum == 1);
        Assert.True(friend.TargetAIComponent != null && friend.TargetAIComponent.factionNum == 2, "the friendly soldier fights a hostile one");
        var player = GameObject.FindObjectOfType<PlayerDummy>()!;
        // Needed before the next check, because Assert.All passes on an empty list.
        Assert.NotEmpty(player.Hits);
        Assert.All(player.Hits, h => Assert.True(h.Attacker != null && h.Attacker.GetComponent<AI>()!.factionNum == 2));
    }
}
