using System.Numerics;

namespace Tessix.Engine.Audio;

/// <summary>
/// Plays a clip from its object's position. Playing state and time follow the host's unscaled clock, so
/// they mean the same with a sound device, without one, and in a headless host; a backend makes the
/// sound itself. A source stops when it is disabled.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private float startTime;
    private float pausedAt;
    private bool playing;
    private bool paused;
    private float volume = 1f;
    private readonly List<OneShot> oneShots = [];
    private int nextOneShot;

    public AudioClip? Clip { get; set; }

    /// <summary>0..1.</summary>
    public float Volume
    {
        get => volume;
        set => volume = Math.Clamp(value, 0f, 1f);
    }

    public bool Loop { get; set; }

    public bool Mute { get; set; }

    /// <summary>Plays when the object becomes active (if a clip is set).</summary>
    public bool PlayOnAwake { get; set; } = true;

    /// <summary>0 = heard the same everywhere, 1 = fully placed in the world (fades with distance, pans).</summary>
    public float SpatialBlend { get; set; }

    /// <summary>Within this distance a 3D sound plays at full volume.</summary>
    public float MinDistance { get; set; } = 1f;

    /// <summary>Beyond this distance a 3D sound grows no quieter.</summary>
    public float MaxDistance { get; set; } = 500f;

    /// <summary>Grows on every Play and every seek (not on UnPause), so a backend knows to restart its voice.</summary>
    public int PlayVersion { get; private set; }

    public bool IsPaused => playing && paused;

    public bool IsPlaying
    {
        get
        {
            if (!playing || paused || Clip is null)
                return false;
            return Loop || Now - startTime < Clip.Length;
        }
    }

    /// <summary>Seconds into the clip.</summary>
    public float Time
    {
        get
        {
            if (Clip is null || Clip.Length <= 0f)
                return 0f;
            if (!playing)
                return 0f;
            var elapsed = paused ? pausedAt : Now - startTime;
            return Loop ? elapsed % Clip.Length : Math.Min(elapsed, Clip.Length);
        }
        set
        {
            var position = Clip is null ? 0f : Math.Clamp(value, 0f, Clip.Length);
            if (paused)
                pausedAt = position;
            else
                startTime = Now - position;
            PlayVersion++;
        }
    }

    private float Now => Host.Time.UnscaledTime;

    public void Play()
    {
        if (Clip is null)
            return;
        playing = true;
        paused = false;
        startTime = Now;
        PlayVersion++;
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        playing = false;
        paused = false;
        oneShots.Clear();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once on top of whatever this source plays, without changing its clip
    /// (footsteps, impacts); several can overlap.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null || !IsActiveAndEnabled)
            return;
        PruneOneShots();
        oneShots.Add(new OneShot(++nextOneShot, clip, Now, Math.Clamp(volumeScale, 0f, 1f)));
    }

    /// <summary>One-shots still sounding, oldest first.</summary>
    public IReadOnlyList<OneShot> OneShots
    {
        get
        {
            PruneOneShots();
            return oneShots;
        }
    }

    private void PruneOneShots()
    {
        var now = Now;
        for (var i = oneShots.Count - 1; i >= 0; i--)
        {
            if (now - oneShots[i].StartTime >= oneShots[i].Clip.Length)
                oneShots.RemoveAt(i);
        }
    }

    public void Pause()
    {
        if (!IsPlaying)
            return;
        pausedAt = Now - startTime;
        paused = true;
    }

    public void UnPause()
    {
        if (!IsPaused)
            return;
        startTime = Now - pausedAt;
        paused = false;
    }

    /// <summary>The gain heard by a listener at <paramref name="listenerPosition"/>, with volume and mute.</summary>
    public float GainAt(Vector3 listenerPosition)
    {
        if (Mute)
            return 0f;
        var distance = Vector3.Distance(Transform.Position, listenerPosition);
        return volume * MathUtil.Lerp(1f, DistanceFactor(distance, MinDistance, MaxDistance), Math.Clamp(SpatialBlend, 0f, 1f));
    }

    /// <summary>−1 fully left to 1 fully right of a listener at the given pose.</summary>
    public float PanAt(Vector3 listenerPosition, Vector3 listenerRight)
    {
        var offset = Transform.Position - listenerPosition;
        if (offset.LengthSquared() < 1e-8f)
            return 0f;
        var side = Vector3.Dot(Vector3.Normalize(offset), Vector3.Normalize(listenerRight));
        return Math.Clamp(side, -1f, 1f) * Math.Clamp(SpatialBlend, 0f, 1f);
    }

    /// <summary>Inverse-distance fall-off: 1 up to <paramref name="min"/>, min/d up to <paramref name="max"/>, then constant.</summary>
    public static float DistanceFactor(float distance, float min, float max)
    {
        min = Math.Max(min, 1e-3f);
        max = Math.Max(max, min);
        var d = Math.Clamp(distance, min, max);
        return min / d;
    }

    protected override void OnEnable()
    {
        AudioRegistry.For(Host).Add(this);
        if (PlayOnAwake && Clip is not null)
            Play();
    }

    protected override void OnDisable()
    {
        Stop();
        AudioRegistry.For(Host).Remove(this);
    }
}
