using Tessix.Engine;
using Tessix.Engine.Audio;

namespace TessixLobby.Content;

/// <summary>The weapons' sounds, synthesised once per game: a shot per weapon, the impact of a ray and the projectile's explosion.</summary>
public sealed class WeaponSounds
{
    public const int Frequency = 22050;

    private static readonly HostLocal<WeaponSounds?> current = new();

    private WeaponSounds()
    {
        var random = new Random(11);
        Shots = new Dictionary<string, AudioClip>(StringComparer.Ordinal)
        {
            [WeaponRoster.Pistol] = Zap("ShotPistol", 0.16f, 1500f, 300f, 0.45f, random),
            [WeaponRoster.Rifle] = Zap("ShotRifle", 0.1f, 900f, 250f, 0.4f, random),
            [WeaponRoster.Shotgun] = Blast("ShotShotgun", 0.45f, 110f, 0.8f, 9f, random),
            [WeaponRoster.Launcher] = Zap("ShotLauncher", 0.35f, 220f, 80f, 0.6f, random),
        };
        Impact = Blast("Impact", 0.12f, 400f, 0.35f, 30f, random);
        Explosion = Blast("Explosion", 1.1f, 55f, 0.95f, 4f, random);
    }

    /// <summary>The shot of each weapon of the roster, by weapon name.</summary>
    public IReadOnlyDictionary<string, AudioClip> Shots { get; }

    public AudioClip Impact { get; }

    public AudioClip Explosion { get; }

    public static WeaponSounds Get() => current.Value ??= new WeaponSounds();

    // A falling tone with a crack of noise at its start: an energy weapon's shot.
    private static AudioClip Zap(string name, float seconds, float from, float to, float volume, Random random)
    {
        var samples = new float[(int)(Frequency * seconds)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var progress = (float)i / samples.Length;
            phase += MathF.Tau * (from + (to - from) * MathF.Sqrt(progress)) / Frequency;
            var tone = MathF.Sign(MathF.Sin(phase)) * 0.5f + MathF.Sin(phase) * 0.5f;
            var crack = progress < 0.08f ? (float)(random.NextDouble() * 2.0 - 1.0) * (1f - progress / 0.08f) : 0f;
            samples[i] = (tone * (1f - progress) * (1f - progress) + crack * 0.6f) * volume;
        }
        return AudioClip.Create(name, samples, 1, Frequency);
    }

    // Noise through a simple low-pass with a low rumble under it, dying away: a bang, a hit or an explosion.
    private static AudioClip Blast(string name, float seconds, float rumble, float volume, float decay, Random random)
    {
        var samples = new float[(int)(Frequency * seconds)];
        var filtered = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Frequency;
            var noise = (float)(random.NextDouble() * 2.0 - 1.0);
            filtered += (noise - filtered) * 0.25f;
            var envelope = MathF.Exp(-t * decay) * (1f - (float)i / samples.Length);
            samples[i] = (filtered * 0.8f + MathF.Sin(MathF.Tau * rumble * t) * 0.5f) * envelope * volume;
        }
        return AudioClip.Create(name, samples, 1, Frequency);
    }
}
