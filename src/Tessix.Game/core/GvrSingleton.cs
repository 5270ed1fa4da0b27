/*
 * Publishes the latest awakened instance per host; a second one logs an error but still takes the
 * slot.
 */
using Tessix.Engine;

namespace TessixLobby.Core;

/// <summary>Marks the Daydream camera rig; the newest one wins.</summary>
public sealed class GvrSingleton : Behaviour
{
    private static readonly HostLocal<GvrSingleton?> instance = new();

    public static GvrSingleton? Instance => instance.Value is { IsDestroyed: false } live ? live : null;

    protected override void Awake()
    {
        if (Instance is not null)
            Log.Error("GvrSingleton already exists");
        instance.Value = this;
    }

    protected override void OnDestroy()
    {
        // An older instance destroyed after being replaced must leave the newer one's registration
        // in place.
        if (instance.Value == this)
            instance.Value = null;
    }
}
