using Tessix.Engine;
using Tessix.Engine.Audio;

namespace TessixLobby.Weapons;

/// <summary>The muzzle flash and shot sound of one weapon model; every shot restarts both from the beginning.</summary>
public sealed class ShotEffectsManager : Behaviour
{
    public GunShotEffects? MuzzleFlash { get; set; }

    public AudioSource? GunAudio { get; set; }

    /// <summary>How many shots this model has shown, for anyone who wants to know that a shot was seen here.</summary>
    public int ShotsPlayed { get; private set; }

    public void Initialize()
    {
    }

    public void PlayShotEffects()
    {
        ShotsPlayed++;
        if (MuzzleFlash is not null)
        {
            MuzzleFlash.Stop(true);
            MuzzleFlash.Play(true);
        }
        if (GunAudio is not null)
        {
            GunAudio.Stop();
            GunAudio.Play();
        }
    }
}
