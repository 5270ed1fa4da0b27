using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Core;

namespace Tessix.Testing;

/// <summary>One headless host with a scripted headset installed, for tests of the headset and of the game's rigs on it.</summary>
public sealed class HeadsetRig : Rig
{
    /// <summary>A bare headset host (the Go's controller unless <paramref name="source"/> says otherwise), not yet stepped.</summary>
    public HeadsetRig(ScriptedHeadsetSource? source = null, string name = "headset-test")
    {
        Host = CreateHost(name, randomSeed: 1);
        Source = source ?? ScriptedHeadsetSource.For(EmulatedHeadset.Go);
        System = HeadsetSystem.Install(Host, Source);
    }

    public EngineHost Host { get; }

    public ScriptedHeadsetSource Source { get; }

    public HeadsetSystem System { get; }

    /// <summary>A game host: the headset and, unless asked not to, the game's VRMain for <paramref name="platform"/> (without rigs); stepped once.</summary>
    public static HeadsetRig ForGame(ScriptedHeadsetSource source, VRPlatform platform = VRPlatform.Oculus, bool withVRMain = true)
    {
        var rig = new HeadsetRig(source, "game-test");
        if (withVRMain)
        {
            // Built as a template so that the platform is in place before VRMain wakes.
            rig.Host.Objects.Instantiate(new ObjectTemplate("VRMain", root => root.AddComponent<VRMain>().VRPlatform = platform));
        }
        rig.Step();
        return rig;
    }

    /// <summary>A game host with the scripted controller of <paramref name="headset"/>.</summary>
    public static HeadsetRig ForGame(EmulatedHeadset headset, VRPlatform platform = VRPlatform.Oculus, bool leftHanded = false) =>
        ForGame(ScriptedHeadsetSource.For(headset, leftHanded), platform);
}
