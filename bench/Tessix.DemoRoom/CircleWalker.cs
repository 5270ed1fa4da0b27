/*
 * Sets the whole pose from the clock every frame instead of stepping it, so uneven frames cause no
 * drift.
 */
using System.Numerics;
using Tessix.Engine;

namespace Tessix.DemoRoom;

/// <summary>Walks its object round a circle, facing the way it goes.</summary>
internal sealed class CircleWalker : Behaviour
{
    public Vector3 Centre { get; set; }

    public float Radius { get; set; } = 3f;

    public float Phase { get; set; }

    public float Speed { get; set; } = 0.4f;

    protected override void Update()
    {
        var angle = Phase + Time.TimeSinceStart * Speed;
        // At angle 0 the object is on the +X side, heading for +Z with yaw 0; a quarter lap later
        // the yaw is -90.
        Transform.SetPositionAndRotation(
            Centre + new Vector3(MathF.Cos(angle) * Radius, 0f, MathF.Sin(angle) * Radius),
            Rotation.Euler(0f, -angle * MathUtil.Rad2Deg, 0f));
    }
}
