using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Tessix.Engine.Physics;

/// <summary>Conversions between System.Numerics and Jitter2's own vector types (there are no implicit ones).</summary>
internal static class PhysicsMath
{
    public static JVector ToJitter(Vector3 v) => new(v.X, v.Y, v.Z);

    /// <summary>
    /// Places a body at a new pose with one update of its shapes in the broad phase: setting position and orientation
    /// one after the other would update every shape of the body twice.
    /// </summary>
    public static void SetPose(RigidBody body, Vector3 position, Quaternion orientation)
    {
        body.Data.Orientation = ToJitter(orientation);
        body.Position = ToJitter(position);
    }

    public static Vector3 ToNumerics(JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static float MaxAbs(float a, float b) => MathF.Max(MathF.Abs(a), MathF.Abs(b));

    public static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    public static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>The rotation that turns Jitter2's capsule axis (y) onto local axis 0 (x), 1 (y) or 2 (z).</summary>
    public static Quaternion AxisRotation(int direction) => direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };
}
