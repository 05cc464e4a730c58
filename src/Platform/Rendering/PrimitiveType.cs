namespace Skirmish.Platform.Rendering;

/// <summary>The built-in shapes (sizes as in <see cref="Mesh"/>'s factory methods with their defaults).</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Capsule,
    Cylinder,
    Plane,
    Quad,
}
