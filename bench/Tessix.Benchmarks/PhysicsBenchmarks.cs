/*
 * Measures ray casts, sphere casts and a full physics frame against one seeded scene. Setup builds
 * the host, the walled arena, the moving objects and a table of 1000 query rays, then steps until
 * the motion has settled. The two query benchmarks only read that scene, while the frame benchmark
 * advances it, so walkers and projectiles keep moving from one invocation to the next. BenchWalker
 * and BenchProjectile drive that motion from FixedUpdate and never come to rest.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tessix.Engine;
using Tessix.Engine.Physics;
using Queries = Tessix.Engine.Physics.Physics;

namespace Tessix.Benchmarks;

/// <summary>
/// Physics in an arena of about 300 colliders: ray and sphere casts as shots and sight tests make them, and
/// one frame with one fixed step carrying 6 walking characters, 10 flying projectiles and 20 pickups. With
/// <see cref="HitZones"/> each character carries a head, a torso and two swinging legs, as a player's body does.
/// Run: dotnet run -c Release --project bench/Tessix.Benchmarks -- --filter '*PhysicsBenchmarks*'
/// </summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int RaysPerInvoke = 1000;
    private const float ArenaHalf = 30f;

    private EngineHost host = null!;
    private Vector3[] origins = null!;
    private Vector3[] directions = null!;

    [Params(false, true)]
    public bool HitZones { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        host = new EngineHost(new HostOptions
        {
            PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json"),
            RandomSeed = 7,
        });
        // One generator feeds the crates, then the walker headings, then the rays. An extra draw
        // anywhere shifts all the values after it, so results from before and after such a change
        // no longer describe the same scene.
        var random = new Random(7);
        BuildArena(random);
        // Feet at x = -20, -12, -4, 4, 12 and 20, all in the lane at z = -25 that BuildArena keeps
        // clear.
        for (var i = 0; i < 6; i++)
            Walker(new Vector3(-20f + i * 8f, 0.05f, -25f), random);
        for (var i = 0; i < 10; i++)
            Projectile(new Vector3(-25f, 1.5f, -20f + i * 4f), i);
        // Five columns by four rows: i = 7 is column 2, row 1, so x = 0 and z = -12.
        for (var i = 0; i < 20; i++)
            Pickup(new Vector3(-24f + (i % 5) * 12f, 0.75f, -24f + (i / 5) * 12f));

        origins = new Vector3[RaysPerInvoke];
        directions = new Vector3[RaysPerInvoke];
        for (var i = 0; i < RaysPerInvoke; i++)
        {
            // The rays are computed here so that the benchmarks time the queries alone and both
            // HitZones settings cast the same ones.
            origins[i] = new Vector3(Range(random, -ArenaHalf, ArenaHalf), Range(random, 0.5f, 2.5f), Range(random, -ArenaHalf, ArenaHalf));
            directions[i] = Vector3.Normalize(new Vector3(Range(random, -1f, 1f), Range(random, -0.2f, 0.2f), Range(random, -1f, 1f)));
        }
        // Let everything settle into its steady state first.
        for (var i = 0; i < 100; i++)
            host.Step(host.Time.FixedDeltaTime);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = RaysPerInvoke)]
    public int Raycast500m()
    {
        // The count is returned so that the casts have a used result and cannot be optimised away.
        var hits = 0;
        for (var i = 0; i < RaysPerInvoke; i++)
        {
            if (Queries.Raycast(origins[i], directions[i], out _, 500f))
                hits++;
        }
        return hits;
    }

    [Benchmark(OperationsPerInvoke = RaysPerInvoke)]
    public int SphereCastGround()
    {
        var hits = 0;
        for (var i = 0; i < RaysPerInvoke; i++)
        {
            // The sphere's lowest point starts 0.4 below the origin and travels 0.9, so it reaches
            // the floor at y = 0 only from origins up to 1.3 high. From 1.2 it hits; from 2.0 it
            // ends at 0.7 and needs a crate below it. The loop therefore mixes hits and misses.
            if (Queries.SphereCast(origins[i], 0.4f, -Vector3.UnitY, out _, 0.9f, Queries.AllLayers, QueryTriggerInteraction.Ignore))
                hits++;
        }
        return hits;
    }

    /// <summary>One frame of exactly one fixed step: walkers move, projectiles fly, triggers are tested.</summary>
    [Benchmark]
    public void FixedStepWithWalkersProjectilesAndPickups() => host.Step(host.Time.FixedDeltaTime);

    private void BuildArena(Random random)
    {
        // The centre lies half a metre down and the box is 1 m thick, which puts the walking
        // surface at y = 0, the height that the other positions assume.
        Box("Floor", new Vector3(0f, -0.5f, 0f), new Vector3(ArenaHalf * 2f, 1f, ArenaHalf * 2f));
        Box("North", new Vector3(0f, 2f, ArenaHalf), new Vector3(ArenaHalf * 2f, 4f, 0.5f));
        Box("South", new Vector3(0f, 2f, -ArenaHalf), new Vector3(ArenaHalf * 2f, 4f, 0.5f));
        Box("East", new Vector3(ArenaHalf, 2f, 0f), new Vector3(0.5f, 4f, ArenaHalf * 2f));
        Box("West", new Vector3(-ArenaHalf, 2f, 0f), new Vector3(0.5f, 4f, ArenaHalf * 2f));
        for (var i = 0; i < 296; i++)
        {
            var size = new Vector3(Range(random, 0.3f, 2f), Range(random, 0.3f, 3f), Range(random, 0.3f, 2f));
            // Half the height as the centre stands the crate on the floor, and the limit of 27
            // keeps even a rotated crate off the walls.
            var position = new Vector3(Range(random, -27f, 27f), size.Y / 2f, Range(random, -27f, 27f));
            // The lanes are z and x between -28 and -22. A crate at z = -23.5 is 1.5 from the
            // lane's middle, so its underside goes up to 6 m, above walkers and projectiles.
            if (MathF.Abs(position.Z + 25f) < 3f || MathF.Abs(position.X + 25f) < 3f)
                position.Y += 6f; // keep the start lanes of walkers and projectiles clear
            Box($"Crate{i}", position, size).Transform.Rotation = Rotation.Euler(0f, Range(random, 0f, 90f), 0f);
        }
    }

    private BoxCollider Box(string name, Vector3 center, Vector3 size)
    {
        var sceneObject = new SceneObject(host, name);
        sceneObject.Transform.Position = center;
        var box = sceneObject.AddComponent<BoxCollider>();
        box.Size = size;
        return box;
    }

    /// <summary>
    /// The position is that of the feet: a centre at 0.9 with a height of 1.8 makes the controller
    /// span 0 to 1.8 above it. The controller is added before BenchWalker, whose Awake looks it up.
    /// </summary>
    private void Walker(Vector3 feet, Random random)
    {
        var sceneObject = new SceneObject(host, "Walker");
        sceneObject.Transform.Position = feet;
        var controller = sceneObject.AddComponent<CharacterController>();
        controller.Radius = 0.4f;
        controller.Height = 1.8f;
        controller.Center = new Vector3(0f, 0.9f, 0f);
        var walker = sceneObject.AddComponent<BenchWalker>();
        // Drawn before the HitZones exit, so both settings use up the same random numbers and get
        // the same rays.
        walker.Heading = Range(random, 0f, MathF.PI * 2f);
        if (!HitZones)
            return;
        var head = Zone<SphereCollider>(sceneObject, "Head", new Vector3(0f, 1.6f, 0f));
        head.Radius = 0.15f;
        Zone<BoxCollider>(sceneObject, "Torso", new Vector3(0f, 1.1f, 0f)).Size = new Vector3(0.45f, 0.6f, 0.25f);
        walker.LeftLeg = Leg(sceneObject, "LegLeft", -0.12f);
        walker.RightLeg = Leg(sceneObject, "LegRight", 0.12f);
    }

    private static Transform Leg(SceneObject body, string name, float side)
    {
        var leg = Zone<CapsuleCollider>(body, name, new Vector3(side, 0.8f, 0f));
        leg.Radius = 0.08f;
        leg.Height = 0.8f;
        // The capsule hangs from its transform: the hip is 0.8 up and the centre 0.4 below it, so
        // rotating the transform swings the leg about the hip, not about its middle.
        leg.Center = new Vector3(0f, -0.4f, 0f);
        return leg.Transform;
    }

    private static T Zone<T>(SceneObject body, string name, Vector3 localPosition) where T : Collider, new()
    {
        var zone = new SceneObject(body.Host, name);
        // The parent is set first, so that the local position on the next line is measured from
        // the body's feet.
        zone.Transform.SetParent(body.Transform, worldPositionStays: false);
        zone.Transform.LocalPosition = localPosition;
        return zone.AddComponent<T>();
    }

    private void Projectile(Vector3 position, int index)
    {
        var sceneObject = new SceneObject(host, $"Projectile{index}");
        sceneObject.Transform.Position = position;
        sceneObject.AddComponent<SphereCollider>().Radius = 0.1f;
        // No launch speed is given here; BenchProjectile sets it in its first FixedUpdate that
        // finds the body slower than 1 m/s.
        var body = sceneObject.AddComponent<Rigidbody>();
        body.UseGravity = false;
        sceneObject.AddComponent<BenchProjectile>().Origin = position;
    }

    private void Pickup(Vector3 position)
    {
        var box = Box("Pickup", position, new Vector3(1f, 1.5f, 1f));
        box.IsTrigger = true;
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);
}

/// <summary>A walker in the benchmark: runs in circles with gravity, like a player or a bot.</summary>
public sealed class BenchWalker : Behaviour
{
    private CharacterController controller = null!;
    private float fall;

    public float Heading { get; set; }

    public Transform? LeftLeg { get; set; }

    public Transform? RightLeg { get; set; }

    protected override void Awake() => controller = GetComponent<CharacterController>()!;

    protected override void FixedUpdate()
    {
        var dt = Time.DeltaTime;
        // Turning 0.5 rad/s at 6 m/s gives a circle of 12 m radius.
        Heading += 0.5f * dt;
        // The legs swing with the stride, so the hit zones move in the body as well as with it.
        var swing = 30f * MathF.Sin(Heading * 18f);
        // Both legs are null unless HitZones is on. The opposite signs make them swing against
        // each other.
        if (LeftLeg is not null && RightLeg is not null)
        {
            LeftLeg.LocalRotation = Rotation.Euler(swing, 0f, 0f);
            RightLeg.LocalRotation = Rotation.Euler(-swing, 0f, 0f);
        }
        // On the ground a constant -2 keeps pressing the controller down, so contact holds and no
        // fall speed builds up; in the air gravity adds to the last value.
        fall = controller.IsGrounded ? -2f : fall - 9.81f * dt;
        controller.Move(new Vector3(MathF.Sin(Heading) * 6f, fall, MathF.Cos(Heading) * 6f) * dt);
    }
}

/// <summary>A projectile in the benchmark: flies at 20 m/s and starts over when it has gone 50 m.</summary>
public sealed class BenchProjectile : Behaviour
{
    private Rigidbody body = null!;

    public Vector3 Origin { get; set; }

    protected override void Awake() => body = GetComponent<Rigidbody>()!;

    protected override void FixedUpdate()
    {
        // Two cases restart the flight: more than 50 m covered (2500 squared, which avoids a
        // root), or a speed under 1 m/s, as at the start or after being stopped by a crate.
        if (Vector3.DistanceSquared(Transform.Position, Origin) > 50f * 50f || body.Velocity.LengthSquared() < 1f)
        {
            Transform.Position = Origin;
            body.Velocity = new Vector3(20f, 0f, 0f);
        }
    }
}
