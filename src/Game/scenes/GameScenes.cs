/*
 * Ties scene names to the code that builds them, so that a scene can be loaded by name. Install
 * hands SceneManager a lambda for each name; the scene's objects are built when that lambda runs,
 * not at registration. Other classes are called to register themselves through their own Install
 * or Register method. Install has to run before any of these names is loaded.
 */
using Skirmish.Game.Frontend;
using Skirmish.Game.Multiplayer.Rooms;
using Skirmish.Game.Scenes.Career;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Scenes.Enemies;
using Skirmish.Game.Scenes.Frontend;
using Skirmish.Game.Scenes.Gallery;
using Skirmish.Game.Scenes.Maps;
using Skirmish.Game.Scenes.Player;
using Skirmish.Game.Scenes.Sandbox;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes;

/// <summary>Registers every scene and object template of the game with the engine.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with: the title splash.</summary>
    public const string FirstScene = "Splash";

    public static void Install()
    {
        SceneManager.Register(FirstScene, _ => SplashScene.Build());
        SceneManager.Register(FrontendScenes.MainSlection, _ => MainSlectionScene.Build());
        SceneManager.Register(FrontendScenes.CharacterSelection, _ => CharacterSelectionScene.Build());
        SceneManager.Register(FrontendScenes.MultiplayerGunSelction, _ => MultiplayerGunSelctionScene.Build());
        SceneManager.Register(FrontendScenes.MainMenu, _ => MainMenuScene.Build());
        // No level is passed: CareerScene.Build reads LevelSelected when it runs, so the choice
        // must be stored before loading. A stored 0 is clamped to level 1's place.
        SceneManager.Register(FrontendScenes.GamePlay, _ => CareerScene.Build());
        CareerDemoPilot.Register();
        SceneManager.Register(SandboxScene.Name, _ => SandboxScene.Build(stress: false));
        SceneManager.Register(SandboxScene.StressName, _ => SandboxScene.Build(stress: true));
        EnemyTestScene.Install();
        EffectsTestScene.Install();
        foreach (var view in new[] { ContentGalleryScene.Name, ContentGalleryScene.GunsName, ContentGalleryScene.SoldiersName, ContentGalleryScene.PropsName })
        {
            // The foreach variable is new on each pass, so each lambda keeps its own name; one
            // shared variable would make all four build PropsName.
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
    }
}
