namespace Tessix.Engine.Audio;

/// <summary>
/// A sound made from samples in memory (the game synthesises its sounds): 32-bit float samples from −1 to 1,
/// channels interleaved.
/// </summary>
public sealed class AudioClip
{
    // Ids are unique in the process, not per host: a backend may cache by id whichever host drew last.
    private static int nextId;

    private AudioClip(string name, float[] samples, int channels, int frequency)
    {
        Name = name;
        Samples = samples;
        Channels = channels;
        Frequency = frequency;
        Id = Interlocked.Increment(ref nextId);
    }

    /// <summary>Unique per clip in the process; backends key their loaded copies by it.</summary>
    public int Id { get; }

    public string Name { get; }

    public float[] Samples { get; }

    public int Channels { get; }

    /// <summary>Samples per second per channel.</summary>
    public int Frequency { get; }

    public int SampleFrames => Samples.Length / Channels;

    /// <summary>Length in seconds.</summary>
    public float Length => (float)SampleFrames / Frequency;

    /// <summary>A clip over a copy of <paramref name="samples"/>.</summary>
    public static AudioClip Create(string name, ReadOnlySpan<float> samples, int channels, int frequency)
    {
        if (channels is < 1 or > 2)
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip has one or two channels.");
        if (frequency is < 1000 or > 192000)
            throw new ArgumentOutOfRangeException(nameof(frequency), frequency, "A clip plays at 1,000 to 192,000 samples per second.");
        if (samples.Length % channels != 0)
            throw new ArgumentException($"Clip '{name}': {samples.Length} samples do not split into {channels} channels.", nameof(samples));
        return new AudioClip(name, samples.ToArray(), channels, frequency);
    }
}
