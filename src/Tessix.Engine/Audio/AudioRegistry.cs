namespace Tessix.Engine.Audio;

/// <summary>A host's enabled audio sources and listeners, for the backend that makes them heard.</summary>
public sealed class AudioRegistry
{
    private static readonly HostLocal<AudioRegistry> slot = new(() => new AudioRegistry());

    private readonly List<AudioSource> sources = [];
    private readonly List<AudioListener> listeners = [];

    public static AudioRegistry For(EngineHost host) => slot.Get(host);

    public IReadOnlyList<AudioSource> Sources => sources;

    /// <summary>The listener that is heard, or null (then sounds play as if heard from the origin).</summary>
    public AudioListener? Listener => listeners.Count > 0 ? listeners[0] : null;

    /// <summary>All sounds, as a factor 0..1.</summary>
    public float MasterVolume { get; set; } = 1f;

    internal void Add(AudioSource source) => sources.Add(source);

    internal void Remove(AudioSource source) => sources.Remove(source);

    internal void Add(AudioListener listener) => listeners.Add(listener);

    internal void Remove(AudioListener listener) => listeners.Remove(listener);
}
