namespace Skirmish.Platform.Physics;

public enum ForceMode
{
    /// <summary>Continuous force, scaled by mass and the step length.</summary>
    Force,

    /// <summary>Continuous acceleration, scaled by the step length; mass is ignored.</summary>
    Acceleration,

    /// <summary>Instant impulse, scaled by mass.</summary>
    Impulse,

    /// <summary>Instant velocity change; mass is ignored.</summary>
    VelocityChange,
}
