using Tessix.Engine.Audio;

namespace Tessix.DemoRoom;

/// <summary>Small synthesised sounds for the demo room (the game makes all its sounds this way).</summary>
internal static class SoundSynth
{
    public const int Frequency = 44100;

    /// <summary>A soft chord that loops without a click: whole periods of each partial fit the clip.</summary>
    public static AudioClip Hum()
    {
        const float seconds = 1f;
        var samples = new float[(int)(Frequency * seconds)];
        for (var i = 0; i < samples.Length; i++)
        {
            var t = (float)i / Frequency;
            samples[i] = 0.18f * MathF.Sin(MathF.Tau * 220f * t) + 0.12f * MathF.Sin(MathF.Tau * 330f * t) + 0.06f * MathF.Sin(MathF.Tau * 441f * t);
        }
        return AudioClip.Create("hum", samples, 1, Frequency);
    }

    /// <summary>A short falling blip.</summary>
    public static AudioClip Blip()
    {
        var samples = new float[Frequency / 8];
        var phase = 0f;
        for (var i = 0; i < samples.Length; i++)
        {
            var f = (float)i / samples.Length;
            phase += MathF.Tau * (880f - 440f * f) / Frequency;
            samples[i] = 0.4f * MathF.Sin(phase) * (1f - f) * (1f - f);
        }
        return AudioClip.Create("blip", samples, 1, Frequency);
    }
}
