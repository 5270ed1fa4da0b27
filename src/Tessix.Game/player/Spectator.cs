using Tessix.Engine;
using Tessix.Headset;
using TessixLobby.Core;
using TessixLobby.Menus;

namespace TessixLobby.Player;

/// <summary>
/// The viewpoint of the menu scene: the headset rig the user has while not playing in the arena. It is
/// switched off while the local player is in the arena and on again in the menus, where the laser drives
/// the menu window.
/// </summary>
public sealed class Spectator : Behaviour
{
    private static readonly HostLocal<SceneObject?> instance = new();

    private bool started;

    /// <summary>The spectator's scene object, once one has started.</summary>
    public static SceneObject? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    /// <summary>Where the menu window belongs.</summary>
    public Transform? LobbyUIRoot { get; set; }

    /// <summary>The object the headset rig is created under.</summary>
    public SceneObject? VrParent { get; set; }

    public ObjectTemplate? OvrRootTemplate { get; set; }

    public ObjectTemplate? GvrRootTemplate { get; set; }

    /// <summary>The rig this spectator created.</summary>
    public SceneObject? Rig { get; private set; }

    protected override void Start()
    {
        if (Instance is { } existing && existing != SceneObject)
        {
            SceneObject.Destroy();
            return;
        }
        instance.Value = SceneObject;
        var template = VRMain.Instance?.VRPlatform == VRPlatform.GoogleVR ? GvrRootTemplate : OvrRootTemplate;
        if (template is not null)
            Rig = Host.Objects.Instantiate(template, (VrParent ?? SceneObject).Transform);
        started = true;
        OnEnableStep();
    }

    protected override void OnEnable()
    {
        if (started)
            OnEnableStep();
    }

    protected override void OnDestroy()
    {
        if (instance.Value == SceneObject)
            instance.Value = null;
    }

    /// <summary>Puts the menu window where it belongs, at the world pose of <see cref="LobbyUIRoot"/>.</summary>
    public void RecenterUI()
    {
        if (TessixLobbyManager.Instance is not { } window || LobbyUIRoot is null)
            return;
        window.Transform.SetPositionAndRotation(LobbyUIRoot.Position, LobbyUIRoot.Rotation);
    }

    private void OnEnableStep()
    {
        // Back from a match the head may face anywhere; the menu window sits in front of the spectator's forward.
        HeadTracking.Recenter();
        if (TessixLobbyManager.Instance is { } window)
        {
            RecenterUI();
            window.ToggleVisibility(true);
            window.ToggleBgMusic(true);
        }
        if (GvrSingleton.Instance is { } daydreamRig)
        {
            daydreamRig.Transform.Position = Transform.Position;
            daydreamRig.Transform.Rotation = Transform.Rotation;
        }
        VRMain.LaserPointerActive = true;
    }
}
