using System.Numerics;

namespace Tessix.Engine.Rendering;

/// <summary>
/// A simple emitter of camera-facing quads: a burst when it starts playing, then a steady rate for
/// <see cref="Duration"/> seconds (or for ever when looping), shot into a cone around the object's forward
/// axis. Particles live in world space, so a moving emitter leaves a trail. Play, stop and pause can take
/// the particle systems below the object along.
/// </summary>
public sealed class ParticleSystem : Renderer
{
    private Particle[] particles = new Particle[16];
    private int count;
    private float playTime;
    private float emitCarry;
    private bool started;

    public float Duration { get; set; } = 1f;

    public bool Loop { get; set; } = true;

    public bool PlayOnAwake { get; set; } = true;

    public float StartLifetime { get; set; } = 1f;

    public float StartSpeed { get; set; } = 2f;

    public float StartSize { get; set; } = 0.1f;

    /// <summary>Size at the end of a particle's life, as a factor of its start size.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    public Color StartColor { get; set; } = Color.White;

    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Particles per second while emitting.</summary>
    public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when playing starts.</summary>
    public int BurstCount { get; set; }

    /// <summary>Half angle of the emission cone in degrees; 180 emits in every direction.</summary>
    public float ConeAngle { get; set; } = 25f;

    /// <summary>Radius of the sphere around the object where particles are born.</summary>
    public float ShapeRadius { get; set; }

    /// <summary>Factor of the world's gravity (−9.81 m/s² along y) that pulls on particles.</summary>
    public float GravityModifier { get; set; }

    public int MaxParticles { get; set; } = 1000;

    public bool IsPlaying { get; private set; }

    public bool IsPaused { get; private set; }

    public bool IsEmitting { get; private set; }

    /// <summary>Seconds since playing started.</summary>
    public float Time => playTime;

    public int ParticleCount => count;

    /// <summary>True while playing or while particles are still alive.</summary>
    public bool IsAlive => IsPlaying || count > 0;

    public ReadOnlySpan<Particle> Particles => particles.AsSpan(0, count);

    public Color ColorOf(in Particle particle) => Color.Lerp(StartColor, EndColor, particle.LifeFraction);

    public float SizeOf(in Particle particle) => particle.Size * (1f + (EndSizeFactor - 1f) * particle.LifeFraction);

    public void Play(bool withChildren = true) => Apply(withChildren, static p => p.PlaySelf());

    /// <summary>Stops emitting; particles already out live on unless <paramref name="clear"/>.</summary>
    public void Stop(bool withChildren = true, bool clear = false) => Apply(withChildren, p => p.StopSelf(clear));

    public void Pause(bool withChildren = true) => Apply(withChildren, static p => p.PauseSelf());

    public void Clear(bool withChildren = true) => Apply(withChildren, static p => p.count = 0);

    /// <summary>Emits particles at once, playing or not.</summary>
    public void Emit(int particleCount)
    {
        for (var i = 0; i < particleCount; i++)
            Spawn();
    }

    protected override void Start()
    {
        if (PlayOnAwake && !started)
            PlaySelf();
    }

    protected override void Update()
    {
        if (IsPaused)
            return;
        Simulate(Host.Time.DeltaTime);
    }

    /// <summary>Advances the particles by <paramref name="deltaTime"/> seconds (called each frame by Update).</summary>
    public void Simulate(float deltaTime)
    {
        if (IsEmitting)
        {
            playTime += deltaTime;
            var emitTime = deltaTime;
            if (!Loop && playTime >= Duration)
            {
                emitTime -= playTime - Duration;
                IsEmitting = false;
            }
            emitCarry += EmissionRate * Math.Max(0f, emitTime);
            while (emitCarry >= 1f)
            {
                emitCarry -= 1f;
                Spawn();
            }
        }
        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        for (var i = 0; i < count;)
        {
            ref var p = ref particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                particles[i] = particles[--count];
                continue;
            }
            p.Velocity += gravity * deltaTime;
            p.Position += p.Velocity * deltaTime;
            i++;
        }
        if (!IsEmitting && IsPlaying && count == 0)
            IsPlaying = false;
    }

    private void PlaySelf()
    {
        started = true;
        if (IsPaused)
        {
            IsPaused = false;
            IsPlaying = true;
            return;
        }
        if (IsPlaying && IsEmitting)
            return;
        IsPlaying = true;
        IsEmitting = true;
        playTime = 0f;
        emitCarry = 0f;
        Emit(BurstCount);
    }

    private void StopSelf(bool clear)
    {
        IsEmitting = false;
        IsPaused = false;
        IsPlaying = false;
        if (clear)
            count = 0;
    }

    private void PauseSelf()
    {
        if (IsPlaying || count > 0)
        {
            IsPaused = true;
            IsPlaying = false;
        }
    }

    private void Apply(bool withChildren, Action<ParticleSystem> action)
    {
        if (!withChildren)
        {
            action(this);
            return;
        }
        foreach (var system in GetComponentsInChildren<ParticleSystem>(includeInactive: true))
            action(system);
    }

    private void Spawn()
    {
        if (count >= MaxParticles)
            return;
        if (count == particles.Length)
            Array.Resize(ref particles, Math.Min(MaxParticles, particles.Length * 2));
        var random = Host.Random;
        var forward = Transform.Forward;
        Vector3 direction;
        if (ConeAngle >= 179f)
        {
            direction = random.OnUnitSphere();
        }
        else
        {
            var disc = random.InsideUnitCircle();
            var spread = MathF.Tan(Math.Clamp(ConeAngle, 0f, 89f) * MathUtil.Deg2Rad);
            direction = Vector3.Normalize(forward + (Transform.Right * disc.X + Transform.Up * disc.Y) * spread);
        }
        particles[count++] = new Particle
        {
            Position = Transform.Position + (ShapeRadius > 0f ? random.InsideUnitSphere() * ShapeRadius : Vector3.Zero),
            Velocity = direction * StartSpeed,
            Age = 0f,
            Lifetime = Math.Max(0.001f, StartLifetime),
            Size = StartSize,
        };
    }
}
