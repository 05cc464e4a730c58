using System.Numerics;
using Skirmish.Game.Enemies;
using Skirmish.Platform;

namespace Skirmish.Game.Career;

/// <summary>Makes soldiers over time at its own position, up to a number alive at once and a total.</summary>
public sealed class NPCSpawner : Behaviour, INPCSpawner
{
    public WaveManager? WaveManager;
    public SoldierTemplate? NPCPrefab;
    public float spawnDelay = 30f;
    public float spawnTime;
    public AI? NPCInstance;
    public List<AI> Npcs = new();
    public float timeLeft;
    public WaypointGroup? waypointGroup;
    public int firstWaypoint = 1;
    public AI? AIcomponent;
    public bool unlimitedSpawning = true;
    public bool huntPlayer;
    public int maxActiveNpcs = 3;
    public int NpcsToSpawn = 5;
    public int spawnedNpcAmt;
    public bool pauseSpawning;

    protected override void OnFrame()
    {
        if (pauseSpawning || Npcs.Count >= maxActiveNpcs || (!unlimitedSpawning && spawnedNpcAmt >= NpcsToSpawn))
        {
            return;
        }

        if (Time.TimeSinceLevelLoad - spawnTime > spawnDelay)
        {
            Spawn(NPCPrefab);
        }
    }

    /// <summary>Makes one soldier now, set up as this spawner's before it wakes, and sends it on.</summary>
    public AI? Spawn(SoldierTemplate? template)
    {
        if (template is null)
        {
            Log.Warning($"NPCSpawner '{Name}': no soldier template; nothing spawned.");
            // Wait out another delay rather than warn every frame.
            spawnTime = Time.TimeSinceLevelLoad;
            return null;
        }

        var yaw = Quat.ToEuler(Transform.Rotation).Y;
        // Everything the soldier's enable reads is set first, so it starts no spawn routine of its own.
        var ai = template.Build(Transform.Position, yaw, npc =>
        {
            npc.NPCSpawnerComponent = this;
            if (huntPlayer)
            {
                npc.huntPlayer = true;
            }

            npc.spawned = true;
            npc.waypointGroup = waypointGroup;
            npc.firstWaypoint = firstWaypoint;
            npc.walkOnPatrol = false;
            npc.standWatch = false;
        });
        NPCInstance = ai;
        Npcs.Add(ai);
        ai.StartSequence(nameof(AI.SpawnNPC), ai.SpawnNPC());
        spawnTime = Time.TimeSinceLevelLoad;

        if (huntPlayer)
        {
            var player = GameObject.FindObjectOfType<IPlayerTarget>();
            if (player != null)
            {
                ai.GoToPosition(player.Transform.Position, true);
            }
        }
        else if (waypointGroup != null)
        {
            waypointGroup.Collect();
            if (firstWaypoint >= 1 && firstWaypoint <= waypointGroup.wayPoints.Count)
            {
                ai.GoToPosition(waypointGroup.wayPoints[firstWaypoint - 1].Position, true);
            }
            else
            {
                Log.Warning($"NPCSpawner '{Name}': waypoint {firstWaypoint} is not in its group of {waypointGroup.wayPoints.Count}.");
            }
        }

        spawnedNpcAmt++;
        return ai;
    }

    public void UnregisterSpawnedNPC(AI npc)
    {
        Npcs.Remove(npc);
        if (WaveManager != null && WaveManager.Enabled)
        {
            WaveManager.killedNpcs++;
            if (WaveManager.killedNpcs >= WaveManager.NpcsToSpawn)
            {
                WaveManager.NextWave();
            }
        }
    }

    /// <summary>Where a spawner stands, for placing it in a scene.</summary>
    public static NPCSpawner Create(string name, Vector3 position, float yaw)
    {
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.Transform.Rotation = Quat.Euler(0f, yaw, 0f);
        return go.AddComponent<NPCSpawner>();
    }
}
