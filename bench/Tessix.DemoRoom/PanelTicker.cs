using Tessix.Engine;
using Tessix.Engine.UI;

namespace Tessix.DemoRoom;

/// <summary>Changes a text every frame or every second, as a score or timer would.</summary>
internal sealed class PanelTicker : Behaviour
{
    private int shown = -1;

    public Text? Target { get; set; }

    public bool EveryFrame { get; set; }

    protected override void Update()
    {
        var value = EveryFrame ? Time.FrameCount : (int)Time.UnscaledTime;
        if (Target is null || value == shown)
            return;
        shown = value;
        Target.Value = EveryFrame ? $"frame {value}" : $"{value} s";
    }
}
