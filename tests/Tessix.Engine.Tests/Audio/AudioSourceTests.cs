/*
 * Checks the state an AudioSource keeps by itself: position in the clip, pause and stop, running
 * one-shots, and the gain and pan for a listener. A test makes its host first and its source
 * second, since SceneObject is created here without naming a host. Time moves only through
 * host.Step, so expected positions are plain sums of the steps and no test waits for a real clock.
 */
using System.Numerics;
using Tessix.Engine.Audio;

namespace Tessix.Engine.Tests;

/// <summary>Sources keep their state without any sound device, so the game's "unless playing" rules hold headless.</summary>
public sealed class AudioSourceTests
{
    /// <summary>
    /// A new preferences path for each host keeps tests from reading what another one saved.
    /// </summary>
    private static EngineHost NewHost() =>
        new(new HostOptions { PreferencesPath = Path.Combine(Path.GetTempPath(), Guid.NewGuid() + ".json") });

    /// <summary>
    /// Makes a silent mono clip of 8000 samples a second, so 0.5 seconds gives 4000 samples.
    /// PlayOnAwake is cleared so that playing starts only when a test calls Play.
    /// </summary>
    private static AudioSource Source(float seconds, bool loop = false)
    {
        var source = new SceneObject("speaker").AddComponent<AudioSource>();
        source.PlayOnAwake = false;
        source.Clip = AudioClip.Create("tone", new float[(int)(8000 * seconds)], 1, 8000);
        source.Loop = loop;
        return source;
    }

    [Fact]
    public void A_clip_plays_for_its_length_and_then_stops()
    {
        using var host = NewHost();
        var source = Source(0.5f);
        Assert.False(source.IsPlaying);
        source.Play();
        host.Step(0.3f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.3f, source.Time, 3);
        // 0.3 + 0.3 = 0.6 seconds runs past the clip's 0.5, so playing ends within this step.
        host.Step(0.3f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_clip_keeps_playing_and_its_time_wraps()
    {
        using var host = NewHost();
        var source = Source(0.5f, loop: true);
        source.Play();
        // Seven steps make 0.7 seconds; less one full loop of 0.5, the position is 0.2.
        for (var i = 0; i < 7; i++)
            host.Step(0.1f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.2f, source.Time, 3);
    }

    [Fact]
    public void Pause_holds_the_time_stop_and_disable_end_playing()
    {
        using var host = NewHost();
        var source = Source(1f);
        source.Play();
        host.Step(0.25f);
        source.Pause();
        // Half a second passes while paused and must not count: the time stays at 0.25, and the
        // next 0.25 after UnPause brings it to 0.5, not 1.0.
        host.Step(0.5f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0.25f, source.Time, 3);
        source.UnPause();
        host.Step(0.25f);
        Assert.Equal(0.5f, source.Time, 3);

        source.Stop();
        Assert.False(source.IsPlaying);
        // Played again first, so that the disable below has a playing source to end.
        source.Play();
        source.Enabled = false;
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_when_the_object_becomes_active()
    {
        using var host = NewHost();
        var speaker = new SceneObject("speaker");
        // The object is inactive before the source is added, so waking waits until the clip is
        // set. PlayOnAwake is left alone, so the test relies on it being on by default.
        speaker.SetActive(false);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = AudioClip.Create("tone", new float[8000], 1, 8000);
        Assert.False(source.IsPlaying);
        speaker.SetActive(true);
        Assert.True(source.IsPlaying);
    }

    [Theory]
    [InlineData(0.5f, 1f)]
    [InlineData(2f, 1f)]
    [InlineData(4f, 0.5f)]
    [InlineData(8f, 0.25f)]
    [InlineData(100f, 0.2f)]
    public void A_3d_source_fades_with_distance_beyond_min_distance(float distance, float expected)
    {
        // The expected gain is MinDistance divided by the distance, with the distance held between
        // 2 and 10. At 4 it is 2/4 = 0.5, at 8 it is 0.25, at 100 it stays at 2/10 = 0.2, and at
        // 0.5 it is the full 1.
        using var host = NewHost();
        var source = Source(1f);
        source.SpatialBlend = 1f;
        source.MinDistance = 2f;
        source.MaxDistance = 10f;
        source.Volume = 1f;
        source.Transform.Position = new Vector3(0f, 0f, distance);
        Assert.Equal(expected, source.GainAt(Vector3.Zero), 4);
    }

    [Fact]
    public void A_2d_source_ignores_distance_and_mute_silences()
    {
        using var host = NewHost();
        var source = Source(1f);
        source.Volume = 0.8f;
        // SpatialBlend keeps its default here, so even 50 units away the gain is just the volume.
        source.Transform.Position = new Vector3(0f, 0f, 50f);
        Assert.Equal(0.8f, source.GainAt(Vector3.Zero), 4);
        source.Mute = true;
        Assert.Equal(0f, source.GainAt(Vector3.Zero));
    }

    [Fact]
    public void A_source_to_the_listeners_right_pans_right()
    {
        using var host = NewHost();
        var source = Source(1f);
        source.SpatialBlend = 1f;
        source.Transform.Position = new Vector3(3f, 0f, 0f);
        // The second argument is the listener's right-hand direction; turning it round puts the
        // same source on the left.
        Assert.Equal(1f, source.PanAt(Vector3.Zero, Vector3.UnitX), 4);
        Assert.Equal(-1f, source.PanAt(Vector3.Zero, -Vector3.UnitX), 4);
    }

    [Theory]
    [InlineData(3, 44100, "one or two channels")]
    [InlineData(1, 10, "1,000 to 192,000")]
    public void A_clip_with_impossible_settings_is_refused(int channels, int frequency, string message)
    {
        // Each row breaks one rule only. Six samples divide evenly among three channels, so the
        // length can't be the cause of the refusal.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => AudioClip.Create("bad", new float[6], channels, frequency));
        Assert.Contains(message, error.Message);
    }

    [Fact]
    public void One_shots_overlap_without_changing_the_clip_and_end_on_their_own()
    {
        using var host = NewHost();
        var source = Source(2f);
        var step = AudioClip.Create("step", new float[800], 1, 8000); // 0.1 s
        source.PlayOneShot(step);
        host.Step(0.05f);
        source.PlayOneShot(step, 0.5f);
        Assert.Equal(2, source.OneShots.Count);
        Assert.Equal(0.5f, source.OneShots[1].VolumeScale);
        // One-shots are kept in their own list and do not make the source count as playing.
        Assert.False(source.IsPlaying);
        Assert.Equal("tone", source.Clip!.Name);

        // The first step sound is now at 0.11 seconds, past its 0.1, and is dropped; the second is
        // at 0.06 and remains until Stop clears it.
        host.Step(0.06f);
        Assert.Single(source.OneShots);
        source.Stop();
        Assert.Empty(source.OneShots);
        source.Enabled = false;
        source.PlayOneShot(step);
        Assert.Empty(source.OneShots);
    }
}
