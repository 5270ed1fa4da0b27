/*
 * Drives a TessixPlayerMovement and its CharacterController through whole engine frames and checks
 * where the body ends up. The constructor builds the static boxes in a private EngineHost; a test
 * then calls Body to place a mover, lets it settle with Step, writes the shared stick field and
 * steps again. The mover's input callback reads stick each time it is invoked, so a new value
 * counts from the next frames without reinstalling anything.
 */
using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Audio;
using Tessix.Engine.Physics;
using TessixLobby.Player;

namespace Tessix.Game.Tests.Movement;

/// <summary>The mover on its own, in a small world of a floor and a ramp, with the input handed in as its callbacks install it.</summary>
public sealed class PlayerMovementTests : IDisposable
{
    private const float Speed = 4f;
    private const float RampDegrees = 20f;
    private const float RampLength = 10f;

    private readonly EngineHost host = new(new HostOptions
    {
        Name = "mover-test",
        PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
        RandomSeed = 5,
    });

    /// <summary>
    /// Starts at zero, so a body gets no walking input while it falls or settles.
    /// </summary>
    private Vector2 stick;

    public PlayerMovementTests()
    {
        using var _ = host.Enter();
        // Centred half a unit down with a height of 1, the floor has its top face at y = 0, the
        // level the height checks below rely on.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(60f, 1f, 60f), 0f);
        // A ramp rising toward +z from z = 10, its top edge at z = 10 + 10 cos 20°.
        var rise = RampLength * MathF.Sin(RampDegrees * MathUtil.Deg2Rad);
        var run = RampLength * MathF.Cos(RampDegrees * MathUtil.Deg2Rad);
        // Lowering the centre by half the thickness times cos 20°, about 0.23, brings the low edge
        // of the top face to y = 0. The ramp then meets the floor without a step; its far end is
        // about 3.42 higher.
        Box("Ramp", new Vector3(0f, rise / 2f - 0.25f * MathF.Cos(RampDegrees * MathUtil.Deg2Rad), 10f + run / 2f), new Vector3(6f, 0.5f, RampLength), -RampDegrees);
    }

    public void Dispose() => host.Dispose();

    private static void Box(string name, Vector3 centre, Vector3 size, float pitch)
    {
        var box = new SceneObject(name);
        box.Transform.Position = centre;
        box.Transform.Rotation = Rotation.Euler(pitch, 0f, 0f);
        box.AddComponent<BoxCollider>().Size = size;
    }

    private (TessixPlayerMovement Mover, CharacterController Controller, AudioSource Audio) Body(Vector3 feet)
    {
        using var _ = host.Enter();
        var body = new SceneObject("Body");
        body.Transform.Position = feet;
        var controller = body.AddComponent<CharacterController>();
        controller.Height = 1.8f;
        controller.Radius = 0.35f;
        // Half of the 1.8 height, so the transform's position is at the feet and reads about 0
        // when the body stands on the floor.
        controller.Center = new Vector3(0f, 0.9f, 0f);
        var audio = body.AddComponent<AudioSource>();
        audio.PlayOnAwake = false;
        var mover = body.AddComponent<TessixPlayerMovement>();
        mover.LandSound = AudioClip.Create("land", new float[100], 1, 22050);
        mover.GetInputClbk = (out float speed, out float sideSpeed) =>
        {
            speed = Speed;
            sideSpeed = Speed * 0.75f;
            return stick;
        };
        // With no rotation, stick y walks along z and stick x along x, at 4 and 3 units a second.
        mover.GetOrientationClbk = () => Quaternion.Identity;
        return (mover, controller, audio);
    }

    private void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            host.Step(1f / 60f);
    }

    [Fact]
    public void A_body_dropped_from_a_height_falls_lands_once_and_stays_on_the_floor()
    {
        var (mover, controller, audio) = Body(new Vector3(0f, 4f, 0f));
        Step();
        // Taken after the first frame, so a sound played at start-up would not count as the
        // landing.
        var plays = audio.PlayVersion;
        var frames = 0;
        // The limit of 240 frames, four seconds, ends the loop if the body never lands; the
        // assertion after it then reports the failure.
        while (!controller.IsGrounded && frames < 240)
        {
            Step();
            frames++;
        }
        Assert.True(controller.IsGrounded, "the body reaches the floor");
        // Four metres at twice the gravity: about 0.64 s.
        Assert.InRange(frames, 30, 50);
        // Another half second on the floor would expose a bounce or a second landing sound.
        Step(30);
        Assert.InRange(controller.Transform.Position.Y, 0f, 0.05f);
        Assert.Equal(plays + 1, audio.PlayVersion);
        // On the ground the fall speed is replaced by a constant downward push, not accumulated.
        Assert.Equal(-mover.stickToGroundForce, mover.moveDir.Y);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(1f, 0f, 1f, 0f)]
    [InlineData(0f, -1f, 0f, -1f)]
    public void On_flat_ground_the_stick_walks_forward_and_sideways_at_their_speeds(float x, float y, float dx, float dz)
    {
        var (_, controller, _) = Body(Vector3.Zero);
        Step(10);
        stick = new Vector2(x, y);
        var start = controller.Transform.Position;
        // Sixty frames make one second, so the distance walked equals the speed: 4 for the stick
        // at (0, 1), 3 for (1, 0).
        Step(60);
        var walked = controller.Transform.Position - start;
        var expected = new Vector3(dx * Speed * 0.75f, 0f, dz * Speed) with { X = dx * Speed * 0.75f };
        Assert.True(Vector3.Distance(walked, expected) < 0.3f, $"walked {walked}, expected about {expected}");
    }

    [Fact]
    public void Walking_up_the_ramp_and_back_down_keeps_the_body_on_the_surface()
    {
        var (_, controller, _) = Body(new Vector3(0f, 0f, 7f));
        Step(10);
        stick = new Vector2(0f, 1f);
        // 2.5 seconds at speed 4 cover about 10 units: 3 to the foot of the ramp and 7 on it,
        // which climbs more than 2 but stops short of the upper end.
        Step(150);
        var top = controller.Transform.Position;
        Assert.True(top.Y > 2f, $"the body climbed the ramp: {top}");

        stick = new Vector2(0f, -1f);
        var airborne = 0;
        // 1.5 seconds take the body back about 6 units, less than it walked up, so it is still on
        // the slope in these frames and each one tests contact while descending.
        for (var i = 0; i < 90; i++)
        {
            Step();
            if (!controller.IsGrounded)
                airborne++;
        }
        Assert.True(airborne <= 2, $"walking down, the body left the ramp in {airborne} frames");
        Assert.True(controller.Transform.Position.Y < top.Y - 1f);
    }
}
