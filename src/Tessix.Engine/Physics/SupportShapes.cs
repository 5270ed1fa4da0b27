using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Tessix.Engine.Physics;

/// <summary>A query sphere centred on its local origin, for overlap and sweep tests without a registered shape.</summary>
internal struct SphereSupport(float radius) : ISupportMappable
{
    public float Radius = radius;

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        var length = direction.Length();
        result = length > 1e-12f ? direction * (Radius / length) : new JVector(Radius, 0f, 0f);
    }

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;
}

/// <summary>An upright query capsule: <see cref="HalfLength"/> is half its straight middle part.</summary>
internal struct CapsuleSupport(float radius, float halfLength) : ISupportMappable
{
    public float Radius = radius;
    public float HalfLength = halfLength;

    public readonly void SupportMap(in JVector direction, out JVector result)
    {
        var length = direction.Length();
        result = length > 1e-12f ? direction * (Radius / length) : new JVector(Radius, 0f, 0f);
        result.Y += direction.Y >= 0f ? HalfLength : -HalfLength;
    }

    public readonly void GetCenter(out JVector point) => point = JVector.Zero;
}
