namespace Tessix.Engine.UI;

/// <summary>The input source a host's input modules read, installed by the backend (or a test).</summary>
public static class UIInput
{
    private static readonly HostLocal<IUIInputSource?> source = new();

    public static IUIInputSource? Get(EngineHost host) => source.Get(host);

    /// <summary>Installs the source (null removes it: modules that need input then stand down).</summary>
    public static void Install(EngineHost host, IUIInputSource? input) => source.Set(host, input);
}
