using System.Numerics;
using Skirmish.Platform;

namespace Skirmish.Game.Multiplayer.Combatant;

/// <summary>What the body IK reads of a soldier's synchronised state: the gun's doing, the body's speed, the grip.</summary>
public interface IBodyIKState
{
    bool IsRunning { get; }

    bool IsReloading { get; }

    /// <summary>Aiming down the sights, firing or not.</summary>
    bool IsAiming { get; }

    /// <summary>The body's velocity in its own space.</summary>
    Vector3 LocalVelocity { get; }

    /// <summary>Weapons blocked (round start, menus): the hands follow the animation.</summary>
    bool WeaponsBlocked { get; }

    /// <summary>The fore-grip of the third-person gun now shown, or null.</summary>
    Transform? LeftHandTarget { get; }

    /// <summary>
    /// How far the figure is lowered below its standing height (metres, 0 standing): a crouch drops the hips, and
    /// the feet are kept on the ground under them so the knees bend.
    /// </summary>
    float Lowered => 0f;
}
