/*
 * Links Jitter2 shapes back to their colliders and gives each two boxes: the tight one from the
 * Jitter2 base class, and the one Jitter2 gets through the CalculateBoundingBox override, grown by
 * the owner's margin. The margin is read from the owner at each calculation, so a new value shows
 * only once the box is calculated again.
 */
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Tessix.Engine.Physics;

/// <summary>A Jitter2 shape that knows the collider it stands for (Jitter2 shapes carry no tag).</summary>
internal interface IColliderShape
{
    Collider Owner { get; }

    /// <summary>The shape's tight bounds at a pose; its broad-phase box is these grown by the owner's <see cref="Collider.BroadPhaseMargin"/>.</summary>
    void TightBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box);
}

internal static class BroadPhaseBox
{
    /// <summary>
    /// Moves both corners outwards, so an axis widens by twice the margin: 0 to 1 with margin 0.1
    /// becomes -0.1 to 1.1.
    /// </summary>
    public static void Grow(ref JBoundingBox box, float margin)
    {
        if (margin <= 0f)
            return;
        var grow = new JVector(margin, margin, margin);
        box = new JBoundingBox(box.Min - grow, box.Max + grow);
    }

    /// <summary>
    /// Inclusive: a box that touches the outer one's faces from within still counts as contained.
    /// </summary>
    public static bool Contains(in JBoundingBox outer, in JBoundingBox inner) =>
        inner.Min.X >= outer.Min.X && inner.Min.Y >= outer.Min.Y && inner.Min.Z >= outer.Min.Z
        && inner.Max.X <= outer.Max.X && inner.Max.Y <= outer.Max.Y && inner.Max.Z <= outer.Max.Z;
}

internal sealed class ColliderBoxShape(Collider owner, JVector size) : BoxShape(size), IColliderShape
{
    /// <summary>
    /// Property initialisers run before the base constructor, so Owner is already set if that
    /// constructor calculates a box through the override below.
    /// </summary>
    public Collider Owner { get; } = owner;

    /// <summary>
    /// The explicit base call skips the override; calling it through this would return the grown
    /// box.
    /// </summary>
    public void TightBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) => base.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        BroadPhaseBox.Grow(ref box, Owner.BroadPhaseMargin);
    }
}

internal sealed class ColliderSphereShape(Collider owner, float radius) : SphereShape(radius), IColliderShape
{
    public Collider Owner { get; } = owner;

    public void TightBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) => base.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        BroadPhaseBox.Grow(ref box, Owner.BroadPhaseMargin);
    }
}

/// <summary>
/// Jitter2's capsule length leaves out the caps, unlike the whole height in a ShapeDescription, so
/// it must be reduced by twice the radius before it gets here.
/// </summary>
internal sealed class ColliderCapsuleShape(Collider owner, float radius, float length) : CapsuleShape(radius, length), IColliderShape
{
    public Collider Owner { get; } = owner;

    public void TightBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) => base.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        BroadPhaseBox.Grow(ref box, Owner.BroadPhaseMargin);
    }
}

/// <summary>A collider shape offset from its rigid body's origin (a centre or a capsule direction).</summary>
internal sealed class ColliderOffsetShape(Collider owner, RigidBodyShape shape, JVector translation, JMatrix transform)
    : TransformedShape(shape, translation, transform), IColliderShape
{
    public Collider Owner { get; } = owner;

    /// <summary>
    /// The base class has already applied the translation and transform, so this box is tight
    /// around the offset shape.
    /// </summary>
    public void TightBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box) => base.CalculateBoundingBox(orientation, position, out box);

    public override void CalculateBoundingBox(in JQuaternion orientation, in JVector position, out JBoundingBox box)
    {
        base.CalculateBoundingBox(orientation, position, out box);
        // Grown after the offset is applied, so the margin lies along the final box's axes and is
        // not turned by the transform.
        BroadPhaseBox.Grow(ref box, Owner.BroadPhaseMargin);
    }
}
