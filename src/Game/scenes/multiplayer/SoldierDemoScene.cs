using Skirmish.Game.Scenes.Maps;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Multiplayer;

/// <summary>
/// "SoldierDemo": a room on this machine, then the first map with its match, the local player, and a scripted second
/// player to watch. "SoldierDemoFire" has the second player fire his rifle across the view, "SoldierDemoScope" the
/// local player aim a sniper rifle through the match's scope; both hold the telling frame still.
/// </summary>
public static class SoldierDemoScene
{
    public const string Name = "SoldierDemo";

    public static void Register()
    {
        foreach (var show in Enum.GetValues<SoldierDemoShow>())
        {
            SceneManager.Register(show == SoldierDemoShow.Walk ? Name : Name + show, _ => Build(show));
        }
    }

    private static void Build(SoldierDemoShow show)
    {
        var go = new GameObject("SoldierDemo");
        go.SurviveSceneLoads();
        var driver = go.AddComponent<SoldierDemoDriver>();
        driver.Map = MapCatalog.All[0].SceneName;
        driver.Show = show;
    }
}
