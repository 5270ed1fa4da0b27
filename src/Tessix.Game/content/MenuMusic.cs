/*
 * Computes the menu music sample by sample as a mono clip. Create goes through the chords in order
 * and gives each an equal stretch of the buffer, adding a sustained pad and a decaying plucked
 * note. At 22050 samples per second a chord takes 66150 samples, so the four together last 12
 * seconds.
 */
using Tessix.Engine.Audio;

namespace TessixLobby.Content;

/// <summary>The menu's background music, synthesised at start: a slow four-chord pad under a plucked arpeggio that loops seamlessly.</summary>
public static class MenuMusic
{
    public const int Frequency = 22050;

    private const float BeatSeconds = 0.375f;

    // A minor, F major, C major, G major; each chord lasts eight beats.
    private static readonly float[][] chords =
    [
        [220.00f, 261.63f, 329.63f],
        [174.61f, 220.00f, 261.63f],
        [261.63f, 329.63f, 392.00f],
        [196.00f, 246.94f, 293.66f],
    ];

    public static AudioClip Create()
    {
        var beatsPerChord = 8;
        var chordSamples = (int)(Frequency * BeatSeconds * beatsPerChord);
        var samples = new float[chordSamples * chords.Length];
        var beatSamples = chordSamples / beatsPerChord;
        for (var c = 0; c < chords.Length; c++)
        {
            var chord = chords[c];
            for (var i = 0; i < chordSamples; i++)
            {
                var t = (float)i / Frequency;
                // Ramps the pad from and to silence over 0.08 seconds at the chord's edges. Phases
                // restart with each chord, so without it the changes and the loop point would
                // click.
                var fade = MathF.Min(1f, MathF.Min(i, chordSamples - i) / (Frequency * 0.08f));
                var pad = 0f;
                // Each tone sounds with a quieter one an octave below. Three tones peak at 0.27
                // and the pluck at 0.12, which stays well below clipping.
                foreach (var f in chord)
                    pad += MathF.Sin(MathF.Tau * f * t) * 0.06f + MathF.Sin(MathF.Tau * f * 0.5f * t) * 0.03f;
                var beat = i / beatSamples;
                var sinceBeat = (float)(i % beatSamples) / Frequency;
                // Steps through the three chord tones an octave up, with every fourth beat another
                // octave higher: in A minor beat 0 plays 440 Hz and beat 3 plays 880.
                var note = chord[beat % chord.Length] * (beat % 4 == 3 ? 2f : 1f) * 2f;
                var pluck = MathF.Sin(MathF.Tau * note * sinceBeat) * MathF.Exp(-sinceBeat * 9f) * 0.12f;
                samples[c * chordSamples + i] = (pad * fade) + pluck;
            }
        }
        return AudioClip.Create("MenuMusic", samples, 1, Frequency);
    }
}
