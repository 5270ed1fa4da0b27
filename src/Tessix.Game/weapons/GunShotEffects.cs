using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace TessixLobby.Weapons;

/// <summary>A muzzle flash made of particle systems, played, stopped and paused together in array order.</summary>
public sealed class GunShotEffects : Behaviour
{
    public ParticleSystem[] ParticleSystems { get; set; } = [];

    public void Play(bool withChildren = true)
    {
        foreach (var system in ParticleSystems)
            system.Play(withChildren);
    }

    public void Stop(bool withChildren = true)
    {
        foreach (var system in ParticleSystems)
            system.Stop(withChildren);
    }

    public void Pause() => Pause(true);

    public void Pause(bool withChildren)
    {
        foreach (var system in ParticleSystems)
            system.Pause(withChildren);
    }
}
