using System.Globalization;
using System.Numerics;
using Skirmish.Game.Career;
using Skirmish.Game.Frontend;
using Skirmish.Game.Player;
using Skirmish.Game.Scenes.Career;
using Skirmish.Platform;
using Skirmish.Platform.Storage;

namespace Skirmish.Game.Scenes.Demos.Career;

/// <summary>
/// Plays the career scene by itself for demonstrations and screenshots: presses OK once the objective is typed,
/// then, as asked, ends the level with the last kill or with the player's death a second later. A demo that
/// plays on keeps the player alive and turns his view to the nearest soldier, so a picture shows the fight.
/// </summary>
public sealed class CareerDemoPilot : Behaviour
{
    public const string PlayName = "GamePlayDemo";
    public const string WinName = "GamePlayDemoWin";
    public const string LossName = "GamePlayDemoLoss";

    public MissionResult ending;

    /// <summary>Turn the view to the nearest soldier while playing on.</summary>
    public bool faceSoldiers;

    private float _playingFor;

    /// <summary>
    /// Registers the demo scenes: "GamePlayDemo", "GamePlayDemoWin" and "GamePlayDemoLoss" play the level chosen
    /// last (the first when none is), and "GamePlayDemo1" to "GamePlayDemo10" play that level.
    /// </summary>
    public static void Register()
    {
        foreach (var (demo, ending) in new[] { (PlayName, MissionResult.None), (WinName, MissionResult.Won), (LossName, MissionResult.Lost) })
        {
            SceneManager.Register(demo, _ => Build(0, ending));
        }

        for (var level = 1; level <= GamePlayUi.LevelCount; level++)
        {
            var n = level;
            SceneManager.Register(PlayName + n.ToString(CultureInfo.InvariantCulture), _ => Build(n, MissionResult.None));
        }
    }

    /// <param name="level">The level to play, or 0 for the one chosen last.</param>
    public static void Build(int level, MissionResult ending)
    {
        if (level > 0)
        {
            PrefsStore.SetInt(ProgressKeys.LevelSelected, level);
        }
        else if (PrefsStore.GetInt(ProgressKeys.LevelSelected) == 0)
        {
            // A demo opened straight from the command line has no level chosen yet: play the first.
            PrefsStore.SetInt(ProgressKeys.LevelSelected, 1);
        }

        if (PrefsStore.GetInt(ProgressKeys.LevelInfo) == 0)
        {
            // As level selection does on a new store: level 1 is open, so a first win pays.
            PrefsStore.SetInt(ProgressKeys.LevelInfo, 1);
        }

        CareerScene.Build();
        var pilot = new GameObject("Demo Pilot").AddComponent<CareerDemoPilot>();
        pilot.ending = ending;
        pilot.faceSoldiers = ending == MissionResult.None;
    }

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

        if (faceSoldiers)
        {
            Face(ui);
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

    private static void Face(GamePlayUi ui)
    {
        if (ui.playerObj != null && ui.playerObj.GetComponent<FPSPlayer>() is { } vitals && vitals != null)
        {
            vitals.invulnerable = true;
        }

        var look = GameObject.FindObjectOfType<SmoothMouseLook>();
        var group = ui.TotalEnemies[ui.Level - 1];
        if (look == null || group == null)
        {
            return;
        }

        var eye = look.Transform.Position;
        Vector3? nearest = null;
        foreach (var soldier in group.Transform.Children)
        {
            var chest = soldier.Position + new Vector3(0f, 1.2f, 0f);
            if (soldier.GameObject.ActiveInHierarchy && (nearest is not { } best || Vector3.DistanceSquared(chest, eye) < Vector3.DistanceSquared(best, eye)))
            {
                nearest = chest;
            }
        }

        if (nearest is not { } target)
        {
            return;
        }

        var d = target - eye;
        var yaw = MathF.Atan2(d.X, d.Z) * Quat.Rad2Deg;
        var start = Quat.ToEuler(look.originalRotation).Y;
        look.rotationX = Mathx.DeltaAngle(start, yaw);
        look.rotationY = MathF.Atan2(d.Y, new Vector2(d.X, d.Z).Length()) * Quat.Rad2Deg;
    }
}
