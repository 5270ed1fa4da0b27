namespace Tessix.Engine.UI;

/// <summary>The font metrics a host's texts are laid out with; the drawing backend installs its own.</summary>
public static class FontMetrics
{
    private static readonly HostLocal<IFontMetrics?> installed = new();
    private static readonly IFontMetrics fallback = new FixedAdvanceFontMetrics();

    public static IFontMetrics Get(EngineHost host) => installed.Get(host) ?? fallback;

    public static void Install(EngineHost host, IFontMetrics metrics) => installed.Set(host, metrics);
}
