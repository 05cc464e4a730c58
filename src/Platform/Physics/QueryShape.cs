/*
 * Picks the ray test and the field meanings for QueryPrimitive.
 */
namespace Skirmish.Platform.Physics;

internal enum QueryShape : byte
{
    Box,
    Sphere,
    Capsule,
    Triangle,
}
