using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Navigation;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Enemies;

/// <summary>
/// A plain soldier: a figure on the humanoid rig made of boxes, with a collider and a <see cref="LocationDamage"/>
/// on each body part, a rifle in the right hand, and the soldier's components. Also the matching dead body.
/// </summary>
public static class SoldierFigure
{
    public const float FigureHeight = 1.8f;

    /// <summary>The soldier's origin above its feet (the agent's base offset): the eye sits 0.4 m above it.</summary>
    public const float OriginHeight = 1.1f;

    public const float HeadMultiplier = 3f;
    public const float TorsoMultiplier = 1f;
    public const float LimbMultiplier = 0.6f;

    public const string DeadBodyTemplate = "SoldierDeadBody";

    private static readonly Color s_skin = new(0.86f, 0.68f, 0.55f);
    private static readonly Color s_boots = new(0.16f, 0.14f, 0.12f);
    private static readonly Color s_gunMetal = new(0.2f, 0.2f, 0.22f);

    /// <summary>(bone, collider centre, collider size, multiplier, is the head)</summary>
    private static readonly (HumanBone Bone, Vector3 Center, Vector3 Size, float Multiplier)[] s_parts =
    [
        (HumanBone.Hips, Vector3.Zero, new Vector3(0.36f, 0.2f, 0.22f), TorsoMultiplier),
        (HumanBone.Chest, new Vector3(0f, 0.02f, 0f), new Vector3(0.42f, 0.5f, 0.24f), TorsoMultiplier),
        (HumanBone.Head, new Vector3(0f, 0.1f, 0f), new Vector3(0.24f, 0.24f, 0.24f), HeadMultiplier),
        (HumanBone.LeftUpperArm, new Vector3(0f, -0.153f, 0f), new Vector3(0.11f, 0.32f, 0.11f), LimbMultiplier),
        (HumanBone.RightUpperArm, new Vector3(0f, -0.153f, 0f), new Vector3(0.11f, 0.32f, 0.11f), LimbMultiplier),
        (HumanBone.LeftLowerArm, new Vector3(0f, -0.135f, 0f), new Vector3(0.1f, 0.28f, 0.1f), LimbMultiplier),
        (HumanBone.RightLowerArm, new Vector3(0f, -0.135f, 0f), new Vector3(0.1f, 0.28f, 0.1f), LimbMultiplier),
        (HumanBone.LeftUpperLeg, new Vector3(0f, -0.216f, 0f), new Vector3(0.15f, 0.44f, 0.15f), LimbMultiplier),
        (HumanBone.RightUpperLeg, new Vector3(0f, -0.216f, 0f), new Vector3(0.15f, 0.44f, 0.15f), LimbMultiplier),
        (HumanBone.LeftLowerLeg, new Vector3(0f, -0.207f, 0f), new Vector3(0.13f, 0.42f, 0.13f), LimbMultiplier),
        (HumanBone.RightLowerLeg, new Vector3(0f, -0.207f, 0f), new Vector3(0.13f, 0.42f, 0.13f), LimbMultiplier),
    ];

    /// <summary>Registers the dead body template (once per process is enough; again is harmless).</summary>
    public static void RegisterTemplates() => Templates.Register(DeadBodyTemplate, BuildDeadBody);

    /// <summary>
    /// Makes a soldier standing at <paramref name="feet"/>, facing <paramref name="yaw"/> degrees. The scene's
    /// walkable surface must be baked first: the part colliders are static and would otherwise be walls.
    /// </summary>
    public static AI Build(string name, Vector3 feet, float yaw, int faction, Color uniform, Action<AI>? configure = null)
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
        damage.deadReplacement = DeadBodyTemplate;
        damage.removeBody = true;
        var attack = root.AddComponent<NPCAttack>();

        var model = BuildModel(root, uniform, ai);
        ai.objectWithAnims = model;

        var hand = model.GameObject.GetComponent<HumanoidRig>()!.GetBoneTransform(HumanBone.RightHand)!;
        var gun = Box("Gun", hand, Vector3.Zero, new Vector3(0.06f, 0.09f, 0.6f), s_gunMetal);
        // Level along the facing, whatever the arm's turn, with the grip in the hand.
        gun.Transform.Rotation = root.Transform.Rotation;
        gun.Transform.Position = hand.Position + (root.Transform.Forward * 0.12f) + (root.Transform.Up * 0.03f);
        damage.gunObj = gun;

        var flash = new GameObject("Muzzle Flash") { Layer = LayerNames.Soldier };
        flash.Transform.SetParent(gun.Transform, false);
        flash.Transform.LocalPosition = new Vector3(0f, 0f, 0.36f);
        var flashRenderer = flash.AddComponent<MeshRenderer>();
        flashRenderer.Mesh = Mesh.CreateSphere(0.08f, 4, 6);
        flashRenderer.SharedMaterial = new Material("Muzzle Flash") { Color = new Color(1f, 0.85f, 0.4f), EmissionColor = new Color(1f, 0.7f, 0.3f), Unlit = true };
        flashRenderer.Enabled = false;
        attack.muzzleFlash = flashRenderer;

        configure?.Invoke(ai);
        root.SetActive(true);
        return ai;
    }

    private static Transform BuildModel(GameObject root, Color uniform, AI? ai)
    {
        var model = new GameObject("Model") { Layer = root.Layer };
        model.Transform.SetParent(root.Transform, false);
        model.Transform.LocalPosition = new Vector3(0f, -OriginHeight, 0f);
        var rig = HumanoidBuilder.Build(model, FigureHeight);

        var uniformMaterial = Material.Lit(uniform, "Uniform");
        foreach (var (bone, center, size, multiplier) in s_parts)
        {
            var t = rig.GetBoneTransform(bone)!;
            var isHead = bone == HumanBone.Head;
            var colour = isHead ? s_skin : bone is HumanBone.LeftLowerLeg or HumanBone.RightLowerLeg ? s_boots : uniform;
            var visual = new GameObject(bone + " Visual") { Layer = root.Layer };
            visual.Transform.SetParent(t, false);
            visual.Transform.LocalPosition = center;
            var renderer = visual.AddComponent<MeshRenderer>();
            renderer.Mesh = isHead ? Mesh.CreateSphere(size.X * 0.5f, 6, 8) : Mesh.CreateBox(size);
            renderer.SharedMaterial = colour == uniform ? uniformMaterial : Material.Lit(colour, bone.ToString());

            if (ai == null)
            {
                continue;
            }

            if (isHead)
            {
                var sphere = t.GameObject.AddComponent<SphereCollider>();
                sphere.Center = center;
                sphere.Radius = size.X * 0.5f;
            }
            else
            {
                var box = t.GameObject.AddComponent<BoxCollider>();
                box.Center = center;
                box.Size = size;
            }

            var part = t.GameObject.AddComponent<LocationDamage>();
            part.AIComponent = ai;
            part.damageMultiplier = multiplier;
        }

        // Rifle at the ready: the right arm points forward, the left reaches across to the fore-end.
        rig.GetBoneTransform(HumanBone.RightUpperArm)!.LocalRotation = Quat.Euler(-80f, 0f, 0f);
        rig.GetBoneTransform(HumanBone.LeftUpperArm)!.LocalRotation = Quat.FromToRotation(-Vector3.UnitY, Vector3.Normalize(new Vector3(0.3f, -0.12f, 0.45f)));
        return model.Transform;
    }

    private static void BuildDeadBody(GameObject root)
    {
        root.Name = "Dead Soldier";
        root.Layer = LayerNames.Soldier;
        var box = root.AddComponent<BoxCollider>();
        box.Center = new Vector3(0f, (FigureHeight * 0.5f) - OriginHeight, 0f);
        box.Size = new Vector3(0.45f, FigureHeight, 0.3f);
        var body = root.AddComponent<Rigidbody>();
        // Light, like the chest of a ragdoll, so the killing push topples it.
        body.Mass = 10f;
        body.AngularDrag = 0.5f;
        BuildModel(root, new Color(0.35f, 0.36f, 0.3f), null);
        var remove = root.AddComponent<RemoveBody>();
        remove.Enabled = false;
    }

    private static GameObject Box(string name, Transform parent, Vector3 localPosition, Vector3 size, Color colour)
    {
        var go = new GameObject(name) { Layer = parent.GameObject.Layer };
        go.Transform.SetParent(parent, false);
        go.Transform.LocalPosition = localPosition;
        var renderer = go.AddComponent<MeshRenderer>();
        renderer.Mesh = Mesh.CreateBox(size);
        renderer.SharedMaterial = Material.Lit(colour, name);
        return go;
    }
}
