using System.Numerics;

namespace Skirmish.Platform.Rendering;

/// <summary>One live particle, as <see cref="ParticleSystem.GetParticles"/> hands it out.</summary>
public struct Particle
{
    /// <summary>World position (or local, for a system simulating in local space).</summary>
    public Vector3 Position;

    public Vector3 Velocity;

    /// <summary>Size at birth; the drawn size follows <see cref="ParticleSystem.EndSizeScale"/> over the lifetime.</summary>
    public float StartSize;

    /// <summary>Colour at birth; alpha follows <see cref="ParticleSystem.EndAlpha"/> over the lifetime.</summary>
    public Color StartColor;

    public float StartLifetime;

    /// <summary>Seconds left; at zero or below the particle is gone.</summary>
    public float RemainingLifetime;

    /// <summary>Spin of the billboard in degrees.</summary>
    public float Rotation;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Age01 => StartLifetime > 0f ? Math.Clamp(1f - (RemainingLifetime / StartLifetime), 0f, 1f) : 1f;
}
