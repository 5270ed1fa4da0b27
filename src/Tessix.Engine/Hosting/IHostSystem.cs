namespace Tessix.Engine;

/// <summary>
/// A part of the engine or of a layer above it that takes its turn in the host's frame: the physics world,
/// the room client, the headset, the drawing backend. Systems run in the order they were added.
/// </summary>
public interface IHostSystem
{
    /// <summary>First in the frame: read devices (keyboard, mouse, headset).</summary>
    void OnInput() { }

    /// <summary>After input: deliver what the network has received (callbacks, events, remote calls).</summary>
    void OnReceive() { }

    /// <summary>Once per fixed step, after the components' fixed updates: step the simulation.</summary>
    void OnFixedStep(float fixedDeltaTime) { }

    /// <summary>After late update: draw the frame (desktop backends only).</summary>
    void OnDraw() { }

    /// <summary>Last in the frame, after destructions and scene loads: flush outgoing traffic.</summary>
    void OnFrameEnd() { }

    /// <summary>When the host is disposed.</summary>
    void OnShutdown() { }
}
