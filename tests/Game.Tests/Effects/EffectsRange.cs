/*
 * Builds the small world that the effects tests run in. Host must come first, since the objects
 * made by the other methods need a running host; Level then adds the floor, the effects rig and
 * its pools. Target and Taken belong together, because both rest on the same starting 100,000 hit
 * points.
 */
using System.Numerics;
using Skirmish.Game.Player;
using Skirmish.Game.Player.Effects;
using Skirmish.Game.Scenes.Effects;
using Skirmish.Game.Weapons;
using Skirmish.Platform;
using Skirmish.Platform.Physics;
using Skirmish.Platform.Rendering;

namespace Skirmish.Game.Tests.Effects;

/// <summary>A flat floor with the effects rig and pool, for the effects tests.</summary>
internal static class EffectsRange
{
    public static HeadlessHost Host(int seed = 5)
    {
        var host = new HeadlessHost();
        // A fixed seed makes the game's random choices repeat from run to run.
        GameRandom.Seed(seed);
        return host;
    }

    public static WeaponEffects Level(int markPoolSize = 4, int arrowPoolSize = 3, int barrelPoolSize = 2)
    {
        // One unit thick and centred at -0.5, so the walking surface is at y = 0.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), "Dirt");
        return EffectsKit.Effects(null, markPoolSize, arrowPoolSize, barrelPoolSize);
    }

    public static GameObject Box(string name, Vector3 center, Vector3 size, string tag = "Untagged")
    {
        var go = new GameObject(name) { Tag = tag };
        go.Transform.Position = center;
        go.AddComponent<BoxCollider>().Size = size;
        return go;
    }

    /// <summary>A sturdy target that only counts the blast damage and push it takes.</summary>
    public static (BreakableObject Target, Rigidbody Body) Target(Vector3 center, bool withBody = true)
    {
        var go = Box("Target", center, new Vector3(0.5f));
        var breakable = go.AddComponent<BreakableObject>();
        breakable.hitPoints = 100_000f;
        // Stays null when withBody is false, despite the non-null return type, so such callers
        // must discard it.
        Rigidbody body = null!;
        if (withBody)
        {
            body = go.AddComponent<Rigidbody>();
            body.Mass = 2f;
            body.UseGravity = false;
        }

        return (breakable, body);
    }

    public static float Taken(BreakableObject target) => 100_000f - target.hitPoints;
}
