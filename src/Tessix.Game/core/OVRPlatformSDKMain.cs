/*
 * Awake claims the per-host slot, then runs a chain of callbacks: start the platform service,
 * request the logged-in user, store its ID. UserName stays empty until the last step succeeds, and
 * a failure anywhere leaves it so.
 */
using Tessix.Engine;
using Tessix.Headset;

namespace TessixLobby.Core;

/// <summary>Asks the headset's platform service for the logged-in user, whose ID is the player's name.</summary>
public sealed class OVRPlatformSDKMain : Behaviour
{
    private static readonly HostLocal<OVRPlatformSDKMain?> instance = new();

    private string userName = "";

    public static OVRPlatformSDKMain? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    public string UserName => userName;

    protected override void Awake()
    {
        if (Instance is { } existing && existing != this)
        {
            SceneObject.DestroyImmediate();
            return;
        }
        // Claimed before the service lookup, so the instance is reachable even when no service
        // exists.
        instance.Value = this;
        var service = PlatformService.Find(Host);
        if (service is null)
        {
            Log.Warning("The headset platform service is not available; the player gets a name from the list.");
            return;
        }
        service.StartAsync().OnComplete(started =>
        {
            // The callback can run after this object is destroyed, so both callbacks check
            // IsDestroyed before going on.
            if (started.IsError || IsDestroyed)
                return;
            service.GetLoggedInUser().OnComplete(OnLoggedInUser);
        });
    }

    protected override void OnDestroy()
    {
        if (instance.Value == this)
            instance.Value = null;
    }

    private void OnLoggedInUser(PlatformMessage<PlatformUser> message)
    {
        if (message.IsError || message.Data is null || IsDestroyed)
            return;
        Log.Info("Logged In User: " + message.Data.Id);
        userName = message.Data.Id;
    }
}
