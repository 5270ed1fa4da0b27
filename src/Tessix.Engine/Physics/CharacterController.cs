using System.Numerics;

namespace Tessix.Engine.Physics;

/// <summary>
/// An upright capsule moved by <see cref="Move"/> rather than by forces: it slides along walls, climbs
/// steps up to <see cref="StepOffset"/> and slopes up to <see cref="SlopeLimit"/>, and never passes through
/// a collider, however thin or fast. It is also a collider itself: rays hit it and it sets off triggers.
/// Gravity is the caller's business: a move with no downward part leaves it hanging.
/// </summary>
public sealed partial class CharacterController : Collider
{
    private Vector3 center;
    private float radius = 0.5f;
    private float height = 2f;
    private float slopeLimit = 45f;
    private float stepOffset = 0.3f;
    private float skinWidth = 0.02f;

    /// <summary>The capsule's centre in the object's local space.</summary>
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

    /// <summary>The capsule's whole height, caps included (at least twice the radius).</summary>
    public float Height
    {
        get => height;
        set
        {
            height = value;
            ShapeChanged();
        }
    }

    /// <summary>The steepest slope, in degrees, that the controller walks up and stands on.</summary>
    public float SlopeLimit
    {
        get => slopeLimit;
        set => slopeLimit = Math.Clamp(value, 0f, 90f);
    }

    /// <summary>The highest step the controller climbs while walking on the ground.</summary>
    public float StepOffset
    {
        get => stepOffset;
        set => stepOffset = MathF.Max(0f, value);
    }

    /// <summary>The gap the controller keeps from what it touches.</summary>
    public float SkinWidth
    {
        get => skinWidth;
        set => skinWidth = MathF.Max(MinimumSkin, value);
    }

    /// <summary>Touching the ground in the last move.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Where the last move touched something.</summary>
    public CollisionFlags CollisionFlags { get; private set; }

    /// <summary>The displacement of the last move over the frame time (the fixed step inside one).</summary>
    public Vector3 Velocity { get; private set; }

    internal override bool Upright => true;

    private protected override string SizeText => $"radius {radius}, height {height}";

    internal override ShapeDescription Describe(Vector3 lossyScale)
    {
        var s = PhysicsMath.Abs(lossyScale);
        var r = radius * MathF.Max(s.X, s.Z);
        var h = MathF.Max(height * s.Y, 2f * r);
        var valid = float.IsFinite(r) && float.IsFinite(h) && r > 0f && height >= 0f && PhysicsMath.IsFinite(center);
        return new ShapeDescription(ShapeKind.Capsule, new Vector3(r, h, 0f), center * lossyScale, Quaternion.Identity, valid);
    }
}
