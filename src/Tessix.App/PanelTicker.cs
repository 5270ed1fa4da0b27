using Tessix.Engine;
using Tessix.Engine.Rendering;

namespace Tessix.App;

/// <summary>Changes a panel's text every frame or every second, as a score or timer would.</summary>
internal sealed class PanelTicker : Behaviour
{
    private int shown = -1;

    public PanelCanvas? Panel { get; set; }

    public int TextIndex { get; set; }

    public bool EveryFrame { get; set; }

    protected override void Update()
    {
        var value = EveryFrame ? Time.FrameCount : (int)Time.UnscaledTime;
        if (Panel is null || value == shown)
            return;
        shown = value;
        Panel.SetText(TextIndex, EveryFrame ? $"frame {value}" : $"{value} s");
    }
}
