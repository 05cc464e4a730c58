using System.Numerics;
using Skirmish.Game.Content;
using Skirmish.Game.Enemies;
using Skirmish.Game.Scenes.Demos.Enemies;
using Skirmish.Platform;
using Skirmish.Platform.Animation;
using Skirmish.Platform.Navigation;

namespace Skirmish.Game.Tests.Enemies;

/// <summary>A small range for the soldiers: a 60 m floor, optional walls, a baked walkable surface.</summary>
internal static class EnemyRange
{
    public static HeadlessHost Host(int seed = 11)
    {
        var host = new HeadlessHost();
        GameRandom.Seed(seed);
        EnemySoldier.RegisterTemplates();
        return host;
    }

    /// <summary>Floor, walls (centre, size) and the registry; the surface is baked before any soldier exists.</summary>
    public static NPCRegistry Level(params (Vector3 Center, Vector3 Size)[] walls)
    {
        var registry = EnemyTestScene.Range(60f);
        foreach (var (center, size) in walls)
        {
            EnemyTestScene.Wall(center, size);
        }

        NavSurface.Bake();
        return registry;
    }

    public static AI Guard(Vector3 feet, float yaw = 0f, int faction = 2, string name = "Guard", Action<AI>? configure = null)
        => EnemySoldier.Build(name, feet, yaw, faction, null, ai =>
        {
            ai.standWatch = true;
            configure?.Invoke(ai);
        });

    /// <summary>The body part riding on <paramref name="bone"/>.</summary>
    public static LocationDamage Part(AI ai, HumanBone bone)
    {
        var figure = ai.GameObject.GetComponentInChildren<SoldierFigure>(true)!;
        return figure.BodyParts.First(p => p.Bone == bone).GameObject.GetComponent<LocationDamage>()!;
    }

    /// <summary>The player's weapon hitting a part, as the player's gun does.</summary>
    public static void Shoot(PlayerDummy player, AI ai, HumanBone bone, float damage)
    {
        var part = Part(ai, bone);
        var dir = Vector3.Normalize(part.Transform.Position - player.Transform.Position);
        part.ApplyDamage(damage, dir, player.Transform.Position, player.Transform, true, false);
    }

    /// <summary>Cosine of the angle between the soldier's facing and the flat line to a point.</summary>
    public static float Facing(AI ai, Vector3 point)
    {
        var flat = point - ai.Transform.Position;
        flat.Y = 0f;
        return Vector3.Dot(Vector3.Normalize(flat), ai.Transform.Forward);
    }
}
