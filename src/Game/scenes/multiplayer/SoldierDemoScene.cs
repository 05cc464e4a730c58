using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Multiplayer;

/// <summary>"SoldierDemo": a room on this machine, then the first map with its match, the local player, and a scripted second player to watch.</summary>
public static class SoldierDemoScene
{
    public const string Name = "SoldierDemo";

    public static void Register() => SceneManager.Register(Name, _ => Build());

    private static void Build()
    {
        var driver = new GameObject("SoldierDemo");
        driver.SurviveSceneLoads();
        driver.AddComponent<SoldierDemoDriver>().Map = MapCatalog.All[0].SceneName;
    }
}
