using System.Numerics;

namespace Skirmish.Game.Weapons;

/// <summary>A weapon's own scales of the view bob in one movement state: of its swing and of its turn.</summary>
public struct WeaponBob
{
    public Vector3 Position;
    public Vector3 Angles;

    public WeaponBob(Vector3 position, Vector3 angles)
    {
        Position = position;
        Angles = angles;
    }

    /// <summary>The bob as the camera has it.</summary>
    public static WeaponBob Unscaled => new(Vector3.One, Vector3.One);
}
