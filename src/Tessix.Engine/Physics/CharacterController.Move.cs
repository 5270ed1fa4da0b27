using System.Numerics;

namespace Tessix.Engine.Physics;

public sealed partial class CharacterController
{
    // Jitter2 counts exactly touching as overlapping: the controller must never rest closer than this.
    private const float MinimumSkin = 1e-3f;
    private const int MaxSlides = 4;

    private readonly List<ControllerColliderHit> moveHits = [];
    private ControllerColliderHit[] hitBuffer = new ControllerColliderHit[4];
    private bool reportingHits;
    private float lowestBlock;

    private enum Pass
    {
        Up,
        Side,
        Down,
    }

    /// <summary>
    /// Moves by <paramref name="motion"/> (world space, metres) with collision, and answers where it touched.
    /// A disabled or inactive controller does not move.
    /// </summary>
    public CollisionFlags Move(Vector3 motion)
    {
        if (World is not { } world || !IsActiveAndEnabled || Shape is null || !PhysicsMath.IsFinite(motion))
            return CollisionFlags.None;
        world.SyncTransforms();
        var start = PlacedPosition;
        var r = Description.Dimensions.X;
        var halfLength = MathF.Max(0f, Description.Dimensions.Y * 0.5f - r);
        moveHits.Clear();

        var position = start;
        var flags = TryMove(world, ref position, motion, 0f, r, halfLength, out _, out var blocked);
        var horizontal = new Vector3(motion.X, 0f, motion.Z);
        // Only an obstacle touched below the step height can be a step (a wall is met higher up).
        var feet = start.Y - halfLength - r;
        if (blocked && lowestBlock <= feet + stepOffset + skinWidth && stepOffset > 0f && IsGrounded && motion.Y <= 0f && horizontal != Vector3.Zero)
        {
            // Blocked while walking on the ground: try again lifted by the step height. The step counts
            // if it gets further and does not end on a slope too steep to stand on.
            var stepped = start;
            var steppedFlags = TryMove(world, ref stepped, motion, stepOffset, r, halfLength, out var landedSteep, out _);
            if (!landedSteep && (steppedFlags & CollisionFlags.Below) != 0
                && Vector3.Dot(stepped - position, horizontal) > 1e-4f * horizontal.Length())
            {
                position = stepped;
                flags = steppedFlags;
            }
        }

        var displacement = position - start;
        Transform.Position += displacement;
        world.PlaceController(this);
        var dt = Host.Time.DeltaTime;
        Velocity = dt > 0f ? displacement / dt : Vector3.Zero;
        CollisionFlags = flags;
        IsGrounded = (flags & CollisionFlags.Below) != 0;
        ReportHits();
        return flags;
    }

    private CollisionFlags TryMove(PhysicsWorld world, ref Vector3 position, Vector3 motion, float stepUp, float r, float halfLength, out bool landedSteep, out bool blocked)
    {
        var flags = CollisionFlags.None;
        landedSteep = false;
        lowestBlock = float.PositiveInfinity;
        var gap = skinWidth;
        world.Depenetrate(this, ref position, r, halfLength, gap);

        var rise = stepUp + MathF.Max(motion.Y, 0f);
        var climbed = 0f;
        if (rise > 0f)
        {
            var before = position.Y;
            Slide(world, ref position, new Vector3(0f, rise, 0f), Pass.Up, r, halfLength, ref flags, ref landedSteep);
            climbed = MathF.Min(stepUp, MathF.Max(0f, position.Y - before));
        }

        Slide(world, ref position, new Vector3(motion.X, 0f, motion.Z), Pass.Side, r, halfLength, ref flags, ref landedSteep);
        blocked = (flags & CollisionFlags.Sides) != 0;

        var fall = climbed + MathF.Max(-motion.Y, 0f);
        if (fall > 0f)
            Slide(world, ref position, new Vector3(0f, -fall, 0f), Pass.Down, r, halfLength, ref flags, ref landedSteep);
        return flags;
    }

    private void Slide(PhysicsWorld world, ref Vector3 position, Vector3 motion, Pass pass, float r, float halfLength, ref CollisionFlags flags, ref bool landedSteep)
    {
        var walkable = MathF.Cos(slopeLimit * MathUtil.Deg2Rad) - 1e-4f;
        var remaining = motion;
        for (var i = 0; i < MaxSlides; i++)
        {
            var length = remaining.Length();
            if (length < 1e-6f)
                return;
            var direction = remaining / length;
            if (!world.SweepController(this, position, r, halfLength, direction, length, out var sweep))
            {
                position += remaining;
                return;
            }
            if (sweep.StartsInside)
            {
                if (!world.Depenetrate(this, ref position, r, halfLength, skinWidth))
                    return;
                continue;
            }

            var normal = sweep.Normal;
            // Keep the skin from the surface: straight back along the path when meeting it head-on (so
            // standing on a slope does not creep down it), along the normal when grazing it.
            var approach = -Vector3.Dot(direction, normal);
            var advance = sweep.Distance;
            if (approach > 0.25f)
            {
                advance = MathF.Max(0f, sweep.Distance - skinWidth / approach);
                position += direction * advance;
            }
            else
            {
                position += direction * sweep.Distance + normal * skinWidth;
            }
            AddHit(sweep, direction, length);
            var isGround = normal.Y >= walkable;
            if (isGround)
            {
                if (pass == Pass.Down)
                    flags |= CollisionFlags.Below;
            }
            else if (normal.Y < -0.5f)
            {
                flags |= CollisionFlags.Above;
            }
            else
            {
                flags |= CollisionFlags.Sides;
                if (pass == Pass.Down)
                    landedSteep = true;
                else if (pass == Pass.Side)
                    lowestBlock = MathF.Min(lowestBlock, sweep.Point.Y);
            }

            if (pass == Pass.Up || (pass == Pass.Down && isGround))
                return;
            var rest = remaining - direction * advance;
            if (pass == Pass.Side && isGround)
            {
                // Up a walkable slope: keep the horizontal speed and rise with the surface.
                rest.Y = 0f;
                rest.Y = -Vector3.Dot(rest, normal) / normal.Y;
            }
            else
            {
                // Walls and steep slopes stop the sideways part only: walking into them never lifts the controller.
                var slideNormal = normal;
                if (pass == Pass.Side)
                {
                    var flat = new Vector3(normal.X, 0f, normal.Z);
                    if (flat.LengthSquared() > 1e-8f)
                        slideNormal = Vector3.Normalize(flat);
                }
                rest -= Vector3.Dot(rest, slideNormal) * slideNormal;
            }
            remaining = rest;
        }
    }

    private void AddHit(in ControllerSweep sweep, Vector3 direction, float length)
    {
        for (var i = 0; i < moveHits.Count; i++)
        {
            if (moveHits[i].Collider == sweep.Collider)
                return;
        }
        moveHits.Add(new ControllerColliderHit(this, sweep.Collider, sweep.Point, sweep.Normal, direction, length));
    }

    private void ReportHits()
    {
        // A handler that moves the controller again gets that move's flags but no nested callbacks.
        if (moveHits.Count == 0 || reportingHits)
            return;
        var count = moveHits.Count;
        if (hitBuffer.Length < count)
            hitBuffer = new ControllerColliderHit[Math.Max(count, hitBuffer.Length * 2)];
        moveHits.CopyTo(hitBuffer);
        moveHits.Clear();
        reportingHits = true;
        try
        {
            DeliverHits(count);
        }
        finally
        {
            reportingHits = false;
        }
    }

    private void DeliverHits(int count)
    {
        var components = SceneObject.Components;
        for (var h = 0; h < count; h++)
        {
            var hit = hitBuffer[h];
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is not IControllerColliderHitHandler handler || !components[i].IsActiveAndEnabled)
                    continue;
                try
                {
                    handler.OnControllerColliderHit(hit);
                }
                catch (Exception exception)
                {
                    Host.Log.Write(LogLevel.Error, $"{components[i].GetType().Name}.OnControllerColliderHit on '{Name}' failed: {exception}");
                }
            }
        }
    }
}
