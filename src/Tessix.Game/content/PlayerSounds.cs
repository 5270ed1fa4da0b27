/*
 * Builds the player's sound clips as mono sample arrays computed from sine waves, noise and decay
 * curves, so no audio asset is loaded. Get is the only way in: it creates one set per host on
 * first use, and the private constructor then fills each property in turn. Thump makes the knocks,
 * Sweep the falling death tone and Chime the decaying beeps. All three work at the shared
 * Frequency and hand their samples to AudioClip.Create.
 */
using Tessix.Engine;
using Tessix.Engine.Audio;

namespace TessixLobby.Content;

/// <summary>The player's sounds, synthesised once per game: footsteps, landing, death, damage, the weapon pickup chime and the countdown's tick.</summary>
public sealed class PlayerSounds
{
    public const int Frequency = 22050;

    /// <summary>
    /// One slot per host rather than a plain static, so games running side by side do not share
    /// clips; it stays null until Get fills it.
    /// </summary>
    private static readonly HostLocal<PlayerSounds?> current = new();

    private PlayerSounds()
    {
        // The fixed seed makes the noise the same on each run. Footsteps, Land and Damage draw
        // from this one generator in order, so moving or adding a Thump changes the noise of those
        // after it.
        var random = new Random(7);
        // The pitches step up by 18 Hz, giving 90, 108, 126 and 144, so the steps do not all sound
        // alike.
        Footsteps = [.. Enumerable.Range(0, 4).Select(i => Thump("Footstep" + i, 0.09f, 90f + 18f * i, 0.35f, random))];
        Land = Thump("Land", 0.22f, 60f, 0.7f, random);
        Death = Sweep("Death", 0.9f, 420f, 90f, 0.4f);
        Damage = Thump("Damage", 0.18f, 160f, 0.6f, random);
        Collect = Chime("Collect", [660f, 880f, 1320f], 0.09f, 0.3f);
        CountdownTick = Chime("CountdownTick", [988f], 0.08f, 0.35f);
    }

    public AudioClip[] Footsteps { get; }

    public AudioClip Land { get; }

    public AudioClip Death { get; }

    public AudioClip Damage { get; }

    public AudioClip Collect { get; }

    /// <summary>One short high beep for each second of the match lobby's countdown.</summary>
    public AudioClip CountdownTick { get; }

    /// <summary>This game's sounds, made on first use.</summary>
    public static PlayerSounds Get() => current.Value ??= new PlayerSounds();

    // A short low knock with a little noise: a boot on concrete.
    private static AudioClip Thump(string name, float seconds, float pitch, float volume, Random random)
    {
        var samples = new float[(int)(Frequency * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Frequency;
            // The exponent comes to -6t / seconds, so any length decays by the same curve; the
            // linear factor brings the end down to silence and avoids a click.
            var envelope = MathF.Exp(-t * 30f / seconds * 0.2f) * (1f - (float)i / samples.Length);
            // The t * (1 - 2t) term makes the pitch fall as pitch * (1 - 4t). It reaches zero at
            // 0.25 s and would rise again after that, so keep thumps shorter; Land, at 0.22 s, is
            // the longest.
            var tone = MathF.Sin(MathF.Tau * pitch * t * (1f - t * 2f));
            var noise = (float)(random.NextDouble() * 2.0 - 1.0) * 0.35f;
            samples[i] = (tone + noise) * envelope * volume;
        }
        return AudioClip.Create(name, samples, 1, Frequency);
    }

    private static AudioClip Sweep(string name, float seconds, float from, float to, float volume)
    {
        var samples = new float[(int)(Frequency * seconds)];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var progress = (float)i / samples.Length;
            // Phase is summed sample by sample because the frequency changes; multiplying the
            // current frequency by the elapsed time would bend the sweep away from its from and to
            // pitches.
            phase += MathF.Tau * (from + (to - from) * progress) / Frequency;
            samples[i] = MathF.Sin(phase) * (1f - progress) * volume;
        }
        return AudioClip.Create(name, samples, 1, Frequency);
    }

    private static AudioClip Chime(string name, float[] notes, float noteSeconds, float volume)
    {
        var noteSamples = (int)(Frequency * noteSeconds);
        // Each note rings for three slots but the next starts after one, so two extra slots let
        // the last one finish: three notes of 1984 samples need 5 * 1984 = 9920.
        var samples = new float[noteSamples * (notes.Length + 2)];
        for (var n = 0; n < notes.Length; n++)
        {
            for (var i = 0; i < noteSamples * 3 && n * noteSamples + i < samples.Length; i++)
            {
                var t = (float)i / Frequency;
                // Added, not assigned, because up to three notes overlap here.
                samples[n * noteSamples + i] += MathF.Sin(MathF.Tau * notes[n] * t) * MathF.Exp(-t * 12f) * volume;
            }
        }
        return AudioClip.Create(name, samples, 1, Frequency);
    }
}
