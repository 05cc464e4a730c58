/*
 * Puts together a static soldier figure from coloured primitives under one root object that
 * carries a single capsule collider. Build creates the root, parents it to the group and poses it,
 * then calls Part for each body piece, placed in the root's local space with the feet at height
 * zero. Moving or turning the root therefore carries the whole figure.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Scenes.Career;

/// <summary>
/// A standing soldier figure in the enemy's colours, with a body collider on the soldiers' layer, holding a
/// level's place in its group until the fighting soldier is dropped in.
/// </summary>
public static class SoldierStandIn
{
    private static readonly Color Uniform = new(0.42f, 0.36f, 0.26f);
    private static readonly Color Vest = new(0.24f, 0.26f, 0.20f);
    private static readonly Color Skin = new(0.78f, 0.60f, 0.46f);
    private static readonly Color Helmet = new(0.30f, 0.32f, 0.24f);
    private static readonly Color Band = new(0.72f, 0.14f, 0.12f);
    private static readonly Color Gun = new(0.12f, 0.12f, 0.13f);

    /// <summary>
    /// The index counts from zero and the names from one, so index 0 gives "Soldier 1". The pose is
    /// set after parenting, as a world position and rotation, so the group's own transform does not
    /// shift the feet.
    /// </summary>
    public static GameObject Build(Transform group, int index, Vector3 feet, float yaw)
    {
        var soldier = new GameObject($"Soldier {index + 1}") { Layer = LayerNames.Soldier };
        soldier.Transform.SetParent(group, false);
        soldier.Transform.Position = feet;
        soldier.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        var body = soldier.AddComponent<CapsuleCollider>();
        body.Radius = 0.35f;
        body.Height = 1.8f;
        // Half the 1.8 height, so the capsule's lower end rests at the feet rather than 0.9 below
        // them.
        body.Center = new Vector3(0f, 0.9f, 0f);

        Part(soldier, PrimitiveType.Cube, "Legs", new Vector3(0f, 0.45f, 0f), new Vector3(0.42f, 0.9f, 0.26f), Uniform);
        Part(soldier, PrimitiveType.Cube, "Torso", new Vector3(0f, 1.2f, 0f), new Vector3(0.5f, 0.62f, 0.3f), Uniform);
        Part(soldier, PrimitiveType.Cube, "Vest", new Vector3(0f, 1.22f, 0.02f), new Vector3(0.54f, 0.46f, 0.34f), Vest);
        Part(soldier, PrimitiveType.Cube, "Armband", new Vector3(0.29f, 1.36f, 0f), new Vector3(0.1f, 0.1f, 0.2f), Band);
        Part(soldier, PrimitiveType.Sphere, "Head", new Vector3(0f, 1.66f, 0f), new Vector3(0.26f), Skin);
        Part(soldier, PrimitiveType.Sphere, "Helmet", new Vector3(0f, 1.73f, -0.01f), new Vector3(0.31f, 0.2f, 0.33f), Helmet);
        Part(soldier, PrimitiveType.Cube, "Rifle", new Vector3(0.16f, 1.18f, 0.32f), new Vector3(0.07f, 0.1f, 0.72f), Gun);
        return soldier;
    }

    /// <summary>
    /// Offsets are the piece's centre: legs centred at 0.45 and 0.9 tall span 0 to 0.9, just
    /// meeting the torso, which starts at 0.89.
    /// </summary>
    private static void Part(GameObject soldier, PrimitiveType type, string name, Vector3 local, Vector3 size, Color color)
    {
        var r = MeshRenderer.CreatePrimitive(type, name, color);
        r.GameObject.Layer = LayerNames.Soldier;
        r.Transform.SetParent(soldier.Transform, false);
        r.Transform.LocalPosition = local;
        r.Transform.LocalScale = size;
    }
}
