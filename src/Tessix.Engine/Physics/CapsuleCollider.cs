/*
 * Holds a capsule's local measurements and turns them into a scaled shape description, with the
 * chosen axis expressed as a rotation. Setters store the value before calling ShapeChanged,
 * because a rebuild needs the new one.
 */
using System.Numerics;

namespace Tessix.Engine.Physics;

/// <summary>
/// A capsule collider along local axis <see cref="Direction"/> (0 x, 1 y, 2 z). <see cref="Height"/> is the
/// whole length, caps included; a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private int direction = 1;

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

    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    public int Direction
    {
        get => direction;
        set
        {
            // Rejected before anything is stored, so the default arm in Describe can only mean 1.
            if (value is < 0 or > 2)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's direction is 0 (x), 1 (y) or 2 (z).");
            direction = value;
            ShapeChanged();
        }
    }

    private protected override string SizeText => $"radius {radius}, height {height}";

    internal override ShapeDescription Describe(Vector3 lossyScale)
    {
        var s = PhysicsMath.Abs(lossyScale);
        // The larger side scale is used for the radius, so the cross-section stays round:
        // direction 1 at scale (1,2,3) gives axis scale 2 and side scale 3.
        var (axisScale, sideScale) = direction switch
        {
            0 => (s.X, MathF.Max(s.Y, s.Z)),
            2 => (s.Z, MathF.Max(s.X, s.Y)),
            _ => (s.Y, MathF.Max(s.X, s.Z)),
        };
        var r = radius * sideScale;
        // Radius 0.5 and height 0.2 at scale 1 give 1, a sphere.
        var h = MathF.Max(height * axisScale, 2f * r);
        // Tests the configured height, since the maximum above would hide a negative one.
        var valid = float.IsFinite(r) && float.IsFinite(h) && r > 0f && height >= 0f && PhysicsMath.IsFinite(center);
        // Dimensions carries the radius in X and the whole height, caps included, in Y.
        return new ShapeDescription(ShapeKind.Capsule, new Vector3(r, h, 0f), center * lossyScale, PhysicsMath.AxisRotation(direction), valid);
    }
}
