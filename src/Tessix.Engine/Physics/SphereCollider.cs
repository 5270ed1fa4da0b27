/*
 * Turns a local centre and radius into the world-scale sphere description from which
 * PhysicsWorld.Rebuild makes and places the collider's shape.
 */
using System.Numerics;

namespace Tessix.Engine.Physics;

/// <summary>A sphere collider; the object's largest scale axis scales its radius.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;

    public Vector3 Center
    {
        get => center;
        set
        {
            center = value;
            ShapeChanged();
        }
    }

    public float Radius
    {
        get => radius;
        set
        {
            radius = value;
            ShapeChanged();
        }
    }

    private protected override string SizeText => $"radius {radius}";

    internal override ShapeDescription Describe(Vector3 lossyScale)
    {
        // Signs are dropped for the radius only: radius 0.5 under scale (1, 2, -3) gives 1.5,
        // while the centre's z is still mirrored.
        var scale = MathF.Max(PhysicsMath.MaxAbs(lossyScale.X, lossyScale.Y), MathF.Abs(lossyScale.Z));
        var r = radius * scale;
        // A zero scale fails here too, and Rebuild then removes the shape and warns.
        var valid = float.IsFinite(r) && r > 0f && PhysicsMath.IsFinite(center);
        return new ShapeDescription(ShapeKind.Sphere, new Vector3(r, 0f, 0f), center * lossyScale, Quaternion.Identity, valid);
    }
}
