namespace Skirmish.Game.Content;

/// <summary>What a thrown weapon lets go of (hitscan weapons let go of nothing).</summary>
public enum WeaponProjectile
{
    None,
    Grenade,
    Arrow,
}
