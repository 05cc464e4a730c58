using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Career;
using Skirmish.Game.Scenes.Demos.Career;
using Skirmish.Game.Scenes.Demos.Combatant;
using Skirmish.Game.Scenes.Demos.Effects;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Game.Scenes.Demos.Gallery;
using Skirmish.Game.Scenes.Demos.Maps;
using Skirmish.Game.Scenes.Demos.Player;
using Skirmish.Game.Scenes.Demos.Sandbox;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Game.Scenes.Player;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes;

/// <summary>Registers every scene and object template of the game with the engine.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with: the title splash.</summary>
    public const string FirstScene = "Splash";

    /// <summary>
    /// The scenes a player opens in play, in the order the game leads through them, then the match maps a room
    /// loads; every other scene is a demo or a test yard.
    /// </summary>
    public static IReadOnlyList<string> PlayerScenes { get; } =
    [
        FirstScene, FrontendScenes.MainSlection, FrontendScenes.GamePlay, FrontendScenes.CharacterSelection,
        FrontendScenes.MultiplayerGunSelction, FrontendScenes.MainMenu, .. MapCatalog.All.Select(m => m.SceneName),
    ];

    /// <summary>The registered scenes that are not <see cref="PlayerScenes"/>, by name.</summary>
    public static IEnumerable<string> DemoScenes
        => SceneManager.SceneNames.Where(n => !PlayerScenes.Contains(n)).Order(StringComparer.Ordinal);

    /// <summary>Registers everything and puts the player's stored settings into the engine.</summary>
    public static void Install()
    {
        GameSettings.ApplyAll();
        SceneManager.Register(FirstScene, _ => SplashScene.Build());
        SceneManager.Register(FrontendScenes.MainSlection, _ => MainSlectionScene.Build());
        SceneManager.Register(FrontendScenes.CharacterSelection, _ => CharacterSelectionScene.Build());
        SceneManager.Register(FrontendScenes.MultiplayerGunSelction, _ => MultiplayerGunSelctionScene.Build());
        SceneManager.Register(FrontendScenes.MainMenu, _ => MainMenuScene.Build());
        SceneManager.Register(FrontendScenes.GamePlay, _ => CareerScene.Build());
        CareerDemoPilot.Register();
        Multiplayer.SoldierDemoScene.Register();
        SceneManager.Register(SandboxScene.Name, _ => SandboxScene.Build(stress: false));
        SceneManager.Register(SandboxScene.StressName, _ => SandboxScene.Build(stress: true));
        EnemyTestScene.Install();
        RagdollDemo.Register();
        EffectsTestScene.Install();
        foreach (var view in new[] { ContentGalleryScene.Name, ContentGalleryScene.GunsName, ContentGalleryScene.SoldiersName, ContentGalleryScene.PropsName })
        {
            SceneManager.Register(view, _ => ContentGalleryScene.Build(view));
        }
        SceneManager.Register(PlayerTestScene.Name, _ => PlayerTestScene.Build());
        SceneManager.Register(PlayerTestScene.Name + "Demo", _ => PlayerTestScene.BuildDemo(thirdPerson: false));
        SceneManager.Register(PlayerTestScene.Name + "DemoThirdPerson", _ => PlayerTestScene.BuildDemo(thirdPerson: true));
        CombatDemoPilot.Register();
        VitalsDemo.Register();
        WeaponFxDemo.Register();
        ToonSoldiers.Register();
        MapScene.Register();
        MatchDemoPilot.Register();
        BotsDemoPilot.Register();
        MapPreviewScene.Register();
        GunRangeDemo.Register();
        SoldierFeelDemo.Register();
    }
}
