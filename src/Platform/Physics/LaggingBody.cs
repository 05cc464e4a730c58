using System.Numerics;

namespace Skirmish.Platform.Physics;

/// <summary>
/// An animated body behind its bones between steps: its transform's stamp when that was seen and, once measured, a
/// box around everywhere its shapes could reach on the way to its bones.
/// </summary>
internal struct LaggingBody
{
    public PhysicsBody Body;
    public int Stamp;
    public bool Measured;
    public Vector3 Min;
    public Vector3 Max;
}
