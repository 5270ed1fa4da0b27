namespace Tessix.Engine.Rendering;

/// <summary>The current host's sky (clear) colour and ambient light.</summary>
public static class RenderSettings
{
    public static Color ClearColor
    {
        get => RenderRegistry.For(EngineHost.Current).ClearColor;
        set => RenderRegistry.For(EngineHost.Current).ClearColor = value;
    }

    /// <summary>Light that reaches every surface, so shadowed sides still read as shapes.</summary>
    public static Color AmbientColor
    {
        get => RenderRegistry.For(EngineHost.Current).AmbientColor;
        set => RenderRegistry.For(EngineHost.Current).AmbientColor = value;
    }
}
