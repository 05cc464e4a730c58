namespace Skirmish.Platform.Input;

/// <summary>Runs the touch-controls layer each frame after the UI has taken its presses; added with the first control.</summary>
public sealed class TouchControlsSystem : EngineSystem
{
    public override int Order => -80;

    public override void Input() => TouchControls.Update();

    public override void SceneChanged(Scene scene) => TouchControls.RemoveSceneControls();
}
