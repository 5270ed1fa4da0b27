/*
 * Supplies axis directions and vector helpers where +z is forward, +y up and +x right. Near-zero
 * lengths are caught before dividing, so degenerate input yields a defined result instead of NaN.
 */
using System.Numerics;

namespace Tessix.Engine;

public static class VectorUtil
{
    public static Vector3 Forward => Vector3.UnitZ;
    public static Vector3 Back => -Vector3.UnitZ;
    public static Vector3 Up => Vector3.UnitY;
    public static Vector3 Down => -Vector3.UnitY;
    public static Vector3 Right => Vector3.UnitX;
    public static Vector3 Left => -Vector3.UnitX;

    public static Vector3 NormalizedOrZero(Vector3 v)
    {
        var lengthSquared = v.LengthSquared();
        return lengthSquared < 1e-12f ? Vector3.Zero : v / MathF.Sqrt(lengthSquared);
    }

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        // Returns the target itself once within reach, which prevents overshoot.
        return distance <= maxDistance || distance < 1e-9f ? target : current + delta / distance * maxDistance;
    }

    public static Vector3 ProjectOnPlane(Vector3 v, Vector3 planeNormal)
    {
        // A near-zero normal becomes zero, so v comes back unchanged.
        var n = NormalizedOrZero(planeNormal);
        return v - n * Vector3.Dot(v, n);
    }

    /// <summary>The unsigned angle in degrees between two directions.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
            return 0f;
        // Rounding can push the cosine just past 1, where Acos would return NaN.
        var dot = Math.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * MathUtil.Rad2Deg;
    }

    /// <summary>The angle in degrees from one direction to another about an axis (positive clockwise seen from above for +y).</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var angle = Angle(from, to);
        // Forward to right about up gives cross +y, so +90; the reverse gives -90. A zero sign, as
        // for parallel directions, keeps the angle positive.
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -angle : angle;
    }

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, MathUtil.Clamp01(t));
}
