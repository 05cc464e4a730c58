using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Demos.Enemies;

/// <summary>
/// Three soldiers in a row, each killed by a different shot half a second in: in the head from the front, in the
/// chest from behind (he falls onto a crate), in the leg from the side. For a look at how they fall and lie.
/// </summary>
public sealed class RagdollDemo : Behaviour
{
    public const string SceneName = "EnemyTestRagdolls";

    private readonly List<(AI Soldier, HumanBone Bone, Vector3 From)> _shots = new();
    private PlayerDummy? _shooter;
    private bool _fired;

    public static void Register() => SceneManager.Register(SceneName, _ => Build());

    public static void Build()
    {
        EnemyTestScene.Environment();
        EnemyTestScene.Range(40f);
        EnemyTestScene.Wall(new Vector3(0f, 0.3f, 0.9f), new Vector3(1.6f, 0.6f, 0.8f));
        NavSurface.Bake();
        var demo = new GameObject("Ragdoll Demo").AddComponent<RagdollDemo>();
        demo._shooter = PlayerDummy.Create(new Vector3(0f, 0f, -30f));
        demo._shooter.invulnerable = true;
        demo.Add(new Vector3(-2.6f, 0f, 0f), HumanBone.Head, new Vector3(0f, 1.7f, -8f));
        demo.Add(new Vector3(0f, 0f, 0f), HumanBone.Chest, new Vector3(0f, 1.4f, -8f));
        demo.Add(new Vector3(2.6f, 0f, 0f), HumanBone.LeftLowerLeg, new Vector3(-8f, 0.4f, 0f));
        var camera = Camera.Main;
        if (camera != null)
        {
            camera.Transform.Position = new Vector3(2.6f, 2.4f, -4.2f);
            camera.Transform.LookAt(new Vector3(0f, 0.2f, 0.3f));
        }
    }

    private void Add(Vector3 feet, HumanBone bone, Vector3 from)
    {
        // Facing the camera, asleep on watch, so they stand still until shot.
        var ai = EnemySoldier.Build($"Soldier {_shots.Count + 1}", feet, 180f, 2, SoldierLook.Enemy, a => a.standWatch = true);
        _shots.Add((ai, bone, feet + from));
    }

    protected override void OnFrame()
    {
        if (_fired || Time.TimeSinceLevelLoad < 0.5f || _shooter == null)
        {
            return;
        }

        _fired = true;
        foreach (var (soldier, bone, from) in _shots)
        {
            var figure = soldier.GameObject.GetComponentInChildren<SoldierFigure>(true);
            var part = figure != null ? figure.BodyParts.FirstOrDefault(p => p.Bone == bone) : null;
            var location = part != null ? part.GameObject.GetComponent<LocationDamage>() : null;
            if (location == null)
            {
                continue;
            }

            _shooter.Transform.Position = from;
            var dir = Vector3.Normalize(location.Transform.Position - from);
            location.ApplyDamage(500f, dir, from, _shooter.Transform, true, false);
        }
    }
}
