using Skirmish.Platform.Physics;

namespace Skirmish.Game.Enemies;

/// <summary>The physics layers the soldiers look and shoot through.</summary>
public static class EnemyLayers
{
    /// <summary>A further layer that blocks sight and shots (scenery that bullets may not pass).</summary>
    public const int SightBlocker = 10;

    /// <summary>World objects, sight blockers, the player's body and lean collider, and soldiers.</summary>
    public const int SearchMask = (1 << LayerNames.Default) | (1 << SightBlocker) | (1 << LayerNames.PlayerBody) | (1 << LayerNames.Soldier) | (1 << LayerNames.LeanCollider);

    /// <summary>What the death push looks for: soldiers' parts.</summary>
    public const int RayMask = 1 << LayerNames.Soldier;
}
