namespace Skirmish.Game.Enemies;

/// <summary>A spawner that made soldiers and wants to hear when one of them dies.</summary>
public interface INPCSpawner
{
    void UnregisterSpawnedNPC(AI npc);
}
