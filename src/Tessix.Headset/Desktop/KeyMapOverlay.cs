using System.Numerics;
using Tessix.Engine;
using Tessix.Engine.Rendering;
using Tessix.Engine.UI;

namespace Tessix.Headset;

/// <summary>The desktop headset's key map, held in front of the main camera while F1 has it shown.</summary>
public sealed class KeyMapOverlay : Behaviour
{
    private const float Distance = 0.9f;

    private PanelCanvas? panel;
    private int text;

    public DesktopHeadsetSource? Source { get; set; }

    protected override void Awake()
    {
        panel = SceneObject.AddComponent<PanelCanvas>();
        // Room for every entry and the Daydream notice, a little wrapping included, inside the view 0.9 m away.
        panel.Size = new Vector2(1200f, 900f);
        panel.MetersPerUnit = 0.0007f;
        panel.SortOrder = 1000;
        panel.AddImage(Vector2.Zero, panel.Size, new Color(0f, 0f, 0f, 0.8f));
        text = panel.AddText(new Vector2(30f, 20f), new Vector2(1140f, 860f), "Controls\n\n" + DesktopKeyMap.Text, 30f,
            new Color(0.95f, 0.95f, 0.95f), TextAnchor.UpperLeft);
        panel.Enabled = false;
    }

    // The source is set after the overlay wakes.
    protected override void Start()
    {
        if (panel is not null && Source?.Headset == EmulatedHeadset.Daydream)
            panel.SetText(text, DesktopKeyMap.DaydreamNotice + "\n\nControls\n\n" + DesktopKeyMap.Text);
    }

    protected override void LateUpdate()
    {
        if (panel is null)
            return;
        var camera = Camera.Main;
        var shown = Source?.KeyMapVisible == true && camera is not null;
        if (shown != panel.Enabled)
            Host.Log.Write(LogLevel.Info, shown ? "Key map shown." : "Key map hidden.");
        panel.Enabled = shown;
        if (!panel.Enabled || camera is null)
            return;
        Transform.Position = camera.Transform.Position + camera.Transform.Forward * Distance;
        Transform.Rotation = camera.Transform.Rotation;
    }
}
