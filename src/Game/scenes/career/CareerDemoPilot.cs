using Skirmish.Game.Career;
using Skirmish.Game.Frontend;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career;

/// <summary>
/// Plays the career scene by itself for demonstrations and screenshots: presses OK once the objective is typed,
/// then, as asked, ends the level with the last kill or with the player's death a second later.
/// </summary>
public sealed class CareerDemoPilot : Behaviour
{
    public const string PlayName = "GamePlayDemo";
    public const string WinName = "GamePlayDemoWin";
    public const string LossName = "GamePlayDemoLoss";

    public MissionResult ending;

    private float _playingFor;

    protected override void OnFrame()
    {
        var canvas = GameObject.Find(GamePlayUi.CanvasName);
        var ui = canvas != null ? canvas.GetComponent<GamePlayUi>() : null;
        if (ui == null || ui.Level == 0 || ui.Result != MissionResult.None)
        {
            return;
        }

        if (!ui.Playing)
        {
            if (ui.OkButton != null && ui.OkButton.Interactable)
            {
                ui.OkPressed();
            }

            return;
        }

        _playingFor += Time.DeltaTime;
        if (_playingFor < 1f)
        {
            return;
        }

        if (ending == MissionResult.Won)
        {
            // Stands in for the soldiers' deaths until they can be shot.
            GameManager.Instance.DeadEnemiesCounter = ui.LevelEnemies;
        }
        else if (ending == MissionResult.Lost)
        {
            ui.StartSequence("Levelfailed");
        }
    }
}
