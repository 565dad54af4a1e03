/*
 * Tags a WorldShape so the geometry tests know which fields apply.
 */
namespace Tolvy.Physics;

internal enum ShapeKind : byte
{
    Sphere,
    Capsule,
    Box,
}
