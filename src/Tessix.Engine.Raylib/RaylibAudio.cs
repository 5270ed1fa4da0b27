using System.Numerics;
using Tessix.Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Tessix.Engine.Raylib;

/// <summary>
/// Makes a host's audio sources heard. Each clip is loaded once; each source plays through its own alias
/// of it, with volume and pan from the listener each frame. Without a sound device every call is skipped
/// and the sources keep their engine-side state, so the game runs the same, silently.
/// </summary>
internal sealed class RaylibAudio : IDisposable
{
    private readonly EngineHost host;
    private readonly Dictionary<int, Sound> clips = [];
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioSource> live = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = [];

    public RaylibAudio(EngineHost host, bool enabled)
    {
        this.host = host;
        if (!enabled)
        {
            host.Log.Write(LogLevel.Info, "Sound is switched off: sounds are silent.");
            return;
        }
        RL.InitAudioDevice();
        DeviceReady = RL.IsAudioDeviceReady();
        host.Log.Write(DeviceReady ? LogLevel.Info : LogLevel.Warning,
            DeviceReady ? "Sound device ready." : "No sound device: sounds are silent.");
    }

    public bool DeviceReady { get; }

    /// <summary>Whether the device is really playing this source's sound right now.</summary>
    public bool IsDevicePlaying(AudioSource source) =>
        DeviceReady && voices.TryGetValue(source, out var voice) && RL.IsSoundPlaying(voice.Sound);

    /// <summary>How often the device took up this source's sound and reported it playing.</summary>
    public int DeviceStarts(AudioSource source) => voices.TryGetValue(source, out var voice) ? voice.Starts : 0;

    public void Update()
    {
        if (!DeviceReady)
            return;
        var registry = AudioRegistry.For(host);
        var listener = registry.Listener;
        var ear = listener?.Transform.Position ?? Vector3.Zero;
        var earRight = listener?.Transform.Right ?? Vector3.UnitX;
        live.Clear();
        foreach (var source in registry.Sources)
        {
            live.Add(source);
            Sync(source, ear, earRight, registry.MasterVolume);
        }
        gone.Clear();
        foreach (var source in voices.Keys)
        {
            if (!live.Contains(source))
                gone.Add(source);
        }
        foreach (var source in gone)
        {
            var voice = voices[source];
            RL.StopSound(voice.Sound);
            RL.UnloadSoundAlias(voice.Sound);
            voices.Remove(source);
        }
    }

    private void Sync(AudioSource source, Vector3 ear, Vector3 earRight, float master)
    {
        var clip = source.Clip;
        voices.TryGetValue(source, out var voice);
        if (voice is not null && (clip is null || voice.ClipId != clip.Id))
        {
            RL.StopSound(voice.Sound);
            RL.UnloadSoundAlias(voice.Sound);
            voices.Remove(source);
            voice = null;
        }
        if (clip is null)
            return;
        if (voice is null)
        {
            if (!source.IsPlaying && !source.IsPaused)
                return;
            voice = new Voice(RL.LoadSoundAlias(ClipSound(clip)), clip.Id) { PlayVersion = -1 };
            voices[source] = voice;
        }

        RL.SetSoundVolume(voice.Sound, source.GainAt(ear) * master);
        // Raylib's pan is the left channel's share: 1 is fully left, 0.5 the centre.
        RL.SetSoundPan(voice.Sound, 0.5f - 0.5f * source.PanAt(ear, earRight));

        if (source.IsPaused)
        {
            if (!voice.Paused)
            {
                RL.PauseSound(voice.Sound);
                voice.Paused = true;
            }
            return;
        }
        if (voice.Paused && source.IsPlaying && voice.PlayVersion == source.PlayVersion)
        {
            RL.ResumeSound(voice.Sound);
            voice.Paused = false;
            return;
        }
        voice.Paused = false;
        if (!source.IsPlaying)
        {
            if (RL.IsSoundPlaying(voice.Sound))
                RL.StopSound(voice.Sound);
            voice.PlayVersion = source.PlayVersion;
            return;
        }
        if (voice.PlayVersion != source.PlayVersion)
        {
            // Sounds cannot start part-way, so a seek restarts the clip.
            RL.StopSound(voice.Sound);
            Start(voice);
            voice.PlayVersion = source.PlayVersion;
        }
        else if (source.Loop && !RL.IsSoundPlaying(voice.Sound))
        {
            Start(voice);
        }
    }

    private static void Start(Voice voice)
    {
        RL.PlaySound(voice.Sound);
        if (RL.IsSoundPlaying(voice.Sound))
            voice.Starts++;
    }

    private unsafe Sound ClipSound(AudioClip clip)
    {
        if (clips.TryGetValue(clip.Id, out var sound))
            return sound;
        fixed (float* samples = clip.Samples)
        {
            var wave = new Wave
            {
                SampleCount = (uint)clip.SampleFrames,
                SampleRate = (uint)clip.Frequency,
                SampleSize = 32,
                Channels = (uint)clip.Channels,
                Data = samples,
            };
            // Raylib copies the samples into the sound, so the pin can end here.
            sound = RL.LoadSoundFromWave(wave);
        }
        clips[clip.Id] = sound;
        return sound;
    }

    public void Dispose()
    {
        if (!DeviceReady)
            return;
        foreach (var voice in voices.Values)
        {
            RL.StopSound(voice.Sound);
            RL.UnloadSoundAlias(voice.Sound);
        }
        voices.Clear();
        foreach (var sound in clips.Values)
            RL.UnloadSound(sound);
        clips.Clear();
        RL.CloseAudioDevice();
    }

    private sealed class Voice(Sound sound, int clipId)
    {
        public readonly Sound Sound = sound;
        public readonly int ClipId = clipId;
        public int PlayVersion;
        public bool Paused;
        public int Starts;
    }
}
