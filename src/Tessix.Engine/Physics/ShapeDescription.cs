using System.Numerics;

namespace Tessix.Engine.Physics;

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's shape in world scale: box full size, or (radius, 0, 0) for a sphere, or (radius, total
/// height, 0) for a capsule; the centre offset (scaled, in the object's rotation frame) and the turn from
/// the object's rotation to the shape's own.
/// </summary>
internal readonly record struct ShapeDescription(ShapeKind Kind, Vector3 Dimensions, Vector3 LocalCenter, Quaternion LocalRotation, bool Valid)
{
    public bool SameShape(in ShapeDescription other) => Kind == other.Kind && Dimensions == other.Dimensions;

    public bool HasOffset => LocalCenter != Vector3.Zero || LocalRotation != Quaternion.Identity;
}
