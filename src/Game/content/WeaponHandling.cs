namespace Skirmish.Game.Content;

/// <summary>How a weapon is worked: each family shares its defaults, so a row names only what sets it apart.</summary>
public enum WeaponHandling
{
    /// <summary>Empty hands: nothing to fire, nothing to reload.</summary>
    Hands,

    /// <summary>A blade: a swing with a hit test after <see cref="WeaponStats.MeleeSwingDelay"/>.</summary>
    Melee,

    /// <summary>Hitscan with a magazine and a reserve; strikes with the gun off-hand.</summary>
    Gun,

    /// <summary>Drawn while fire is held and let go on release; each throw or shot takes one from the reserve.</summary>
    Thrown,
}
