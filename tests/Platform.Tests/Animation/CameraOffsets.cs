using System.Numerics;

namespace Skirmish.Platform.Tests.Animation;

/// <summary>A plain holder of animated values, like the camera rig's bob vectors.</summary>
public sealed class CameraOffsets : Behaviour
{
    public Vector3 PositionOffset;
    public float Kick;
    public int Writes;
}
