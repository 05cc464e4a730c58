namespace Skirmish.Platform.Animation;

/// <summary>One animatable number of a transform's local pose.</summary>
public enum TransformChannel
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Euler angles in degrees, applied Z, then X, then Y, like <see cref="Quat.Euler(float, float, float)"/>.</summary>
    EulerX,
    EulerY,
    EulerZ,

    /// <summary>Quaternion components; missing ones take the rest pose's, and the result is normalised.</summary>
    RotationX,
    RotationY,
    RotationZ,
    RotationW,

    ScaleX,
    ScaleY,
    ScaleZ,
}
