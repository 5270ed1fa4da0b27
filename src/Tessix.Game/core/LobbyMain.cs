using Tessix.Engine;

namespace TessixLobby.Core;

/// <summary>The menu scene's singleton that places the menu window in front of the scene's user interface root.</summary>
public sealed class LobbyMain : Behaviour
{
    private static readonly HostLocal<LobbyMain?> instance = new();

    public static LobbyMain? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>The user interface root whose pose the menu window takes.</summary>
    public SceneObject? UIRootObj { get; set; }

    protected override void Start()
    {
        if (Instance is null)
            instance.Value = this;
        if (Instance != this)
            throw new InvalidOperationException("Singleton Error");
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this)
            instance.Value = null;
    }
}
