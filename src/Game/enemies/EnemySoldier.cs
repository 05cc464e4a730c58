using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Platform;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Enemies;

/// <summary>
/// Puts a soldier together: the soldier figure with its rifle, a navigation agent, the mind, health and gun, and a
/// <see cref="LocationDamage"/> on each body part. Also the dead body that can stand in for a fallen soldier.
/// </summary>
public static class EnemySoldier
{
    /// <summary>The soldier's origin above its feet (the agent's base offset): the eye sits 0.4 m above it.</summary>
    public const float OriginHeight = 1.1f;

    public const float HeadMultiplier = 3f;
    public const float TorsoMultiplier = 1f;
    public const float LimbMultiplier = 0.6f;

    public const string ModelName = "Model";
    public const string DeadBodyTemplate = "SoldierDeadBody";

    /// <summary>The player's hits are scaled by the part they land on.</summary>
    public static float MultiplierFor(BodyPartKind kind) => kind switch
    {
        BodyPartKind.Head => HeadMultiplier,
        BodyPartKind.Torso or BodyPartKind.Pelvis => TorsoMultiplier,
        _ => LimbMultiplier,
    };

    /// <summary>Registers the dead body template (again is harmless).</summary>
    public static void RegisterTemplates() => Templates.Register(DeadBodyTemplate, BuildDeadBody);

    /// <summary>
    /// Makes a soldier standing at <paramref name="feet"/>, facing <paramref name="yaw"/> degrees, and switches it
    /// on after <paramref name="configure"/>. The walkable surface is baked apart from the soldiers: their part
    /// colliders move with the bones and are never walls.
    /// </summary>
    public static AI Build(string name, Vector3 feet, float yaw, int faction, SoldierLook? look = null, Action<AI>? configure = null)
    {
        var root = new GameObject(name) { Layer = LayerNames.Soldier };
        root.SetActive(false);
        root.Transform.Position = feet + new Vector3(0f, OriginHeight, 0f);
        root.Transform.Rotation = Quat.Euler(0f, yaw, 0f);

        var agent = root.AddComponent<NavAgent>();
        agent.BaseOffset = OriginHeight;
        agent.AngularSpeed = 360f;
        var ai = root.AddComponent<AI>();
        ai.factionNum = faction;
        var damage = root.AddComponent<CharacterDamage>();
        damage.AIComponent = ai;
        var attack = root.AddComponent<NPCAttack>();
        attack.firesnd = GameSounds.Shot(GunSound.Rifle);
        ai.footSteps = [GameSounds.Footstep(FootstepSurface.Dirt, 0), GameSounds.Footstep(FootstepSurface.Dirt, 1)];
        ai.walkStepTime = 0.55f;
        ai.runStepTime = 0.33f;
        damage.dieSound = GameSounds.Pain(1);

        var model = new GameObject(ModelName) { Layer = root.Layer };
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, -OriginHeight, 0f);
        var figure = SoldierFigure.Build(model, look ?? SoldierLook.Enemy, WeaponModel.AK47);
        ai.objectWithAnims = model.Transform;
        foreach (var p in figure.BodyParts)
        {
            var part = p.GameObject.AddComponent<LocationDamage>();
            part.AIComponent = ai;
            part.damageMultiplier = MultiplierFor(p.Kind);
        }

        // Bodies and joints are made only at death; until then the figure costs nothing in the simulation.
        var ragdoll = model.AddComponent<Ragdoll>();
        ragdoll.Enabled = false;
        damage.ragdoll = ragdoll;

        if (figure.Gun != null)
        {
            damage.gunObj = figure.Gun.GameObject;
            attack.muzzleFlash = MuzzleFlash(figure.Gun.Muzzle != null ? figure.Gun.Muzzle : figure.Gun.Transform);
        }

        configure?.Invoke(ai);
        root.SetActive(true);
        return ai;
    }

    private static Renderer MuzzleFlash(Transform muzzle)
    {
        var flash = new GameObject("Muzzle Flash") { Layer = muzzle.GameObject.Layer };
        flash.Transform.SetParent(muzzle, false);
        var renderer = flash.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateSphere(0.07f, 4, 6);
        renderer.SharedMaterial = new Material("Muzzle Flash") { Color = new Color(1f, 0.85f, 0.4f), EmissionColor = new Color(1f, 0.7f, 0.3f), Unlit = true };
        renderer.Enabled = false;
        return renderer;
    }

    private static void BuildDeadBody(GameObject root)
    {
        root.Name = "Dead Soldier";
        root.Layer = LayerNames.Soldier;
        var model = new GameObject(ModelName) { Layer = root.Layer };
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, -OriginHeight, 0f);
        SoldierFigure.Build(model, SoldierLook.Enemy, weapon: null, animate: false);
        // One body for the whole figure; light, like a ragdoll's chest, so the killing push topples it.
        foreach (var c in model.GetComponentsInChildren<Collider>(true))
        {
            c.Enabled = false;
        }

        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (SoldierHold.ReferenceHeight * 0.5f) - OriginHeight, 0f);
        box.Size = new Vector3(0.45f, SoldierHold.ReferenceHeight, 0.3f);
        var body = root.AddComponent<Rigidbody>();
        body.Mass = 10f;
        body.AngularDrag = 0.5f;
        var remove = root.AddComponent<RemoveBody>();
        remove.Enabled = false;
    }
}
