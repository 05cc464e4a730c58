namespace Skirmish.Platform.Rendering;

/// <summary>Where new particles appear and which way they set off.</summary>
public enum ParticleShape
{
    /// <summary>From the centre, in every direction.</summary>
    Sphere,

    /// <summary>In a cone of <see cref="ParticleSystem.ConeAngle"/> around the object's forward axis.</summary>
    Cone,

    /// <summary>Anywhere in a box of <see cref="ParticleSystem.BoxSize"/>, moving along forward.</summary>
    Box,
}
