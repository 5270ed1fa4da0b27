/*
 * Installs a scripted headset on a new engine host, steps that host at 60 frames per second, and
 * disposes it together with this wrapper.
 */
using Tessix.Engine;

namespace Tessix.Headset.Tests;

/// <summary>A headless host with a scripted headset, for one test.</summary>
public sealed class HeadsetHost : IDisposable
{
    public HeadsetHost(ScriptedHeadsetSource? source = null)
    {
        // The Guid gives each host its own preferences path, so no saved value passes between
        // tests.
        Host = new EngineHost(new HostOptions
        {
            Name = "headset-test",
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
            RandomSeed = 1,
        });
        Source = source ?? ScriptedHeadsetSource.For(EmulatedHeadset.Go);
        System = HeadsetSystem.Install(Host, Source);
    }

    public EngineHost Host { get; }

    public ScriptedHeadsetSource Source { get; }

    public HeadsetSystem System { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(1f / 60f);
    }

    public void Dispose() => Host.Dispose();
}
