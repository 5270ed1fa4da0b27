using System.Text.RegularExpressions;

namespace Tessix.EndToEnd.Tests;

public sealed class SoundTests
{
    // ALSA's null device takes sound and drops it, so the device comes up and sounds really play on a
    // machine without a sound card.
    private static string NullSoundConfig()
    {
        var path = Path.Combine(Path.GetTempPath(), $"tessix-null-alsa-{Guid.NewGuid()}.conf");
        File.WriteAllText(path, "</usr/share/alsa/alsa.conf>\npcm.!default { type null }\nctl.!default { type hw card 0 }\n");
        return path;
    }

    [WindowFact]
    public void The_demo_sound_plays_on_a_null_sound_device()
    {
        var config = NullSoundConfig();
        var (code, output) = AppProcess.RunDemoRoom(["--quit-after-frames", "30"], new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config });
        File.Delete(config);
        Assert.True(code == 0, $"exit code {code}. Output:\n{output}");
        Assert.Contains("Sound device ready.", output);
        // The null device swallows sound faster than real time, so "playing" is caught as the device takes it up.
        var starts = Regex.Match(output, "demo: sound playing=True device=True device starts=(\\d+) one-shots=(\\d+)");
        Assert.True(starts.Success, output);
        Assert.True(int.Parse(starts.Groups[1].Value) >= 1, output);
        Assert.True(int.Parse(starts.Groups[2].Value) >= 1, output);
    }

    [WindowFact]
    public void Without_a_sound_device_the_demo_runs_silently_with_one_log_line()
    {
        var config = Path.Combine(Path.GetTempPath(), $"tessix-no-alsa-{Guid.NewGuid()}.conf");
        File.WriteAllText(config, "pcm.!default { type hw card 99 }\n");
        var (code, output) = AppProcess.RunDemoRoom(["--quit-after-frames", "30"], new Dictionary<string, string?> { ["ALSA_CONFIG_PATH"] = config });
        File.Delete(config);
        Assert.True(code == 0, $"exit code {code}. Output:\n{output}");
        Assert.Single(Regex.Matches(output, "No sound device: sounds are silent."));
        Assert.Contains("demo: sound playing=True device=False device starts=0 one-shots=0", output);
    }
}
