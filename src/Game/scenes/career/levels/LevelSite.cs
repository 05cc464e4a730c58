using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Scenes.Career.Levels;

/// <summary>What a level builder leaves behind: where the player starts, where its soldiers stand, its objective.</summary>
public sealed class LevelSite
{
    public LevelSite(string place, string objective, Vector3 spawn, float spawnYaw)
    {
        Place = place;
        Objective = objective;
        Spawn = spawn;
        SpawnYaw = spawnYaw;
    }

    public string Place { get; }

    public string Objective { get; }

    /// <summary>The player's feet at the start.</summary>
    public Vector3 Spawn { get; }

    public float SpawnYaw { get; }

    /// <summary>Feet position and facing of each soldier of the level's group.</summary>
    public List<(Vector3 Feet, float Yaw)> Soldiers { get; } = new();

    /// <summary>Level 9's barrier, dropped when the level begins.</summary>
    public GameObject? Barrier { get; set; }

    public void Soldier(float x, float z, float yaw = 180f, float y = 0f) => Soldiers.Add((new Vector3(x, y, z), yaw));
}
