namespace Tessix.Headset;

/// <summary>Where the headset's state comes from: the desktop's devices, a script, or a real headset.</summary>
public interface IHeadsetSource
{
    /// <summary>Fills <paramref name="frame"/> (cleared, product name kept) with this frame's state; called once per frame, first in the frame.</summary>
    void Read(HeadsetFrame frame, float deltaTime);

    /// <summary>Makes the way the head faces now the tracking space's forward, as a headset's recentre does.</summary>
    void Recenter()
    {
    }
}
