/*
 * Follows particle systems through their life: burst and steady emission, pausing, stopping,
 * control of child systems, launch direction and gravity. Each test creates a host before its
 * emitters, because the scene objects are built without naming one, and then moves time on with
 * host steps. The gravity test instead advances the system directly through Simulate. Expected
 * counts come from the short one-shot settings that Emitter applies.
 */
using System.Numerics;
using Tessix.Engine.Rendering;

namespace Tessix.Engine.Tests;

public sealed class ParticleSystemTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// A new GUID per host keeps tests from sharing a preferences file, and the fixed seed keeps
    /// random choices repeatable.
    /// </summary>
    private static EngineHost NewHost() =>
        new(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json"), RandomSeed = 7 });

    private static ParticleSystem Emitter(string name, bool playOnAwake = false)
    {
        var system = new SceneObject(name).AddComponent<ParticleSystem>();
        // Set after AddComponent and still in time, since play on awake only takes effect at the
        // first frame.
        system.PlayOnAwake = playOnAwake;
        system.EmissionRate = 60f;
        system.StartLifetime = 0.5f;
        system.Loop = false;
        system.Duration = 1f;
        return system;
    }

    [Fact]
    public void A_burst_then_a_steady_rate_for_the_duration_then_it_dies_out()
    {
        using var host = NewHost();
        var system = Emitter("flash");
        system.BurstCount = 10;
        system.Play();
        // The burst is released within Play itself, before the host has stepped.
        Assert.Equal(10, system.ParticleCount);
        Assert.True(system.IsPlaying);

        // By one second the burst has outlived its 0.5 s, so only particles from the steady rate
        // remain.
        host.StepUntil(() => system.Time >= 1f, 2f, Frame);
        Assert.InRange(system.ParticleCount, 25, 35); // 0.5 s of life at 60 per second
        Assert.False(system.IsEmitting);

        host.StepUntil(() => system.ParticleCount == 0, 2f, Frame);
        Assert.False(system.IsPlaying);
        Assert.False(system.IsAlive);
    }

    [Fact]
    public void Play_on_awake_starts_at_the_first_frame()
    {
        using var host = NewHost();
        var system = Emitter("smoke", playOnAwake: true);
        Assert.False(system.IsPlaying);
        host.Step(Frame);
        Assert.True(system.IsPlaying);
    }

    [Fact]
    public void Pause_freezes_particles_and_play_resumes_them()
    {
        using var host = NewHost();
        var system = Emitter("sparks");
        system.StartSpeed = 1f;
        system.Play();
        host.Step(0.1f);
        system.Pause();
        // ToArray takes a copy, so the later comparison is with the state at the moment of
        // pausing.
        var before = system.Particles.ToArray();
        host.Step(0.1f);
        Assert.True(system.IsPaused);
        Assert.Equal(before, system.Particles.ToArray());

        system.Play();
        host.Step(0.1f);
        Assert.False(system.IsPaused);
        // Only about 0.2 s of unpaused time has passed against a lifetime of 0.5 s, so index 0
        // should still be the same particle.
        Assert.NotEqual(before[0].Position, system.Particles[0].Position);
    }

    [Fact]
    public void Stop_lets_particles_live_out_while_stop_with_clear_removes_them()
    {
        using var host = NewHost();
        var system = Emitter("trail");
        system.Play();
        host.Step(0.2f);
        system.Stop();
        var alive = system.ParticleCount;
        Assert.True(alive > 0);
        host.Step(Frame);
        Assert.False(system.IsEmitting);
        // The upper bound shows that nothing new was emitted after Stop; the lower one that a
        // single frame does not end particles at most 0.2 s old.
        Assert.InRange(system.ParticleCount, 1, alive);

        system.Play();
        host.Step(0.2f);
        system.Stop(clear: true);
        Assert.Equal(0, system.ParticleCount);
    }

    [Fact]
    public void With_children_reaches_the_systems_below_and_without_does_not()
    {
        using var host = NewHost();
        var parent = Emitter("muzzle");
        var child = Emitter("smoke");
        child.Transform.SetParent(parent.Transform);
        // Each call limited to the parent is checked before the default call, so the child's
        // change of state can only come from the latter.
        parent.Play(withChildren: false);
        Assert.False(child.IsPlaying);
        parent.Play();
        Assert.True(child.IsPlaying);
        parent.Stop(withChildren: false);
        Assert.True(child.IsPlaying);
        parent.Stop();
        Assert.False(child.IsPlaying);
    }

    [Fact]
    public void Particles_fly_into_the_cone_around_forward_and_gravity_pulls_them_down()
    {
        using var host = NewHost();
        var system = Emitter("fountain");
        // The rotation turns the forward axis to +Y, so the cone can be tested against UnitY.
        system.Transform.Rotation = Rotation.Euler(-90f, 0f, 0f); // pointing up
        system.ConeAngle = 10f;
        system.StartSpeed = 5f;
        system.Emit(50);
        // The cosine falls as the angle grows, so a product above cos 10.5° means inside the cone.
        // The extra half degree covers rounding at the 10° edge.
        foreach (var p in system.Particles)
            Assert.True(Vector3.Dot(Vector3.Normalize(p.Velocity), Vector3.UnitY) > MathF.Cos(10.5f * MathUtil.Deg2Rad), $"velocity {p.Velocity} leaves the cone");

        // Set after Emit, so gravity must act on particles already in flight: 9.81 · 0.1 s = 0.981
        // off the vertical speed.
        system.GravityModifier = 1f;
        var before = system.Particles[0].Velocity.Y;
        system.Simulate(0.1f);
        Assert.Equal(before - 0.981f, system.Particles[0].Velocity.Y, 3);
    }
}
