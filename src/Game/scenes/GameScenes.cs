using Skirmish.Game.Scenes.Gallery;
using Skirmish.Game.Scenes.Sandbox;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes;

/// <summary>Registers every scene and object template of the game with the engine.</summary>
public static class GameScenes
{
    /// <summary>The scene the game opens with.</summary>
    public const string FirstScene = "Splash";

    public static void Install()
    {
        SceneManager.Register(FirstScene, _ => new GameObject("Splash"));
        SceneManager.Register(SandboxScene.Name, _ => SandboxScene.Build(stress: false));
        SceneManager.Register(SandboxScene.StressName, _ => SandboxScene.Build(stress: true));
        foreach (var view in new[] { ContentGalleryScene.Name, ContentGalleryScene.GunsName, ContentGalleryScene.SoldiersName, ContentGalleryScene.PropsName })
        {
            SceneManager.Register(view, _ => ContentGalleryScene.Build(view));
        }
    }
}
