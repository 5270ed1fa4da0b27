/*
 * Holds a box's local centre and size and turns them into a scaled shape description; a setter
 * stores first and then calls ShapeChanged, which rebuilds only while the collider is in a world.
 */
using System.Numerics;

namespace Tessix.Engine.Physics;

/// <summary>A box collider: <see cref="Size"/> is the full extent along the object's local axes.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 center;
    private Vector3 size = Vector3.One;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public Vector3 Size
    {
        get => size;
        set
        {
            size = value;
            ShapeChanged();
        }
    }

    private protected override string SizeText => $"size {size}";

    internal override ShapeDescription Describe(Vector3 lossyScale)
    {
        // A mirrored scale still gives positive dimensions (size 2 at scale -3 is 6), while the
        // centre below keeps the sign and moves to the other side.
        var dimensions = size * PhysicsMath.Abs(lossyScale);
        // A zero, negative or non-finite size is reported through this flag, not thrown.
        var valid = PhysicsMath.IsFinite(dimensions) && PhysicsMath.IsFinite(center) && dimensions.X > 0f && dimensions.Y > 0f && dimensions.Z > 0f;
        return new ShapeDescription(ShapeKind.Box, dimensions, center * lossyScale, Quaternion.Identity, valid);
    }
}
