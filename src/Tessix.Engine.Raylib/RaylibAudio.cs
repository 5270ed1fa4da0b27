/*
 * Mirrors the engine's audio sources onto raylib sounds, once per Update. For each registered
 * source, Sync first brings its one-shots and then its main clip into line with what the source
 * asks for; after that the sounds of sources no longer registered are released. ClipSound loads a
 * clip the first time it is needed, and voices and one-shots play aliases of that sound. New
 * starts are noticed by number: a source's PlayVersion is compared with the one its voice last
 * acted on, a one-shot's id with the last one started.
 */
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
    /// <summary>
    /// Keyed by object identity, as are the other source collections, so two sources never share a
    /// voice even if they compare equal.
    /// </summary>
    private readonly Dictionary<AudioSource, Voice> voices = new(ReferenceEqualityComparer.Instance);
    private readonly HashSet<AudioSource> live = new(ReferenceEqualityComparer.Instance);
    private readonly List<AudioSource> gone = [];
    private readonly List<ShotVoice> shots = [];
    /// <summary>
    /// Kept apart from the shots list, because a finished shot leaves that list while its source
    /// may still ask for it; without the remembered id it would play again.
    /// </summary>
    private readonly Dictionary<AudioSource, int> lastShotIds = new(ReferenceEqualityComparer.Instance);

    public RaylibAudio(EngineHost host, bool enabled)
    {
        this.host = host;
        if (!enabled)
        {
            // Returning here leaves DeviceReady false, which turns Update and Dispose into no-ops
            // and makes the device queries answer false or 0.
            host.Log.Write(LogLevel.Info, "Sound is switched off: sounds are silent.");
            return;
        }
        RL.InitAudioDevice();
        DeviceReady = RL.IsAudioDeviceReady();
        host.Log.Write(DeviceReady ? LogLevel.Info : LogLevel.Warning,
            DeviceReady ? "Sound device ready." : "No sound device: sounds are silent.");
    }

    public bool DeviceReady { get; }

    /// <summary>One-shots handed to the device since start.</summary>
    public int OneShotsStarted { get; private set; }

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
        // Without a listener, sounds are heard from the origin with the right ear towards +X.
        var ear = listener?.Transform.Position ?? Vector3.Zero;
        var earRight = listener?.Transform.Right ?? Vector3.UnitX;
        live.Clear();
        var sources = registry.Sources;
        for (var i = 0; i < sources.Count; i++)
        {
            var source = sources[i];
            live.Add(source);
            Sync(source, ear, earRight, registry.MasterVolume);
        }
        gone.Clear();
        foreach (var source in voices.Keys)
        {
            // Departed sources are gathered first and removed afterwards, so voices does not
            // change while its keys are walked.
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
        // Runs backwards so that RemoveAt does not shift entries still to be visited.
        for (var i = shots.Count - 1; i >= 0; i--)
        {
            if (live.Contains(shots[i].Source))
                continue;
            RL.StopSound(shots[i].Sound);
            RL.UnloadSoundAlias(shots[i].Sound);
            shots.RemoveAt(i);
        }
        // More remembered ids than live sources, say 3 against 2, proves that at least one belongs
        // to a departed source. Below that, stale entries may stay, but never more than there are
        // live sources.
        if (lastShotIds.Count > live.Count)
        {
            foreach (var source in lastShotIds.Keys.ToArray())
            {
                if (!live.Contains(source))
                    lastShotIds.Remove(source);
            }
        }
    }

    private void Sync(AudioSource source, Vector3 ear, Vector3 earRight, float master)
    {
        SyncOneShots(source, ear, earRight, master);
        SyncClip(source, ear, earRight, master);
    }

    // Each one-shot gets its own alias for as long as it sounds; a stopped source silences its one-shots.
    private void SyncOneShots(AudioSource source, Vector3 ear, Vector3 earRight, float master)
    {
        var wanted = source.OneShots;
        for (var i = shots.Count - 1; i >= 0; i--)
        {
            var shot = shots[i];
            if (shot.Source != source)
                continue;
            var stillWanted = false;
            for (var w = 0; w < wanted.Count; w++)
                stillWanted |= wanted[w].Id == shot.Id;
            // A shot ends for either of two reasons: its source no longer lists the id, or the
            // device has finished playing it.
            if (!stillWanted || !RL.IsSoundPlaying(shot.Sound))
            {
                RL.StopSound(shot.Sound);
                RL.UnloadSoundAlias(shot.Sound);
                shots.RemoveAt(i);
            }
        }
        for (var w = 0; w < wanted.Count; w++)
        {
            var one = wanted[w];
            // Relies on ids above 0 that rise along the list. With 4 as the last id started, a
            // list of 3, 4, 5 starts only 5; an id listed after a higher one would be skipped.
            if (one.Id <= LastShotId(source))
                continue;
            var sound = RL.LoadSoundAlias(ClipSound(one.Clip));
            // Volume and pan are set before playing and then stay fixed for this shot, unlike
            // those of the main clip, which follow the listener every frame.
            RL.SetSoundVolume(sound, source.GainAt(ear) * one.VolumeScale * master);
            RL.SetSoundPan(sound, 0.5f - 0.5f * source.PanAt(ear, earRight));
            RL.PlaySound(sound);
            OneShotsStarted++;
            shots.Add(new ShotVoice(source, one.Id, sound));
            lastShotIds[source] = one.Id;
        }
    }

    private int LastShotId(AudioSource source) => lastShotIds.TryGetValue(source, out var id) ? id : 0;

    private void SyncClip(AudioSource source, Vector3 ear, Vector3 earRight, float master)
    {
        var clip = source.Clip;
        voices.TryGetValue(source, out var voice);
        // An alias is tied to the clip it was made from, so a cleared or exchanged clip gives it
        // up and a new clip gets a new voice below.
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
            // A source that has yet to play holds no alias.
            if (!source.IsPlaying && !source.IsPaused)
                return;
            // The -1 differs from any version a source counts up from zero, so the first pass that
            // finds it playing starts the clip.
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
        // Resumes only if nothing was restarted during the pause. A changed version, or a voice
        // first made while paused and still at -1, falls through and starts from the beginning.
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
            // Taking over the version while stopped means a clip that does not loop starts again
            // only once the version changes.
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
            // Looping is done by playing again once the device reports the end, so the gap can
            // last until the next Update.
            Start(voice);
        }
    }

    private static void Start(Voice voice)
    {
        RL.PlaySound(voice.Sound);
        // Counts only starts the device confirms, loop restarts among them.
        if (RL.IsSoundPlaying(voice.Sound))
            voice.Starts++;
    }

    private unsafe Sound ClipSound(AudioClip clip)
    {
        // Cached by id alone: samples changed later under the same id are not loaded again.
        if (clips.TryGetValue(clip.Id, out var sound))
            return sound;
        fixed (float* samples = clip.Samples)
        {
            // Samples are 32-bit floats, and SampleCount takes frames, not single values: one
            // second of stereo at 44100 Hz is 44100, not 88200.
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
        foreach (var shot in shots)
        {
            RL.StopSound(shot.Sound);
            RL.UnloadSoundAlias(shot.Sound);
        }
        shots.Clear();
        // Aliases share the sample data of their clip's sound, so the clips go only after all
        // aliases are unloaded, and the device closes last.
        foreach (var sound in clips.Values)
            RL.UnloadSound(sound);
        clips.Clear();
        RL.CloseAudioDevice();
    }

    private readonly record struct ShotVoice(AudioSource Source, int Id, Sound Sound);

    private sealed class Voice(Sound sound, int clipId)
    {
        public readonly Sound Sound = sound;
        public readonly int ClipId = clipId;
        /// <summary>
        /// The source's PlayVersion this voice last acted on.
        /// </summary>
        public int PlayVersion;
        public bool Paused;
        public int Starts;
    }
}
