/*
 * Adds a floor and the requested number of crates to the scene, drawing each size, position and
 * turn from one seeded generator, so the same arguments build the same level.
 */
using System.Numerics;
using Skirmish.Platform;
using Skirmish.Platform.Physics;

namespace Skirmish.Bench.Physics;

/// <summary>A seeded level of static boxes on a 100 m floor, for the query and mover benchmarks.</summary>
internal static class PhysicsLevel
{
    public const float HalfSize = 50f;

    public static void Build(int boxes, int seed)
    {
        var random = new Random(seed);
        var floor = new GameObject("Floor").AddComponent<BoxCollider>();
        floor.Size = new Vector3(HalfSize * 2f, 1f, HalfSize * 2f);
        floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
        for (var i = 0; i < boxes; i++)
        {
            var go = new GameObject("Crate");
            var size = new Vector3(0.5f + (random.NextSingle() * 2.5f), 0.5f + (random.NextSingle() * 3f), 0.5f + (random.NextSingle() * 2.5f));
            // The floor is 1 thick and centred at -0.5, so its top is y = 0, and half the crate's
            // own height puts its base there.
            go.Transform.Position = new Vector3((random.NextSingle() * 2f - 1f) * HalfSize, size.Y * 0.5f, (random.NextSingle() * 2f - 1f) * HalfSize);
            go.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, random.NextSingle() * MathF.Tau);
            go.AddComponent<BoxCollider>().Size = size;
        }
    }
}
