/*
 * Exercises rigid bodies in a simulated scene: falling and resting, straight flight, impulses,
 * teleports, trigger callbacks and the order in which colliders are attached. Each test owns a
 * PhysicsScene, places bodies through Ball or by hand, advances time with scene.Run or a single
 * Host.Step, and then compares the Transform and the Rigidbody with figures worked out by hand.
 * Forces show in the velocity at once, while positions only change as the scene steps.
 */
using System.Numerics;
using Tessix.Engine.Physics;
using static Tessix.Engine.Tests.Physics.QueryTests;

namespace Tessix.Engine.Tests.Physics;

public sealed class RigidbodyTests
{
    /// <summary>
    /// The position is set before the Rigidbody is added, so the body starts there. The collider
    /// comes after the body, which makes tests built on this helper cover the late-collider order.
    /// </summary>
    private static Rigidbody Ball(PhysicsScene scene, Vector3 position, float radius = 0.25f)
    {
        var sceneObject = new SceneObject(scene.Host, "Ball");
        sceneObject.Transform.Position = position;
        var body = sceneObject.AddComponent<Rigidbody>();
        sceneObject.AddComponent<SphereCollider>().Radius = radius;
        return body;
    }

    [Fact]
    public void FallsAndComesToRestOnTheFloor()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var body = Ball(scene, new Vector3(1f, 3f, 0f));

        scene.Run(0.5f);
        var midway = body.Transform.Position.Y;
        // Free fall covers ½·9.81·0.5² ≈ 1.23, so the ball should be near 1.77; the margin of 0.1
        // absorbs the error of stepping in discrete intervals.
        Assert.InRange(midway, 3f - 0.5f * 9.81f * 0.25f - 0.1f, 3f - 0.5f * 9.81f * 0.25f + 0.1f);
        Assert.Equal(body.Position.Y, midway, 4);
        // After half a second the speed should be about 9.81 · 0.5 = 4.9 downwards.
        Assert.True(body.Velocity.Y < -4f);

        scene.Run(3f);

        Assert.Equal(0.25f, body.Transform.Position.Y, 1);
        Assert.True(body.Velocity.Length() < 0.05f, $"still moving at {body.Velocity}");
        // The ray starts above the resting ball and so meets it before the floor. The full name is
        // needed because a plain Physics here resolves to the enclosing test namespace.
        Assert.True(Tessix.Engine.Physics.Physics.Raycast(new Vector3(1f, 3f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.Rigidbody);
        Assert.Same(body.Transform, hit.Transform);
    }

    [Fact]
    public void AProjectileWithoutGravityFliesStraightAtItsVelocity()
    {
        using var scene = new PhysicsScene();
        var body = Ball(scene, Vector3.Zero, 0.1f);
        body.UseGravity = false;
        body.Velocity = new Vector3(20f, 0f, 5f);

        scene.Run(0.5f);

        // Half a second at (20, 0, 5) gives exactly this offset, so any drop or drag beyond 0.01
        // fails.
        AssertNear(new Vector3(10f, 0f, 2.5f), body.Transform.Position, 0.01f);
        body.UseGravity = true;
        scene.Run(0.5f);
        Assert.True(body.Transform.Position.Y < -1f);
    }

    [Fact]
    public void AnImpulseAtAPointMovesAndTurnsTheBody()
    {
        using var scene = new PhysicsScene();
        var body = Ball(scene, Vector3.Zero);
        body.UseGravity = false;
        body.Mass = 4f;

        // The point lies 0.25 above the centre, so the impulse has a lever arm: (0, 0.25, 0) × (2,
        // 0, 0) = (0, 0, −0.5), a turn about Z only.
        body.AddForceAtPosition(new Vector3(2f, 0f, 0f), new Vector3(0f, 0.25f, 0f), ForceMode.Impulse);

        // An impulse changes velocity by impulse / mass, here 2 / 4 = 0.5, with no step in
        // between. The later push adds 4 / 4 = 1 on Y and must leave X alone.
        AssertNear(new Vector3(0.5f, 0f, 0f), body.Velocity);
        Assert.True(MathF.Abs(body.AngularVelocity.Z) > 0.1f, $"not turning: {body.AngularVelocity}");
        body.AddForce(new Vector3(0f, 4f, 0f), ForceMode.Impulse);
        AssertNear(new Vector3(0.5f, 1f, 0f), body.Velocity);
    }

    [Fact]
    public void SettingTheTransformTeleportsAndKinematicBodiesStayPut()
    {
        using var scene = new PhysicsScene();
        var body = Ball(scene, Vector3.Zero);
        // Lets the body pick up falling speed first, so the teleport is tried on a body already in
        // motion.
        scene.Run(0.2f);

        body.Transform.Position = new Vector3(5f, 10f, 0f);
        scene.Host.Step(0.02f);
        // One step of 0.02 s allows only a few centimetres of fall, so the body must be just below
        // 10 rather than near its old place.
        Assert.InRange(body.Position.Y, 9.9f, 10f);
        Assert.Equal(5f, body.Position.X, 3);

        // Left to gravity, the body would drop more than a metre in the next half second and leave
        // the range below.
        body.IsKinematic = true;
        scene.Run(0.5f);
        AssertNear(body.Transform.Position, body.Position);
        Assert.InRange(body.Position.Y, 9.9f, 10f);
    }

    private sealed class TriggerCount : Behaviour, ITriggerHandler
    {
        public int Enters;
        public int Exits;

        public void OnTriggerEnter(Collider other) => Enters++;

        public void OnTriggerExit(Collider other) => Exits++;
    }

    [Fact]
    public void AProjectileSetsOffTriggersButStaticCollidersDoNot()
    {
        using var scene = new PhysicsScene();
        var zone = scene.Box("Zone", new Vector3(5f, 0f, 0f), new Vector3(1f, 4f, 4f), trigger: true);
        var zoneCount = zone.SceneObject.AddComponent<TriggerCount>();
        // The pillar sits inside the zone from the start; if static colliders counted, Enters
        // would be 2. The ball flies at y = 1, above the pillar but still within the zone.
        scene.Box("Pillar", new Vector3(5f, 0f, 0f), new Vector3(0.2f, 0.2f, 0.2f));
        var body = Ball(scene, Vector3.Zero, 0.1f);
        body.UseGravity = false;
        body.Velocity = new Vector3(10f, 0f, 0f);
        body.Transform.Position = new Vector3(0f, 1f, 0f);

        scene.Run(1f);

        Assert.Equal((1, 1), (zoneCount.Enters, zoneCount.Exits));
        // Ten units per second for one second ends near x = 10, well past the zone at x = 5.
        Assert.True(body.Transform.Position.X > 9f, "a trigger does not stop a body");
    }

    [Fact]
    public void CollidersAddedBeforeOrAfterTheBodyMoveWithIt()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var early = new SceneObject(scene.Host, "Early");
        early.Transform.Position = new Vector3(0f, 2f, 0f);
        // Here the collider precedes the body, the reverse of Ball. Half the box's height equals
        // the ball's radius, so both should rest at 0.25.
        early.AddComponent<BoxCollider>().Size = new Vector3(0.5f, 0.5f, 0.5f);
        early.AddComponent<Rigidbody>();
        var late = Ball(scene, new Vector3(3f, 2f, 0f));

        scene.Run(2f);

        Assert.Equal(0.25f, early.Transform.Position.Y, 1);
        Assert.Equal(0.25f, late.Transform.Position.Y, 1);
        Assert.Equal(2, scene.World.RigidbodyCount);

        // Removing the body must leave the collider behind as a static one: the object stays at y
        // = 5 without falling, and the ray still finds it but reports no Rigidbody.
        early.GetComponent<Rigidbody>()!.DestroyImmediate();
        early.Transform.Position = new Vector3(0f, 5f, 0f);
        scene.Run(0.5f);
        Assert.Equal(5f, early.Transform.Position.Y, 3);
        Assert.True(Tessix.Engine.Physics.Physics.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit));
        Assert.Equal("Early", hit.Collider.Name);
        Assert.Null(hit.Rigidbody);
    }
}
