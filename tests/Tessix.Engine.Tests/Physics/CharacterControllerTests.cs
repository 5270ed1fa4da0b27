/*
 * Drives a CharacterController through small box arenas and checks where it ends up, which
 * collision flags it reports and which callbacks it raises. Most tests go through
 * PhysicsScene.Walk, which moves the controller by velocity and gravity and then steps the host,
 * once per fixed step. Tests that call Move directly look at a single motion, without the fixed
 * step that delivers trigger events. The character has radius 0.4 and height 1.8 with its origin
 * at the feet, so the expected stopping places are a box face minus 0.4.
 */
using System.Numerics;
using Tessix.Engine.Physics;
using Queries = Tessix.Engine.Physics.Physics;
using static Tessix.Engine.Tests.Physics.QueryTests;

namespace Tessix.Engine.Tests.Physics;

public sealed class CharacterControllerTests
{
    private const float Running = 8f;

    [Fact]
    public void StandsOnTheFloorAfterFallingAndLanding()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var controller = scene.Character(new Vector3(0f, 3f, 0f));

        // Walk adds 9.81 m/s of fall per second while the controller is off the ground, so after
        // 0.3 s it falls at about 2.9 m/s and has dropped less than half a metre of the 3.
        scene.Walk(controller, Vector3.Zero, 0.3f);
        Assert.False(controller.IsGrounded);
        Assert.True(controller.Velocity.Y < -1f, $"falling at {controller.Velocity}");

        scene.Walk(controller, Vector3.Zero, 1.5f);

        Assert.True(controller.IsGrounded);
        Assert.Equal(CollisionFlags.Below, controller.CollisionFlags);
        Assert.Equal(0f, controller.Transform.Position.Y, 1);
        Assert.True(controller.Transform.Position.Y > 0f, "the controller keeps its skin above the floor");
        // A further push into the floor must report the contact again, since the flags describe
        // the latest move.
        Assert.Equal(CollisionFlags.Below, controller.Move(new Vector3(0f, -0.1f, 0f)));
    }

    [Fact]
    public void WalkingIntoAWallSlidesAlongIt()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("Wall", new Vector3(2f, 1.5f, 0f), new Vector3(0.5f, 3f, 20f));
        var controller = scene.Character(Vector3.Zero);

        // The speed is split evenly, about 5.66 m/s along each axis, so a free slide would reach z
        // = 5.66 while x is held by the wall.
        scene.Walk(controller, new Vector3(Running, 0f, Running) / MathF.Sqrt(2f), 1f);

        var position = controller.Transform.Position;
        // The wall's near face is at 2 - 0.25 = 1.75, so the centre can come no closer than 1.35.
        // The lower bound leaves 5 cm for the skin.
        Assert.InRange(position.X, 1.3f, 1.75f - 0.4f);
        Assert.True(position.Z > 4f, $"slid only to z = {position.Z}");
        // One motion presses into the wall and the floor together, so both flags must come back
        // combined.
        var flags = controller.Move(new Vector3(0.1f, -0.05f, 0.1f));
        Assert.Equal(CollisionFlags.Sides | CollisionFlags.Below, flags);
    }

    [Theory]
    [InlineData(20f, true)]
    [InlineData(40f, true)]
    [InlineData(60f, false)]
    public void WalksUpRampsBelowTheSlopeLimit(float angle, bool climbs)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // A long plank turned about z so that it rises toward +x from its foot at x = 2.
        var length = 12f;
        var radians = angle * MathUtil.Deg2Rad;
        // The middle of the plank's top lies half a length up the slope from (2, 0), and the
        // centre is then sunk by half the thickness, 0.25, at right angles to the surface. At 20°
        // this gives about (7.72, 1.82), with the top surface still starting at the foot.
        var center = new Vector3(2f + MathF.Cos(radians) * length / 2f, MathF.Sin(radians) * length / 2f, 0f) + new Vector3(MathF.Sin(radians), -MathF.Cos(radians), 0f) * 0.25f;
        scene.Box("Ramp", center, new Vector3(length, 0.5f, 4f), Rotation.Euler(0f, 0f, angle));
        var controller = scene.Character(Vector3.Zero);

        scene.Walk(controller, new Vector3(4f, 0f, 0f), 2f);

        var position = controller.Transform.Position;
        if (climbs)
        {
            Assert.True(position.X > 5f, $"stuck at {position}");
            var surface = (position.X - 2f) * MathF.Tan(radians);
            // A round bottom touches a slope beside its lowest point, so the feet hover above the
            // surface straight below by radius × (1 / cos - 1): about 0.03 at 20° and 0.12 at 40°.
            Assert.InRange(position.Y, surface - 0.1f, surface + 0.1f + 0.4f * (1f / MathF.Cos(radians) - 1f));
            Assert.True(controller.IsGrounded);
            // Standing still on the slope the controller stays put (keeping its skin along the surface
            // normal once made it creep downhill a little on every step).
            var before = controller.Transform.Position;
            // Walk still applies its downward 2 m/s to a grounded controller, so gravity does
            // press on the slope during this second.
            scene.Walk(controller, Vector3.Zero, 1f);
            AssertNear(before, controller.Transform.Position, 0.02f);
        }
        else
        {
            Assert.True(position.Y < 0.4f, $"climbed a {angle}° slope to {position}");
            Assert.True(position.X < 3f, $"passed into the slope: {position}");
        }
    }

    [Theory]
    [InlineData(0.2f, true)]
    [InlineData(0.6f, false)]
    public void ClimbsStepsUpToTheStepOffset(float stepHeight, bool climbs)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        // The box runs from x = 2 to x = 6 with its top at stepHeight, so a blocked controller
        // stops with its centre near 2 - 0.4 = 1.6.
        scene.Box("Step", new Vector3(4f, stepHeight / 2f, 0f), new Vector3(4f, stepHeight, 4f));
        var controller = scene.Character(Vector3.Zero);

        scene.Walk(controller, new Vector3(4f, 0f, 0f), 1.5f);

        var position = controller.Transform.Position;
        if (climbs)
        {
            Assert.True(position.X > 3f, $"stuck at {position}");
            Assert.Equal(stepHeight, position.Y, 1);
        }
        else
        {
            Assert.True(position.X < 2f - 0.39f, $"walked into the step: {position}");
            Assert.Equal(0f, position.Y, 1);
        }
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(30f)]
    public void NeverPassesThroughAThinWall(float speed)
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("Thin", new Vector3(3f, 1.5f, 0f), new Vector3(0.02f, 3f, 6f));
        var controller = scene.Character(Vector3.Zero);

        for (var i = 0; i < 50; i++)
        {
            // At speed 30 each move covers 0.6 m, thirty times the wall's thickness, so testing
            // the end position alone could miss the wall. No host step runs in between, which
            // leaves the blocking to Move itself.
            controller.Move(new Vector3(speed / 50f, -0.01f, 0f));
            Assert.True(controller.Transform.Position.X < 3f - 0.4f, $"passed the wall at step {i}: {controller.Transform.Position}");
        }
        Assert.True((controller.CollisionFlags & CollisionFlags.Sides) != 0);
    }

    [Fact]
    public void HitsAboveWhenRisingIntoACeiling()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        scene.Box("Ceiling", new Vector3(0f, 2.5f, 0f), new Vector3(4f, 1f, 4f));
        var controller = scene.Character(new Vector3(0f, 0.01f, 0f));

        // The underside of the ceiling is at y = 2 and the head starts at 1.81, so less than 0.2
        // of the requested metre is free. The flags must be Above alone, without the floor just
        // left behind.
        var flags = controller.Move(new Vector3(0f, 1f, 0f));

        Assert.Equal(CollisionFlags.Above, flags);
        Assert.InRange(controller.Transform.Position.Y + 1.8f, 1.95f, 2f);
    }

    private sealed class HitRecorder : Behaviour, IControllerColliderHitHandler
    {
        public readonly List<ControllerColliderHit> Hits = [];

        public void OnControllerColliderHit(ControllerColliderHit hit)
        {
            Hits.Add(hit);
            // A push: an impulse at the contact point, unless the body is under the controller.
            if (hit.Rigidbody is { IsKinematic: false } body && hit.MoveDirection.Y > -0.3f)
                body.AddForceAtPosition(hit.MoveDirection, hit.Point, ForceMode.Impulse);
        }
    }

    [Fact]
    public void ReportsTouchedCollidersWithTheirRigidBodyForPushing()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var crate = scene.Box("Crate", new Vector3(3f, 0.5f, 0f), Vector3.One);
        // The body is added after the collider exists, and the hit must still name it as the
        // collider's rigid body.
        var body = crate.SceneObject.AddComponent<Rigidbody>();
        body.Mass = 2f;
        var controller = scene.Character(Vector3.Zero);
        var recorder = controller.SceneObject.AddComponent<HitRecorder>();

        scene.Walk(controller, new Vector3(4f, 0f, 0f), 1f);

        // The first contact is the one examined, because the crate's face is then still at x =
        // 2.5; later hits happen after the crate has begun to move.
        var push = recorder.Hits.First(h => h.Collider == crate);
        Assert.Same(body, push.Rigidbody);
        AssertNear(-Vector3.UnitX, push.Normal, 0.05f);
        Assert.Equal(2.5f, push.Point.X, 1);
        Assert.Contains(recorder.Hits, h => h.Collider.Name == "Floor" && h.Normal.Y > 0.99f);
        Assert.True(crate.Transform.Position.X > 3.2f, $"crate not pushed: {crate.Transform.Position}");
    }

    private sealed class TriggerLog : Behaviour, ITriggerHandler
    {
        public readonly List<string> Events = [];

        public void OnTriggerEnter(Collider other) => Events.Add($"enter {other.Name} @{Host.Time.InFixedStep}");

        public void OnTriggerExit(Collider other) => Events.Add($"exit {other.Name} @{Host.Time.InFixedStep}");
    }

    [Fact]
    public void WalkingThroughATriggerEntersAndExitsOnceOnBothObjects()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var pickup = scene.Box("Pickup", new Vector3(3f, 0.5f, 0f), Vector3.One, trigger: true);
        var pickupLog = pickup.SceneObject.AddComponent<TriggerLog>();
        var controller = scene.Character(Vector3.Zero);
        var playerLog = controller.SceneObject.AddComponent<TriggerLog>();

        // After 0.9 s the centre is at 3.6. The trigger ends at 3.5, and with the radius of 0.4
        // the overlap lasts until 3.9, so the enter has happened and the exit has not.
        scene.Walk(controller, new Vector3(4f, 0f, 0f), 0.9f);
        Assert.Equal(["enter Character @True"], pickupLog.Events);
        Assert.Equal(3.6f, controller.Transform.Position.X, 2);
        scene.Walk(controller, new Vector3(4f, 0f, 0f), 1f);

        Assert.Equal(["enter Character @True", "exit Character @True"], pickupLog.Events);
        Assert.Equal(["enter Pickup @True", "exit Pickup @True"], playerLog.Events);
        Assert.True(controller.Transform.Position.X > 4f, "a trigger does not block");
    }

    [Fact]
    public void DisablingATriggerEndsItsContact()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var pickup = scene.Box("Pickup", new Vector3(0f, 0.5f, 0f), Vector3.One, trigger: true);
        var controller = scene.Character(Vector3.Zero);
        var playerLog = controller.SceneObject.AddComponent<TriggerLog>();
        scene.Walk(controller, Vector3.Zero, 0.1f);
        Assert.Equal(["enter Pickup @True"], playerLog.Events);

        // The character never moves sideways here, so the exit and the second enter can come only
        // from the Enabled flag. Each change is followed by fixed steps, which raise the events.
        pickup.Enabled = false;
        scene.Walk(controller, Vector3.Zero, 0.1f);
        pickup.Enabled = true;
        scene.Walk(controller, Vector3.Zero, 0.1f);

        Assert.Equal(["enter Pickup @True", "exit Pickup @True", "enter Pickup @True"], playerLog.Events);
        Assert.Equal(1, scene.World.TriggerContactCount);
    }

    [Fact]
    public void IgnoresItsOwnChildColliders()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var controller = scene.Character(Vector3.Zero);
        // The head sits inside the capsule, which reaches up to 1.8. If the controller collided
        // with it, the walk would be blocked from the first step.
        var head = scene.Box("Head", new Vector3(0f, 1.6f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        head.Transform.SetParent(controller.Transform);

        scene.Walk(controller, new Vector3(3f, 0f, 0f), 1f);

        Assert.Equal(3f, controller.Transform.Position.X, 1);
        Assert.True(controller.IsGrounded);
        AssertNear(controller.Transform.Position + new Vector3(0f, 1.6f, 0f), head.Bounds.Center, 0.01f);
    }

    // The colliders below a moved controller are placed by the next query's sync, not by the move itself:
    // a ray cast straight after a move must meet the head where the body now is, not where it was.
    [Fact]
    public void A_query_right_after_a_move_meets_the_child_colliders_where_they_went()
    {
        using var scene = new PhysicsScene();
        scene.Floor();
        var controller = scene.Character(Vector3.Zero);
        // The head spans y = 2.05 to 2.35, above the capsule's top at 1.8, so a ray at 2.2 can
        // meet nothing but the head.
        var head = scene.Box("Head", new Vector3(0f, 2.2f, 0f), new Vector3(0.3f, 0.3f, 0.3f));
        head.Transform.SetParent(controller.Transform);
        // One step settles the world with the head at its starting place, so there is an old
        // placement that could wrongly be found.
        scene.Host.Step(scene.Host.Time.FixedDeltaTime);

        for (var i = 1; i <= 5; i++)
        {
            // Each move is longer than the head's width of 0.3, so the old and new places do not
            // overlap and the second ray can tell them apart.
            controller.Move(new Vector3(0.5f, 0f, 0f));
            var x = controller.Transform.Position.X;
            Assert.True(Queries.Raycast(new Vector3(x, 2.2f, -3f), Vector3.UnitZ, out var hit, 10f), $"move {i}: the ray meets the head");
            Assert.Same(head, hit.Collider);
            Assert.False(Queries.Raycast(new Vector3(x - 0.5f, 2.2f, -3f), Vector3.UnitZ, out _, 10f), $"move {i}: nothing is left where the head was");
        }
    }
}
