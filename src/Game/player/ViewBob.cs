using System.Numerics;

namespace Skirmish.Game.Player;

/// <summary>
/// The camera's bob in one movement state: scales of the bob animation's sideways and vertical swing and of its
/// turn, and the animation's speed.
/// </summary>
public struct ViewBob
{
    public Vector2 Position;
    public Vector3 Angles;
    public float Speed;

    public ViewBob(Vector2 position, Vector3 angles, float speed)
    {
        Position = position;
        Angles = angles;
        Speed = speed;
    }

    /// <summary>The animation as made: unscaled, at its own speed.</summary>
    public static ViewBob Unscaled => new(Vector2.One, Vector3.One, 1f);
}
