/*
 * Keeps one live instance per host, claimed in Start and released in OnDestroy, with root objects
 * kept across scene loads from Awake on.
 */
using Tessix.Engine;

namespace TessixLobby.Core;

/// <summary>Holds the local player's name on Daydream; nothing sets it, so that name is always empty.</summary>
public sealed class GooglePlayMain : Behaviour
{
    private static readonly HostLocal<GooglePlayMain?> instance = new();

    public static GooglePlayMain? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    public string LocalPlayerName { get; set; } = "";

    protected override void Awake()
    {
        if (Transform.Parent is null)
            SceneObject.DontDestroyOnLoad();
    }

    protected override void Start()
    {
        // The first instance to reach Start keeps the slot; a later one destroys its own scene
        // object and returns before touching it.
        if (Instance is { } existing && existing != this)
        {
            SceneObject.Destroy();
            return;
        }
        instance.Value = this;
        LocalPlayerName = "";
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this)
            instance.Value = null;
    }
}
