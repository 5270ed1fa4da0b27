using System.Numerics;
using Tessix.Engine;

namespace Tessix.DemoRoom;

/// <summary>Turns its object about the vertical axis, so a glance shows that time runs.</summary>
internal sealed class Spinner : Behaviour
{
    public float DegreesPerSecond { get; set; } = 30f;

    protected override void Update() =>
        Transform.LocalRotation = Quaternion.Normalize(Transform.LocalRotation * Rotation.Euler(0f, DegreesPerSecond * Time.DeltaTime, 0f));
}
