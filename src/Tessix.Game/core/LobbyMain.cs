using Tessix.Engine;
using TessixLobby.Menus;

namespace TessixLobby.Core;

/// <summary>The menu scene's singleton that places the menu window in front of the scene's user interface root.</summary>
public sealed class LobbyMain : Behaviour
{
    private static readonly HostLocal<LobbyMain?> instance = new();

    public static LobbyMain? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>The user interface root whose pose the menu window takes.</summary>
    public SceneObject? UIRootObj { get; set; }

    private SceneObject? lobbyManagerObj;

    protected override void Start()
    {
        if (Instance is null)
            instance.Value = this;
        if (Instance != this)
            throw new InvalidOperationException("Singleton Error");
        lobbyManagerObj = TessixLobbyManager.Instance?.SceneObject ?? FindLobbyManager();
        if (lobbyManagerObj is null || UIRootObj is null)
            return;
        lobbyManagerObj.Transform.LocalPosition = UIRootObj.Transform.Position;
        lobbyManagerObj.Transform.LocalRotation = UIRootObj.Transform.Rotation;
    }

    /// <summary>The menu window's scene object, once found at start.</summary>
    public SceneObject? LobbyManagerObj => lobbyManagerObj;

    private SceneObject? FindLobbyManager()
    {
        foreach (var scene in Host.Scenes.LoadedScenes.Append(Host.Scenes.PersistentScene))
        {
            foreach (var root in scene.RootObjects)
            {
                if (root.GetComponentInChildren<TessixLobbyManager>(includeInactive: true) is { } manager)
                    return manager.SceneObject;
            }
        }
        return null;
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this)
            instance.Value = null;
    }
}
