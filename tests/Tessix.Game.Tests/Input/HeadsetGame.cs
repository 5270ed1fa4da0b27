using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Core;

namespace Tessix.Game.Tests.Input;

/// <summary>A headless game with a scripted headset and a VRMain (without rigs unless asked), for one test.</summary>
public sealed class HeadsetGame : IDisposable
{
    public HeadsetGame(ScriptedHeadsetSource source, VRPlatform platform = VRPlatform.Oculus, bool withVRMain = true)
    {
        Host = new EngineHost(new HostOptions
        {
            Name = "game-test",
            PreferencesPath = Path.Combine(Path.GetTempPath(), "tessix-tests", Guid.NewGuid() + ".json"),
            RandomSeed = 1,
        });
        Source = source;
        HeadsetSystem.Install(Host, source);
        if (withVRMain)
        {
            // Built as a template so that the platform is in place before VRMain wakes.
            Host.Objects.Instantiate(new ObjectTemplate("VRMain", root => root.AddComponent<VRMain>().VRPlatform = platform));
        }
        Step();
    }

    public HeadsetGame(EmulatedHeadset headset, VRPlatform platform = VRPlatform.Oculus, bool leftHanded = false)
        : this(ScriptedHeadsetSource.For(headset, leftHanded), platform)
    {
    }

    public EngineHost Host { get; }

    public ScriptedHeadsetSource Source { get; }

    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            Host.Step(1f / 60f);
    }

    public void Dispose() => Host.Dispose();
}
