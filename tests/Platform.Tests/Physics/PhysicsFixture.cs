/*
 * Builds the objects that physics tests place in a scene, so each test states only the sizes and
 * positions it cares about. Box does the shared work, and Floor and FallingBox derive their
 * arguments for it.
 */
using System.Numerics;
using Skirmish.Platform.Physics;

namespace Skirmish.Platform.Tests.PhysicsWorld;

/// <summary>Small builders for headless physics scenes.</summary>
internal static class PhysicsFixture
{
    public static BoxCollider Box(string name, Vector3 position, Vector3 size, int layer = 0, bool trigger = false)
    {
        var go = new GameObject(name) { Layer = layer };
        go.Transform.Position = position;
        var box = go.AddComponent<BoxCollider>();
        box.Size = size;
        box.IsTrigger = trigger;
        return box;
    }

    /// <summary>
    /// The box is one unit thick and centred half a unit below top, so its upper face lies exactly
    /// at top.
    /// </summary>
    public static BoxCollider Floor(float top = 0f, float size = 40f) => Box("Floor", new Vector3(0f, top - 0.5f, 0f), new Vector3(size, 1f, size));

    public static Rigidbody FallingBox(Vector3 position, float size = 1f)
    {
        var box = Box("Crate", position, new Vector3(size));
        return box.GameObject.AddComponent<Rigidbody>();
    }

    public static CharacterController Mover(Vector3 feet, float height = 2f, float radius = 0.5f)
    {
        var go = new GameObject("Mover");
        go.Transform.Position = feet;
        var cc = go.AddComponent<CharacterController>();
        cc.Height = height;
        cc.Radius = radius;
        // Raises the centre by half the height so that feet marks the bottom: height 2 gives y =
        // 1.
        cc.Center = new Vector3(0f, height / 2f, 0f);
        return cc;
    }
}
