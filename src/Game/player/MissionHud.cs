namespace Skirmish.Game.Player;

/// <summary>Names shared with the mission HUD: the canvas object and its loss sequence.</summary>
public static class MissionHud
{
    /// <summary>The HUD canvas object that carries the mission controller.</summary>
    public const string CanvasName = "GamePlayCanvas";

    /// <summary>The controller's type, found on the canvas by name so the player needs no reference to it.</summary>
    public const string ControllerType = "GamePlayUi";

    /// <summary>The timed sequence that shows the level-failed image and stops time.</summary>
    public const string LevelFailed = "Levelfailed";
}
