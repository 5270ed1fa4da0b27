using Tessix.Engine;

namespace Tessix.Netcode;

/// <summary>Reaches the network binding of a host (one per host, through <see cref="HostLocal{T}"/>).</summary>
public static class Network
{
    private static readonly HostLocal<NetworkSystem?> system = new();

    /// <summary>The binding of the current host, or null when it has none.</summary>
    public static NetworkSystem? Current => EngineHost.CurrentOrNull is { } host ? system.Get(host) : null;

    public static NetworkSystem? For(EngineHost host) => system.Get(host);

    public static NetworkSystem Require(EngineHost host) =>
        system.Get(host) ?? throw new InvalidOperationException("this host has no network binding; create a NetworkSystem first");

    internal static void Attach(EngineHost host, NetworkSystem binding) => system.Set(host, binding);
}
